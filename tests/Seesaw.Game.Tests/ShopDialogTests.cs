/*
 * Opens the shop from the map's header button and checks which offers can be bought, what their
 * texts say, and what a purchase, an ad or a plain close does to the manager and the save file.
 * OpenShop sets coins, lives and the ads switch before the map is ready and the shop opens, and
 * hands back the game, which each test must dispose.
 */
using Scenes;
using Seesaw.Engine.UI;

public class ShopDialogTests
{
    /// <summary>The map with the shop opened from its header button.</summary>
    private static (TestGame Game, ShopFrontManager Shop) OpenShop(int coins, int lives, bool adsOn = true)
    {
        var game = TestGame.OnMap(gm => (gm.coins, gm.lives, gm.adsEnabled) = (coins, lives, adsOn));
        game.World.Click("ShopButton");
        return (game, game.World.FindObjectOfType<ShopFrontManager>()!);
    }

    private static bool On(TestGame game, string name) => game.World.Find(name)!.GetComponent<Button>()!.Interactable;
    private static string Text(TestGame game, string name) => game.World.Find(name)!.GetComponent<Button>()!.Text;

    [Theory]
    // coins, ads on → refill, 2 h, 4 h, no ads
    [InlineData(899, true, false, false, false, false)]
    [InlineData(900, true, true, false, false, false)]
    [InlineData(2000, true, true, true, false, false)]
    [InlineData(3000, true, true, true, true, false)]
    [InlineData(5000, true, true, true, true, true)]
    [InlineData(5000, false, true, true, true, false)]
    public void Offers_the_player_cannot_afford_show_as_unavailable_and_say_how_many_coins_are_missing(int coins, bool adsOn,
        bool refill, bool twoHours, bool fourHours, bool noAds)
    {
        var (game, _) = OpenShop(coins, lives: 3, adsOn);
        // A deconstructed tuple cannot be declared with using, so the game gets a second name here
        // just to be disposed at the end of the test.
        using var __ = game;
        // The last value is a constant true because the ad for a life costs no coins, so it is on
        // offer in all rows.
        Assert.Equal((refill, twoHours, fourHours, noAds, true),
            (On(game, "RefillButton"), On(game, "Unlimited2hButton"), On(game, "Unlimited4hButton"), On(game, "NoAdsButton"), On(game, "LifeAdButton")));
        // With 899 coins the text ends in "need 1 more"; from 900 on that ending is gone.
        Assert.Equal(refill ? "Refill to 10 lives\n900 coins" : $"Refill to 10 lives\n900 coins · need {900 - coins} more", Text(game, "RefillButton"));
        Assert.Equal("You have " + coins + " coins", game.World.Find("ShopCoinsText")!.GetComponent<Label>()!.Text);
        Assert.Equal(fourHours ? "Unlimited lives, 4 hours\n3000 coins" : $"Unlimited lives, 4 hours\n3000 coins · need {3000 - coins} more", Text(game, "Unlimited4hButton"));
        // 5000 coins pay for this offer in the row above, so here it is unavailable because ads
        // are off, and the text gives that reason instead of a shortfall.
        if (!adsOn) Assert.Equal("No more ads\nads are already off", Text(game, "NoAdsButton"));
    }

    [Fact]
    public void A_successful_offer_saves_and_closes_the_shop()
    {
        // Exactly the price and one life short of ten: the purchase must leave 0 coins and 10
        // lives.
        var (game, _) = OpenShop(coins: 900, lives: 9);
        using var __ = game;
        Assert.Null(game.World.Find("Hud"));     // the map's controls wait behind the shop
        game.World.Click("RefillButton");
        Assert.Null(game.World.Find("ShopDialog"));
        Assert.NotNull(game.World.Find("Hud"));
        Assert.Equal("10", game.World.Find("LivesText")!.GetComponent<Label>()!.Text);
        Assert.True(game.World.Log.Contains("Purchase succeeded.  Close dialog"));
        var saved = TestGame.ReadFile(game.SaveFile);
        Assert.Equal(("10", "0"), (saved._lives, saved._coins));
    }

    [Fact]
    public void A_refill_with_full_lives_shows_the_lives_full_dialog_and_its_close_returns_to_the_map()
    {
        // Twelve lives are already above the ten of a refill, so the purchase is refused, with
        // neither the coins taken nor the lives cut to ten.
        var (game, _) = OpenShop(coins: 5000, lives: 12);
        using var __ = game;
        game.World.Click("RefillButton");
        Assert.NotNull(game.World.Find("LivesFullDialog"));
        Assert.Equal((5000, 12), (game.Gm.coins, game.Gm.lives));
        game.World.Click("LivesFullCloseButton");
        Assert.Null(game.World.Find("LivesFullDialog"));
        Assert.Null(game.World.Find("ShopDialog"));
        Assert.NotNull(game.World.Find("Hud"));   // the map's controls are back
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 3)]
    public void The_life_ad_button_closes_the_shop_when_the_ad_ends_and_pays_only_a_watched_ad(bool skipped, int livesAfter)
    {
        var (game, _) = OpenShop(coins: 0, lives: 3);
        using var __ = game;
        game.AdOutcomes.Skip = skipped;
        game.World.Click("LifeAdButton");
        Assert.NotNull(game.World.Find("AdCard"));
        // The loop ends when the ad card goes, or after 600 steps so that a stuck card cannot hang
        // the test.
        for (int i = 0; i < 600 && game.World.Find("AdCard") is not null; i++) game.Step();
        game.Step(2);
        Assert.Null(game.World.Find("ShopDialog"));
        Assert.Equal(livesAfter, game.Gm.lives);
        // The file must agree with the manager in both cases: 4 after a watched ad, 3 after a
        // skipped one.
        Assert.Equal(livesAfter.ToString(), TestGame.ReadFile(game.SaveFile)._lives);
    }

    [Fact]
    public void Closing_the_shop_buys_nothing()
    {
        var (game, _) = OpenShop(coins: 5000, lives: 3);
        using var __ = game;
        game.World.Click("ShopCloseButton");
        Assert.Null(game.World.Find("ShopDialog"));
        // The coins would pay for any single offer, so unchanged values come from closing and not
        // from a lack of money.
        Assert.Equal((5000, 3, true), (game.Gm.coins, game.Gm.lives, game.Gm.adsEnabled));
    }
}
