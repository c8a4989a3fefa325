using Game.Autoplay;
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Coordination;
using Game;
using Scenes;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;

namespace Seesaw.Benchmarks;

/// <summary>A level scene with a game manager as the title leaves it, played by the built-in player (or another).</summary>
public sealed class AutoplayedLevel : IDisposable
{
    private readonly string _folder;

    public AutoplayedLevel(int level, IFrameDriver? player = null, int seed = 1)
    {
        _folder = BenchGame.NewFolder();
        World = BenchGame.OnMap(_folder, new DateTime(2026, 3, 14, 9, 30, 0), seed, gm =>
        {
            gm.indicateMovingSliderTutorialRun = 1;
            gm.indicateGameObjectiveTutorialRun = 1;
        });
        // A long run's log is full: a new line then takes an old one's place without growing it.
        World.Log.Capacity = 256;
        for (int i = 0; i < World.Log.Capacity; i++) World.Log.Trace("warm-up {0}", i);
        BenchGame.StartLevel(World, level);
        Player = player ?? new AutoPlayer(walkMenus: false);
    }

    public World World { get; }
    public IFrameDriver Player { get; }

    public bool InPlay => World.Scenes.ActiveScene?.Name == PlayScene.Name;

    /// <summary>One frame of game logic: the player, then the frame step.</summary>
    public void Frame()
    {
        Player.BeforeFrame(World);
        World.StepFrame(GameHost.FrameTime);
    }

