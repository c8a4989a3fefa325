using System.Globalization;

namespace Seesaw.Benchmarks;

/// <summary>
/// Reads window frame logs (SEESAW_FRAME_LOG) of the game and of the floor window (the bare window
/// with --floor) taken in turn, and prints for each of the game's scenes, and each dialog in front,
/// the median and 99th percentile frame work and their ratios to the floor's, pair by pair and
/// pooled. The frame that builds a scene (not drawn) and the one after it (its components
/// starting) are the scene change's, counted apart.
/// Usage: frame-report --floor F1,F2,... --game G1,G2,...  (the i-th of each taken as a pair)
/// </summary>
public static class FrameReport
{
    /// <summary>The goals: a scene's median at most this many times the floor's median…</summary>
    public const double MedianGoal = 1.5;

    /// <summary>…and its 99th percentile at most this many times the floor's.</summary>
    public const double P99Goal = 2.5;

    public static void Run(string[] args)
    {
        string[] floors = [], games = [];
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--floor") floors = args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries);
            else if (args[i] == "--game") games = args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries);
        }
        if (floors.Length == 0 || games.Length == 0)
        {
            Console.Error.WriteLine("usage: frame-report --floor F1,F2,... --game G1,G2,...");
            Environment.Exit(2);
        }
        var floorRuns = floors.Select(f => Read(f).Where(r => !r.SceneChange).Select(r => r.Work).ToList()).ToList();
        var gameRuns = games.Select(Read).ToList();
        var pooledFloor = floorRuns.SelectMany(f => f).ToList();
        double floorMedian = Percentile(pooledFloor, 0.5), floorP99 = Percentile(pooledFloor, 0.99);
        Console.WriteLine($"floor: {pooledFloor.Count} frames in {floorRuns.Count} runs, median {floorMedian:F2} ms, p99 {floorP99:F2} ms " +
                          $"(runs' medians {string.Join(" / ", floorRuns.Select(f => Percentile(f, 0.5).ToString("F2", CultureInfo.InvariantCulture)))})");
        Console.WriteLine();
        Console.WriteLine($"{"scene",-34} {"frames",7} {"median",7} {"p99",7} {"max",7} {"med/fl",7} {"p99/fl",7} {"pairs med/fl",-22} {"pairs p99/fl",-22} goals");
        var groups = gameRuns.SelectMany((rows, run) => rows.Where(r => !r.SceneChange).Select(r => (Run: run, Row: r)))
            .GroupBy(x => x.Row.Label).OrderBy(g => g.Min(x => x.Row.Frame + x.Run * 1_000_000L));
        bool allMet = true;
        foreach (var group in groups)
        {
            var works = group.Select(x => x.Row.Work).ToList();
            double median = Percentile(works, 0.5), p99 = Percentile(works, 0.99);
            // Each pair: this scene's frames of run i against floor run i.
            var pairs = group.GroupBy(x => x.Run).Where(g => g.Key < floorRuns.Count && floorRuns[g.Key].Count > 0)
                .Select(g => (Median: Percentile(g.Select(x => x.Row.Work).ToList(), 0.5) / Percentile(floorRuns[g.Key], 0.5),
                              P99: Percentile(g.Select(x => x.Row.Work).ToList(), 0.99) / Percentile(floorRuns[g.Key], 0.99)))
                .ToList();
            bool met = median / floorMedian <= MedianGoal && p99 / floorP99 <= P99Goal;
            allMet &= met;
            Console.WriteLine($"{group.Key,-34} {works.Count,7} {median,7:F2} {p99,7:F2} {works.Max(),7:F2} {median / floorMedian,7:F2} {p99 / floorP99,7:F2} " +
                              $"{Range(pairs.Select(p => p.Median)),-22} {Range(pairs.Select(p => p.P99)),-22} {(met ? "met" : "missed")}");
        }
        var changes = gameRuns.SelectMany(r => r.Where(x => x.SceneChange)).ToList();
        Console.WriteLine();
        Console.WriteLine($"scene changes: {changes.Count} frames, {changes.Count(c => c.Work > 16.7)} over 16.7 ms, longest {(changes.Count > 0 ? changes.Max(c => c.Work) : 0):F2} ms");
        Console.WriteLine($"goals (median ≤ {MedianGoal}× and p99 ≤ {P99Goal}× the floor's, pooled): {(allMet ? "all met" : "not all met")}");
    }

    private sealed record Row(long Frame, string Label, double Work, bool SceneChange);

    private static List<Row> Read(string path)
    {
        var lines = File.ReadAllLines(path);
        var header = lines[0].Split('\t');
        int scene = Array.IndexOf(header, "scene"), work = Array.IndexOf(header, "work_ms");
        int front = Array.IndexOf(header, "front");
        var rows = new List<Row>();
        bool afterBuild = false;
        string lastScene = "";
        foreach (var line in lines.Skip(1))
        {
            var f = line.Split('\t');
            if (f.Length < header.Length - 1) continue; // a line cut short by the end of the run
            string name = f[scene], detail = front >= 0 && front < f.Length ? f[front] : "";
            bool built = name != lastScene && rows.Count > 0;
            lastScene = name;
            bool change = built || afterBuild;
            afterBuild = built;
            rows.Add(new Row(long.Parse(f[0], CultureInfo.InvariantCulture), detail.Length > 0 ? $"{name} + {detail}" : name,
                double.Parse(f[work], CultureInfo.InvariantCulture), change));
        }
        return rows;
    }

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
    }

    private static string Range(IEnumerable<double> values)
    {
        var list = values.ToList();
        return list.Count == 0 ? "-" : list.Count == 1 ? list[0].ToString("F2", CultureInfo.InvariantCulture)
            : $"{list.Min().ToString("F2", CultureInfo.InvariantCulture)}–{list.Max().ToString("F2", CultureInfo.InvariantCulture)}";
    }
}
