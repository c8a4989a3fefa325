using Coordination;
using Scenes;
using Seesaw.Engine.Core;

namespace Seesaw.TestKit;

/// <summary>Worlds for the game's tests: on the title, bare with stand-in scenes, and with the game-controller object.</summary>
public static class TestGame
{
    public static readonly DateTime Now = new(2026, 3, 14, 9, 30, 5);

    /// <summary>A world of the game; <paramref name="backgroundSaves"/> writes the save file off the game thread, as the program does.</summary>
    public static World NewWorld(string dataFolder, DateTime? now = null, bool backgroundSaves = false) =>
        new(GameSettings.WorldOptions(dataFolder, seed: 7, now: now ?? Now) with { BackgroundFileWrites = backgroundSaves });

    /// <summary>A world with the game's scenes, on the title, after its first frame.</summary>
    public static World AtTitle(string dataFolder, bool backgroundSaves = false)
    {
        var world = NewWorld(dataFolder, backgroundSaves: backgroundSaves);
        SeesawScenes.RegisterAll(world);
        world.Scenes.LoadNow(SeesawScenes.FirstScene);
        world.Step();
        return world;
    }

    /// <summary>A world with one empty scene, for components added by hand.</summary>
    public static World Bare(string dataFolder)
    {
        var world = NewWorld(dataFolder);
        world.Scenes.Register("Bare", _ => { });
        foreach (var scene in new[] { SceneNames.LevelMap, SceneNames.Play, SceneNames.AfterGameAd }) world.Scenes.Register(scene, _ => { });
        world.Scenes.LoadNow("Bare");
        return world;
    }

    /// <summary>A game manager with its data manager on a "GameController" object of a bare world.</summary>
    public static (GameManager Gm, DataManager Dm) Manager(World world, string file = GameController.SaveFileName)
    {
        var gm = GameController.Create(world, file);
        world.Step();
        return (gm, gm.dm);
    }

    public static GameManager ControllerOf(World world) => GameManager.Of(world)!;

    /// <summary>The record in a save file, read with our reader.</summary>
    public static GameDataStringValues ReadFile(string path) => SaveFileFormat.Read(System.IO.File.ReadAllBytes(path));

    public static void WriteFile(string path, GameDataStringValues values) =>
        System.IO.File.WriteAllBytes(path, SaveFileFormat.Write(values));

    /// <summary>Log lines after the first that equals <paramref name="from"/>.</summary>
    public static List<string> LinesFrom(World world, string from)
    {
        var lines = world.Log.Lines.Select(l => l.Text).ToList();
        int i = lines.IndexOf(from);
        return i < 0 ? [] : lines.Skip(i).ToList();
    }
}
