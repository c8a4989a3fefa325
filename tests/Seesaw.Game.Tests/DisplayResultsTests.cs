using Coordination;
using Game;
using Game.Tests;
using Scenes;
using Seesaw.Platform.Ads;

public class DisplayResultsTests
{
    /// <summary>Level 1 started from the map, with its own panels, score system and see-saw. The level waits
    /// behind its paddle tutorial, so no box falls while the panels are examined.</summary>
    private static (TestGame Game, Func<PlayPanels> Level) NewLevel(Action<AdStandInSettings>? ads = null, bool useUnitAds = false,
        bool testMode = false)
    {
        var game = TestGame.OnMap(gm => gm.GetComponent<AdSettings>()!.testMode = testMode, new GameStart { Ads = ads, UnitAds = useUnitAds });
        game.EnterLevel(1);
        return (game, () => PlayPanels.Of(game.World));
    }

    private static string SavedLives(TestGame game) => TestGame.ReadFile(game.SaveFile)._lives;

    [Fact]
    public void The_won_panel_books_the_earnings_and_shows_score_coins_and_the_level_just_won()
    {
        var (game, level) = NewLevel();
        using var _ = game;
        game.Gm.currentLevel = 4;
        level().Score.currentLevel = 5;   // the score system moved on when level 4 was won
        level().Score.score = 37440;
        level().Score.coinsEarned = 3;
        int coins = game.Gm.coins, saves = game.Saves;

        level().Results.showResults();

        Assert.True(level().WonPanel.ActiveSelf);
        Assert.False(level().LostPanel.ActiveSelf);
        Assert.Equal(("37440", "+3", "4"), (level().ScoreText, level().CoinsText, level().LevelText));
        Assert.Equal(5, game.Gm.currentLevel);
        Assert.Equal(coins + 3, game.Gm.coins);
        Assert.Equal(saves + 1, game.Saves);

        level().Results.ResultsExit();
        Assert.False(game.Gm.retryLevel);
        game.RunUntilScene("Level");
        Assert.Equal(5, game.Gm.currentLevel);
        Assert.Equal(1, game.Gm.GameCount);
    }

