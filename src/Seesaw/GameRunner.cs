using Game.Autoplay;
using System.Diagnostics;
using Scenes;
using Seesaw.Engine.Automation;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;
using Seesaw.Engine.Raylib;
using Seesaw.Engine.Services;

namespace Seesaw;

/// <summary>Makes the world for one run of the game and runs it in the window or headless.</summary>
internal static class GameRunner
{
    public const string LogFileName = "seesaw.log";
    /// <summary>Names a TrueType font file to draw the game's text with instead of the system's.</summary>
    public const string FontVariable = "SEESAW_FONT";

    public static int Run(GameOptions options)
    {
        if (!options.Headless && !DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine("Seesaw needs a display to open its window; none was found. Run with --headless to play without one.");
            return 2;
        }
        try { Directory.CreateDirectory(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot use the data folder '{options.DataDir}': {e.Message}");
            return 2;
        }

        // Every content file is read and checked before the title: a mistake ends the run here, one line per problem.
        Game.GameContent content;
        try { content = Game.GameContent.Load(Game.PlayContent.DefaultFolder); }
        catch (Game.ContentException e)
        {
            foreach (var problem in e.Problems) Console.Error.WriteLine(problem);
            Console.Error.WriteLine($"Seesaw cannot start: the content in {Game.PlayContent.DefaultFolder} has {e.Problems.Count} {(e.Problems.Count == 1 ? "problem" : "problems")}.");
            return 2;
        }

        ScriptRunner? script = null;
        if (options.ScriptFile is { } scriptFile)
        {
            // "-": the commands come from standard input as another program writes them.
            try { script = scriptFile == "-" ? ScriptRunner.FromStream(new StreamReader(Console.OpenStandardInput(), new System.Text.UTF8Encoding(false))) : ScriptRunner.FromFile(scriptFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"Cannot read the script {ShortQuote.Of(scriptFile)}: {e.Message}");
                return 2;
            }
        }

        // Saves leave the frame: the disk work runs on a worker thread, and quitting waits for it.
        var world = SeesawGame.CreateWorld(new SeesawWorldOptions
        {
            DataFolder = options.DataDir,
            Seed = options.Seed,
            Now = options.Now,
            BackgroundFileWrites = true,
            CloudUrl = options.CloudUrl,
            Content = content,
        });
        // The console shows every bounce's trace lines; headless benchmarks attach no sink and build none.
        world.Log.TraceToSinks = true;
        using var logFile = GameLogFile.Attach(world.Log, Path.Combine(options.DataDir, LogFileName), options.Verbose);

        var drivers = new List<IFrameDriver>();
        if (script is not null) drivers.Add(script);
        if (options.Autoplay) drivers.Add(GameSetup.CreateAutoPlayer(world));
        // Headless frames run ahead of the clock; while the cloud service is being asked they keep to it.
        if (options.Headless) drivers.Add(new Seesaw.Platform.Cloud.CloudPacing());
        var run = new HostRunOptions { MaxFrames = options.Frames, Drivers = drivers };
        try
        {
            if (options.Headless) new HeadlessHost(world).Run(run);
            else
            {
                var host = new WindowHost(world, GameSettings.Title)
                {
                    FontFile = FontFile(world),
                    FirstFrameDrawn = () => world.Log.Log($"First frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after start"),
                    // A script says when the focus goes (its focus verb); another window opening must not pause its run.
                    ReportsFocus = script is null,
                };
                host.Run(run);
            }
        }
        catch (Exception e)
        {
            world.Log.LogError("The game stopped on an error: " + e);
            Console.Error.WriteLine("The game stopped on an error: " + e.Message);
            Coordination.GameManager.Of(world)?.dm.FlushLocalSave(GameSetup.LocalSaveWaitAtExit); // the last save still lands
            return 3;
        }

        // Progress still on its way to the cloud gets a short while to land.
        GameSetup.BeforeExit(world);

        // The failure has been logged, and so shown on the console, once.
        return script?.Failure is null ? 0 : 1;
    }

    private static string? FontFile(World world)
    {
        if (Environment.GetEnvironmentVariable(FontVariable) is not { Length: > 0 } path) return null;
        if (File.Exists(path)) return path;
        world.Log.Log($"{FontVariable} names '{path}', which is not a file; the system's font is used.");
        return null;
    }
}
