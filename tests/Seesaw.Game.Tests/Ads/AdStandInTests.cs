using Scenes;
using Seesaw.Engine.Core;
using Seesaw.Engine.UI;
using Seesaw.Platform.Ads;

namespace Ads.Tests;

public class AdStandInTests
{

    /// <summary>
    /// The settings are configured before the services are installed, so a test's choices hold from
    /// the start. The two empty scenes let a test load another scene while an ad is up.
    /// </summary>
    private static (World World, AdStandInSettings Settings) NewWorld(Action<AdStandInSettings>? configure = null)
    {
        var world = new World(new WorldOptions { Screen = GameSettings.Screen });
        var settings = new AdStandInSettings();
        configure?.Invoke(settings);
        AdServices.Install(world, settings);
        SeesawStyle.Install(world);   // the card's colours come with the game's look
        world.Scenes.Register("A", _ => { });
        world.Scenes.Register("B", _ => { });
        world.Scenes.LoadNow("A");
        return (world, settings);
    }


    /// <summary>
    /// Being a component, the probe ties its handlers to a scene object, so destroying that object
    /// tests whether events still reach it. Placement callbacks arrive through the listener
    /// interface, ad-unit events through the handlers a test attaches.
    /// </summary>
    private sealed class Probe : Component, IPlacementAdsListener
    {
        public readonly List<string> Events = new();
        public void OnPlacementAdsReady(string placementId) => Events.Add("ready " + placementId);
        public void OnPlacementAdsDidError(string message) => Events.Add("error");
        public void OnPlacementAdsDidStart(string placementId) => Events.Add("start " + placementId);
        public void OnPlacementAdsDidFinish(string placementId, ShowResult showResult) => Events.Add($"finish {placementId} {showResult}");
        public void Closed(object? sender, EventArgs e) => Events.Add("closed");
        public void Failed(object? sender, AdFailedToLoadEventArgs e) => Events.Add("failed " + e.Message);
        public void Earned(object? sender, AdReward e) => Events.Add("earned");
        public void CannotShow(object? sender, AdFailedToShowEventArgs e) => Events.Add("cannot show");
    }

    [Fact]
    public void An_interstitial_loads_after_a_delay_and_shows_as_a_card_that_outlives_a_scene_load()
    {
        var (world, _) = NewWorld();
        var probe = world.CreateObject("probe").AddComponent<Probe>();
        // The probe must survive the load of scene B; destroyed with scene A, it would no longer
        // be told that the ad closed.
        world.DontDestroyOnLoad(probe.sceneObject);
        var ad = AdServices.AdUnits(world).CreateInterstitial("unit-1");
        ad.OnAdClosed += probe.Closed;
        ad.LoadAd(new AdRequest());
        world.Step();
        Assert.False(ad.IsLoaded());
        world.Run(0.6f);
        Assert.True(ad.IsLoaded());

        ad.Show();
        Assert.NotNull(world.Find("AdCard"));
        world.Scenes.LoadScene("B");
        // One second into the ad the card has outlived the scene load but offers no close button.
        // At 2.2 seconds the button is there, and by 5.2 seconds the ad has ended and closed
        // itself.
        world.Run(1f);
        Assert.NotNull(world.Find("AdCard"));
        Assert.Null(world.Find("AdCloseButton"));   // closing not allowed yet
        world.Run(1.2f);
        Assert.NotNull(world.Find("AdCloseButton"));
        Assert.Empty(probe.Events);

        world.Run(3f);                               // plays to its end and closes
        Assert.Null(world.Find("AdCard"));
        Assert.Equal(new[] { "closed" }, probe.Events);
        // A showing uses up the loaded ad, so another needs a new LoadAd.
        Assert.False(ad.IsLoaded());
    }

    [Theory]
    [InlineData(false, false, "earned,closed")]
    [InlineData(true, false, "closed")]
    [InlineData(false, true, "closed")]
    public void A_rewarded_ad_pays_only_when_watched_to_the_end(bool watcherSkips, bool closeByHand, string expected)
    {
        // CloseAtEnd is off only in the row that closes by hand, so there the button is what
        // removes the card. Skip makes the ad end as if the watcher had left early, which closes
        // it without a reward.
        var (world, settings) = NewWorld(s => { s.Skip = watcherSkips; s.CloseAtEnd = !closeByHand; });
        var probe = world.CreateObject("probe").AddComponent<Probe>();
        var ad = AdServices.AdUnits(world).CreateRewarded("unit-r");
        ad.OnUserEarnedReward += probe.Earned;
        ad.OnAdClosed += probe.Closed;
        ad.LoadAd(new AdRequest());
        world.Run(0.6f);
        ad.Show();
        // The close button exists only after CloseAllowedAfter; looking for it sooner would find
        // null and the click would throw.
        world.Run(settings.CloseAllowedAfter + 0.1f);
        if (closeByHand)
        {
            var close = world.Find("AdCloseButton")!.GetComponent<Button>()!;
            close.OnClick.Invoke();
        }
        // A whole further AdLength passes the end of the ad in each row, so a reward wrongly paid
        // after a close by hand would also be caught.
        world.Run(settings.AdLength);
        Assert.Equal(expected, string.Join(",", probe.Events));
    }

