/*
 * Runs the game as a separate process and judges it by its exit code, its error text and the log
 * in its data folder. GameProcess.Prepare gives each run a data folder and a script file, and
 * GameProcess.Run starts it and collects the result. Exit code 0 stands for a normal end, 1 for a
 * failed script command and 2 for a command line that was refused.
 */
namespace Seesaw.Tests;

public class CommandLineTests
{
    [Fact]
    public void Without_a_display_the_window_says_so_and_points_to_headless()
    {
        var (dataDir, _) = GameProcess.Prepare("");
        // There is no --headless here, so the game tries to open its window; both the X and the
        // Wayland variable are nulled because either could lead to a display.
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

    // A bad command line never starts the game: one line naming the option and what it takes, exit 2.
    [Theory]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir takes a folder, and the one given is empty.")]
    [InlineData(new[] { "--script", " " }, "--script takes a file name, and the one given is empty.")]
    [InlineData(new[] { "--frames", "abc" }, "--frames takes a number of frames, 0 or more, not 'abc'.")]
    [InlineData(new[] { "--frames", "-4" }, "--frames takes a number of frames, 0 or more, not '-4'.")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed takes a whole number, not '99999999999'.")]
    [InlineData(new[] { "--now", "yesterday" }, "--now takes a local date-time in ISO 8601 form before 2200-01-01, such as 2026-12-21T09:00:00, not 'yesterday'.")]
    [InlineData(new[] { "--now", "1.5" }, "not '1.5'.")] // a lenient reader takes it for the 5th of January
    [InlineData(new[] { "--now", "2026-12-21T09:00:00\u001b[2J" }, "not '2026-12-21T09:00:00\\u001b[2J'.")] // shown escaped, never sent to the terminal
    [InlineData(new[] { "--cloud-url", "ftp://example.org/" }, "--cloud-url takes an http:// or https:// address such as http://127.0.0.1:5180/, not 'ftp://example.org/'.")]
    [InlineData(new[] { "--frames" }, "'--frames'")]
    [InlineData(new[] { "--bogus" }, "'--bogus'")]
    public void A_bad_command_line_gets_one_clear_line_and_exit_code_2(string[] args, string says)
    {
        var result = GameProcess.Run(["--headless", .. args]);
        Assert.Equal(2, result.ExitCode);
        var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Some cases give only a fragment of the message, hence Contains; Assert.Single above has
        // already limited the errors to one line.
        Assert.Contains(says, line);
        // An exception's type name, such as System.FormatException, would show that a raw error
        // reached the player.
        Assert.DoesNotContain("System.", line);
        Assert.Equal("", result.Output);
    }

    [Fact]
    public void A_failed_script_line_is_shown_once_and_logged_once_however_long_it_is()
    {
        var (dataDir, script) = GameProcess.Prepare("frames 1\njump " + new string('x', 10_000_000) + "\n");
        var result = GameProcess.Run(["--headless", "--data-dir", dataDir, "--script", script]);
        Assert.Equal(1, result.ExitCode);
        // The quote keeps the first 80 characters: 5 for "jump " and 75 of the x's. The count is
        // of the whole line, 5 + 10,000,000 = 10,000,005.
        var quoted = "script line 2: cannot read 'jump " + new string('x', 75) + "…' (10000005 characters)";
        Assert.Single(result.Errors.Split('\n'), l => l.Contains("script line 2"));
        Assert.Contains(quoted, result.Errors);
        // Far below the ten million characters of the line, so one full echo anywhere in the
        // errors fails the test.
        Assert.True(result.Errors.Length < 1000, $"{result.Errors.Length} characters on the console");
        var log = File.ReadAllText(Path.Combine(dataDir, "seesaw.log"));
        Assert.Single(log.Split('\n'), l => l.Contains("script line 2"));
        Assert.True(log.Length < 100_000, $"{log.Length} characters in the log");
    }

    [Fact]
    public void Frames_ends_a_headless_run_normally()
    {
        var (dataDir, _) = GameProcess.Prepare("");
        // No script is passed, so the frame count alone has to end the run.
        var result = GameProcess.Run(["--headless", "--data-dir", dataDir, "--frames", "30"]);
        Assert.Equal(0, result.ExitCode);
        Assert.True(File.Exists(Path.Combine(dataDir, "seesaw.log")));
    }
}
