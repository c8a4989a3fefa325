/*
 * Drives the map's start dialog by clicking its buttons, and checks what it offers, what it spends
 * and when it lets a level begin. Each test opens it through OpenOn with its own lives, coins and
 * boosters, then reads the labels, the game manager, the save file or the active scene. Objects
 * are found by name, so renaming one in the scene breaks these tests. A level that begins shows as
 * the active scene "Play"; a refusal leaves "Level".
 */
using Seesaw.Engine.UI;

namespace LevelMap.Tests;

public class StartLevelTests
{
    /// <summary>
    /// Opens the map with levels 1 to 5 finished and clicks the given level. The setup runs after
    /// levelComplete is set, so it can override that value. The caller owns the returned game and
    /// must dispose it.
    /// </summary>
    private static TestGame OpenOn(int level, Action<Coordination.GameManager>? setup = null)
    {
        var game = TestGame.OnMap(gm => { gm.levelComplete = 5; setup?.Invoke(gm); });
        game.Click("Level" + level);
        Assert.True(game.Shows("StartLevelDialog"));
        return game;
    }

    /// <summary>
    /// The refill costs 900 coins and its line names the shortfall: 900 - 899 = 1 gives the
    /// singular "coin", and at exactly 900 the line is empty.
    /// </summary>
    [Theory]
    [InlineData(0, false, "Need 900 more coins")]
    [InlineData(899, false, "Need 1 more coin")]
    [InlineData(900, true, "")]
    public void Out_of_lives_the_dialog_says_so_and_offers_the_refill_the_coins_allow_and_the_ad(int coins, bool refill, string need)
    {
        using var game = OpenOn(2, gm => (gm.lives, gm.coins, gm.unlimitedLivesEnabled) = (0, coins, false));
        string Text(string name) => game.World.Find(name)!.GetComponent<Label>()!.Text;
        Assert.True(game.Shows("OutOfLives"));
        Assert.Equal("You have no lives left", Text("OutOfLivesTitle"));
        Assert.False(game.Shows("SpellsButton") || game.Shows("BombsButton"));
        Assert.False(game.ButtonNamed("PlayButton").Interactable);
        Assert.True(game.ButtonNamed("StartAdButton").Interactable);
        Assert.Equal(refill, game.ButtonNamed("StartRefillButton").Interactable);
        Assert.Equal(need, Text("StartRefillNeed"));
        // Lives come back over time: the dialog counts down to the next.
        if (game.Gm.TimeToNextLife is not null) Assert.StartsWith("Next life in ", Text("OutOfLivesNextLife"));

        // Clicked in each case, also while the button is disabled: with 899 coins the lives stay 0
        // and the coins 899, with 900 they become 10 and 0. The dialog must then change in place,
        // without being reopened.
        game.Click("StartRefillButton");
        Assert.Equal(refill ? (10, 0) : (0, coins), (game.Gm.lives, game.Gm.coins));
        Assert.Equal(!refill, game.Shows("OutOfLives"));
        Assert.Equal(refill, game.ButtonNamed("PlayButton").Interactable);
        Assert.Equal(refill, game.Shows("SpellsButton"));
    }

    [Fact]
    public void With_unlimited_lives_and_no_life_held_the_dialog_offers_play_as_usual()
    {
        // The lives stay 0 here, so only the running unlimited lives can keep the out-of-lives
        // part hidden and Play open.
        using var game = OpenOn(2, gm => { gm.lives = 0; gm.SetUnlimitedLives(2); });
        Assert.False(game.Shows("OutOfLives"));
        Assert.True(game.ButtonNamed("PlayButton").Interactable);
    }

    private static (bool Spells, bool Bombs) Marks(TestGame game) => (game.Shows("SpellsSelected"), game.Shows("BombsSelected"));

    [Fact]
    public void The_dialog_shows_the_level_and_the_stocks_and_hides_the_header_while_open()
    {
        // The button named Spells stands for gm.zappers. Level, zappers and bombs get different
        // numbers, so a label that shows the wrong one fails.
        using var game = OpenOn(4, gm => (gm.zappers, gm.bombs) = (5, 6));
        Assert.Equal(["Level 4", "5", "6"], new[] { "StartLevelText", "SpellsText", "BombsText" }.Select(n => game.World.Find(n)!.GetComponent<Label>()!.Text));
        Assert.False(game.Shows("Hud"));
        Assert.False(game.Level(1).active);

        // A second request while it is open keeps its level.
        game.StartDialog.startLevel(2);
        Assert.Equal("Level 4", game.World.Find("StartLevelText")!.GetComponent<Label>()!.Text);

        game.Click("CloseStartButton");
        Assert.False(game.Shows("StartLevelDialog"));
        Assert.True(game.Shows("Hud"));
        Assert.True(game.Level(1).active);
    }