    [Theory]
    [InlineData(false, false, "failed No fill")]
    [InlineData(true, true, "failed Network error")]
    public void A_load_fails_as_the_settings_say(bool fill, bool failLoad, string expected)
    {
        // The second row has an ad to give and a failing network, which shows that FailLoad
        // decides before Fill is considered.
        var (world, _) = NewWorld(s => { s.Fill = fill; s.FailLoad = failLoad; });
        var probe = world.CreateObject("probe").AddComponent<Probe>();
        var ad = AdServices.AdUnits(world).CreateInterstitial("unit-1");
        ad.OnAdFailedToLoad += probe.Failed;
        ad.LoadAd(new AdRequest());
        world.Run(0.6f);
        Assert.Equal(new[] { expected }, probe.Events);
        Assert.False(ad.IsLoaded());
        // Show after a failed load must not open a card.
        ad.Show();
        world.Step();
        Assert.Null(world.Find("AdCard"));
    }

    [Fact]
    public void Handlers_of_destroyed_components_and_events_of_destroyed_ads_are_never_raised()
    {
        // No fill makes each load end in a failure event, which comes after the load delay and so
        // leaves time to destroy something in between.
        var (world, _) = NewWorld(s => s.Fill = false);
        var gone = world.CreateObject("gone").AddComponent<Probe>();
        var kept = world.CreateObject("kept").AddComponent<Probe>();
        var ad = AdServices.AdUnits(world).CreateInterstitial("unit-1");
        ad.OnAdFailedToLoad += gone.Failed;
        ad.OnAdFailedToLoad += kept.Failed;
        ad.LoadAd(new AdRequest());
        // Both probes listen to the same event. Dropping the destroyed one must not keep the other
        // from being told.
        world.Destroy(gone.sceneObject);
        world.Run(0.6f);
        Assert.Empty(gone.Events);
        Assert.Single(kept.Events);

        var destroyed = AdServices.AdUnits(world).CreateInterstitial("unit-2");
        destroyed.OnAdFailedToLoad += kept.Failed;
        destroyed.LoadAd(new AdRequest());
        // Here the ad itself goes while its load is pending, so the count for the surviving probe
        // stays at the one event from the first ad.
        destroyed.Destroy();
        world.Run(0.6f);
        Assert.Single(kept.Events);
    }

