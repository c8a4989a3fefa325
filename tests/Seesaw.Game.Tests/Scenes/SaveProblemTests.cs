/*
 * Sets up awkward conditions on a real file system, starts the game and checks that it reaches the
 * map with the expected coins, an explaining log line and the player's data intact. The theory
 * prepares each condition in one switch, runs the steps common to all, then checks what is special
 * to each in a second switch. The other tests cover the title's message, a save reached through a
 * symbolic link and an oversized file. Coins tell the outcomes apart: 55 means the record was
 * read, 2000 a new player's start.
 */
using Coordination;
using Seesaw.Engine.Services;
using Seesaw.Engine.UI;
using Seesaw.Testing;

namespace Scenes.Tests;

/// <summary>
/// What a player's machine can do to the save: start-up still reaches the map, nothing throws,
/// the log says what happened, and the player's file is never lost.
/// </summary>
public class SaveProblemTests
{
    /// <summary>
    /// Shared by the tests as input only; changing it in one of them would leak into the others.
    /// </summary>
    private static readonly GameDataStringValues Progress = new(TestGame.Now) { _lives = "1", _coins = "55", _levelComplete = "6" };

    public static TheoryData<string> Cases()
    {
        var cases = new TheoryData<string> { "read-only save file", "folder in place of the save file", "unwritable data folder" };
        // Named pipes cannot be made on every system, so one is tried under a unique name first
        // and the case is listed only if that works. The probe is deleted at once.
        var probe = Path.Combine(Path.GetTempPath(), "seesaw-fifo-probe-" + Guid.NewGuid().ToString("N"));
        if (SmallDisk.MakeNamedPipe(probe)) { File.Delete(probe); cases.Add("named pipe in place of the save file"); }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Start_up_reaches_the_map_and_the_save_is_kept(string kind)
    {
        using var folder = new TempFolder();
        var dataFolder = folder.Path;
        var file = folder.File("savegame.dat");
        // Stays null unless a regular file was there beforehand, which here means the read-only
        // case.
        byte[]? original = null;
        // The value for a save that can be read; the cases without a readable record replace it
        // with the default of 2000.
        int coins = 55;
        string logSays;
        switch (kind)
        {
            case "read-only save file":
                TestGame.WriteFile(file, Progress);
                File.SetAttributes(file, FileAttributes.ReadOnly);
                logSays = "read-only";
                break;
            case "folder in place of the save file":
                Directory.CreateDirectory(file);
                // Something inside the folder, to prove later that it was moved whole and not
                // emptied or deleted.
                File.WriteAllText(Path.Combine(file, "inside.txt"), "keep me");
                coins = 2000;
                logSays = "it is a folder, not a file";
                break;
            case "unwritable data folder":
                // A file where the data folder should be: nothing can be created under it.
                File.WriteAllText(folder.File("blocker"), "");
                // The parent of this path is a file, so creating the folder fails for any user,
                // whatever their permissions.
                dataFolder = folder.File("blocker") + "/Seesaw";
                file = dataFolder + "/savegame.dat";
                coins = 2000;
                logSays = "Saving failed: the data folder cannot be written";
                break;
            case "named pipe in place of the save file":
                Assert.True(SmallDisk.MakeNamedPipe(file));
                coins = 2000;
                logSays = "it is a named pipe, not a regular file";
                break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
        // The kind is checked before reading, since reading a folder throws and reading a pipe
        // with no writer would block the test itself.
        if (FileKind.Of(file) == FileKindOf.RegularFile) original = File.ReadAllBytes(file);

        // Opening a named pipe would wait for ever: the start-up must be done well within a minute.
        var starting = Task.Run(() => TestGame.AtTitle(new GameStart { Folder = dataFolder }).World);
        // Wait returns false when time runs out, so a hang becomes a failed assertion; an
        // exception thrown during start-up is rethrown here.
        Assert.True(starting.Wait(TimeSpan.FromSeconds(60)), "start-up hung");
        var world = starting.Result;
        world.Click("StartButton");
        world.Step();

        Assert.Equal("Level", world.Scenes.ActiveScene!.Name);
        Assert.Equal(coins, TestGame.ControllerOf(world).coins);
        Assert.DoesNotContain(world.Log.Lines, l => l.Text.Contains(" failed: System.")); // nothing escaped to the engine
        Assert.Contains(world.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(logSays));
        // Start-up and the click on Start must not have changed a byte of the read-only file.
        if (original is not null) Assert.Equal(original, File.ReadAllBytes(file));

        switch (kind)
        {
            case "read-only save file":
                // An explicit save has to respect the attribute too: neither the bytes nor the
                // flag may change.
                TestGame.ControllerOf(world).Save();
                Assert.Equal(original, File.ReadAllBytes(file));
                Assert.True(File.GetAttributes(file).HasFlag(FileAttributes.ReadOnly));
                // Windows refuses to delete a read-only file, so the flag is cleared before the
                // temporary folder is disposed.
                File.SetAttributes(file, FileAttributes.Normal);
                break;
            case "folder in place of the save file":
                // Looks for a directory, because the folder is set aside as it is, contents
                // included.
                var aside = Assert.Single(Directory.GetDirectories(folder.Path, "savegame.dat.unreadable-*"));
                Assert.Equal("keep me", File.ReadAllText(Path.Combine(aside, "inside.txt")));
                Assert.Equal("2000", TestGame.ReadFile(file)._coins); // the defaults are saved in its place
                break;
            case "named pipe in place of the save file":
                // The pipe is listed among the files; a regular save with the defaults now stands
                // under its old name.
                Assert.Single(Directory.GetFiles(folder.Path, "savegame.dat.unreadable-*"));
                Assert.Equal("2000", TestGame.ReadFile(file)._coins);
                break;
        }
    }

    [Fact]
    public void A_failed_save_on_the_title_is_shown_to_the_player()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("blocker"), "");
        var world = TestGame.AtTitle(new GameStart { Folder = folder.File("blocker") + "/Seesaw" }).World;
        // The whole text is compared, so the title shows the reason alone, with no path or system
        // message after it.
        Assert.Equal("Saving failed: the data folder cannot be written", world.Find("TitleStatus")!.GetComponent<Label>()!.Text);
    }

