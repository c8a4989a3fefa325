namespace Seesaw.Tests;

public class CommandLineTests
{
    [Fact]
    public void Without_a_display_the_window_says_so_and_points_to_headless()
    {
        var (dataDir, _) = GameProcess.Prepare("");
        var result = GameProcess.Run(["--data-dir", dataDir], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.NotEqual(0, result.ExitCode);
        var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--headless", line);
    }

    [Theory]
    [InlineData("click NoSuchButton", "no active object named 'NoSuchButton'")]
    [InlineData("jump 3", "cannot read 'jump 3'")]
    [InlineData("until NoSuchThing 0.5", "'NoSuchThing' was not active within 0.5 s")]
    [InlineData("screenshot shot.png", "screenshot needs the window")]
    public void A_failed_script_command_says_why_and_exits_non_zero(string command, string why)
    {
        var (dataDir, script) = GameProcess.Prepare("frames 2\n" + command + "\n");
        var result = GameProcess.Run(["--headless", "--data-dir", dataDir, "--script", script]);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("script line 2: " + why, result.Errors);
    }

    [Theory]
    [InlineData("--now", "yesterday")]
    [InlineData("--frames", "-4")]
    public void Bad_option_values_are_refused(string option, string value)
    {
        var (dataDir, _) = GameProcess.Prepare("");
        var result = GameProcess.Run(["--headless", "--data-dir", dataDir, option, value]);
        Assert.NotEqual(0, result.ExitCode);
    }

    [Fact]
    public void Frames_ends_a_headless_run_normally()
    {
        var (dataDir, _) = GameProcess.Prepare("");
        var result = GameProcess.Run(["--headless", "--data-dir", dataDir, "--frames", "30"]);
        Assert.Equal(0, result.ExitCode);
        Assert.True(File.Exists(Path.Combine(dataDir, "seesaw.log")));
    }
}
