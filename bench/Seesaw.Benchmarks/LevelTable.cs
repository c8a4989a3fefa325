using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Game;
using Game.Autoplay;
using Game.Layout;
using Game.Movement;
using Seesaw.Engine.Hosting;

namespace Seesaw.Benchmarks;

/// <summary>
/// Plays every level many times with the built-in players (<c>dotnet run -c Release -- levels</c>)
/// and prints, per level and player, how often it is won with its 95% interval, how long a win
/// takes and what it pays; then checks the difficulty curve with those intervals and estimates how
/// long a person needs for the whole game. Every play is its own world, so the plays run side by
/// side on every core; the seeds are fixed, so a run repeats.
/// </summary>
public static class LevelTable
{
    /// <summary>Game seconds after which a level still in play counts as not won (the player is stuck).</summary>
    private const double GiveUpAfter = 600;
    /// <summary>Game seconds a lost play may take from the drop to the lost panel before the wait is given up.</summary>
    private const double LossPanelWithin = 20;

    private sealed record Play(string Player, int Seed, int Level, bool Won, bool Stuck, double Seconds, double AttemptSeconds,
        int Score, int Coins, double CandyShare);

    private sealed record Job(string Player, int Seed, int Level, int Index);

    public static void Run(string[] args)
    {
        int plays = IntOption(args, "--plays", 400);
        int[] seeds = ListOption(args, "--seeds", "1,2").Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        string[] players = args.Contains("--perfect") ? ["perfect"] : ListOption(args, "--players", "person,planner");
        float skill = FloatOption(args, "--skill", HumanSkill.DefaultLevel);
        var person = PersonSkillOptions.Parse(StringOption(args, "--person", ""));
        bool showLosses = args.Contains("--losses");
        int levels = IntOption(args, "--levels", PlayContent.LoadDefault().Levels.Count);
        int[] chosen = Levels(StringOption(args, "--only", ""), levels);
        int threads = IntOption(args, "--threads", Environment.ProcessorCount);
        double betweenAttempts = FloatOption(args, "--between", 8f);
        var worlds = Worlds(levels, StringOption(args, "--worlds", ""));

        IFrameDriver Make(string player, int runSeed) => player switch
        {
            "perfect" => new AutoPlayer(walkMenus: false),
            "planner" => new HumanLikePlayer(runSeed, HumanSkill.At(skill)),
            _ => new PersonLikePlayer(runSeed, person),
        };

        // The longest levels first, one play at a time, so no core is left with a long tail.
        var jobs = (from player in players
                    from seed in seeds
                    from level in chosen
                    from play in Enumerable.Range(0, player == "perfect" ? Math.Min(plays, 3) : plays)
                    orderby level descending
                    select new Job(player, seed, level, play)).ToList();
        var results = new ConcurrentBag<Play>();
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(Partitioner.Create(jobs, EnumerablePartitionerOptions.NoBuffering),
            new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) }, job =>
            {
                int runSeed = job.Seed * 1_000_003 + job.Level * 1009 + job.Index;
                results.Add(PlayOnce(job, runSeed, Make(job.Player, runSeed), showLosses));
            });
        clock.Stop();

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{jobs.Count} plays of {chosen.Length} levels in {clock.Elapsed.TotalMinutes:0.0} min on {threads} threads; seeds {string.Join(", ", seeds)}"));
        Console.WriteLine("worlds: " + string.Join(", ", worlds.Select(w => $"{w.First}-{w.Last}")));
        foreach (var player in players)
        {
            var mine = results.Where(r => r.Player == player).ToList();
            Console.WriteLine();
            Console.WriteLine(player switch
            {
                "perfect" => "perfect player (the planner, no error)",
                "planner" => $"planner-based human-like player, skill {skill.ToString(CultureInfo.InvariantCulture)}",
                _ => "person-like player" + (person == PersonSkill.Default ? ", default skill" : ", skill " + PersonSkillOptions.Describe(person)),
            });
            var table = PrintTable(mine, seeds, chosen);
            if (player == "perfect")
            {
                Verdict(table.All(r => r.Won == r.Plays), "the perfect player wins every level",
                    string.Join(", ", table.Where(r => r.Won < r.Plays).Select(r => $"level {r.Level} won {r.Won} of {r.Plays}")));
                continue;
            }
            foreach (int seed in seeds.Length > 1 ? seeds : [])
                Console.WriteLine($"  seed {seed} alone: " + CurveSummary(LevelRows(mine.Where(r => r.Seed == seed), chosen), worlds));
            CheckCurve(table, worlds);
            if (player == "person")
            {
                CheckPersonGoals(table, levels);
                if (chosen.Length == levels) EstimateMinutes(table, betweenAttempts);
                else Console.WriteLine("  (the estimate of the minutes for the whole game needs every level played)");
            }
            if (args.Contains("--stars")) PrintStars(mine, levels);
        }
    }

    // ---- one play ----

    private static Play PlayOnce(Job job, int seed, IFrameDriver player, bool showLosses)
    {
        using var run = new AutoplayedLevel(job.Level, player, seed);
        run.Frame(); // the scene's first frame: starts and the grid
        var world = run.World;
        double startedAt = world.Time.Time;
        var score = world.FindWithTag("scoreSystem")!.GetComponent<ScoreSystem>()!;
        var boxes = world.FindObjectOfType<playerMovement>()!.disablePlayerBoxes;
        int candies = world.FindObjectOfType<Candies>()!.sceneObject.Children.Count(c => c.GetComponent<Candy>() is { } k && k is not Milestone);

        double releasedAt = double.NaN, wonAt = double.NaN, fellAt = double.NaN;
        while (run.InPlay && world.Time.Time - startedAt < GiveUpAfter)
        {
            run.Frame();
            if (double.IsNaN(releasedAt) && !boxes[0].startWait) releasedAt = world.Time.Time;
            if (score.finished && double.IsNaN(wonAt)) wonAt = world.Time.Time;
            if (double.IsNaN(fellAt) && boxes.Any(b => b.hasFallen))
            {
                fellAt = world.Time.Time;
                if (showLosses)
                {
                    var b = boxes.First(b => b.hasFallen);
                    var seesaw = world.FindObjectOfType<playerMovement>()!.sceneObject.WorldPosition.X;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{job.Player}: lost level {job.Level} at {world.Time.Time - startedAt:0.0} s: box at x {b.cube!.WorldPosition.X:0.00} moving {b.rb!.velocity.X:0.00}, see-saw at {seesaw:0.00}"));
                }
            }
            // A loss plays out until its panel shows, so the time a lost try costs is known.
            if (!double.IsNaN(fellAt) && (world.Find("TryAgainButton") is not null || world.Find("LostMapButton") is not null
                                           || world.Time.Time - fellAt > LossPanelWithin)) break;
            // The box in the air may still collect on its way down; the results panel closes the count.
            if (score.finished && world.Find("ResultsExitButton") is not null) break;
        }
        bool won = score.finished && double.IsNaN(fellAt);
        if (showLosses && !score.finished && double.IsNaN(fellAt))
            Console.WriteLine($"{job.Player}: stuck in level {job.Level}; stars left at " + string.Join(" ", world.FindObjectsOfType<Milestone>()
                .Select(m => string.Create(CultureInfo.InvariantCulture, $"({m.sceneObject.WorldPosition.X:0.0}, {m.sceneObject.WorldPosition.Y:0.0})"))));
        int collected = score.candies.Values.Where(c => c is not Milestone).Sum(c => c.candyQuantity);
        return new Play(job.Player, job.Seed, job.Level, won, !won && double.IsNaN(fellAt), wonAt - releasedAt,
            world.Time.Time - startedAt, score.score, score.coinsEarned, candies == 0 ? 1 : collected / (double)candies);
    }

    // ---- the stars ----

    // The score spread of the wins, and how the level data's star scores share them out. The star
    // scores are set from the person-like player's: one star at the 10th percentile of a win's
    // score, two at the 45th, three at the 85th, each rounded down to a multiple of 10, so that
    // three stars take a good play (the best seventh of the wins).
    private static void PrintStars(List<Play> plays, int levels)
    {
        var content = PlayContent.LoadDefault();
        Console.WriteLine("level  wins   p10-score  p45-score  p85-score  suggested-stars     stars-now           1*    2*    3*");
        for (int level = 1; level <= Math.Min(levels, content.Levels.Count); level++)
        {
            var scores = plays.Where(p => p.Level == level && p.Won).Select(p => (double)p.Score).Order().ToArray();
            if (scores.Length == 0) continue;
            int Suggest(double p) => (int)(Percentile(scores, p) / 10) * 10;
            int one = Suggest(0.10), two = Math.Max(one + 10, Suggest(0.45)), three = Math.Max(two + 10, Suggest(0.85));
            var now = content.Levels[level - 1].Play.Stars;
            double Share(int stars) => scores.Count(s => now.StarsFor((int)s) == stars) / (double)scores.Length;
            var spread = string.Create(CultureInfo.InvariantCulture,
                $"{level,5}  {scores.Length,4}  {Percentile(scores, 0.10),10:0}  {Percentile(scores, 0.45),9:0}  {Percentile(scores, 0.85),9:0}  [{one}, {two}, {three}]");
            var shares = string.Create(CultureInfo.InvariantCulture, $"{Share(1),4:P0}  {Share(2),4:P0}  {Share(3),4:P0}");
            Console.WriteLine(spread.PadRight(69) + $"[{now.One}, {now.Two}, {now.Three}]".PadRight(20) + shares);
        }
    }

    // The value below which a share p of the sorted values lie (nearest rank).
    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    // ---- the table ----

    private sealed record LevelRow(int Level, int Plays, int Won, int Stuck, Interval Rate, double MedianWinSeconds,
        double MeanWinAttempt, double MeanLossAttempt, double MedianScore, double MedianCoins, int MinCoins, double MedianCandies);

    private static List<LevelRow> LevelRows(IEnumerable<Play> plays, int[] levels)
    {
        var byLevel = plays.ToLookup(p => p.Level);
        var rows = new List<LevelRow>();
        foreach (int level in levels)
        {
            var all = byLevel[level].ToList();
            var won = all.Where(p => p.Won).ToList();
            var lost = all.Where(p => !p.Won).ToList();
            rows.Add(new LevelRow(level, all.Count, won.Count, all.Count(p => p.Stuck), Interval.Wilson(won.Count, all.Count),
                Median(won.Select(p => p.Seconds)), Mean(won.Select(p => p.AttemptSeconds)), Mean(lost.Select(p => p.AttemptSeconds)),
                Median(won.Select(p => (double)p.Score)), Median(won.Select(p => (double)p.Coins)),
                won.Count == 0 ? 0 : won.Min(p => p.Coins), Median(won.Select(p => p.CandyShare))));
        }
        return rows;
    }

    private static LevelRow? Row(List<LevelRow> rows, int level) => rows.Find(r => r.Level == level);

    private static List<LevelRow> PrintTable(List<Play> plays, int[] seeds, int[] levels)
    {
        var rows = LevelRows(plays, levels);
        var perSeed = seeds.Length > 1 ? seeds.Select(s => LevelRows(plays.Where(p => p.Seed == s), levels)).ToList() : [];
        string seedHeads = string.Concat(seeds.Length > 1 ? seeds.Select(s => "  " + $"seed {s} won [95%]".PadRight(22)) : []);
        Console.WriteLine($"level{seedHeads}  plays  won [95% interval]     stuck  median-s  win-try-s  loss-try-s  score  coins  min-coins  candies");
        foreach (var row in rows)
        {
            string bySeed = string.Concat(perSeed.Select(s => "  " + Row(s, row.Level)!.Rate.ToString().PadRight(22)));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{row.Level,5}{bySeed}  {row.Plays,5}  {row.Rate,-22} {row.Stuck,5}  {row.MedianWinSeconds,8:0.0}  {row.MeanWinAttempt,9:0.0}  {row.MeanLossAttempt,10:0.0}  {row.MedianScore,5:0}  {row.MedianCoins,5:0}  {row.MinCoins,9}  {row.MedianCandies,7:P0}"));
        }
        return rows;
    }

    // ---- the curve ----

    private readonly record struct WorldOfLevels(int First, int Last);

    /// <summary>The worlds as runs of levels: given as each world's last level but the final one, else four even runs.</summary>
    private static List<WorldOfLevels> Worlds(int levels, string lasts)
    {
        var ends = lasts.Length > 0
            ? lasts.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).Where(l => l < levels).Append(levels).ToList()
            : Enumerable.Range(1, 4).Select(w => Math.Min(levels, (int)Math.Ceiling(levels * w / 4.0))).Distinct().ToList();
        var worlds = new List<WorldOfLevels>();
        int first = 1;
        foreach (int last in ends)
        {
            if (last < first) continue;
            worlds.Add(new WorldOfLevels(first, last));
            first = last + 1;
        }
        return worlds;
    }

    // Each level beside the one two before it, where both were played.
    private static IEnumerable<(LevelRow Level, LevelRow TwoBefore)> Pairs(List<LevelRow> rows) =>
        from r in rows let before = Row(rows, r.Level - 2) where before is not null select (r, before);

    private static List<string> EasierThanTwoBefore(List<LevelRow> rows) =>
        Pairs(rows).Where(p => p.Level.Rate.Low > p.TwoBefore.Rate.High)
            .Select(p => $"level {p.Level.Level} {p.Level.Rate} is easier than level {p.TwoBefore.Level} {p.TwoBefore.Rate}").ToList();

    private static List<string> WorldsNotHarderAtTheEnd(List<LevelRow> rows, List<WorldOfLevels> worlds) =>
        (from w in worlds
         let first = Row(rows, w.First)
         let last = Row(rows, w.Last)
         where w.Last > w.First && first is not null && last is not null && !(last.Rate.High < first.Rate.Low)
         select $"levels {w.First}-{w.Last}: the last {last.Rate} is not harder than the first {first.Rate} beyond the intervals").ToList();

    private static string CurveSummary(List<LevelRow> rows, List<WorldOfLevels> worlds)
    {
        int easier = EasierThanTwoBefore(rows).Count, flat = WorldsNotHarderAtTheEnd(rows, worlds).Count;
        return $"{easier} level(s) easier than the one two before beyond the intervals, {flat} world(s) not harder at the end";
    }

    private static void CheckCurve(List<LevelRow> rows, List<WorldOfLevels> worlds)
    {
        var easier = EasierThanTwoBefore(rows);
        var pairs = Pairs(rows).ToList();
        int harder = pairs.Count(p => p.Level.Rate.High < p.TwoBefore.Rate.Low);
        Verdict(easier.Count == 0,
            $"no level is easier than the one two before it beyond the intervals ({harder} of {pairs.Count} are harder beyond them, the rest within)",
            string.Join("\n    ", easier));
        var flat = WorldsNotHarderAtTheEnd(rows, worlds);
        Verdict(flat.Count == 0, "each world's last level is harder than its first beyond the intervals", string.Join("\n    ", flat));
    }

    private static void CheckPersonGoals(List<LevelRow> rows, int levels)
    {
        if (Row(rows, 1) is { } first) Verdict(first.Rate.Rate >= 0.9, $"level 1 is won at least 90% of the time: {first.Rate}", "");
        if (Row(rows, levels) is { } last) Verdict(last.Rate.Rate is >= 0.25 and <= 0.5, $"level {last.Level} is won 25-50% of the time: {last.Rate}", "");
        var slowOrQuick = rows.Where(r => !(r.MedianWinSeconds is >= 30 and <= 120))
            .Select(r => string.Create(CultureInfo.InvariantCulture, $"level {r.Level}: {r.MedianWinSeconds:0.0} s")).ToList();
        Verdict(slowOrQuick.Count == 0, "the median time from release to win is 30 s to 2 min on every level", string.Join(", ", slowOrQuick));
        var unpaid = rows.Where(r => r.Won > 0 && r.MinCoins < 1).Select(r => $"level {r.Level}").ToList();
        Verdict(unpaid.Count == 0, "every won level pays coins", string.Join(", ", unpaid));
    }

    // A level is tried until won: with a win rate p the tries are geometric, 1/p of them on
    // average, of which 1/p - 1 are lost. So a level costs (1/p - 1) lost tries and one won try,
    // each at its mean length (from the level's first frame to its panel), and every try also
    // costs the time between tries (panels, the map, the start dialog), which the run cannot
    // measure and takes as given.
    private static void EstimateMinutes(List<LevelRow> rows, double betweenAttempts)
    {
        double Seconds(Func<LevelRow, double> rate, bool withBetween) => rows.Sum(r =>
        {
            double p = rate(r);
            if (p <= 0) return double.PositiveInfinity;
            double tries = 1 / p;
            double lossTry = double.IsNaN(r.MeanLossAttempt) ? 0 : r.MeanLossAttempt;
            return (tries - 1) * lossTry + r.MeanWinAttempt + (withBetween ? tries * betweenAttempts : 0);
        });
        double play = Seconds(r => r.Rate.Rate, false) / 60;
        double playLow = Seconds(r => r.Rate.High, false) / 60, playHigh = Seconds(r => r.Rate.Low, false) / 60;
        double between = (Seconds(r => r.Rate.Rate, true) - Seconds(r => r.Rate.Rate, false)) / 60;
        double tries = rows.Sum(r => r.Rate.Rate > 0 ? 1 / r.Rate.Rate : double.PositiveInfinity);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  estimate: a person at default skill plays about {play:0} min to finish all {rows.Count} levels ({playLow:0}-{playHigh:0} min with every win rate at its 95% bounds), in about {tries:0} tries; with {betweenAttempts:0} s between tries, about {play + between:0} min in all"));
        Verdict(play >= 60, $"finishing all levels takes at least 60 minutes of play: about {play:0} min", "");
    }

    private static void Verdict(bool met, string goal, string detail)
    {
        Console.WriteLine($"  {(met ? "met" : "NOT MET")}: {goal}");
        if (!met && detail.Length > 0) Console.WriteLine("    " + detail);
    }

    // ---- figures ----

    /// <summary>A win rate with its 95% Wilson score interval.</summary>
    private readonly record struct Interval(int Wins, int Plays, double Low, double High)
    {
        private const double Z = 1.959964;

        public double Rate => Plays == 0 ? double.NaN : Wins / (double)Plays;

        public static Interval Wilson(int wins, int plays)
        {
            if (plays == 0) return new Interval(0, 0, 0, 1);
            double p = wins / (double)plays, n = plays, z2 = Z * Z;
            double centre = (p + z2 / (2 * n)) / (1 + z2 / n);
            double half = Z / (1 + z2 / n) * Math.Sqrt(p * (1 - p) / n + z2 / (4 * n * n));
            return new Interval(wins, plays, Math.Max(0, centre - half), Math.Min(1, centre + half));
        }

        public override string ToString() =>
            string.Create(CultureInfo.InvariantCulture, $"{Rate * 100,5:0.0}% [{Low * 100:0.0}-{High * 100:0.0}]");
    }

    /// <summary>
    /// The middle value, or the mean of the middle two when the count is even: 10, 20, 30, 40 gives
    /// 25. Empty input gives NaN.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private static double Mean(IEnumerable<double> values)
    {
        var list = values.ToList();
        return list.Count == 0 ? double.NaN : list.Average();
    }

    // ---- options ----

    /// <summary>The levels to play: "3,18-27" or, when not given, all of them.</summary>
    private static int[] Levels(string only, int count)
    {
        if (only.Length == 0) return Enumerable.Range(1, count).ToArray();
        var levels = new SortedSet<int>();
        foreach (var part in only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-', 2);
            int from = int.Parse(ends[0], CultureInfo.InvariantCulture), to = ends.Length == 2 ? int.Parse(ends[1], CultureInfo.InvariantCulture) : from;
            if (from < 1 || to > count || from > to) throw new ArgumentException($"--only: '{part}' is not a run of levels from 1 to {count}");
            for (int level = from; level <= to; level++) levels.Add(level);
        }
        return levels.ToArray();
    }

    private static string StringOption(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    private static string[] ListOption(string[] args, string name, string fallback) =>
        StringOption(args, name, fallback).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static int IntOption(string[] args, string name, int fallback) =>
        int.TryParse(StringOption(args, name, ""), CultureInfo.InvariantCulture, out int v) ? v : fallback;

    private static float FloatOption(string[] args, string name, float fallback) =>
        float.TryParse(StringOption(args, name, ""), CultureInfo.InvariantCulture, out float v) ? v : fallback;
}
