using System.Text.Json;

namespace Seesaw.Tests;

/// <summary>A test of the published release executable named by SEESAW_PUBLISHED (CI publishes it and sets it).</summary>
public sealed class PublishedFactAttribute : FactAttribute
{
    public static string? Executable => Environment.GetEnvironmentVariable("SEESAW_PUBLISHED") is { Length: > 0 } path ? path : null;

    public PublishedFactAttribute(bool window = false)
    {
        if (Executable is null) Skip = "needs the release build: publish it and set SEESAW_PUBLISHED to its executable, as .ci/run does";
        else if (!File.Exists(Executable)) Skip = $"SEESAW_PUBLISHED names {Executable}, which does not exist";
        else if (window && !GameProcess.HasDisplay) Skip = "needs a display (run under xvfb-run, as CI does)";
    }
}

/// <summary>
/// The release build as a player gets it: the native executable with its content and raylib beside
/// it. Trimming can drop what the SDK build still has, so these run the published file itself.
/// </summary>
public class PublishedBuildTests
{
    [PublishedFact]
    public void Three_autoplayed_levels_are_won_saved_and_read_back_by_the_next_start()
    {
        var (dataDir, script) = GameProcess.Prepare("");
        var afterPlay = Path.Combine(dataDir, "after-play.json");
        File.WriteAllText(script, $"until Level3Done 600\ndump {afterPlay}\n");
        var played = GameProcess.Run(["--headless", "--autoplay", "--seed", "5", "--data-dir", dataDir, "--script", script],
            executable: PublishedFactAttribute.Executable);
        Assert.True(played.ExitCode == 0, played.Errors);
        int coins;
        using (var dump = JsonDocument.Parse(File.ReadAllText(afterPlay)))
        {
            Assert.Equal("Level", dump.RootElement.GetProperty("scene").GetString());
            Assert.Equal(3, dump.RootElement.GetProperty("player").GetProperty("levelComplete").GetInt32());
            Assert.Equal(3, dump.RootElement.GetProperty("run").GetProperty("GameCount").GetInt32());
            coins = dump.RootElement.GetProperty("player").GetProperty("coins").GetInt32();
        }

        // A second start reads the save file the first one wrote (on Start, as the map opens).
        var atStart = Path.Combine(dataDir, "map-after-start.json");
        File.WriteAllText(script, $"until StartButton\nclick StartButton\nuntil Level1 10\ndump {atStart}\n");
        var started = GameProcess.Run(["--headless", "--data-dir", dataDir, "--script", script], executable: PublishedFactAttribute.Executable);
        Assert.True(started.ExitCode == 0, started.Errors);
        using var reread = JsonDocument.Parse(File.ReadAllText(atStart));
        var player = reread.RootElement.GetProperty("player");
        Assert.Equal(3, player.GetProperty("levelComplete").GetInt32());
        Assert.Equal(coins, player.GetProperty("coins").GetInt32());
    }

    [PublishedFact(window: true)]
    public void The_window_draws_the_title()
    {
        var (dataDir, script) = GameProcess.Prepare("");
        var shot = Path.Combine(dataDir, "title.png");
        File.WriteAllText(script, $"until StartButton 10\nframes 30\nscreenshot {shot}\n");
        var result = GameProcess.Run(["--data-dir", dataDir, "--script", script], executable: PublishedFactAttribute.Executable);
        Assert.True(result.ExitCode == 0, result.Errors);
        PngPicture.AssertScreenshot(shot);
    }
}
