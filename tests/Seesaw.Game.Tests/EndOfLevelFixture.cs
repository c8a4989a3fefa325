/*
 * Builds a small game world in a temporary folder and drives it frame by frame for the
 * end-of-level tests. The constructor installs the ad services, loads an empty scene and creates
 * the game manager there, then keeps its object across later loads. Tests advance time through
 * Step, Run and RunUntilScene, and must dispose the fixture to remove the folder.
 */
using Coordination;
using Scenes;
using Seesaw.Engine.Core;
using Seesaw.Platform.Ads;

/// <summary>
/// A world with the game manager's object ("GameController": data manager, game manager, ad
/// settings) kept across loads, empty stand-ins for the game's scenes, and the ad stand-ins.
/// </summary>
internal sealed class EndOfLevelFixture : IDisposable
{
    public const float Frame = 1f / 60;

    public EndOfLevelFixture(Action<AdStandInSettings>? ads = null)
    {
        Folder = Directory.CreateTempSubdirectory("seesaw-finale-").FullName;
        // The fixed seed and clock keep runs repeatable.
        World = new World(GameSettings.WorldOptions(Folder, seed: 7, now: new DateTime(2026, 12, 21, 9, 0, 0)));
        AdOutcomes = new AdStandInSettings();
        ads?.Invoke(AdOutcomes);
        AdServices.Install(World, AdOutcomes);
        foreach (var name in new[] { "Title", "Level", "Play", "AfterGameAd" }) World.Scenes.Register(name, _ => { });
        World.Scenes.LoadNow("Title");
        Manager = GameController.Create(World, "save.dat");
        Controller = Manager.sceneObject;
        AdSettings = Controller.GetComponent<AdSettings>()!;
        World.DontDestroyOnLoad(Controller);
    }

    public string Folder { get; }
    public World World { get; }
    public AdStandInSettings AdOutcomes { get; }
    public SceneObject Controller { get; }
    public GameManager Manager { get; }
    public AdSettings AdSettings { get; }

    public PlacementAdService Placements => AdServices.Placements(World);
    public AdUnitService AdUnits => AdServices.AdUnits(World);

    /// <summary>
    /// Saves are counted from the log, so tests compare the count before and after an action.
    /// </summary>
    public int Saves => World.Log.Lines.Count(l => l.Text.StartsWith("Should be saving!", StringComparison.Ordinal));

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.StepFrame(Frame);
    }

    /// <summary>
    /// Part of a frame is rounded up to a whole one, so Run(0.01f) still steps once.
    /// </summary>
    public void Run(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Runs until the scene of that name has been loaded, or fails after the seconds.</summary>
    public void RunUntilScene(string name, float seconds = 30)
    {
        for (int i = 0; i < seconds / Frame; i++)
        {
            // The pending check matters when a scene reloads itself: its name is already active
            // while the new load is still waiting.
            if (World.Scenes.ActiveScene?.Name == name && World.Scenes.PendingScene is null) return;
            Step();
        }
        Assert.Fail($"scene '{name}' was not loaded within {seconds} s (now '{World.Scenes.ActiveScene?.Name}')");
    }

    public void Dispose()
    {
        // A file still in use must not fail a test that has otherwise passed.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
