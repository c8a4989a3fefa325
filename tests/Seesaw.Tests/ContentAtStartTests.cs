/*
 * Breaks two content files in a private copy of the built program, runs that copy and checks that
 * it refuses to start. CopyOfBuild makes the copy, so the content other tests use stays intact.
 */
namespace Seesaw.Tests;

public class ContentAtStartTests
{
    // A modder's mistake ends the run before the title: exit 2, a line per problem, no stack trace,
    // and nothing written to the player's data folder.
    [Fact]
    public void A_bad_content_file_stops_the_game_before_the_title_with_a_line_per_problem()
    {
        var (dataDir, _) = GameProcess.Prepare("");
        var build = CopyOfBuild(Path.Combine(dataDir, "build"));
        var tuning = Path.Combine(build, "content", "tuning.json");
        // Replace changes nothing if the text is not found; the file would then stay valid and the
        // check of the first line would fail.
        File.WriteAllText(tuning, File.ReadAllText(tuning).Replace("\"movementRange\": 4.0", "\"movementRange\": 1e30"));
        // The array is closed but the outer object is not, so the file fails as JSON before its
        // values matter.
        File.WriteAllText(Path.Combine(build, "content", "rewards.json"), "{ \"wheel\": [] ");
        var player = Path.Combine(dataDir, "player");

        // The frame limit ends the run even if the game wrongly starts.
        var result = GameProcess.Run(["--headless", "--frames", "600", "--data-dir", player], executable: null, dll: Path.Combine(build, "Seesaw.dll"));

        Assert.Equal(2, result.ExitCode);
        var lines = result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("tuning.json: playerMovement.movementRange must be a number from 3 to 4.2, not 1e30.", lines[0]);
        Assert.StartsWith("rewards.json: not valid JSON", lines[1]);
        Assert.StartsWith("Seesaw cannot start: the content in ", lines[2]);
        Assert.Equal(3, lines.Length);
        Assert.DoesNotContain("Should be saving", result.Output);
        Assert.False(File.Exists(Path.Combine(player, "savegame.dat")));
    }

    // The program as built, with a content folder of its own to break.
    private static string CopyOfBuild(string to)
    {
        var from = AppContext.BaseDirectory;
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            var name = Path.GetFileName(file);
            if (name.StartsWith("Seesaw", StringComparison.Ordinal) || name.StartsWith("System.", StringComparison.Ordinal) || name.StartsWith("Raylib", StringComparison.Ordinal))
                File.Copy(file, Path.Combine(to, name));
        }
        foreach (var folder in new[] { "content", "runtimes" })
            foreach (var file in Directory.GetFiles(Path.Combine(from, folder), "*", SearchOption.AllDirectories))
            {
                // Keeps the layout: content/tuning.json lands in the same subfolder under the
                // copy. File.Copy creates no folders and refuses to overwrite, so the target
                // folder is made first and the destination must be fresh.
                var target = Path.Combine(to, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        return to;
    }
}
