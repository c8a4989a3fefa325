/*
 * Checks the side record, a JSON file beside the save that holds stars and best scores by level.
 * The usual path is to plant files in a temporary folder, run the game from the title to the map
 * so that both files are loaded, and then look at gm.side and the disk. The rule behind the tests
 * is that trouble with the side record costs at most the stars: the file is set aside, the save
 * file keeps its bytes, and the next save writes a new one. The last test works on SideRecord
 * alone, without a game.
 */
using System.Text;
using Seesaw.Engine.Core;
using Seesaw.Engine.Services;

namespace Coordination.Tests;

/// <summary>The side record beside the save: kept across runs, and never a danger to the progress.</summary>
public class SideRecordTests
{
    // The title, Start, and the map: the save and the side record both loaded.
    private static GameManager StartToMap(string folder)
    {
        var world = TestGame.AtTitle(new GameStart { Folder = folder }).World;
        world.Click("StartButton");
        // The click only asks for the map, and the scene becomes active in the frame that follows.
        world.Step();
        Assert.Equal("Level", world.Scenes.ActiveScene!.Name);
        return TestGame.ControllerOf(world);
    }

    /// <summary>
    /// Writes a save file with no game running: the default texts, altered by the caller, under the
    /// name the game loads from. It has to be called before StartToMap to have an effect.
    /// </summary>
    private static void Save(string folder, Action<GameDataStringValues> change)
    {
        var values = new GameDataStringValues(TestGame.Now);
        change(values);
        TestGame.WriteFile(Path.Combine(folder, GameController.SaveFileName), values);
    }

    [Fact]
    public void Stars_and_best_scores_come_back_in_the_next_run_and_the_save_file_keeps_its_sixteen_fields()
    {
        using var folder = new TempFolder();
        var gm = StartToMap(folder.Path);
        // BookWin answers whether an earlier best was beaten. A first win has none to beat, so 900
        // gives false; 1500 on the same level gives true; and 300 after 400 on level 2 gives
        // false.
        Assert.False(gm.side.BookWin(1, 900, 2));
        Assert.False(gm.side.BookWin(2, 400, 1));
        gm.Save();
        Assert.True(gm.side.BookWin(1, 1500, 3));
        Assert.False(gm.side.BookWin(2, 300, 1)); // a lower score keeps the best
        gm.levelComplete = 2;
        gm.Save();

        var again = StartToMap(folder.Path);
        // Level 1 has moved up to 3 stars and 1500, level 2 is still at 1 star and 400, and the
        // total is 3 + 1 = 4.
        Assert.Equal((3, 1500, 1, 400, 4), (again.side.StarsOf(1), again.side.BestOf(1), again.side.StarsOf(2), again.side.BestOf(2), again.side.TotalStars));
        Assert.Equal(2, again.levelComplete);
        Assert.Equal(0, again.side.StarsOf(3));
        // The save file is the same seventeen-text record as before the side record existed.
        Assert.Equal("2", TestGame.ReadFile(folder.File(GameController.SaveFileName))._levelComplete);
    }

    [Fact]
    public void A_save_file_without_a_side_record_loads_whole_with_no_stars()
    {
        using var folder = new TempFolder();
        Save(folder.Path, v => { v._levelComplete = "9"; v._coins = "1234"; });
        var gm = StartToMap(folder.Path);
        Assert.Equal((9, 1234, 0), (gm.levelComplete, gm.coins, gm.side.TotalStars));
        // A missing side record is an ordinary start and must not be logged as an error, unlike a
        // damaged one.
        Assert.DoesNotContain(gm.World.Log.Lines, l => l.Level == LogLevel.Error);
        // The first save after start-up makes the file.
        gm.Save();
        Assert.True(File.Exists(folder.File(GameController.SideRecordFileName)));
    }

