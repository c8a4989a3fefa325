using Game.Autoplay;
using System.Collections.Concurrent;
using System.Globalization;
using Game;
using Game.Layout;
using Game.Movement;

namespace Seesaw.Benchmarks;

/// <summary>
/// Plays every level many times with the human-like player (<c>dotnet run -c Release -- levels</c>)
/// and prints, per level, how often it is won, how long a win takes and what it pays, then checks
/// the table against the goals the levels are designed for. The seeds are fixed: a run repeats.
/// </summary>
public static class LevelTable
{
    /// <summary>Game seconds after which a level still in play counts as not won (the player is stuck).</summary>
    private const double GiveUpAfter = 600;

    private sealed record Play(int Level, bool Won, bool Stuck, double Seconds, int Score, int Coins, double CandyShare, int Frames);

    public static void Run(string[] args)
    {
        int plays = IntOption(args, "--plays", 40);
        float skill = FloatOption(args, "--skill", HumanSkill.DefaultLevel);
        int seed = IntOption(args, "--seed", 1);
        bool perfect = args.Contains("--perfect");
        bool showLosses = args.Contains("--losses");
        int levels = IntOption(args, "--levels", 17);
        if (perfect) plays = Math.Min(plays, 3);

        var jobs = from level in Enumerable.Range(1, levels) from play in Enumerable.Range(0, plays) select (level, play);
        var results = new ConcurrentBag<Play>();
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        Parallel.ForEach(jobs, options, job =>
        {
            int runSeed = seed * 1_000_003 + job.level * 1009 + job.play;
            IFrameDriverFactory make = perfect ? () => new AutoPlayer(walkMenus: false) : () => new HumanLikePlayer(runSeed, HumanSkill.At(skill));
            results.Add(PlayOnce(job.level, runSeed, make, showLosses));
        });

        Console.WriteLine(perfect ? $"perfect player, {plays} plays a level" : $"human-like player, skill {skill.ToString(CultureInfo.InvariantCulture)}, {plays} plays a level, seed {seed}");
        Console.WriteLine("level  wins   stuck  median-s  median-score  median-coins  min-coins  candies  median-frames");
        var rates = new double[levels + 1];
        var medianSeconds = new double[levels + 1];
        var minCoins = new int[levels + 1];
        foreach (var group in results.GroupBy(r => r.Level).OrderBy(g => g.Key))
        {
            var won = group.Where(r => r.Won).ToList();
            double rate = won.Count / (double)group.Count();
            rates[group.Key] = rate;
            medianSeconds[group.Key] = won.Count == 0 ? double.NaN : Median(won.Select(r => r.Seconds));
            minCoins[group.Key] = won.Count == 0 ? 0 : won.Min(r => r.Coins);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{group.Key,5}  {rate,4:P0}  {group.Count(r => r.Stuck),5}  {medianSeconds[group.Key],8:0.0}  {Median(won.Select(r => (double)r.Score)),12:0}  {Median(won.Select(r => (double)r.Coins)),12:0}  {minCoins[group.Key],9}  {Median(won.Select(r => r.CandyShare)),7:P0}  {Median(won.Select(r => (double)r.Frames)),13:0}"));
        }
        if (!perfect) CheckGoals(rates, medianSeconds, minCoins, levels);
    }

    private delegate Seesaw.Engine.Hosting.IFrameDriver IFrameDriverFactory();

    private static Play PlayOnce(int level, int seed, IFrameDriverFactory make, bool showLosses)
    {
        using var run = new AutoplayedLevel(level, make(), seed);
        run.Frame(); // the scene's first frame: starts and the grid
        var world = run.World;
        var score = world.FindWithTag("scoreSystem")!.GetComponent<ScoreSystem>()!;
        var boxes = world.FindObjectOfType<playerMovement>()!.disablePlayerBoxes;
        int candies = world.FindObjectOfType<Candies>()!.sceneObject.Children.Count(c => c.GetComponent<Candy>() is { } k && k is not Milestone);

        double releasedAt = double.NaN, wonAt = double.NaN;
        int frames = 0;
        while (run.InPlay && world.Time.Time < GiveUpAfter)
        {
            run.Frame();
            frames++;
            if (double.IsNaN(releasedAt) && !boxes[0].startWait) releasedAt = world.Time.Time;
            if (score.finished && double.IsNaN(wonAt)) wonAt = world.Time.Time;
            if (boxes.Any(b => b.hasFallen))
            {
                if (showLosses)
                {
                    var b = boxes.First(b => b.hasFallen);
                    var seesaw = world.FindObjectOfType<playerMovement>()!.sceneObject.WorldPosition.X;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"lost level {level} at {world.Time.Time:0.0} s: box at x {b.cube!.WorldPosition.X:0.00} moving {b.rb!.velocity.X:0.00}, see-saw at {seesaw:0.00}"));
                }
                break;
            }
            // The box in the air may still collect on its way down; the results panel closes the count.
            if (score.finished && world.Find("ResultsExitButton") is not null) break;
        }
        bool won = score.finished;
        int collected = score.candies.Values.Where(c => c is not Milestone).Sum(c => c.candyQuantity);
        return new Play(level, won, !won && !boxes.Any(b => b.hasFallen), wonAt - releasedAt, score.score, score.coinsEarned,
            candies == 0 ? 1 : collected / (double)candies, frames);
    }

    // The goals of the level design, as the README states them.
    private static void CheckGoals(double[] rate, double[] seconds, int[] minCoins, int levels)
    {
        var misses = new List<string>();
        if (rate[1] < 0.9) misses.Add($"level 1 is won {rate[1]:P0} of the time (goal: at least 90%)");
        if (levels >= 17 && (rate[17] < 0.2 || rate[17] > 0.5)) misses.Add($"level 17 is won {rate[17]:P0} of the time (goal: 20-50%)");
        for (int l = 3; l <= levels; l++)
            if (rate[l] > rate[l - 2]) misses.Add($"level {l} ({rate[l]:P0}) is easier than level {l - 2} ({rate[l - 2]:P0})");
        for (int l = 1; l <= levels; l++)
        {
            if (rate[l] > 0 && minCoins[l] < 1) misses.Add($"a win of level {l} paid no coins");
            if (seconds[l] < 20 || seconds[l] > 180) misses.Add($"level {l}: median win in {seconds[l]:0} s (goal: 20 s-3 min)");
        }
        Console.WriteLine(misses.Count == 0 ? "goals: all met" : "goals missed:\n  " + string.Join("\n  ", misses));
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }

    private static float FloatOption(string[] args, string name, float fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && float.TryParse(args[i + 1], CultureInfo.InvariantCulture, out float v) ? v : fallback;
    }
}
