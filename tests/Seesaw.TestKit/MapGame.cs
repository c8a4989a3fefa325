/*
 * Passes each call on to one TestGame, which OnMap has already brought to the level map by the
 * time the constructor returns. The map members (Init, Scroll, Level and the like) are looked up
 * in the world at each read.
 */
using System.Numerics;
using Coordination;
using LevelMap;
using Seesaw.Engine.Core;
using Seesaw.Engine.UI;
using Seesaw.Platform.Ads;

namespace Seesaw.TestKit;

/// <summary>The map fixture's old name, kept while tests move to <see cref="TestGame.OnMap"/>; it is one.</summary>
[Obsolete("Use TestGame.OnMap(progress, new GameStart { ... }).")]
public sealed class MapGame : IDisposable
{
    public static readonly DateTime Monday = TestGame.Now;

    private readonly TestGame _game;

    /// <summary>
    /// The setup runs after the saved record is loaded and before the map is built, so the map
    /// shows its values. A null folder gets a temporary one.
    /// </summary>
    public MapGame(Action<GameManager>? setup = null, DateTime? now = null, string? folder = null, Action<AdStandInSettings>? ads = null,
        bool adsReady = true) =>
        _game = TestGame.OnMap(setup, new GameStart { Now = now ?? TestGame.Now, Folder = folder, Ads = ads, AdsReady = adsReady });

    public AdStandInSettings AdOutcomes => _game.AdOutcomes;
    public PlacementAdService Placements => _game.Placements;
    public AdUnitService AdUnits => _game.AdUnits;
    public string SaveFile => _game.SaveFile;
    public int Saves => _game.Saves;
    public string Folder => _game.Folder;
    public World World => _game.World;
    public GameManager Gm => _game.Gm;
    public InitLevelMap Init => _game.Init;
    public Scroll Scroll => _game.Scroll;
    public DisableControls Controls => _game.Controls;
    public LevelSelector Level(int n) => _game.Level(n);
    public StartLevel StartDialog => _game.StartDialog;
    public Button ButtonNamed(string name) => _game.ButtonNamed(name);
    public bool Shows(string name) => _game.Shows(name);
    /// <summary>
    /// Loads the map scene again, so read components such as Init anew afterwards instead of
    /// keeping earlier ones.
    /// </summary>
    public void Visit() => _game.VisitMap();
    public void Step(int frames = 1) => _game.Step(frames);
    public void Wait(float seconds) => _game.Run(seconds);
    public void Run(float seconds) => _game.Run(seconds);
    public void Click(string name) => _game.Click(name);
    public Vector2 CentreOf(string name) => _game.CentreOf(name);
    public void Press(Vector2 at, float holdSeconds) => _game.Press(at, holdSeconds);
    public void Drag(Vector2 from, Vector2 to, int steps = 10) => _game.Drag(from, to, steps);
    /// <summary>
    /// Removes only a folder the game made for itself; one passed in stays, so a second run can
    /// read it.
    /// </summary>
    public void Dispose() => _game.Dispose();
}
