namespace Seesaw.Tests;

/// <summary>The end of a level in the real window: the rocket show and the won panel.</summary>
[Collection(WindowCollection.Name)]
public class EndOfLevelWindowTests
{
    [WindowFact]
    public void The_rocket_show_and_the_won_panel_are_drawn()
    {
        var (dataDir, script) = GameProcess.Prepare("");
        var rockets = Path.Combine(dataDir, "rockets.png");
        var won = Path.Combine(dataDir, "won.png");
        File.WriteAllText(script, $"""
            until Rocket 120
            frames 100
            screenshot {rockets}
            until ResultsPanel 20
            frames 25
            screenshot {won}
            """);
        // A whole level played in real time: on a busy machine the window runs slowly, so give it room.
        var result = GameProcess.Run(["--data-dir", dataDir, "--script", script, "--autoplay", "--seed", "5"], timeoutSeconds: 300);
        Assert.True(result.ExitCode == 0, result.Errors);
        PngPicture.AssertScreenshot(rockets);
        PngPicture.AssertScreenshot(won);
    }
}
