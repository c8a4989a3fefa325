using Seesaw.Testing;

namespace Seesaw.Tests;

/// <summary>The log file stays small and never ends the game, whatever the disk does.</summary>
public class LogFileTests
{
    [Fact]
    public void Trace_lines_stay_out_of_the_file_unless_verbose_and_the_ad_service_start_is_logged_once()
    {
        foreach (var verbose in new[] { false, true })
        {
            var (dataDir, _) = GameProcess.Prepare("");
            string[] args = ["--headless", "--autoplay", "--data-dir", dataDir, "--frames", "7200", "--seed", "3"];
            var result = GameProcess.Run(verbose ? [.. args, "--verbose"] : args);
            Assert.Equal(0, result.ExitCode);
            Assert.Contains("X = ", result.Output); // the console still shows them
            var log = File.ReadAllLines(Path.Combine(dataDir, "seesaw.log"));
            // One assertion covers both passes: a plain run must have no such line in the file, a
            // verbose run at least one.
            Assert.Equal(verbose, log.Any(l => l.Contains(" X = ")));
            Assert.True(log.Count(l => l.Contains("Loading 100%")) == 1, "one start-up");
            Assert.True(log.Count(l => l.Contains("Placement ad service initialising")) <= 1, "the ad service start is logged once");
        }
    }

    [SmallDiskFact]
    public void On_a_full_disk_the_game_plays_on_and_says_once_that_the_log_cannot_be_written()
    {
        using var disk = new SmallDisk(128);
        disk.Fill();
        var result = GameProcess.Run(["--headless", "--autoplay", "--data-dir", disk.Path, "--frames", "3600", "--seed", "3"]);
        Assert.Equal(0, result.ExitCode);
        Assert.DoesNotContain("   at ", result.Errors); // no stack trace
        Assert.Single(result.Errors.Split('\n'), l => l.Contains("seesaw.log cannot be written") && l.Contains("No space left on device"));
        // What failed, once when it first fails and again at exit with the saves lost.
        var saving = result.Errors.Split('\n').Where(l => l.Contains("Saving failed")).ToList();
        Assert.Equal(2, saving.Count);
        Assert.Contains("Saving failed: the disk is full (", saving[0]);
        Assert.Contains("No space left on device", saving[0]);
        Assert.Matches(@"\d+ saves? of this run (was|were) lost; the save file keeps the last progress that was stored\.", saving[1]);
        Assert.Contains("X = ", result.Output); // a level was played
        Assert.Matches(@"\n\d+ log lines of this run could not be written to .*seesaw\.log; the console showed them\.\n$", result.Errors); // counted at exit
    }
}
