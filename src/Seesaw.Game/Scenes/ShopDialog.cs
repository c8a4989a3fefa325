/*
 * Builds the shop's purchaser, life ad and two dialogs in one pass and wires them to each other,
 * then hands the map the pieces as Parts. A click on an offer goes straight to a purchaser method,
 * while ShopFrontManager holds the coin offers' buttons and closes both dialogs. Build has to run
 * before AddShopButton, which needs the Parts it returns.
 */
using System.Globalization;
using System.Numerics;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Scenes;

/// <summary>
/// The coin shop of the level map: the offers with their prices on the buttons ("ShopDialog"), the
/// dialog that says the lives are already full ("LivesFullDialog"), the purchaser and the rewarded
/// ad for a life. Both dialogs start hidden; <see cref="AddShopButton"/> puts the opening button
/// where the map wants it.
/// </summary>
public static class ShopDialog
{
        /// <summary>What the map wires to the shop.</summary>
    public sealed record Parts(ShopFrontManager Front, Purchaser Purchaser, AddLivesWithAd LifeAd, SceneObject Dialog, SceneObject LivesFull, Action Open);

    public static Parts Build(World world)
    {
        // The purchaser and the ad sit on an object of their own, not on the dialog, which starts
        // hidden.
        var shopObject = world.CreateObject("Shop");
        var lifeAd = shopObject.AddComponent<AddLivesWithAd>();
        lifeAd.adPlacementId = AdIds.AddLifePlacement;
        lifeAd.RewardedAdsUnit = AdIds.RewardedUnit;
        lifeAd.RewardedAdsTestUnit = AdIds.RewardedTestUnit;
        var purchaser = shopObject.AddComponent<Purchaser>();
        purchaser.addLivesWithAd = lifeAd;

        var frame = DialogFrame.Build(world, "ShopDialog", new Vector2(540, 960), new Vector2(920, 1500), "Shop",
            UiKit.WonCard, UiKit.WonBand);
        // The front lives on the dialog's root, so it is hidden and shown together with the shop.
        var front = frame.Root.AddComponent<ShopFrontManager>();
        front.purchaser = purchaser;
        UiKit.Text(world, "ShopSubtitle", new Vector2(0, -560), "Spend your coins", 48, UiKit.Ink, parent: frame.Card);

        var size = new Vector2(780, 170);
        // The offers step down the card 200 apart, from -400 to 200, and the ad button takes the
        // next place at 400; at 170 high they leave gaps of 30. The 10 in this caption is plain
        // text, repeated in the lives-full message, so a change to the refill amount must reach
        // both.
        front.refillButton = Offer(world, frame, "RefillButton", -400, "Refill to 10 lives", Purchaser.RefillPrice, UiKit.Berry, purchaser.BuyRefillLivesWithCoins, purchaser);
        front.unlimited2hButton = Offer(world, frame, "Unlimited2hButton", -200, "Unlimited lives, 2 hours", Purchaser.Unlimited2HoursPrice, UiKit.Accent, purchaser.Buy2HrsUnlimitedLivesWithCoins, purchaser);
        front.unlimited4hButton = Offer(world, frame, "Unlimited4hButton", 0, "Unlimited lives, 4 hours", Purchaser.Unlimited4HoursPrice, UiKit.Accent, purchaser.Buy4HrsUnlimitedLivesWithCoins, purchaser);
        front.noAdsButton = Offer(world, frame, "NoAdsButton", 200, "No more ads", Purchaser.NoAdsPrice, UiKit.Grape, purchaser.BuyNoAdsWithCoins, purchaser);
        // Made without Offer because it costs no coins: its second line says "free" where the
        // others show a price.
        var lifeAdButton = frame.AddButton(world, "LifeAdButton", new Vector2(0, 400), size, "1 life for watching an ad\nfree", UiKit.AccentGreen, 50);
        lifeAdButton.OnClick.AddListener(purchaser.BuyLifeWithAd, purchaser);
        var close = frame.AddButton(world, "ShopCloseButton", new Vector2(0, 610), new Vector2(420, 130), "Close", UiKit.Periwinkle);
        close.OnClick.AddListener(front.Close, front);
        // Back alone, without Main as on the lives-full OK button, so this button answers for
        // leaving but is not the dialog's main choice.
        close.Role = ButtonRole.Back;

        // Over the shop: made after it, so it is drawn on top.
        var full = DialogFrame.Build(world, "LivesFullDialog", new Vector2(540, 960), new Vector2(820, 640), "Lives full",
            UiKit.LostCard, UiKit.LostBand);
        UiKit.Text(world, "LivesFullHeart", new Vector2(0, -90), "♥", 130, UiKit.Berry, outline: true, parent: full.Card);
        UiKit.Text(world, "LivesFullText", new Vector2(0, 40), "You already have 10 lives or more.\nYour coins stay in your purse.", 44, UiKit.Ink, parent: full.Card)
            .Size = new Vector2(760, 120);
        var fullClose = full.AddButton(world, "LivesFullCloseButton", new Vector2(0, 210), new Vector2(360, 130), "OK", UiKit.AccentGreen);
        fullClose.OnClick.AddListener(front.CloseLivesFullDialog, front);
        fullClose.Role = ButtonRole.Main | ButtonRole.Back;
        // The purchaser and the front share this one dialog: the OK button closes it through the
        // front, so both fields must name the same root.
        purchaser.CantRefillLivesDialog = full.Root;
        front.livesFullDialog = full.Root;

        // The frame opens first because the front is a component of its root. Callers should use
        // this action, since either call alone does half the opening.
        return new Parts(front, purchaser, lifeAd, frame.Root, full.Root, () =>
        {
            frame.Open();
            front.Open();
        });
    }

    /// <summary>The header's button that opens the shop.</summary>
    public static Button AddShopButton(World world, Parts shop, Vector2 at, SceneObject? parent = null)
    {
        var button = UiKit.Place(world, "ShopButton", at, parent).AddComponent<Button>();
        button.Size = new Vector2(200, 110);
        button.Text = "Shop";
        button.FontSize = 52;
        button.Color = UiKit.Marigold;
        button.OnClick.AddListener(shop.Open, shop.Front);
        return button;
    }

    /// <summary>
    /// The price only makes the caption: 120 with "No more ads" gives that line and "120 coins"
    /// under it. The buy action receives no amount, so each call must pair a price constant with
    /// the purchaser method that charges it.
    /// </summary>
    private static Button Offer(World world, DialogFrame frame, string name, float y, string what, int price, Rgba colour, Action buy, Component owner)
    {
        var button = frame.AddButton(world, name, new Vector2(0, y), new Vector2(780, 170),
            what + "\n" + price.ToString(CultureInfo.InvariantCulture) + " coins", colour, 50);
        button.OnClick.AddListener(buy, owner);
        return button;
    }
}
