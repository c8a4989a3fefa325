using System.Globalization;
using Coordination;
using Scenes;
using Seesaw.Engine.Automation;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;

/// <summary>A data folder of its own for one test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "seesaw-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => Path + "/" + name;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Sets the current culture for the length of a test and puts the old one back.</summary>
public sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _culture, _ui;

    public CultureScope(string name)
    {
        _culture = CultureInfo.CurrentCulture;
        _ui = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _ui;
    }
}

/// <summary>Worlds and steps the scenario tests share.</summary>
public static class TestGame
{
    public static readonly DateTime Now = new(2026, 3, 14, 9, 30, 5);

    public static World NewWorld(string dataFolder, DateTime? now = null) =>
        new(GameSettings.WorldOptions(dataFolder, seed: 7, now: now ?? Now));

    /// <summary>A world with the game's scenes, on the title, after its first frame.</summary>
    public static World AtTitle(string dataFolder)
    {
        var world = NewWorld(dataFolder);
        SeesawScenes.RegisterAll(world);
        world.Scenes.LoadNow(SeesawScenes.FirstScene);
        Step(world);
        return world;
    }

    /// <summary>A world with one empty scene, for components added by hand.</summary>
    public static World Bare(string dataFolder)
    {
        var world = NewWorld(dataFolder);
        world.Scenes.Register("Bare", _ => { });
        world.Scenes.Register("Level", _ => { });
        world.Scenes.Register("Play", _ => { });
        world.Scenes.Register("AfterGameAd", _ => { });
        world.Scenes.LoadNow("Bare");
        return world;
    }

    /// <summary>A game manager with its data manager on a "GameController" object of a bare world.</summary>
    public static (GameManager Gm, DataManager Dm) Manager(World world, string file = GameController.SaveFileName)
    {
        var gm = GameController.Create(world, file);
        Step(world);
        return (gm, gm.dm);
    }

    public static void Step(World world, int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.StepFrame(GameHost.FrameTime);
    }

    /// <summary>Press and release on an object's centre through the pointer path: two frames.</summary>
    public static void Click(World world, string name)
    {
        var at = ScriptRunner.CentreOf(world, name) ?? throw new InvalidOperationException($"no active '{name}' to click");
        world.Pointer.MoveTo(at);
        world.Pointer.Press(at);
        Step(world);
        world.Pointer.Release(at);
        Step(world);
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
