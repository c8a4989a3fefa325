using System.Numerics;
using Coordination;
using LevelMap;
using Scenes;
using Seesaw.Engine.Automation;
using Seesaw.Engine.Core;
using Seesaw.Engine.UI;
using Seesaw.Platform.Ads;

namespace Seesaw.TestKit;

/// <summary>
/// The level map scene with a game manager kept across loads, as after start-up, and the ad
/// stand-ins with the service the ad settings choose initialised. By default the player has seen the map before
/// today (no tutorial, no daily dialog); <c>setup</c> changes the player, <c>ads</c> the ad outcomes.
/// With <c>adsReady</c> false the map opens while the ad service is still starting, as when a player
/// hurries from the title.
/// </summary>
public sealed class MapGame : IDisposable
{
    public static readonly DateTime Monday = new(2026, 12, 21, 10, 0, 0);

    private readonly TempFolder? _ownFolder;

    public MapGame(Action<GameManager>? setup = null, DateTime? now = null, string? folder = null, Action<AdStandInSettings>? ads = null,
        bool adsReady = true)
    {
        if (folder is null) _ownFolder = new TempFolder();
        Folder = folder ?? _ownFolder!.Path;
        World = TestGame.NewWorld(Folder, now ?? Monday);
        AdOutcomes = new AdStandInSettings();
        ads?.Invoke(AdOutcomes);
        AdServices.Install(World, AdOutcomes);
        SeesawScenes.RegisterAll(World);
        World.Scenes.Register("Bare", _ => { });
        World.Scenes.LoadNow("Bare");
        Gm = GameController.Create(World);
        World.DontDestroyOnLoad(Gm.sceneObject);
        Gm.levelSelectorTutorialRun = 1;
        Gm.dayCount = 3;
        Gm.lastOpened = World.Clock.Now;
        setup?.Invoke(Gm);
        // The ad service the settings choose is ready before the map opens, as after a title screen.
        if (Gm.GetComponent<AdSettings>() is { useUnitAds: true }) AdUnits.Initialize(null);
        else Placements.Initialize(AdIds.GameId, false);
        if (adsReady) World.Run(AdOutcomes.LoadDelay + 0.1f);
        Visit();
    }

    public AdStandInSettings AdOutcomes { get; }
    public PlacementAdService Placements => AdServices.Placements(World);
    public AdUnitService AdUnits => AdServices.AdUnits(World);
    public string SaveFile => Path.Combine(Folder, GameController.SaveFileName);
    /// <summary>Saves so far, counted from the log.</summary>
    public int Saves => World.Log.Lines.Count(l => l.Text.StartsWith("Should be saving!", StringComparison.Ordinal));

    public string Folder { get; }
    public World World { get; }
    public GameManager Gm { get; }

    public InitLevelMap Init => World.FindObjectOfType<InitLevelMap>()!;
    public Scroll Scroll => World.FindObjectOfType<Scroll>()!;
    public DisableControls Controls => World.FindObjectOfType<DisableControls>()!;
    public LevelSelector Level(int n) => World.Find("Level" + n)!.GetComponent<LevelSelector>()!;
    public StartLevel StartDialog => World.FindObjectsOfType<StartLevel>().FirstOrDefault()
        ?? FindHidden<StartLevel>("StartLevelDialog");
    public Button ButtonNamed(string name) => World.Find(name)!.GetComponent<Button>()!;
    public bool Shows(string name) => World.Find(name) is not null;

    /// <summary>Opens the map anew (a visit within the same run) and runs its first frame.</summary>
    public void Visit()
    {
        Gm.isLevelMap = true;
        World.Scenes.LoadNow(LevelMapScene.Name);
        Step();
    }

    public void Step(int frames = 1) => World.Step(frames);

    public void Wait(float seconds) => Step((int)MathF.Ceiling(seconds * 60));

    public void Run(float seconds) => World.Run(seconds);

    public void Click(string name) => World.Click(name);

    public Vector2 CentreOf(string name) => ScriptRunner.CentreOf(World, name)!.Value;

    /// <summary>Press on a point, hold for some seconds, release there.</summary>
    public void Press(Vector2 at, float holdSeconds)
    {
        World.Pointer.MoveTo(at);
        World.Pointer.Press(at);
        Step();
        Wait(holdSeconds);
        World.Pointer.Release(at);
        Step();
    }

    /// <summary>A drag from one point to another in even steps, one a frame.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        World.Pointer.Press(from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            World.Pointer.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        World.Pointer.Release(to);
        Step();
    }

    private T FindHidden<T>(string name) where T : class
    {
        foreach (var o in World.AllObjects())
            if (o.Name == name && o.GetComponent<T>() is { } c) return c;
        throw new InvalidOperationException($"no '{name}'");
    }

    public void Dispose() => _ownFolder?.Dispose();
}
