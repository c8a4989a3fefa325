using System.Diagnostics;
using Coordination;
using Xunit.Abstractions;

namespace Seesaw.Tests;

/// <summary>
/// A program killed at any moment of a save loses no save that had returned: after every kill the
/// save file and its previous copy are whole, hold the last save or the one after it, and at most
/// one unfinished temporary file is left (the next start removes it).
/// </summary>
public class KillDuringSaveTests(ITestOutputHelper output)
{
    // SEESAW_KILLS sets how many for a longer run (the suite's own is kept short).
    private static int Kills => int.TryParse(Environment.GetEnvironmentVariable("SEESAW_KILLS"), out var n) && n > 0 ? n : 60;

    [Fact]
    public void Kills_in_the_middle_of_saves_lose_nothing_and_leave_both_files_whole()
    {
        var (dataDir, _) = GameProcess.Prepare("");
        var save = Path.Combine(dataDir, "savegame.dat");
        var random = new Random(12);
        int returned = 0, leftoversSeen = 0; // the last save that returned, over all runs
        var clock = Stopwatch.StartNew();
        for (int kill = 1; kill <= Kills; kill++)
        {
            var lines = RunAndKill(dataDir, TimeSpan.FromMilliseconds(random.Next(0, 25)));
            var ready = lines.FirstOrDefault(l => l.StartsWith("ready "));
            Assert.True(ready is not null, $"kill {kill}: the save loop did not start: {string.Join(" | ", lines)}");
            int startedFrom = int.Parse(ready.Split(' ')[1]);
            Assert.True(startedFrom >= returned, $"kill {kill}: started from {startedFrom} coins after a save of {returned} had returned");
            var errors = lines.Where(l => l.StartsWith("error ") && !l.Contains("restored from")).ToList();
            Assert.True(errors.Count == 0, $"kill {kill}: {string.Join(" | ", errors)}");
            var saves = lines.Where(l => l.StartsWith("saved ")).Select(l => int.Parse(l[6..])).ToList();
            returned = saves.Count > 0 ? saves.Max() : returned;
            int newest = Math.Max(startedFrom, returned) + 1; // the save under way when the kill came

            // Both copies hold at least the last save that returned; the file may hold the one under way.
            int current = CoinsIn(save, kill, mustExist: returned > 0 || startedFrom > 0);
            int previous = CoinsIn(save + ".previous", kill, mustExist: returned > 0);
            Assert.True(current >= returned && current <= newest, $"kill {kill}: the file holds {current} coins; the last save that returned had {returned}");
            Assert.True(previous >= returned && previous <= current, $"kill {kill}: the previous copy holds {previous}, the file {current}, the last save that returned {returned}");
            var leftovers = Directory.GetFiles(dataDir, "savegame.dat.tmp-*");
            Assert.True(leftovers.Length <= 1, $"kill {kill}: {leftovers.Length} temporary files");
            leftoversSeen += leftovers.Length;
        }
        output.WriteLine($"{Kills} kills, {returned} saves, {leftoversSeen} kills left an unfinished temporary file, {clock.Elapsed.TotalSeconds:F1} s");
    }

    // Before the first save has returned, a file may not be there yet.
    private static int CoinsIn(string path, int kill, bool mustExist)
    {
        if (!mustExist && !File.Exists(path)) return 0;
        Assert.True(File.Exists(path), $"kill {kill}: {Path.GetFileName(path)} is missing");
        var record = SaveFileFormat.Read(File.ReadAllBytes(path));
        return new GameDataEntry(record)._coins;
    }

    private static List<string> RunAndKill(string dataDir, TimeSpan after)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Seesaw.SaveLoop.dll"));
        start.ArgumentList.Add(dataDir);
        using var process = Process.Start(start)!;
        var lines = new List<string>();
        var ready = new TaskCompletionSource();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data.StartsWith("ready ")) ready.TrySetResult();
        };
        process.BeginOutputReadLine();
        var errors = process.StandardError.ReadToEndAsync();
        if (ready.Task.Wait(TimeSpan.FromSeconds(60))) Thread.Sleep(after);
        process.Kill();
        process.WaitForExit(); // also waits for the last of its output to be read
        lock (lines)
        {
            if (lines.Count == 0) lines.Add("error output: " + errors.Result);
            return [.. lines];
        }
    }
}
