using System.Numerics;
using Coordination;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Scenes;

/// <summary>
/// A plain first level map: the player's counters, one button per open level and a Quit button.
/// The full map with its scrolling, dialogs and rewards replaces it later.
/// </summary>
public static class LevelMapScene
{
    public const string Name = SceneNames.LevelMap;

    public static void Build(World world)
    {
        UiKit.Background(world, "MapBackground");
        UiKit.Text(world, "MapTitle", new Vector2(540, 140), "Choose a level", 96, UiKit.Cream, outline: true);

        UiKit.RoundedPanel(world, "CountersPanel", new Vector2(540, 330), new Vector2(980, 200), UiKit.Panel);
        var lives = UiKit.Text(world, "LivesText", new Vector2(300, 280), "", 50);
        var coins = UiKit.Text(world, "CoinsText", new Vector2(780, 280), "", 50);
        var zappers = UiKit.Text(world, "ZappersText", new Vector2(220, 380), "", 44);
        var bombs = UiKit.Text(world, "BombsText", new Vector2(540, 380), "", 44);
        var spins = UiKit.Text(world, "SpinsText", new Vector2(860, 380), "", 44);
        foreach (var l in new[] { lives, coins, zappers, bombs, spins }) l.Size = new Vector2(320, 70);

        var mapObject = world.CreateObject("LevelMap");
        var map = mapObject.AddComponent<PlainLevelMap>();
        map.livesText = lives;
        map.coinsText = coins;
        map.zappersText = zappers;
        map.bombsText = bombs;
        map.spinsText = spins;
        // The buttons are made with the scene, so they are there on the scene's first frame.
        map.Open(GameManager.Of(world));

        var quit = UiKit.PushButton(world, "QuitButton", new Vector2(540, 1780), new Vector2(420, 130), "Quit", UiKit.Berry, 60);
        var exit = quit.sceneObject.AddComponent<Exit>();
        quit.OnClick.AddListener(exit.Leave, exit);
    }
}

/// <summary>Makes the buttons of the open levels and keeps the counters up to date.</summary>
public sealed class PlainLevelMap : Component
{
    public const int NumberOfLevels = GameManager.NumberOfLevels;

    public Label livesText = null!;
    public Label coinsText = null!;
    public Label zappersText = null!;
    public Label bombsText = null!;
    public Label spinsText = null!;

    private GameManager? gameManager;
    private (bool Unlimited, int Lives, int Coins, int Zappers, int Bombs, int Spins)? shown;

    /// <summary>Makes the buttons of the open levels (up to the one after the highest completed).</summary>
    public void Open(GameManager? manager)
    {
        gameManager = manager;
        int open = gameManager is null ? 1 : Math.Clamp(gameManager.levelComplete + 1, 1, NumberOfLevels);
        for (int level = 1; level <= open; level++) MakeLevelButton(level);
        // Beside the last button once every level is done, so the end of the game does not go unsaid.
        if (gameManager is not null && gameManager.levelComplete >= NumberOfLevels)
        {
            const int columns = 4;
            int lastRow = (NumberOfLevels - 1) / columns, lastColumn = (NumberOfLevels - 1) % columns;
            float spareLeft = 180 + lastColumn * 240 + 120;
            var done = UiKit.Text(World, "MapDoneText", new Vector2((spareLeft + 1060) / 2, 620 + lastRow * 230),
                "Every level complete!\nWell done!", 54, UiKit.Ink);
            done.Size = new Vector2(1060 - spareLeft, 160);
        }
        ShowCounters();
    }

    public override void Update() => ShowCounters();

    private void MakeLevelButton(int level)
    {
        const int columns = 4;
        int row = (level - 1) / columns, column = (level - 1) % columns;
        var at = new Vector2(180 + column * 240, 620 + row * 230);
        bool done = gameManager is not null && level <= gameManager.levelComplete;
        var button = UiKit.PushButton(World, "Level" + level, at, new Vector2(190, 190), level.ToString(),
            done ? UiKit.AccentGreen : UiKit.Accent, 80);
        // A star on its corner marks a level as done, so the colour is not the only cue.
        if (done) UiKit.Text(World, "Level" + level + "Done", new Vector2(62, -62), "★", 60, UiKit.Sun, outline: true, parent: button.sceneObject);
        int chosen = level;
        button.OnClick.AddListener(() =>
        {
            if (gameManager is null) return;
            gameManager.currentLevel = chosen;
            gameManager.StartGame();
        }, this);
    }

    // The texts are rebuilt only when a number changes, so a map left open makes no garbage.
    private void ShowCounters()
    {
        if (gameManager is null) return;
        var counters = (gameManager.isLivesUnlimited(), gameManager.lives, gameManager.coins,
            gameManager.zappers, gameManager.bombs, gameManager.spinsAvailable);
        if (shown == counters) return;
        shown = counters;
        livesText.Text = gameManager.isLivesUnlimited() ? "∞ lives" : Counted(gameManager.lives, "life", "lives");
        coinsText.Text = Counted(gameManager.coins, "coin", "coins");
        zappersText.Text = Counted(gameManager.zappers, "zapper", "zappers");
        bombsText.Text = Counted(gameManager.bombs, "bomb", "bombs");
        spinsText.Text = Counted(gameManager.spinsAvailable, "spin", "spins");
    }

    /// <summary>"1 life", "2 lives", "0 lives".</summary>
    public static string Counted(int count, string one, string many) =>
        count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + (count == 1 ? one : many);
}
