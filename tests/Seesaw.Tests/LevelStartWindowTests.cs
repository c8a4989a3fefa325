using Coordination;

namespace Seesaw.Tests;

/// <summary>Levels at their start in the real window: the full candy fields are drawn.</summary>
[Collection(WindowCollection.Name)]
public class LevelStartWindowTests
{
    [WindowTheory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(17)]
    public void A_level_is_drawn_at_its_start(int level)
    {
        var (dataDir, script) = GameProcess.Prepare("");
        // A player who has finished the levels before this one and seen the tutorials; the built-in
        // player walks the map to the next open level, and the picture is taken as the level opens.
        var save = new GameDataStringValues(new DateTime(2026, 12, 21, 9, 0, 0))
        {
            _levelComplete = (level - 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _levelSelectorTutorialRun = "1",
            _indicateGameObjectiveTutorialRun = "1",
            _indicateMovingSliderTutorialRun = "1",
        };
        File.WriteAllBytes(Path.Combine(dataDir, GameController.SaveFileName), SaveFileFormat.Write(save));
        var picture = Path.Combine(dataDir, $"level{level}.png");
        var dump = Path.Combine(dataDir, "level.json");
        File.WriteAllText(script, $"""
            until Candies 120
            frames 5
            screenshot {picture}
            dump {dump}
            """);

        var result = GameProcess.Run(["--data-dir", dataDir, "--script", script, "--autoplay", "--now", "2026-12-21T09:00:00"], timeoutSeconds: 300);

        Assert.True(result.ExitCode == 0, result.Errors);
        PngPicture.AssertScreenshot(picture);
        using var state = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(level, state.RootElement.GetProperty("run").GetProperty("currentLevel").GetInt32());
    }
}
