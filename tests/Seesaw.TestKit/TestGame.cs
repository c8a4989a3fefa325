using Coordination;
using Scenes;
using Seesaw.Engine.Core;
using Seesaw.Engine.Input;
using Seesaw.Platform.Ads;

namespace Seesaw.TestKit;

/// <summary>How a test's game starts: its clock, seed, data folder and the ad stand-ins' outcomes.</summary>
public sealed record GameStart
{
    /// <summary>Where the local clock starts.</summary>
    public DateTime Now { get; init; } = TestGame.Now;
    public int Seed { get; init; } = 7;
    /// <summary>The data folder; null gives the test a new one, removed with the fixture.</summary>
    public string? Folder { get; init; }
    /// <summary>Saves go to the disk on a worker thread, as in the program.</summary>
    public bool BackgroundSaves { get; init; }
    /// <summary>Changes the ad stand-ins' outcomes from their defaults (ads fill and play to the end).</summary>
    public Action<AdStandInSettings>? Ads { get; init; }
    /// <summary>The title's ad settings choose the ad-unit service instead of the placement service.</summary>
    public bool UnitAds { get; init; }
    /// <summary>The title waits until its ad service has loaded, as a player who reads the title does;
    /// false hurries on while the service is still starting.</summary>
    public bool AdsReady { get; init; } = true;
}

/// <summary>
/// One run of the game for a test, made by <see cref="SeesawGame.CreateWorld"/> as the program
/// makes it and brought forward through the real start-up: <see cref="AtTitle"/>, <see cref="OnMap"/>
/// (Start pressed, the saved record loaded, then the test's progress applied before the map is
/// built) and <see cref="InLevel"/> (from the map, as its start dialog starts a level).
/// </summary>
public sealed class TestGame : IDisposable
{
    /// <summary>Where a test's clock starts unless it says otherwise: a Monday morning.</summary>
    public static readonly DateTime Now = new(2026, 12, 21, 9, 0, 0);

    private readonly TempFolder? _ownFolder;

    private TestGame(GameStart? start)
    {
        start ??= new GameStart();
        if (start.Folder is null) _ownFolder = new TempFolder();
        Folder = start.Folder ?? _ownFolder!.Path;
        AdOutcomes = new AdStandInSettings();
        start.Ads?.Invoke(AdOutcomes);
        World = SeesawGame.CreateWorld(new SeesawWorldOptions
        {
            DataFolder = Folder,
            Seed = start.Seed,
            Now = start.Now,
            BackgroundFileWrites = start.BackgroundSaves,
            AdOutcomes = AdOutcomes,
        });
        if (start.UnitAds) GameManager.Of(World)!.GetComponent<AdSettings>()!.useUnitAds = true;
        Start = start;
    }

    public GameStart Start { get; }
    public World World { get; }
    public string Folder { get; }
    public AdStandInSettings AdOutcomes { get; }

    /// <summary>The game manager: the title's until start-up registers it, then the kept one.</summary>
    public GameManager Gm => GameManager.Of(World) ?? throw new InvalidOperationException("the world has no game manager");

    /// <summary>The object that carries the game manager, the data manager and the ad settings.</summary>
    public SceneObject Controller => Gm.sceneObject;
    public AdSettings AdSettings => Controller.GetComponent<AdSettings>()!;

    public string SaveFile => Path.Combine(Folder, GameController.SaveFileName);
    /// <summary>Saves the game manager was asked for so far.</summary>
    public int Saves => Gm.SavesAsked;
    public PlacementAdService Placements => AdServices.Placements(World);
    public AdUnitService AdUnits => AdServices.AdUnits(World);
    public string? Scene => World.Scenes.ActiveScene?.Name;
    public bool Shows(string name) => World.Find(name) is not null;

    /// <summary>The title as start-up builds it, before its first frame: its game manager has read nothing yet.</summary>
    public static TestGame BeforeFirstFrame(GameStart? start = null) => new(start);

    /// <summary>The title after its first frame.</summary>
    public static TestGame AtTitle(GameStart? start = null)
    {
        var game = new TestGame(start);
        game.Step();
        return game;
    }

    /// <summary>
    /// The level map after its first frame, reached from the title's Start (cloud save off). The
    /// player has seen the map before today (no tutorial, no daily dialog); <paramref name="progress"/>
    /// then changes the loaded record, as if the save file had held it.
    /// </summary>
    public static TestGame OnMap(Action<GameManager>? progress = null, GameStart? start = null)
    {
        var game = AtTitle(start);
        game.StartFromTitle(gm =>
        {
            gm.levelSelectorTutorialRun = 1;
            gm.dayCount = 3;
            gm.lastOpened = game.World.Clock.Now;
            progress?.Invoke(gm);
        });
        game.World.RunUntilScene(LevelMapScene.Name);
        game.Step();
        return game;
    }

    /// <summary>Level <paramref name="level"/> after its first frame, started from the map as its start
    /// dialog starts it; the level's tutorials are seen unless <paramref name="sliderTutorialSeen"/> is false.</summary>
    public static TestGame InLevel(int level, Action<GameManager>? progress = null, GameStart? start = null, bool sliderTutorialSeen = true)
    {
        var game = OnMap(gm =>
        {
            gm.indicateMovingSliderTutorialRun = sliderTutorialSeen ? 1 : 0;
            gm.indicateGameObjectiveTutorialRun = sliderTutorialSeen ? 1 : 0;
            progress?.Invoke(gm);
        }, start);
        game.EnterLevel(level);
        return game;
    }

    /// <summary>From the map, starts level <paramref name="level"/> as the map's start dialog does and runs its first frame.</summary>
    public void EnterLevel(int level)
    {
        Gm.currentLevel = level;
        Gm.StartGame();
        World.RunUntilScene(PlayScene.Name);
        Step();
    }

    // Start, as a player presses it; the record is loaded before the map replaces the title, and the
    // test's progress goes in between.
    private void StartFromTitle(Action<GameManager> progress)
    {
        if (Start.AdsReady) World.Run(AdOutcomes.LoadDelay + 0.1f);
        World.Click("StartButton");
        if (!World.RunUntil(() => Gm.sliderValue == 100, 10))
            throw new InvalidOperationException("start-up did not load the record (is cloud save on in the save file?)");
        if (Scene != TitleScene.Name || World.Scenes.PendingScene is not null)
            throw new InvalidOperationException("the map was opened before the test's progress could be applied");
        progress(Gm);
    }

    /// <summary>Opens the map anew (a visit within the same run) and runs its first frame.</summary>
    public void VisitMap()
    {
        Gm.isLevelMap = true;
        World.Scenes.LoadNow(LevelMapScene.Name);
        Step();
    }

    public void Step(int frames = 1) => World.Step(frames);

    public void Run(float seconds) => World.Run(seconds);

    /// <summary>Runs until the scene of that name has been loaded, or fails after the seconds.</summary>
    public void RunUntilScene(string name, float seconds = 30) => World.RunUntilScene(name, seconds);

    public void Click(string name) => World.Click(name);

    public void TapKey(Key key) => World.TapKey(key);

    public void Dispose() => _ownFolder?.Dispose();

    // ---- helpers on worlds and save files ----

    /// <summary>A world of the game in a folder of the caller's, on the title before its first frame (the kit's clock and seed).</summary>
    public static World NewWorld(string dataFolder, DateTime? now = null, bool backgroundSaves = false, int seed = 7) =>
        SeesawGame.CreateWorld(new SeesawWorldOptions { DataFolder = dataFolder, Seed = seed, Now = now ?? Now, BackgroundFileWrites = backgroundSaves });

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
