/*
 * Checks which ad service the start-up script initialises and what it copies from the settings.
 * Most cases run in a game opened on the map, where start-up has already initialised a service, so
 * they compare counters with values taken beforehand. A new InitializeAdsScript stands for another
 * visit to its scene, and one step lets it start.
 */
using Ads;

public class AdSettingsTests
{
    [Fact]
    public void The_settings_default_to_the_placement_service_with_the_game_s_placements()
    {
        var settings = new AdSettings();
        Assert.False(settings.useUnitAds);
        Assert.False(settings.testMode);
        Assert.Equal("Game_Finish", settings.afterGameAd);
        Assert.Equal("rewardedVideo", settings.addLifeWithAd);
        Assert.False(string.IsNullOrEmpty(settings.gameId));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Start_up_initialises_the_chosen_service_each_time_its_scene_starts(bool useUnitAds, bool testMode)
    {
        // With useUnitAds on, the ad-unit counter rises by one a visit and the placement counter
        // stays put; with it off, the reverse. Two visits show that a second start initialises
        // again.
        using var game = TestGame.OnMap();
        game.AdSettings.useUnitAds = useUnitAds;
        game.AdSettings.testMode = testMode;
        game.AdSettings.gameId = "game-42";
        // Start-up has started a service already: what counts is what each start adds.
        var (units, placements) = (game.AdUnits.InitializeCount, game.Placements.InitializeCount);
        for (int visit = 1; visit <= 2; visit++)
        {
            var script = game.World.CreateObject("ads").AddComponent<InitializeAdsScript>();
            game.Step();
            Assert.Same(game.AdSettings, script.adSettings);
            Assert.Equal(units + (useUnitAds ? visit : 0), game.AdUnits.InitializeCount);
            Assert.Equal(placements + (useUnitAds ? 0 : visit), game.Placements.InitializeCount);
            // In ad-unit mode nothing is copied; testMode there only picks the test ad units.
            Assert.Equal(useUnitAds ? "" : "game-42", script.gameId);
            Assert.Equal(!useUnitAds && testMode, script.testMode);
        }
        if (!useUnitAds) Assert.Equal(("game-42", testMode), (game.Placements.GameId, game.Placements.TestMode));
    }

    [Fact]
    public void Without_ad_settings_on_the_game_controller_no_service_is_started()
    {
        using var game = TestGame.OnMap();
        var started = (game.AdUnits.InitializeCount, game.Placements.InitializeCount);
        // The settings go before the script is created, so its start finds none and both counters
        // must stay as they were.
        game.World.Destroy(game.AdSettings);
        game.World.CreateObject("ads").AddComponent<InitializeAdsScript>();
        game.Step();
        Assert.Equal(started, (game.AdUnits.InitializeCount, game.Placements.InitializeCount));
    }
}
