using Coordination;
using Seesaw.Engine.Core;
using Seesaw.Platform.Ads;

namespace Seesaw.TestKit;

/// <summary>
/// The game-controller fixture, for the level's end put together by hand: a world of the game on
/// empty stand-ins for its scenes (a test registers the real one it needs), with a "GameController"
/// object (data manager, game manager, ad settings) kept across loads as start-up keeps it.
/// </summary>
public sealed class EndOfLevelFixture : IDisposable
{
    private readonly TempFolder _folder = new("seesaw-finale-");

    public EndOfLevelFixture(Action<AdStandInSettings>? ads = null)
    {
        AdOutcomes = new AdStandInSettings();
        ads?.Invoke(AdOutcomes);
        World = TestGame.Bare(Folder, ads: AdOutcomes);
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

    /// <summary>Saves the game manager was asked for so far.</summary>
    public int Saves => Manager.SavesAsked;

    public void Step(int frames = 1) => World.Step(frames);

    public void Run(float seconds) => World.Run(seconds);

    /// <summary>Runs until the scene of that name has been loaded, or fails after the seconds.</summary>
    public void RunUntilScene(string name, float seconds = 30) => World.RunUntilScene(name, seconds);

    public void Dispose() => _folder.Dispose();
}
