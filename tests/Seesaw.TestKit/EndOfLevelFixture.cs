using Coordination;
using Scenes;
using Seesaw.Engine.Core;
using Seesaw.Platform.Ads;

namespace Seesaw.TestKit;

/// <summary>
/// The game-controller fixture: a world with the title's "GameController" object (data manager,
/// game manager, ad settings) kept across loads as start-up keeps it, empty stand-ins for the
/// game's scenes (a test registers the real one it needs), and the ad stand-ins.
/// </summary>
public sealed class EndOfLevelFixture : IDisposable
{
    private readonly TempFolder _folder = new("seesaw-finale-");

    public EndOfLevelFixture(Action<AdStandInSettings>? ads = null)
    {
        World = new World(GameSettings.WorldOptions(Folder, seed: 7, now: new DateTime(2026, 12, 21, 9, 0, 0)));
        AdOutcomes = new AdStandInSettings();
        ads?.Invoke(AdOutcomes);
        AdServices.Install(World, AdOutcomes);
        foreach (var name in new[] { SceneNames.Title, SceneNames.LevelMap, SceneNames.Play, SceneNames.AfterGameAd })
            World.Scenes.Register(name, _ => { });
        World.Scenes.LoadNow(SceneNames.Title);
        Manager = GameController.Create(World, "save.dat");
        Controller = Manager.sceneObject;
        AdSettings = Controller.GetComponent<AdSettings>()!;
        World.DontDestroyOnLoad(Controller);
    }

    public string Folder => _folder.Path;
    public World World { get; }
    public AdStandInSettings AdOutcomes { get; }
    public SceneObject Controller { get; }
    public GameManager Manager { get; }
    public AdSettings AdSettings { get; }

    public PlacementAdService Placements => AdServices.Placements(World);
    public AdUnitService AdUnits => AdServices.AdUnits(World);

    public int Saves => World.Log.Lines.Count(l => l.Text.StartsWith("Should be saving!", StringComparison.Ordinal));

    public void Step(int frames = 1) => World.Step(frames);

    public void Run(float seconds) => World.Run(seconds);

    /// <summary>Runs until the scene of that name has been loaded, or fails after the seconds.</summary>
    public void RunUntilScene(string name, float seconds = 30) => World.RunUntilScene(name, seconds);

    public void Dispose() => _folder.Dispose();
}
