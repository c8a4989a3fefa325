/*
 * Spoils one number in an otherwise valid save, starts the game into the map and checks the value
 * in play, the log and the file after the next save. The untouched fields are checked too, so a
 * repair that resets the whole record fails. A second test ties the upper bound for levels to the
 * content.
 */
using Coordination;
using Seesaw.Engine.Services;

namespace Scenes.Tests;

/// <summary>A record with values the game never makes (edited by hand, or by a faulty peer) is brought into range on load, once, and saved back that way.</summary>
public class OutOfRangeRecordTests
{
    [Theory]
    [InlineData("lives", "-5", 0, "lives -5 to 0")]
    [InlineData("levelComplete", "999", GameManager.NumberOfLevels, "levelComplete 999 to 40")]
    [InlineData("levelComplete", "-3", 0, "levelComplete -3 to 0")]
    [InlineData("zappers", "-100", 0, "zappers -100 to 0")]
    [InlineData("bombs", "-1", 0, "bombs -1 to 0")]
    [InlineData("spinsAvailable", "-2", 0, "spinsAvailable -2 to 0")]
    [InlineData("coins", "-2147483648", 0, "coins -2147483648 to 0")]
    public void An_out_of_range_value_is_brought_into_range_with_one_log_line(string field, string text, int expected, string says)
    {
        using var folder = new TempFolder();
        var record = new GameDataStringValues(TestGame.Now) { _lives = "2", _coins = "55", _levelComplete = "6", _zappers = "4", _bombs = "3", _spinsAvailable = "1" };
        // The record holds texts in fields named with an underscore, so "lives" sets _lives.
        // Reflection lets one test body serve all the fields.
        typeof(GameDataStringValues).GetField("_" + field)!.SetValue(record, text);
        TestGame.WriteFile(folder.File("savegame.dat"), record);

        var world = TestGame.AtTitle(new GameStart { Folder = folder.Path }).World;
        world.Click("StartButton");
        world.Step();

        var gm = TestGame.ControllerOf(world);
        Assert.Equal("Level", world.Scenes.ActiveScene!.Name);
        // Reads the integer fields through the same SaveFields list that is checked after saving,
        // keyed by names without the underscore.
        var values = SaveFields.All.OfType<SaveField<int>>().ToDictionary(f => f.Name, f => f.Get(gm));
        Assert.Equal(expected, values[field]);
        var untouched = new Dictionary<string, int> { ["lives"] = 2, ["coins"] = 55, ["levelComplete"] = 6, ["zappers"] = 4, ["bombs"] = 3, ["spinsAvailable"] = 1 };
        foreach (var (name, value) in untouched.Where(u => u.Key != field)) Assert.Equal(value, values[name]);
        // Single makes a second repair line fail the test, even if it says the same.
        var line = Assert.Single(world.Log.Lines, l => l.Text.Contains("brought into range"));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.EndsWith(says, line.Text);

        gm.Save();
        var saved = new GameDataEntry(TestGame.ReadFile(folder.File("savegame.dat")));
        // Goes over all the save fields, not only the spoiled one, on the record as read back from
        // disk.
        Assert.All(SaveFields.All, f => Assert.True(f.IsInRange(saved), f.Name));
    }

    [Fact]
    public void The_level_range_matches_the_levels_in_the_content()
    {
        // The constant is the cap used above, where 999 becomes 40. If levels are added without
        // raising it, finished levels beyond it would count as out of range.
        Assert.Equal(GameManager.NumberOfLevels, Game.PlayContent.LoadDefault().Levels.Count);
    }
}