    [Fact]
    public void At_most_one_booster_is_chosen_and_the_choice_stays_across_a_close_and_reopen()
    {
        using var game = OpenOn(4);
        Assert.Equal((false, false), Marks(game));
        game.Click("SpellsButton");
        Assert.Equal((true, false), Marks(game));
        Assert.Equal("\u2714", game.World.Find("SpellsSelectedMark")!.GetComponent<Label>()!.Text);
        game.Click("BombsButton");
        Assert.Equal((false, true), Marks(game));
        Assert.Equal(Boosters.bombs, game.StartDialog.boosterSelected);

        game.Click("CloseStartButton");
        game.Click("Level5");
        Assert.Equal("Level 5", game.World.Find("StartLevelText")!.GetComponent<Label>()!.Text);
        Assert.Equal((false, true), Marks(game));

        // A second click on the chosen booster takes the choice back.
        game.Click("BombsButton");
        Assert.Equal((false, false), Marks(game));
        Assert.Equal(Boosters.deselected, game.StartDialog.boosterSelected);
    }

    [Fact]
    public void A_booster_with_no_stock_cannot_be_chosen_and_its_button_says_so()
    {
        using var game = OpenOn(3, gm => (gm.zappers, gm.bombs) = (0, 2));
        Assert.False(game.ButtonNamed("SpellsButton").Interactable);
        Assert.True(game.ButtonNamed("BombsButton").Interactable);
        game.StartDialog.selectSpells(); // even when asked directly
        Assert.Equal(Boosters.deselected, game.StartDialog.boosterSelected);
        Assert.False(game.Shows("SpellsSelected"));
    }

    [Fact]
    public void Play_takes_and_saves_the_booster_as_the_level_starts()
    {
        using var game = OpenOn(3, gm => (gm.zappers, gm.bombs) = (5, 6));
        game.Click("BombsButton");
        game.Click("PlayButton");
        Assert.Equal("Play", game.World.Scenes.ActiveScene!.Name);
        // One bomb is taken, 6 - 1 = 5, in memory and in the save file, where the count is kept as
        // text.
        Assert.Equal((3, Boosters.bombs, 5), (game.Gm.currentLevel, game.Gm.currentBooster, game.Gm.bombs));
        Assert.Equal("5", TestGame.ReadFile(game.SaveFile)._bombs);
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(0, true, true)] // unlimited lives bought at 0 lives: the player may play
    [InlineData(2, false, true)]
    public void Play_is_open_with_a_life_or_while_unlimited_lives_run(int lives, bool unlimited, bool playable)
    {
        using var game = OpenOn(2, gm =>
        {
            gm.lives = lives;
            if (unlimited) gm.SetUnlimitedLives(2);
        });
        Assert.Equal(playable, game.ButtonNamed("PlayButton").Interactable);
    }

    [Theory]
    [InlineData(true, false, 1, "Play")]     // watched to the end: a life, and the level starts with it
    [InlineData(false, false, 0, "Level")]   // the ad could not load: no life, no level, and the dialog says why
    [InlineData(false, true, 0, "Level")]    // closed early: the same
    public void The_ad_button_starts_the_level_only_when_the_ad_paid_a_life(bool adPlays, bool skipped, int lifePaid, string scene)
    {
        using var game = OpenOn(2, gm => gm.lives = 0);
        // The rows give three outcomes: (true, false) sets neither switch and the ad plays out,
        // (false, false) makes the load fail, (false, true) lets it load and be closed early.
        game.AdOutcomes.FailLoad = !adPlays && !skipped;
        game.AdOutcomes.Skip = skipped;
        game.Click("StartAdButton");
        // Waits for either outcome, the level's scene or the notice, so one wait serves all three
        // rows; 12 limits it.
        game.World.RunUntil(() => game.World.Scenes.ActiveScene!.Name == "Play" || game.Shows("StartLevelNotice"), 12);
        game.Step(2);
        Assert.Equal(scene, game.World.Scenes.ActiveScene!.Name);
        // Starting the level does not take the paid life: 0 + 1 is still 1 in the "Play" scene,
        // and in the save file.
        Assert.Equal(lifePaid, game.Gm.lives);
        if (lifePaid == 1) Assert.Equal("1", TestGame.ReadFile(game.SaveFile)._lives);
        else
        {
            Assert.Equal(StartLevel.NoLifeFromAd, game.World.Find("StartLevelNotice")!.GetComponent<Seesaw.Engine.UI.Label>()!.Text);
            // Nor can the dialog's Play be forced: it checks the lives itself.
            game.World.FindObjectOfType<StartLevel>()!.StartGame();
            game.Step(2);
            Assert.Equal("Level", game.World.Scenes.ActiveScene!.Name);
        }
    }
}
