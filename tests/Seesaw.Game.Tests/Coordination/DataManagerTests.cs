/*
 * Checks how the game's record gets to and from savegame.dat, using real files in a temporary
 * folder. Each test builds a game that has not run a frame yet, unless it needs the title, then
 * drives the DataManager directly or through GameManager.Save. What was stored is mostly checked
 * by reading the file itself with TestGame.ReadFile, so a value that is only held in memory cannot
 * pass for a written one. Around the plain save and load, the tests pin the cloud switch, the
 * previous copy, files set aside as unreadable, leftovers of unfinished saves and saving in the
 * background.
 */
using Seesaw.Engine.Core;

namespace Coordination.Tests;

public class DataManagerTests
{
    /// <summary>
    /// All three values come from one game, so what gm.Save writes is what dm reads. The folder
    /// belongs to the caller, which has to keep it until its last check.
    /// </summary>
    private static (World World, GameManager Gm, DataManager Dm) Fresh(TempFolder folder)
    {
        var game = TestGame.BeforeFirstFrame(new GameStart { Folder = folder.Path });
        return (game.World, game.Gm, game.Gm.dm);
    }

    [Fact]
    public void No_file_reads_as_none_and_changes_nothing()
    {
        using var folder = new TempFolder();
        var (_, _, dm) = Fresh(folder);
        Assert.Null(dm.ReadLocalStorage());
        Assert.False(dm.GetCloudToggleState());
        // Checked after both reads, so it also shows that asking for the record or the switch
        // creates no file.
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void The_file_sits_in_the_data_folder_under_its_scene_name()
    {
        using var folder = new TempFolder();
        var (_, gm, dm) = Fresh(folder);
        // The comparison is of plain text with a forward slash, so a path joined with a backslash
        // would fail it.
        Assert.Equal(folder.Path + "/savegame.dat", dm.LocalSavePath);
        gm.Save();
        Assert.True(File.Exists(folder.File("savegame.dat")));
    }

    [Fact]
    public void Switching_on_keeps_the_record_and_stores_the_switch()
    {
        using var folder = new TempFolder();
        var (world, gm, dm) = Fresh(folder);
        // 1234 differs from the starting 2000 and from the default record's 0, so a switch change
        // that rebuilt the record instead of keeping it would show.
        gm.coins = 1234;
        gm.Save();
        dm.SetCloudToggleState(true);

        // A second game over the same folder plays the part of the next run: it shares no memory
        // with the first, so what it knows came from the file.
        var again = TestGame.BeforeFirstFrame(new GameStart { Folder = folder.Path }).Gm.dm;
        var read = again.ReadLocalStorage();
        Assert.NotNull(read);
        Assert.Equal("True", read._cloudToggleOn);
        Assert.Equal("1234", read._coins);
        Assert.True(again.GetCloudToggleState());
    }

    [Fact]
    public void Switching_before_any_read_or_write_stores_the_default_record()
    {
        using var folder = new TempFolder();
        var (world, _, dm) = Fresh(folder);
        // Nothing has been loaded or saved, so there is no record to change. The default texts are
        // written, with coins at "0", and not the fresh manager's stock of 2000.
        dm.SetCloudToggleState(false);
        var stored = TestGame.ReadFile(dm.LocalSavePath);
        Assert.Equal(new GameDataStringValues(world.Clock.Now).ToArray(), stored.ToArray());
        Assert.Equal(("0", "0", "1"), (stored._lives, stored._coins, stored._levelSelectorTutorialRun));
    }

    [Fact]
    public void The_file_always_carries_the_real_switch()
    {
        using var folder = new TempFolder();
        var (world, _, dm) = Fresh(folder);
        // The record says True while the DataManager's own switch is still off. The two disagree,
        // so the file shows which one wins.
        var record = new GameDataStringValues(world.Clock.Now) { _cloudToggleOn = "True" };
        dm.WriteLocalStorage(record);
        Assert.Equal("False", TestGame.ReadFile(dm.LocalSavePath)._cloudToggleOn);
        Assert.Equal("False", record._cloudToggleOn); // the record passed in carries it too
    }

    [Fact]
    public void ReadGameData_answers_before_it_returns()
    {
        using var folder = new TempFolder();
        var (_, gm, dm) = Fresh(folder);
        var calls = new List<string>();
        // The three callbacks write to one list that is checked straight after the call. One entry
        // proves both that the answer came before the return and that the other two callbacks
        // stayed silent.
        dm.ReadGameData(_ => calls.Add("data"), m => calls.Add("error " + m), () => calls.Add("new user"));
        Assert.Equal(["new user"], calls);

        gm.lives = 1;
        gm.levelComplete = 9;
        gm.Save();
        calls.Clear();
        GameDataEntry? got = null;
        dm.ReadGameData(e => { got = e; calls.Add("data"); }, m => calls.Add("error " + m), () => calls.Add("new user"));
        Assert.Equal(["data"], calls);
        // The 2000 coins were never set here. They are the starting stock, saved along with the
        // two changed fields.
        Assert.Equal((1, 9, 2000), (got!._lives, got._levelComplete, got._coins));
    }

    [Fact]
    public void WriteGameData_leaves_the_record_and_the_switch_off_in_the_file()
    {
        using var folder = new TempFolder();
        var (world, gm, dm) = Fresh(folder);
        gm.levelComplete = 4;
        var entry = gm.ToEntry();
        // Writes an entry without going through gm.Save. The entry's own texts say the switch is
        // off and the DataManager's switch is off too, so file and entry must match in each text.
        dm.WriteGameData(entry);
        var expected = entry.toStringValues().ToArray();
        Assert.Equal(expected, TestGame.ReadFile(dm.LocalSavePath).ToArray());
        Assert.Contains(world.Log.Lines, l => l.Text == "Calling gamedataentry");
    }

    [Fact]
    public void A_save_replaces_the_file_whole_and_the_previous_copy_with_it()
    {
        using var folder = new TempFolder();
        var (_, gm, dm) = Fresh(folder);
        File.WriteAllBytes(dm.LocalSavePath, new byte[4096]); // a longer old file
        gm.lives = 2;
        gm.Save();
        Assert.Equal("2", TestGame.ReadFile(dm.LocalSavePath)._lives);
        Assert.Equal(["savegame.dat", "savegame.dat.previous"], Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order());
        // The previous copy equals the file just written, not the 4096 bytes that were replaced.
        // After a good save there are two copies of the newest record.
        Assert.Equal(File.ReadAllBytes(dm.LocalSavePath), File.ReadAllBytes(dm.PreviousSavePath));
    }

    [Fact]
    public void A_failed_save_leaves_both_the_file_and_its_previous_copy_as_they_were()
    {
        using var folder = new TempFolder();
        var (_, gm, dm) = Fresh(folder);
        gm.coins = 5;
        gm.Save();
        var saved = File.ReadAllBytes(dm.LocalSavePath);
        // The mark is on only during the second save, so the 6 coins may reach neither file. One
        // array serves both checks because the first save left the two files equal.
        File.SetAttributes(dm.LocalSavePath, FileAttributes.ReadOnly);
        gm.coins = 6;
        gm.Save();
        File.SetAttributes(dm.LocalSavePath, FileAttributes.Normal);
        Assert.Equal(saved, File.ReadAllBytes(dm.LocalSavePath));
        Assert.Equal(saved, File.ReadAllBytes(dm.PreviousSavePath));
    }

    [Fact]
    public void Leftovers_of_unfinished_saves_are_removed_at_the_next_start_and_a_folder_in_the_way_blocks_nothing()
    {
        using var folder = new TempFolder();
        var save = folder.File("savegame.dat");
        // Planted before the game is built, as a run that stopped in the middle of a save would
        // leave it.
        File.WriteAllText(save + ".tmp-0123456789ab", "half a write");
        Directory.CreateDirectory(save + ".tmp"); // the fixed temporary name of older versions, as a folder
        // It has the same kind of ending but not the save file's name in front, so a clean-up that
        // went by the ending alone would delete it.
        File.WriteAllText(folder.File("notes.tmp-1"), "not ours");

        // The title's first frame is the start that clears them.
        var gm = TestGame.AtTitle(new GameStart { Folder = folder.Path }).Gm;
        gm.coins = 5;
        gm.Save();

        Assert.Equal("5", TestGame.ReadFile(save)._coins);
        // Lists entries and not just files, because the savegame.dat.tmp left in place is a
        // folder. Only the leftover with the dash and suffix is gone.
        Assert.Equal(["notes.tmp-1", "savegame.dat", "savegame.dat.previous", "savegame.dat.tmp"],
            Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_file_that_is_not_a_stream_is_kept_aside_and_leaves_the_switch_as_it_was()
    {
        using var folder = new TempFolder();
        var (world, _, dm) = Fresh(folder);
        dm.SetCloudToggleState(true);
        File.WriteAllText(dm.LocalSavePath, "not a save file");
        // With the previous copy gone, no readable record is left in the folder, so the read below
        // has nothing to return.
        File.Delete(dm.PreviousSavePath);

        Assert.Null(dm.ReadLocalStorage());

        // The switch was turned on in memory before the damage, and a read that fails must not set
        // it back to off.
        Assert.True(dm.GetCloudToggleState());
        Assert.False(File.Exists(dm.LocalSavePath));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "savegame.dat.unreadable-*"));
        Assert.EndsWith(".unreadable-" + TestGame.Now.ToString("yyyyMMdd-HHmmss"), aside);
        Assert.Equal("not a save file", File.ReadAllText(aside));
        Assert.Contains(world.Log.Lines, l => l.Text.Contains("kept as " + aside));
    }

    [Fact]
    public void Two_unreadable_files_in_the_same_second_are_both_kept()
    {
        using var folder = new TempFolder();
        var (_, _, dm) = Fresh(folder);
        // No frame is stepped between the two reads, so both files get the same time stamp. The
        // second name has to differ in some other way, or the first file would be overwritten.
        File.WriteAllText(dm.LocalSavePath, "first");
        dm.ReadLocalStorage();
        File.WriteAllText(dm.LocalSavePath, "second");
        dm.ReadLocalStorage();
        // Sorted by content, because the order in which a directory lists its files is not fixed.
        var kept = Directory.GetFiles(folder.Path, "savegame.dat.unreadable-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first", "second"], kept);
    }

    [Fact]
    public void In_the_background_the_newest_of_quick_saves_lands_and_is_what_a_read_returns_meanwhile()
    {
        using var folder = new TempFolder();
        var gm = TestGame.BeforeFirstFrame(new GameStart { Folder = folder.Path, BackgroundSaves = true }).Gm;
        var dm = gm.dm;
        for (int coins = 1; coins <= 20; coins++)
        {
            gm.coins = coins;
            gm.Save();
        }
        // Read before the flush, when the disk may still be behind. The answer has to be 20
        // whether or not the writer has caught up.
        Assert.Equal("20", dm.ReadLocalStorage()!._coins);
        // True means the write was finished within the limit. Only from here on can the files be
        // read directly without racing the background writer.
        Assert.True(dm.FlushLocalSave(TimeSpan.FromSeconds(30)));
        Assert.Equal("20", TestGame.ReadFile(dm.LocalSavePath)._coins);
        Assert.Equal("20", TestGame.ReadFile(dm.PreviousSavePath)._coins);
        Assert.Equal("20", dm.ReadLocalStorage()!._coins);
        Assert.False(dm.IsLocalSavePending);
        Assert.Empty(Directory.GetFiles(folder.Path, "savegame.dat.tmp-*"));
    }
}
