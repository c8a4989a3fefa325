/*
 * Plays a four-line script from the title to the map of a new player on a headless host, then
 * checks the JSON file that the script's last line wrote. The temporary folder holds both the save
 * file and the dump.
 */
using System.Text.Json;
using Seesaw.Engine.Automation;
using Seesaw.Engine.Hosting;

namespace Scenes.Tests;

public class TitleScriptTests
{
    [Fact]
    public void A_script_clicks_Start_waits_for_the_map_and_dumps_it()
    {
        using var folder = new TempFolder();
        var world = TestGame.NewWorld(folder.Path);
        var dump = folder.File("map.json");
        var script = new ScriptRunner($"""
            frames 2
            click StartButton
            until LevelSelectorTutorialButton 5
            dump {dump}
            """);

        new HeadlessHost(world).Run(new HostRunOptions { Drivers = [script], MaxFrames = 600 });

        Assert.Null(script.Failure);
        // Checked before the file is read: dump is the script's last line, so only a finished
        // script is sure to have written map.json.
        Assert.True(script.IsFinished);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("Level", json.RootElement.GetProperty("scene").GetString());
        // A new player's map opens under its tutorial: the level buttons are there but locked behind it.
        var objects = json.RootElement.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("name").GetString()!);
        Assert.False(objects["Level1"].GetProperty("interactable").GetBoolean());
        Assert.True(objects["LevelSelectorTutorialButton"].GetProperty("interactable").GetBoolean());
        Assert.Equal(0, json.RootElement.GetProperty("run").GetProperty("mapHeight").GetSingle());
    }
}
