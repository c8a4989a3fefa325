/*
 * Checks the shop offers paid for in coins: refilled lives, no ads, and two or four hours of
 * unlimited lives. NewShop puts a Purchaser into a game on the map, with a hidden lives-full
 * dialog and a counting success handler. Each test sets the player's coins and lives on the game
 * controller, buys, and reads the result back from it. Buying takes effect within the call, so no
 * step is needed afterwards.
 */
using Seesaw.Engine.Core;

public class CoinOfferTests
{
    /// <summary>
    /// Successes is a function, not a number, because the count changes after this method returns;
    /// calling it reads the current value.
    /// </summary>
    private static (TestGame Game, Purchaser Shop, SceneObject LivesFull, Func<int> Successes) NewShop()
    {
        var game = TestGame.OnMap();
        var shop = game.World.CreateObject("Shop").AddComponent<Purchaser>();
        var livesFull = game.World.CreateObject("LivesFullDialog");
        livesFull.SetActive(false);
        shop.CantRefillLivesDialog = livesFull;
        int successes = 0;
        shop.successCallback = () => successes++;
        game.Step();
        return (game, shop, livesFull, () => successes);
    }

    /// <summary>
    /// Maps the short offer names in the test rows to the shop's methods. An unknown name throws,
    /// so a mistyped row fails instead of passing as an offer that did not apply.
    /// </summary>
    private static void Buy(Purchaser shop, string offer)
    {
        switch (offer)
        {
            case "refill": shop.BuyRefillLivesWithCoins(); break;
            case "noads": shop.BuyNoAdsWithCoins(); break;
            case "2h": shop.Buy2HrsUnlimitedLivesWithCoins(); break;
            case "4h": shop.Buy4HrsUnlimitedLivesWithCoins(); break;
            default: throw new ArgumentException(offer);
        }
    }

    /// <summary>
    /// The rows sit on the edges of the prices: 900 coins buy a refill and 899 do not, 5000 against
    /// 4999 for no ads, 2000 against 1999 for two hours. A refill sets lives to 10, and is turned
    /// down with the dialog when there are 10 or more.
    /// </summary>
    [Theory]
    // offer, coins, lives, ads on  →  coins, lives, ads on, unlimited hours, lives-full dialog
    [InlineData("refill", 900, 9, true, 0, 10, true, 0, false)]
    [InlineData("refill", 5000, 0, true, 4100, 10, true, 0, false)]     // one price however many are missing
    [InlineData("refill", 899, 0, true, 899, 0, true, 0, false)]
    [InlineData("refill", 5000, 12, true, 5000, 12, true, 0, true)]
    [InlineData("refill", 5000, 10, true, 5000, 10, true, 0, true)]
    [InlineData("refill", 899, 12, true, 899, 12, true, 0, false)]      // the coins are tested first
    [InlineData("noads", 5000, 3, true, 0, 3, false, 0, false)]
    [InlineData("noads", 5000, 3, false, 5000, 3, false, 0, false)]     // already off
    [InlineData("noads", 4999, 3, true, 4999, 3, true, 0, false)]
    [InlineData("2h", 2000, 3, true, 0, 3, true, 2, false)]
    [InlineData("2h", 1999, 3, true, 1999, 3, true, 0, false)]
    [InlineData("4h", 2000, 3, true, 2000, 3, true, 0, false)]
    [InlineData("4h", 3000, 3, true, 0, 3, true, 4, false)]
    public void Each_offer_takes_its_price_only_when_it_applies(string offer, int coins, int lives, bool adsOn,
        int coinsAfter, int livesAfter, bool adsOnAfter, int unlimitedHours, bool livesFullShown)
    {
        var (game, shop, livesFull, successes) = NewShop();
        using var _ = game;
        var gm = game.Gm;
        (gm.coins, gm.lives, gm.adsEnabled) = (coins, lives, adsOn);
        int saves = game.Saves;

        Buy(shop, offer);
        // An offer that applies costs something, so a change in the expected coins tells whether
        // it applied. That one flag then gives the expected success count and map refresh.
        bool applied = coinsAfter != coins;
        Assert.Equal((coinsAfter, livesAfter, adsOnAfter), (gm.coins, gm.lives, gm.adsEnabled));
        Assert.Equal(unlimitedHours > 0, gm.unlimitedLivesEnabled);
        // The clock has not moved since the purchase, so the end can be compared exactly.
        if (unlimitedHours > 0) Assert.Equal(game.World.Clock.Now.AddHours(unlimitedHours), gm.unlimitedLivesTimeEnd);
        Assert.Equal(livesFullShown, livesFull.ActiveSelf);
        Assert.Equal(applied ? 1 : 0, successes());
        Assert.Equal(applied, gm.refreshLevelMap);
        Assert.Equal(saves, game.Saves);   // the success handler saves, not the offer
    }

    [Fact]
    public void An_unlimited_lives_offer_lengthens_a_running_period_from_its_end()
    {
        var (game, shop, _, _) = NewShop();
        using var __ = game;
        var gm = game.Gm;
        gm.coins = 5000;
        var bought = game.World.Clock.Now;
        shop.Buy4HrsUnlimitedLivesWithCoins();
        game.Run(60f);
        shop.Buy2HrsUnlimitedLivesWithCoins();
        // Four hours bought first and two hours a minute later end six hours after the first
        // purchase. Counting the second from its own moment would give 2 hours 1 minute. The coins
        // go from 5000 by 3000 and 2000 to 0.
        Assert.Equal(TimeSpan.FromHours(6), gm.unlimitedLivesTimeEnd - bought);
        Assert.Equal(0, gm.coins);
    }

    [Fact]
    public void Without_a_success_handler_an_offer_still_applies_and_asks_the_map_to_refresh()
    {
        var (game, shop, _, _) = NewShop();
        using var __ = game;
        shop.successCallback = null;
        game.Gm.coins = 900;
        game.Gm.lives = 0;
        shop.BuyRefillLivesWithCoins();
        Assert.Equal((0, 10), (game.Gm.coins, game.Gm.lives));
        Assert.True(game.Gm.refreshLevelMap);
    }
}