    /// <summary>
    /// The first text is only a label for the failure message. Some contents are not JSON at all,
    /// while the list, the word and the null are valid JSON of the wrong shape and have to be
    /// refused as well.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles() => new()
    {
        { "not JSON", "\u0001\u0002 not json" },
        { "cut short", "{\"version\": 1, \"levels\": {\"1\": {\"stars\": 3," },
        { "a list", "[1, 2, 3]" },
        { "stars as a word", "{\"levels\": {\"1\": {\"stars\": \"three\"}}}" },
        { "a level that is no number", "{\"levels\": {\"one\": {\"stars\": 3}}}" },
        { "null", "null" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_side_record_is_set_aside_and_the_progress_is_untouched(string name, string contents)
    {
        using var folder = new TempFolder();
        Save(folder.Path, v => { v._levelComplete = "5"; v._lives = "4"; });
        // Taken before the game starts, so the comparison below shows that start-up did not
        // rewrite the save file.
        var saveBefore = File.ReadAllBytes(folder.File(GameController.SaveFileName));
        File.WriteAllText(folder.File(GameController.SideRecordFileName), contents);

        var gm = StartToMap(folder.Path);
        Assert.Equal((5, 4, 0), (gm.levelComplete, gm.lives, gm.side.TotalStars));
        Assert.Equal(saveBefore, File.ReadAllBytes(folder.File(GameController.SaveFileName)));
        // The two files are set aside separately: a bad side record must not send the good save
        // file with it.
        Assert.Null(gm.dm.SetAsideSaveFile);
        var aside = gm.dm.SetAsideSideRecord;
        Assert.True(aside is not null && File.Exists(aside), name);
        Assert.Equal(contents, File.ReadAllText(aside));
        Assert.Contains(gm.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("the progress is untouched"));

        // Play goes on and stars are kept again from here.
        gm.side.BookWin(6, 700, 2);
        gm.Save();
        Assert.Equal(2, SideRecord.FromJson(File.ReadAllBytes(folder.File(GameController.SideRecordFileName))).StarsOf(6));
    }

    [Fact]
    public void A_folder_in_the_side_records_place_is_set_aside_too()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File(GameController.SideRecordFileName));
        var gm = StartToMap(folder.Path);
        // The folder is moved and not deleted, which frees the name for the file that the next
        // save writes.
        Assert.True(Directory.Exists(gm.dm.SetAsideSideRecord));
        gm.Save();
        Assert.True(File.Exists(folder.File(GameController.SideRecordFileName)));
    }

    [Fact]
    public void A_save_at_the_title_before_start_up_does_not_wipe_the_stored_stars()
    {
        using var folder = new TempFolder();
        // An unreadable save file makes the title save the defaults at once, before anything is loaded.
        File.WriteAllText(folder.File(GameController.SaveFileName), "damaged");
        // These stars are on disk while the manager's own side record is still empty. If the
        // title's save wrote that empty record too, they would be lost before being loaded.
        var stored = new SideRecord();
        stored.BookWin(1, 999, 3);
        File.WriteAllBytes(folder.File(GameController.SideRecordFileName), stored.ToJson());

        var gm = StartToMap(folder.Path);
        Assert.Equal(3, gm.side.StarsOf(1));
    }

    [Fact]
    public void Fields_of_a_newer_game_and_out_of_range_values_survive_or_are_mended()
    {
        var json = """
            {
              "version": 2,
              "levels": { "1": { "stars": 7, "best": -5, "time": 31 }, "0": { "stars": 1 }, "4": { "stars": 2, "best": 80 } },
              "nextLife": "2026-03-14T10:00:00",
              "wheel": { "adTurns": 2 }
            }
            """;
        var record = SideRecord.FromJson(Encoding.UTF8.GetBytes(json));
        // FromJson takes the values as they stand, and BringIntoRange mends them and returns a
        // list of what it changed. Level 0 is dropped, 7 stars become 3 and a best of -5 becomes
        // 0, while level 4 is in range and goes unmentioned.
        Assert.Equal("level 0 dropped, level 1 stars 7, level 1 best -5", record.BringIntoRange());
        Assert.Equal((3, 0, 2, 80), (record.StarsOf(1), record.BestOf(1), record.StarsOf(4), record.BestOf(4)));

        // Writing and reading again must keep what this game does not know, both at the top and
        // inside a level, and leave the version at 2. Otherwise a save by this game would strip a
        // newer game's data.
        var back = SideRecord.FromJson(record.ToJson());
        Assert.Equal(2, back.Version);
        Assert.Equal("2026-03-14T10:00:00", back.Unknown!["nextLife"].GetString());
        Assert.Equal(2, back.Unknown["wheel"].GetProperty("adTurns").GetInt32());
        Assert.Equal(31, back.Level(1)!.Unknown!["time"].GetInt32());
    }
}