    /// <summary>The retry-and-lives rule, whole: what the loss costs (at once, saved), what the lost panel offers, where it leads.</summary>
    [Theory]
    [InlineData(1, false, true, false, 0, "Level")]   // the last life: no retry offered, and even a retry wish leads to the map
    [InlineData(2, false, true, true, 1, "Play")]     // retry with the one life left
    [InlineData(2, false, false, true, 1, "Level")]   // back to the map: the loss cost the life all the same
    [InlineData(1, true, true, true, 1, "Play")]      // unlimited lives: retry always, no life taken
    [InlineData(0, true, true, true, 0, "Play")]      // …even with no life held
    [InlineData(0, true, false, true, 0, "Level")]    // unlimited, back to the map
    [InlineData(0, false, false, false, 0, "Level")]  // started with no life left: the count stays at zero
    public void A_loss_takes_its_life_at_once_and_the_lost_panel_offers_retry_only_with_a_life_left(int lives, bool unlimited, bool retry, bool offered, int livesAfter, string next)
    {
        var (game, level) = NewLevel();
        using var _ = game;
        game.Gm.lives = lives;
        game.Gm.unlimitedLivesEnabled = unlimited;
        game.Gm.unlimitedLivesTimeEnd = DateTime.MaxValue;
        level().Score.score = 120;
        level().Score.currentLevel = 2;

        level().Results.showLost();
        Assert.True(level().LostPanel.ActiveSelf);
        Assert.Equal(offered, level().RetryOffered);
        Assert.Equal(("2", "120"), (level().LostLevelText, level().LostScoreText));
        // The panel says what the loss cost.
        var cost = game.World.Find("LostLifeText")!.GetComponent<Seesaw.Engine.UI.Label>()!.Text;
        Assert.Equal(unlimited ? "Unlimited lives: no life lost" : lives == 0 ? "No life was left to lose" : $"−1 life, {livesAfter} left", cost);
        // Taken and saved before the panel can be left: a quit now keeps nothing.
        Assert.Equal(livesAfter, game.Gm.lives);
        Assert.Equal(livesAfter.ToString(), SavedLives(game));

        level().Results.LostExit(retry);
        Assert.Equal(livesAfter, game.Gm.lives);
        Assert.Equal(next == SceneNames.LevelMap, game.Gm.isLevelMap);
        game.RunUntilScene(next);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unlimited_lives_that_ran_out_during_the_level_cover_it_but_not_a_retry(bool ranOut)
    {
        var (game, level) = NewLevel();
        using var _ = game;
        game.Gm.lives = 2;
        game.Gm.unlimitedLivesEnabled = true;
        game.Gm.unlimitedLivesTimeEnd = game.World.Clock.Now.AddMinutes(ranOut ? -1 : 1);

        level().Results.showLost();
        Assert.Equal(!ranOut, game.Gm.unlimitedLivesEnabled);
        Assert.Equal(ranOut ? 1 : 2, game.Gm.lives);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_third_finished_game_shows_the_after_game_ad_first(bool useUnitAds)
    {
        var (game, level) = NewLevel(useUnitAds: useUnitAds);
        using var _ = game;
        for (int g = 1; g <= 4; g++)
        {
            game.Run(1f);                    // the level is played; the ad is requested meanwhile
            level().Results.showResults();
            level().Results.ResultsExit();
            bool adTurn = g == 3;
            game.Step(2);
            Assert.Equal(adTurn, game.World.Find("AdCard") is not null);
            Assert.Equal(adTurn ? g - 1 : g, game.Gm.GameCount);   // counted when the game moves on
            game.RunUntilScene("Level");
            Assert.Equal(g, game.Gm.GameCount);
            game.Gm.StartGame();
            game.RunUntilScene("Play");
        }
        if (useUnitAds)
        {
            Assert.Empty(game.Placements.ShowRequests);
            Assert.Equal(1, game.AdUnits.CreatedAds.Count(a => a.ShowCount == 1));
            // The map makes its rewarded ads; every other ad is a level's interstitial, of the live unit.
            Assert.All(game.AdUnits.CreatedAds.Where(a => a is not RewardedAd), a => Assert.Equal(AdIds.InterstitialUnit, a.AdUnitId));
        }
        else
        {
            Assert.Equal(new[] { "Game_Finish" }, game.Placements.ShowRequests);
            Assert.Empty(game.AdUnits.CreatedAds);
            Assert.Equal(1, game.World.Log.Count("Called method!"));
        }
    }

    [Theory]
    [InlineData(ShowResult.Finished)]
    [InlineData(ShowResult.Skipped)]
    [InlineData(ShowResult.Failed)]
    public void Only_the_after_game_placement_finishing_in_the_level_leads_on_whatever_its_result(ShowResult result)
    {
        var (game, level) = NewLevel(ads: s => s.CloseAtEnd = false);   // the card stays up: only these reports act
        using var _ = game;
        game.Gm.GameCount = 2;
        game.Run(1f);
        level().Results.ResultsExit();
        game.Step(2);
        Assert.NotNull(game.World.Find("AdCard"));

        level().Results.OnPlacementAdsDidFinish(PlacementAdService.DefaultPlacementId, result);   // another placement
        level().Results.OnPlacementAdsDidFinish("rewardedVideo", result);
        game.Gm.isLevelMap = true;                                                          // ours, but on the map
        level().Results.OnPlacementAdsDidFinish("Game_Finish", result);
        game.Gm.isLevelMap = false;
        game.Step();
        Assert.Equal("Play", game.World.Scenes.ActiveScene!.Name);
        Assert.Equal(2, game.Gm.GameCount);
        Assert.Equal(0, game.World.Log.Count("Called method!"));

        level().Results.OnPlacementAdsDidFinish("Game_Finish", result);
        Assert.Equal(1, game.World.Log.Count("Called method!"));
        Assert.Equal(3, game.Gm.GameCount);
        game.RunUntilScene("Level");
    }

    [Fact]
    public void The_after_game_ad_is_not_shown_once_ads_were_bought_off_and_the_game_still_counts()
    {
        var (game, level) = NewLevel();
        using var _ = game;
        game.Gm.adsEnabled = false;
        game.Gm.GameCount = 2;
        game.Run(1f);
        level().Results.ResultsExit();
        game.Step(2);
        Assert.Null(game.World.Find("AdCard"));
        Assert.Empty(game.Placements.ShowRequests);
        Assert.Equal(3, game.Gm.GameCount);
        game.RunUntilScene("Level");
    }

    [Fact]
    public void In_ad_unit_mode_a_loaded_interstitial_that_cannot_show_moves_on_instead_of_waiting()
    {
        var (game, level) = NewLevel(ads: s => s.CloseAtEnd = false, useUnitAds: true);
        using var _ = game;
        game.Gm.GameCount = 2;
        game.Run(1f);
        Assert.True(level().Results.interstitial!.IsLoaded());
        game.Placements.Initialize("game", false);
        game.Run(1f);
        game.Placements.Show("video");           // another ad's card is up
        game.Step();
        level().Results.ResultsExit();
        game.RunUntilScene("Level", 1f);
        Assert.Equal(3, game.Gm.GameCount);
    }

    [Theory]
    [InlineData(false, false)]   // ad-unit mode, no fill
    [InlineData(false, true)]    // ad-unit mode, network error
    [InlineData(true, false)]    // placement mode, the show fails
    public void A_missing_interstitial_or_a_failed_placement_moves_on_and_counts_the_game(bool placementMode, bool networkError)
    {
        var (game, level) = NewLevel(ads: s => { s.Fill = false; s.FailLoad = networkError; }, useUnitAds: !placementMode);
        using var _ = game;
        game.Gm.GameCount = 2;
        game.Run(2f);
        // A load that fails while the level is played does not end it.
        Assert.Equal("Play", game.World.Scenes.ActiveScene!.Name);
        Assert.Null(game.World.Scenes.PendingScene);
        Assert.Equal(2, game.Gm.GameCount);

        level().Results.ResultsExit();
        game.RunUntilScene("Level", 2f);
        Assert.Equal(3, game.Gm.GameCount);
        Assert.Null(game.World.Find("AdCard"));
    }

    [Theory]
    [InlineData(true, AdIds.InterstitialTestUnit)]
    [InlineData(false, AdIds.InterstitialUnit)]
    public void In_ad_unit_mode_the_interstitial_is_requested_at_scene_start_for_the_unit_the_test_flag_picks(bool testMode, string unit)
    {
        using var game = TestGame.OnMap(gm => gm.GetComponent<AdSettings>()!.testMode = testMode, new GameStart { UnitAds = true });
        int madeBefore = game.AdUnits.CreatedAds.Count;   // the map's own
        game.EnterLevel(1);
        PlayPanels level() => PlayPanels.Of(game.World);
        var ad = Assert.Single(game.AdUnits.CreatedAds.Skip(madeBefore));
        Assert.Equal(unit, ad.AdUnitId);
        Assert.Equal(1, ad.LoadCount);
        Assert.Same(ad, level().Results.interstitial);
        Assert.Equal(0, game.Placements.InitializeCount);

        game.Gm.StartGame();                 // leaving the scene releases the ad
        game.RunUntilScene("Play");
        Assert.True(ad.IsDestroyed);
    }

    [Fact]
    public void In_placement_mode_each_level_scene_listens_and_starts_the_service_and_only_the_live_one_leads_on()
    {
        using var game = TestGame.OnMap();
        int startedBefore = game.Placements.InitializeCount;   // the title's
        game.EnterLevel(1);
        PlayPanels level() => PlayPanels.Of(game.World);
        game.AdSettings.gameId = "g-1";
        var first = level().Results;
        game.Gm.StartGame();
        game.RunUntilScene("Play");
        game.Step();
        Assert.Equal(startedBefore + 2, game.Placements.InitializeCount);
        Assert.Equal("g-1", game.Placements.GameId);
        Assert.Null(level().Results.interstitial);
        Assert.True(first.IsDestroyed);

        game.Gm.GameCount = 2;
        game.Run(1f);
        level().Results.ResultsExit();
        game.RunUntilScene("Level");
        Assert.Equal(3, game.Gm.GameCount);        // one lead-on, not one per level scene
        Assert.Equal(1, game.World.Log.Count("Called method!"));

        // A placement that finishes later, on the map, does nothing here.
        game.Placements.Show("Game_Finish");
        game.Run(6f);
        Assert.Equal(3, game.Gm.GameCount);
        Assert.Equal("Level", game.World.Scenes.ActiveScene!.Name);
    }
}
