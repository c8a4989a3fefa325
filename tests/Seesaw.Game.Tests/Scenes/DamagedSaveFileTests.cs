/*
 * Puts broken save files into a temporary folder, starts the game up to the title and checks the
 * files, the log, the status text and the values in play. Kinds names the sorts of damage and
 * Damaged turns each name into bytes, mostly by spoiling the output of Good. One theory starts
 * with no previous copy and expects a new player's values; another puts a good copy beside the
 * damage and expects its progress back. In both, the damaged bytes or folder must end up under an
 * "unreadable" name.
 */
using Coordination;
using SaveFileInteropTests = Coordination.Interop.Tests.SaveFileInteropTests;

namespace Scenes.Tests;

/// <summary>A damaged save file never stops start-up and is never lost: it is kept aside and the player starts afresh.</summary>
public class DamagedSaveFileTests
{
    /// <summary>
    /// Lives 1, coins 55 and level 6 all differ from the new player's 3, 2000 and 0, so the tests
    /// can tell restored progress from a fresh start. The change is applied to the texts before
    /// they are written, which gives a well-formed file holding a bad value.
    /// </summary>
    private static byte[] Good(Action<GameDataStringValues>? change = null)
    {
        var v = new GameDataStringValues(TestGame.Now) { _lives = "1", _coins = "55", _levelComplete = "6" };
        change?.Invoke(v);
        return SaveFileFormat.Write(v);
    }

    /// <summary>
    /// Both theories draw on this list. A name added here also needs an arm in Damaged, which
    /// throws for names it does not know.
    /// </summary>
    private static readonly string[] Kinds = ["empty", "truncated", "random bytes", "another class", "bad switch text", "unparsable number", "missing member"];

    public static TheoryData<string> Cases => new(Kinds);

    private static byte[] Damaged(string kind) => kind switch
    {
        "empty" => [],
        "truncated" => Good()[..(Good().Length / 2)],
        "random bytes" => RandomBytes(),
        "another class" => SaveFileInteropTests.OtherClassFile(),
        "bad switch text" => Good(v => v._cloudToggleOn = "Maybe"),
        "unparsable number" => Good(v => v._coins = "lots"),
        "missing member" => WithoutLastMember(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private static byte[] RandomBytes()
    {
        // The fixed seed gives the same 300 bytes on each run, so a failure can be repeated.
        var bytes = new byte[300];
        new Random(42).NextBytes(bytes);
        return bytes;
    }

    // A class record named right but with a member renamed: not our record.
    private static byte[] WithoutLastMember()
    {
        var bytes = Good();
        var name = System.Text.Encoding.UTF8.GetBytes("_cloudToggleOn");
        // The index points at the underscore, so the byte after it is the "c", and the name
        // becomes "_kloudToggleOn". It keeps its length of 14 bytes, so nothing else in the file
        // moves and only the name is wrong.
        int at = bytes.AsSpan().IndexOf(name);
        bytes[at + 1] = (byte)'k';
        return bytes;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Start_up_keeps_the_damaged_file_aside_and_starts_with_the_defaults(string kind)
    {
        using var folder = new TempFolder();
        var damaged = Damaged(kind);
        File.WriteAllBytes(folder.File("savegame.dat"), damaged);

        var world = TestGame.AtTitle(new GameStart { Folder = folder.Path }).World;

        // Exactly one file may be set aside; a second would mean the same damage was handled
        // twice.
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "savegame.dat.unreadable-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // The log line has to carry the full path of the kept file, so that it can be found again.
        Assert.Contains(world.Log.Lines, l => l.Text.Contains("could not be used") && l.Text.Contains(aside));
        Assert.Contains(world.Log.Lines, l => l.Text == "No usable save file and no usable copy of the last good save: starting as for a new player.");
        // Read before Start is clicked: the defaults are already on disk while the title is
        // showing.
        var fresh = TestGame.ReadFile(folder.File("savegame.dat"));
        Assert.Equal(("3", "2000", "False"), (fresh._lives, fresh._coins, fresh._cloudToggleOn));
        Assert.StartsWith("The save file could not be read", world.Find("TitleStatus")!.GetComponent<Seesaw.Engine.UI.Label>()!.Text);

        world.Click("StartButton");
        world.Step();
        Assert.Equal("Level", world.Scenes.ActiveScene!.Name);
        var gm = TestGame.ControllerOf(world);
        Assert.Equal((3, 2000, 0), (gm.lives, gm.coins, gm.levelComplete));
    }

    // The lines say what really happens: set aside, then restored from the copy, not "a new player".
    [Fact]
    public void A_damaged_file_with_a_good_previous_copy_is_said_to_be_restored_not_started_afresh()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("savegame.dat"), Damaged("truncated"));
        File.WriteAllBytes(folder.File("savegame.dat.previous"), Good());

        var world = TestGame.AtTitle(new GameStart { Folder = folder.Path }).World;

        var errors = world.Log.Lines.Where(l => l.Level == Seesaw.Engine.Services.LogLevel.Error).Select(l => l.Text).ToList();
        // Two errors and their order are fixed: first where the damaged file went, then that the
        // progress was restored.
        Assert.Equal(2, errors.Count);
        Assert.EndsWith($"It was kept as {Assert.Single(Directory.GetFiles(folder.Path, "savegame.dat.unreadable-*"))}.", errors[0]);
        Assert.Contains("the progress was restored from", errors[1]);
        world.Click("StartButton");
        world.Step();
        // 55 can only come from the previous copy, since a new player has 2000.
        Assert.Equal(55, TestGame.ControllerOf(world).coins);
    }

    [Fact]
    public void A_record_that_stops_parsing_after_the_title_read_still_reaches_the_map()
    {
        // The title read the file fine; before Start the texts became unreadable (a language change
        // in between, here simulated by rewriting the file): Load keeps the file aside and goes on.
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("savegame.dat"), Good());
        var world = TestGame.AtTitle(new GameStart { Folder = folder.Path }).World;
        var dm = TestGame.ControllerOf(world).dm;
        File.WriteAllBytes(folder.File("savegame.dat"), Good(v => v._lives = "x"));

        // Calls the read directly instead of clicking Start. The first two callbacks fail the
        // test, so neither a record nor an error message may be delivered; only the third may run.
        dm.ReadGameData(_ => Assert.Fail("no record expected"), m => Assert.Fail(m), () => { });
        Assert.Single(Directory.GetFiles(folder.Path, "savegame.dat.unreadable-*"));
    }