    /// <summary>Plays until the level is left (or the frame limit); returns the frames run.</summary>
    public int PlayOut(int maxFrames = 60 * 300)
    {
        int frames = 0;
        while (InPlay && frames < maxFrames) { Frame(); frames++; }
        return frames;
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Game logic alone, headless: one whole autoplayed level per operation (the scene is built beforehand).</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PlayBenchmarks
{
    private AutoplayedLevel? _level;

    [Params(1, 10, 17)]
    public int Level { get; set; }

    [IterationSetup]
    public void Setup() => _level = new AutoplayedLevel(Level);

    [IterationCleanup]
    public void Cleanup() => _level?.Dispose();

    [Benchmark]
    public int WholeLevel() => _level!.PlayOut();
}

/// <summary>
/// A measured run printed to the console (<c>dotnet run -c Release -- measure</c>): per level,
/// frames per second of game logic, bytes allocated per frame over the whole level (from its first
/// frame of play, after the two that build it, to the frame that leaves it), split into play (flight, landings, collection, up
/// to the last milestone or a fall) and the end of the level (the win show and the panels), how
/// many frames allocated at all and the largest.
/// <para>Every level is played in each round: once frame by frame for the allocations, once timed
/// whole (the frame that leaves it for the map included). The first round warms the code up; a
/// level's time is its median over the later rounds, so one round that another process on the
/// machine slowed down does not decide it. Wall time and the process's CPU time are both given:
/// on a busy machine the CPU time is the steadier of the two.</para>
/// </summary>
public static class PlayMeasure
{
    public static void Run(int rounds = 6)
    {
        int timedRounds = rounds - 1;
        var wall = new double[17, timedRounds];
        var cpu = new double[17, timedRounds];
        var timedFrames = new int[17];
        var rows = new string[17];
        long totalFrames = 0, totalBytes = 0, totalAllocating = 0, totalPlayFrames = 0, totalPlayBytes = 0;
        for (int round = 0; round < rounds; round++)
        {
            bool last = round == rounds - 1;
            for (int level = 1; level <= 17; level++)
            {
                // Allocation, frame by frame.
                using var run = new AutoplayedLevel(level);
                run.Frame(); // the scene's first frames build it: its objects start and lay out the grid,
                run.Frame(); // then the grid's candies start
                var score = run.World.FindWithTag("scoreSystem")!.GetComponent<ScoreSystem>()!;
                var boxes = run.World.FindObjectsOfType<Game.Movement.velocityOnBounce>().ToArray();
                int frames = 0, allocating = 0, playFrames = 0;
                long bytes = 0, largest = 0, playBytes = 0;
                while (run.InPlay && frames < 60 * 300)
                {
                    bool inPlay = !score.finished && !Array.Exists(boxes, b => b.hasFallen);
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    run.Frame();
                    long used = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (!run.InPlay) break; // the frame that built the map is not play
                    frames++;
                    bytes += used;
                    if (inPlay) { playFrames++; playBytes += used; }
                    if (used > 0) allocating++;
                    largest = Math.Max(largest, used);
                }
                // Speed, without the measuring in between.
                using var timed = new AutoplayedLevel(level);
                timed.Frame();
                var cpuBefore = CpuTime.Process();
                long wallBefore = Stopwatch.GetTimestamp();
                int n = timed.PlayOut();
                double wallSeconds = Stopwatch.GetElapsedTime(wallBefore).TotalSeconds;
                double cpuSeconds = (CpuTime.Process() - cpuBefore).TotalSeconds;
                if (round == 0) continue;
                wall[level - 1, round - 1] = wallSeconds;
                cpu[level - 1, round - 1] = cpuSeconds;
                timedFrames[level - 1] = n;
                if (!last) continue;
                totalFrames += frames; totalBytes += bytes; totalAllocating += allocating;
                totalPlayFrames += playFrames; totalPlayBytes += playBytes;
                rows[level - 1] = $"{level,5}  {frames,6}  {frames / 60.0,6:0.0}  {{0,10:0}}  {{1,8:0}}  {bytes / (double)frames,11:0.0}  {playBytes / (double)Math.Max(1, playFrames),12:0.0}  {(bytes - playBytes) / (double)Math.Max(1, frames - playFrames),11:0.0}  {allocating,17}  {largest,19}";
            }
        }
        Console.WriteLine($"Wall and CPU time: median of {timedRounds} timed rounds per level, after one round that warms up.");
        Console.WriteLine("level  frames  game-s   logic-fps   cpu-fps  bytes/frame  play-B/frame  end-B/frame  allocating-frames  largest-frame-bytes");
        double totalWall = 0, totalCpu = 0;
        long totalTimed = 0;
        for (int i = 0; i < 17; i++)
        {
            double w = Median(wall, i), c = Median(cpu, i);
            totalWall += w; totalCpu += c; totalTimed += timedFrames[i];
            Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture, rows[i], timedFrames[i] / w, timedFrames[i] / c));
        }
        Console.WriteLine($"all    {totalFrames,6}  {totalFrames / 60.0,6:0.0}  {totalTimed / totalWall,10:0}  {totalTimed / totalCpu,8:0}  {totalBytes / (double)totalFrames,11:0.0}  {totalPlayBytes / (double)Math.Max(1, totalPlayFrames),12:0.0}  {(totalBytes - totalPlayBytes) / (double)Math.Max(1, totalFrames - totalPlayFrames),11:0.0}  {totalAllocating,17}");
    }

    private static double Median(double[,] seconds, int level)
    {
        var row = new double[seconds.GetLength(1)];
        for (int i = 0; i < row.Length; i++) row[i] = seconds[level, i];
        Array.Sort(row);
        return row.Length % 2 == 1 ? row[row.Length / 2] : (row[row.Length / 2 - 1] + row[row.Length / 2]) / 2;
    }
}

/// <summary>CPU time used by this process (all its threads: the game's, the collector's, the compiler's).</summary>
internal static class CpuTime
{
    public static TimeSpan Process()
    {
        // The process's own tally is kept in clock ticks (10 ms) on Linux: too coarse for one level.
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && ClockGetTime(OperatingSystem.IsLinux() ? 2 : 12, out var t) == 0)
            return TimeSpan.FromTicks(t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / 100);
        return System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
    }

    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);
}

/// <summary>A level's scene built anew and its first frame (every component's start), as each level begins.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PlayBuildBenchmarks
{
    private AutoplayedLevel _level = null!;

    [Params(1, 17)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup() => _level = new AutoplayedLevel(Level);

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();

    [Benchmark]
    public void BuildLevel()
    {
        _level.World.Scenes.LoadNow(PlayScene.Name);
        _level.World.StepFrame(GameHost.FrameTime);
    }
}