    // The card talks to the player: what a rewarded ad pays, never a placement or unit id.
    [Theory]
    [InlineData("placement", "rewardedVideo", "Watch to the end for 1 free life")]
    [InlineData("placement", "wheelSpin", "Watch to the end for a free turn of the wheel")]
    [InlineData("placement", "Game_Finish", AdStandInSettings.InterstitialCaption)]
    [InlineData("rewarded unit", "seesaw-rewarded-live", AdStandInSettings.RewardedCaption)]
    [InlineData("interstitial unit", "seesaw-interstitial-live", AdStandInSettings.InterstitialCaption)]
    public void An_ad_card_says_in_words_what_it_is_for(string kind, string id, string caption)
    {
        var (world, settings) = NewWorld(AdIds.AddCaptions);
        if (kind == "placement")
        {
            // A placement can play at once only when the service has finished starting, hence the
            // wait before Show. An ad unit instead needs its own load, in the other branch.
            AdServices.Placements(world).Initialize(AdIds.GameId, testMode: false);
            world.Run(0.6f);
            AdServices.Placements(world).Show(id);
        }
        else
        {
            AdUnitAd ad = kind == "rewarded unit" ? AdServices.AdUnits(world).CreateRewarded(id) : AdServices.AdUnits(world).CreateInterstitial(id);
            ad.LoadAd(new AdRequest());
            world.Run(settings.LoadDelay + 0.1f);
            ad.Show();
        }
        world.Step(2);
        Assert.Equal(caption, world.Find("AdCaption")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_placement_reports_ready_start_and_finish_on_the_main_loop_and_skips_gone_listeners()
    {
        var (world, _) = NewWorld();
        var service = AdServices.Placements(world);
        var earlier = world.CreateObject("earlier").AddComponent<Probe>();
        var probe = world.CreateObject("probe").AddComponent<Probe>();
        service.AddListener(earlier);
        service.AddListener(probe);
        service.Initialize("1234", testMode: true);
        Assert.Equal(("1234", true), (service.GameId, service.TestMode));
        // The listener goes after Initialize but before the ready report is due, so it must miss
        // that report and also leave the listener list.
        world.Destroy(earlier.sceneObject);
        world.Run(0.6f);
        service.Show("Game_Finish");
        Assert.Equal(new[] { "ready video" }, probe.Events);   // nothing is reported synchronously
        // Six seconds cover the whole ad, so start and finish both arrive in this run. The ready
        // report names "video" although the placement shown is another one.
        world.Run(6f);
        Assert.Equal(new[] { "ready video", "start Game_Finish", "finish Game_Finish Finished" }, probe.Events);
        Assert.Empty(earlier.Events);
        Assert.DoesNotContain(earlier, service.Listeners);
    }

    [Theory]
    [InlineData("ready", true, false, "start video,finish video Skipped")]
    [InlineData("never", true, false, "error,finish video Failed")]                  // shown with the service never started
    [InlineData("ready", false, false, "error,finish video Failed")]                 // no fill
    [InlineData("ready", true, true, "error,finish video Failed")]                   // network error
    [InlineData("starting", true, false, "ready video,start video,finish video Skipped")]   // waits for the start, then plays
    [InlineData("starting", false, false, "error,finish video Failed")]              // waits, then no fill
    public void A_placement_show_ends_skipped_or_failed(string start, bool fill, bool failLoad, string expected)
    {
        // Skip is on in all rows, so an ad that does play ends as Skipped, and Failed can only
        // come from a show that never played.
        var (world, _) = NewWorld(s => { s.Skip = true; s.Fill = fill; s.FailLoad = failLoad; });
        var service = AdServices.Placements(world);
        var probe = world.CreateObject("probe").AddComponent<Probe>();
        service.AddListener(probe);
        if (start != "never") service.Initialize("g", false);
        // In the "starting" rows no time passes between Initialize and Show, so the show is asked
        // for before the service is ready.
        if (start == "ready") world.Run(0.6f);
        // This drops what was reported before the show. In the "starting" rows the ready report is
        // still to come, which is why it appears in their expected text.
        probe.Events.Clear();
        service.Show();
        // A show asked for while the service starts holds a loading card until it knows.
        Assert.Equal(start == "starting" || (fill && !failLoad && start == "ready"), world.Find("AdCard") is not null);
        world.Run(6f);
        Assert.Equal(expected, string.Join(",", probe.Events));
        Assert.Null(world.Find("AdCard"));
    }

    [Theory]
    [InlineData(true, "earned,closed")]
    [InlineData(false, "failed No fill,cannot show")]
    public void A_rewarded_ad_shown_while_it_loads_waits_behind_a_loading_card_and_plays_once_loaded(bool fill, string expected)
    {
        var (world, _) = NewWorld(s => s.Fill = fill);
        var probe = world.CreateObject("probe").AddComponent<Probe>();
        var ad = AdServices.AdUnits(world).CreateRewarded("unit-r");
        ad.OnUserEarnedReward += probe.Earned;
        ad.OnAdClosed += probe.Closed;
        ad.OnAdFailedToLoad += probe.Failed;
        ad.OnAdFailedToShow += probe.CannotShow;
        ad.LoadAd(new AdRequest());
        world.Step();
        Assert.True(ad.IsLoading);
        ad.Show();
        // The refusal is raised as "cannot show" and is cleared below, so that the expected text
        // holds only what becomes of the first press.
        ad.Show();                                    // a second press while it waits is refused, the first still holds
        world.Step();
        Assert.Equal("cannot show", string.Join(",", probe.Events));
        probe.Events.Clear();
        Assert.Equal("Loading…", world.Find("AdCountdown")!.GetComponent<Label>()!.Text);
        Assert.True(world.Find("AdProgress")!.LocalScale.X < 0.01f);   // nothing played yet
        world.Run(0.6f);
        // The load has ended by now: with fill the loading card turns into the playing ad, without
        // it the card goes and the waiting show is reported as failed.
        Assert.Equal(fill, world.Find("AdCard") is not null);
        world.Run(6f);
        Assert.Equal(expected, string.Join(",", probe.Events));
        // Only a showing that plays is counted, so two presses give 1 with fill and 0 without.
        Assert.Equal(fill ? 1 : 0, ad.ShowCount);
    }
}