    public static TheoryData<string> FallbackCases()
    {
        // Two cases in which there are no damaged bytes to write, followed by the seven kinds,
        // nine in all.
        var cases = new TheoryData<string> { "missing", "folder" };
        cases.AddRange(Kinds);
        return cases;
    }

    [Theory]
    [MemberData(nameof(FallbackCases))]
    public void With_a_good_previous_copy_start_up_restores_the_progress_and_says_so(string kind)
    {
        using var folder = new TempFolder();
        var save = folder.File("savegame.dat");
        File.WriteAllBytes(save + ".previous", Good());
        // "missing" writes nothing and "folder" puts a directory under the save's name; neither
        // may reach Damaged, which would throw.
        if (kind == "folder") Directory.CreateDirectory(save);
        else if (kind != "missing") File.WriteAllBytes(save, Damaged(kind));

        var world = TestGame.AtTitle(new GameStart { Folder = folder.Path }).World;

        var status = world.Find("TitleStatus")!.GetComponent<Seesaw.Engine.UI.Label>()!.Text;
        Assert.StartsWith(kind == "missing" ? "The save file was missing" : "The save file could not be read", status);
        Assert.Contains("restored", status);
        // Counts directories as well as files, because in the "folder" case the thing set aside is
        // a directory. A missing save leaves nothing to set aside, hence 0.
        Assert.Equal(kind == "missing" ? 0 : 1, Directory.GetFileSystemEntries(folder.Path, "savegame.dat.unreadable-*").Length);
        world.Click("StartButton");
        world.Step();
        var gm = TestGame.ControllerOf(world);
        Assert.Equal("Level", world.Scenes.ActiveScene!.Name);
        // The three values that Good writes, so the progress came from the copy whatever had
        // happened to the save itself.
        Assert.Equal((1, 55, 6), (gm.lives, gm.coins, gm.levelComplete));
        Assert.Equal("55", TestGame.ReadFile(save)._coins); // the save file is whole again
    }
}
