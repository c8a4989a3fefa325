using Seesaw.Engine.Core;
using Seesaw.Platform.Ads;


public class RewardedLifeTests
{
    private const string LifePlacement = "rewardedVideo";

    /// <summary>The map's ad parts: the rewarded ad for a life and the shop that asks for it, with a count of episode ends.</summary>
    private sealed class MapVisit
    {
        public AddLivesWithAd Ad = null!;
        public Purchaser Shop = null!;
        public int Exits;
    }

    /// <summary>A fixture whose "Level" scene holds the ad parts; each load is a new visit of the map.</summary>
    private static (TestGame Game, Func<MapVisit> Visit) NewMap(bool useUnitAds, Action<AdStandInSettings>? ads = null)
    {
        var game = TestGame.OnMap(start: new GameStart { Ads = ads });
        game.AdSettings.useUnitAds = useUnitAds;
        if (useUnitAds) game.AdUnits.Initialize(null);
        else game.Placements.Initialize("game", testMode: false);
        MapVisit? visit = null;
        game.World.Scenes.Register("Level", w =>
        {
            var v = new MapVisit();
            var obj = w.CreateObject("Shop");
            v.Ad = obj.AddComponent<AddLivesWithAd>();
            v.Ad.adPlacementId = LifePlacement;
            v.Ad.RewardedAdsUnit = "live-rewarded";
            v.Ad.RewardedAdsTestUnit = "test-rewarded";
            v.Shop = obj.AddComponent<Purchaser>();
            v.Shop.addLivesWithAd = v.Ad;
            v.Shop.successCallback = () => v.Exits++;
            visit = v;
        });
        game.World.Scenes.LoadNow("Level");
        game.Run(1f);   // the services start and the first rewarded ad loads
        return (game, () => visit!);
    }

    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 0)]
    public void A_rewarded_ad_pays_one_life_only_when_watched_to_the_end_and_always_ends_the_episode_once(bool useUnitAds, bool skipped, int lifePaid)
    {
        var (game, visit) = NewMap(useUnitAds, s => s.Skip = skipped);
        using var _ = game;
        int lives = game.Gm.lives;
        visit().Shop.BuyLifeWithAd();
        game.Step(2);
        Assert.NotNull(game.World.Find("AdCard"));
        Assert.Equal(0, visit().Exits);

        game.World.RunUntil(() => game.World.Find("AdCard") is null, 20);
        game.Step(2);                            // the card's close reaches the callback
        Assert.Equal(lives + lifePaid, game.Gm.lives);
        Assert.Equal(1, visit().Exits);
        Assert.Equal(lifePaid == 1, visit().Ad.proposedLivesEnabled);
        Assert.True(game.Gm.refreshLevelMap);
        if (useUnitAds) Assert.Equal(2, game.AdUnits.CreatedAds.Single().LoadCount);   // the next ad is requested on close
        else Assert.Equal(new[] { LifePlacement }, game.Placements.ShowRequests);
    }

    // The episode as the placement service's reports drive it: "show", "error", or a finish "placement:result".
    [Theory]
    [InlineData("show rewardedVideo:Finished", 1, 1, true)]
    [InlineData("show show rewardedVideo:Finished rewardedVideo:Finished", 1, 2, true)]   // two shows, one life
    [InlineData("show Game_Finish:Finished wheelSpin:Finished", 0, 0, false)]             // other placements: nothing at all
    [InlineData("show rewardedVideo:Finished rewardedVideo:Finished", 1, 2, true)]       // no show since the last life
    [InlineData("show rewardedVideo:Skipped", 0, 1, false)]                              // stays pending ...
    [InlineData("show rewardedVideo:Skipped rewardedVideo:Finished", 1, 2, true)]        // ... so the next finish pays
    [InlineData("show rewardedvideo:Finished", 0, 0, false)]                             // the id is compared exactly
    [InlineData("show error", 0, 0, false)]
    public void Placement_reports_pay_at_most_one_life_per_show(string steps, int livesPaid, int exits, bool idleAfter)
    {
        var (game, visit) = NewMap(useUnitAds: false, s => s.CloseAtEnd = false);   // cards stay up: only these reports act
        using var _ = game;
        var ad = visit().Ad;
        int lives = game.Gm.lives;
        foreach (var step in steps.Split(' '))
        {
            if (step == "show") visit().Shop.BuyLifeWithAd();
            else if (step == "error") ad.OnPlacementAdsDidError("No fill");
            else
            {
                var (placement, result) = (step.Split(':')[0], Enum.Parse<ShowResult>(step.Split(':')[1]));
                ad.OnPlacementAdsDidFinish(placement, result);
            }
        }
        Assert.Equal(lives + livesPaid, game.Gm.lives);
        Assert.Equal(exits, visit().Exits);
        Assert.Equal(idleAfter, ad.proposedLivesEnabled);
        if (steps.Contains("error")) Assert.True(game.World.Log.Contains("Advertisement error: No fill"));
        Assert.Equal(steps.Split(' ').Count(s => s.StartsWith(LifePlacement + ":", StringComparison.Ordinal)),
            game.World.Log.Lines.Count(l => l.Text.StartsWith("Show Result: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void In_ad_unit_mode_an_ad_whose_load_fails_or_that_cannot_show_ends_the_episode_once_without_a_life()
    {
        // Pressed while the first load is under way, and that load fails: the waiting card goes, one exit.
        var (failing, failingVisit) = NewMap(useUnitAds: true, s => (s.LoadDelay, s.FailLoad) = (3f, true));
        using (failing)
        {
            int before = failing.Gm.lives;
            failingVisit().Shop.BuyLifeWithAd();
            failing.Step();
            Assert.NotNull(failing.World.Find("AdCard"));
            Assert.Equal(0, failingVisit().Exits);
            failing.Run(3f);
            Assert.Null(failing.World.Find("AdCard"));
            Assert.Equal(1, failingVisit().Exits);
            Assert.Equal(before, failing.Gm.lives);
            Assert.Equal(1, failing.AdUnits.CreatedAds.Single().LoadCount);   // no second load is started
        }

        var (game, visit) = NewMap(useUnitAds: true);
        using var _ = game;
        int lives = game.Gm.lives;
        Assert.True(game.AdUnits.CreatedAds.Single().IsLoaded());
        game.Placements.Initialize("game", false);
        game.Run(0.6f);
        game.Placements.Show("Game_Finish");       // another ad's card is up
        game.Step();
        visit().Shop.BuyLifeWithAd();
        game.Step(2);
        Assert.Equal(1, visit().Exits);
        Assert.Equal(lives, game.Gm.lives);
    }

    [Fact]
    public void Ad_reports_never_reach_the_callback_of_an_earlier_visit_of_the_map()
    {
        // Placement mode: an ad asked for on one visit finishes on the next.
        var (game, visit) = NewMap(useUnitAds: false);
        using var _ = game;
        var first = visit();
        first.Shop.BuyLifeWithAd();
        game.Step(2);
        game.World.Scenes.LoadScene("Level");
        game.Step(2);
        Assert.NotSame(first, visit());
        game.World.RunUntil(() => game.World.Find("AdCard") is null, 20);
        game.Step(2);                            // the card's close reaches the callback
        Assert.Equal(0, first.Exits);
        Assert.Equal(0, visit().Exits);          // this visit registered nothing yet
        Assert.Equal(4, game.Gm.lives);     // the watched ad still pays its life

        // Ad-unit mode: a load that fails after the episode has ended calls nobody.
        var (unitGame, unitVisit) = NewMap(useUnitAds: true, s => s.FailLoad = true);
        using var __ = unitGame;
        var gone = unitVisit();
        gone.Shop.BuyLifeWithAd();                // nothing loaded: ends at once
        Assert.Equal(1, gone.Exits);
        unitGame.World.Scenes.LoadScene("Level");
        unitGame.Run(2f);                         // the new visit's load fails
        Assert.Equal(1, gone.Exits);
        Assert.Equal(0, unitVisit().Exits);
    }

    [Fact]
    public void A_life_paid_at_the_largest_count_stays_there()
    {
        var (game, visit) = NewMap(useUnitAds: false);
        using var _ = game;
        game.Gm.lives = int.MaxValue;
        visit().Shop.BuyLifeWithAd();
        game.World.RunUntil(() => game.World.Find("AdCard") is null, 20);
        game.Step(2);                            // the card's close reaches the callback
        Assert.Equal(int.MaxValue, game.Gm.lives);
    }

    [Fact]
    public void The_pending_flags_belong_to_their_world()
    {
        using var a = TestGame.OnMap();
        using var b = TestGame.OnMap();
        SharedAdState.Of(a.World).proposedLivesEnabled = false;
        SharedAdState.Of(a.World).proposedSpinsEnabled = false;
        Assert.True(SharedAdState.Of(b.World).proposedLivesEnabled);
        Assert.True(SharedAdState.Of(b.World).proposedSpinsEnabled);
        Assert.Same(SharedAdState.Of(a.World), SharedAdState.Of(a.World));
    }
}