    // A player who keeps the save elsewhere (a synced folder) links to it: saving must keep the link
    // and replace the target, atomically beside it, or the target would keep old progress.
    [Fact]
    public void A_save_file_that_is_a_link_is_written_through_to_its_target()
    {
        using var folder = new TempFolder();
        using var elsewhere = new TempFolder();
        var target = elsewhere.File("my-save.dat");
        TestGame.WriteFile(target, Progress);
        File.CreateSymbolicLink(folder.File("savegame.dat"), target);
        File.WriteAllText(elsewhere.File("my-save.dat.tmp-0123456789ab"), "half a save"); // a killed write beside the target

        var world = TestGame.AtTitle(new GameStart { Folder = folder.Path }).World;
        world.Click("StartButton");
        world.Step();
        var gm = TestGame.ControllerOf(world);
        Assert.Equal(55, gm.coins);
        gm.coins = 77;
        gm.Save();
        // Waits up to 30 seconds for the write to land; the files below may be read only after
        // that.
        Assert.True(gm.dm.FlushLocalSave(TimeSpan.FromSeconds(30)));

        // If the save had replaced the link with an ordinary file, LinkTarget would be null.
        Assert.Equal(target, new FileInfo(folder.File("savegame.dat")).LinkTarget);
        Assert.Equal("77", TestGame.ReadFile(target)._coins);
        // Nothing but the target may remain: the stale temporary file is cleared away, and the new
        // write leaves none of its own.
        Assert.Equal(["my-save.dat"], Directory.GetFiles(elsewhere.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_save_file_far_larger_than_a_record_is_kept_aside_unread()
    {
        using var folder = new TempFolder();
        // SetLength makes a file of 64 MiB (67,108,864 bytes) without writing any content. The
        // inner using closes it before the game starts.
        using (var big = File.Create(folder.File("savegame.dat"))) big.SetLength(64L << 20);
        var world = TestGame.AtTitle(new GameStart { Folder = folder.Path }).World;
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "savegame.dat.unreadable-*"));
        // The unchanged length shows that the file was moved whole, not cut down or rewritten.
        Assert.Equal(64L << 20, new FileInfo(aside).Length);
        Assert.Contains(world.Log.Lines, l => l.Text.Contains("far more than a save record"));
    }
}
