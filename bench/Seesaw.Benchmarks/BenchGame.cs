using System.Globalization;
using System.Numerics;
using Coordination;
using Game;
using Scenes;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;

namespace Seesaw.Benchmarks;

/// <summary>Worlds for the benchmarks, made as the program makes them and brought on through the title's start-up.</summary>
public static class BenchGame
{
    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "seesaw-bench-" + Guid.NewGuid().ToString("N"));

    /// <summary>The title after its first frame (its game manager has read or written the save file).</summary>
    public static World AtTitle(string folder, DateTime now, int? seed = null, bool backgroundSaves = false)
    {
        var world = SeesawGame.CreateWorld(new SeesawWorldOptions { DataFolder = folder, Seed = seed, Now = now, BackgroundFileWrites = backgroundSaves });
        world.StepFrame(GameHost.FrameTime);
        return world;
    }

    /// <summary>Start pressed on the title (cloud save off), <paramref name="progress"/> applied to the
    /// loaded record, and the map built (its first frame not yet run).</summary>
    public static World OnMap(string folder, DateTime now, int? seed, Action<GameManager> progress)
    {
        var world = AtTitle(folder, now, seed);
        var gm = GameManager.Of(world)!;
        gm.StartApp();
        progress(gm);
        while (world.Scenes.ActiveScene?.Name != LevelMapScene.Name) world.StepFrame(GameHost.FrameTime);
        return world;
    }

    /// <summary>From the map, the level started as the map's dialog starts it; the scene built, its first frame not yet run.</summary>
    public static void StartLevel(World world, int level)
    {
        var gm = GameManager.Of(world)!;
        gm.currentLevel = level;
        gm.StartGame();
        while (world.Scenes.ActiveScene?.Name != PlayScene.Name) world.StepFrame(GameHost.FrameTime);
    }

    /// <summary>Where to press the level's slider tutorial on the screen while it shows, or null.</summary>
    public static Vector2? SliderTutorialPoint(World world)
    {
        if (world.FindObjectOfType<LevelStart>()?.SliderTutorial is not { ActiveInHierarchy: true } tutorial || world.MainCamera is not { } camera) return null;
        var s = camera.WorldToScreenPoint(tutorial.WorldPosition);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A whole-number option's value, or <paramref name="fallback"/> when it is not given or not a number.</summary>
    public static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }
}
