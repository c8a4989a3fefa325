/*
 * Builds the coin shop's objects once, while the map scene is being set up, and leaves the
 * behaviour to two components. ShopFrontManager opens and closes the dialogs and holds the offer
 * buttons, while the Purchaser it shares with the start dialog handles a press on an offer. Build
 * first completes the purchaser, then makes the shop card, the lives-full dialog and the header's
 * button. The front manager has to exist before the offers, because Offer registers each of them
 * with it.
 */
using System.Numerics;
using LevelMap;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Scenes;

/// <summary>
/// The coin shop of the level map: the header's "ShopButton", the offers with their prices on the
/// buttons ("ShopDialog"), and the dialog that says the lives are already full ("LivesFullDialog").
/// Both dialogs start hidden; the offers are the map's purchaser's.
/// </summary>
internal static class ShopDialog
{
    public static void Build(LevelMapRig rig)
    {
        var world = rig.World;
        var purchaser = rig.Purchaser;
        // The scene creates the purchaser with only its ad component set, and the rest is filled
        // in here. The start dialog, built earlier, holds the same object and so gains these
        // settings too.
        purchaser.initLevelMap = rig.Init;
        purchaser.disableControlsScript = rig.Controls;

        var frame = DialogFrame.Build(world, "ShopDialog", world.Screen.Size / 2, new Vector2(920, 1500), "Shop", UiKit.DialogCard, UiKit.DialogCard);
        var (dialog, card) = (frame.Root, frame.Card);
        var front = dialog.AddComponent<ShopFrontManager>();
        front.purchaser = purchaser;
        front.disableControls = rig.Controls;
        front.coinsText = UiKit.Text(world, "ShopCoinsText", new Vector2(0, -560), "", 48, UiKit.CoinText, parent: card);

        // Offers stand 200 apart and are 170 tall, which leaves 30 between them: this one covers
        // -485 to -315 and the next begins at -285.
        front.refillButton = Offer(rig, frame, front, "RefillButton", -400, "Refill to 10 lives", Purchaser.RefillPrice, UiKit.Berry, purchaser.BuyRefillLivesWithCoins);
        front.unlimited2hButton = Offer(rig, frame, front, "Unlimited2hButton", -200, "Unlimited lives, 2 hours", Purchaser.Unlimited2HoursPrice, UiKit.Accent, purchaser.Buy2HrsUnlimitedLivesWithCoins);
        front.unlimited4hButton = Offer(rig, frame, front, "Unlimited4hButton", 0, "Unlimited lives, 4 hours", Purchaser.Unlimited4HoursPrice, UiKit.Accent, purchaser.Buy4HrsUnlimitedLivesWithCoins);
        front.noAdsButton = Offer(rig, frame, front, "NoAdsButton", 200, "No more ads", Purchaser.NoAdsPrice, UiKit.Grape, purchaser.BuyNoAdsWithCoins);
        // Made without Offer because it has no coin price: its caption is fixed and it is not
        // registered with the front manager.
        var lifeAd = frame.AddButton(world, "LifeAdButton", new Vector2(0, 400), new Vector2(780, 170), "1 life for watching an ad\nfree", UiKit.AccentGreen, 50);
        lifeAd.OnClick.AddListener(purchaser.BuyLifeWithAd, purchaser);
        lifeAd.OnClick.AddListener(rig.Sounds.Play, rig.Sounds);
        var close = frame.AddButton(world, "ShopCloseButton", new Vector2(0, 610), new Vector2(420, 130), "Close", UiKit.Periwinkle, 56);
        close.OnClick.AddListener(front.Close, front);
        close.OnClick.AddListener(rig.Sounds.Play, rig.Sounds);
        close.Role = ButtonRole.Back;

        // Over the shop: made after it, so it is drawn on top.
        var fullFrame = DialogFrame.Build(world, "LivesFullDialog", world.Screen.Size / 2, new Vector2(820, 640), "Lives full", UiKit.LostCard, UiKit.LostBand);
        var (full, fullCard) = (fullFrame.Root, fullFrame.Card);
        UiKit.Text(world, "LivesFullHeart", new Vector2(0, -90), "♥", 130, UiKit.Berry, outline: true, parent: fullCard);
        UiKit.Text(world, "LivesFullText", new Vector2(0, 40), "You already have 10 lives or more.\nYour coins stay in your purse.", 44, UiKit.Ink, parent: fullCard)
            .Size = new Vector2(760, 120);
        var fullClose = fullFrame.AddButton(world, "LivesFullCloseButton", new Vector2(0, 210), new Vector2(360, 130), "OK", UiKit.AccentGreen, 56);
        fullClose.OnClick.AddListener(front.CloseLivesFullDialog, front);
        fullClose.OnClick.AddListener(rig.Sounds.Play, rig.Sounds);
        // As the dialog's single button it takes both roles, so Escape closes the dialog as well.
        fullClose.Role = ButtonRole.Main | ButtonRole.Back;
        // Both must hold the same dialog: the OK button closes it through the front manager, not
        // through the purchaser.
        purchaser.CantRefillLivesDialog = full;
        front.livesFullDialog = full;

        // Parented to the header rather than the dialog, so it does not vanish with a hidden shop,
        // and it moves along when the scene later puts the header on its own layer.
        var open = UiKit.Place(world, "ShopButton", LevelMapHud.ShopButtonPlace, rig.Hud).AddComponent<Button>();
        open.Size = LevelMapHud.ShopButtonSize;
        open.Text = "+";
        open.FontSize = 72;
        open.Color = UiKit.AccentGreen;
        open.OnClick.AddListener(front.Open, front);
        open.OnClick.AddListener(rig.Sounds.Play, rig.Sounds);
    }

    /// <summary>
    /// Makes one priced button, centred at y on the card. Its caption starts empty; the wording and
    /// price go to the front manager instead. The buy action has to be a method of rig.Purchaser,
    /// since that object is registered with it as the listener.
    /// </summary>
    private static Button Offer(LevelMapRig rig, DialogFrame frame, ShopFrontManager front, string name, float y, string what, int price, Rgba colour, Action buy)
    {
        var button = frame.AddButton(rig.World, name, new Vector2(0, y), new Vector2(780, 170), "", colour, 50);
        front.AddOffer(button, what, price);
        button.OnClick.AddListener(buy, rig.Purchaser);
        button.OnClick.AddListener(rig.Sounds.Play, rig.Sounds);
        return button;
    }
}
