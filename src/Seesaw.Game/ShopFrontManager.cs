using System.Globalization;
using Coordination;
using Seesaw.Engine.Core;
using Seesaw.Engine.UI;

/// <summary>
/// Looks after the shop dialog: opening it registers the handler that saves and closes the dialog
/// after a successful offer; while it is open an offer the player cannot afford shows as unavailable
/// (greyed by the window, its caption saying how many coins are missing).
/// </summary>
public sealed class ShopFrontManager : Component
{
    public Purchaser? purchaser;
    public DisableControls? disableControls;
    public Button? refillButton;
    public Button? unlimited2hButton;
    public Button? unlimited4hButton;
    public Button? noAdsButton;
    public SceneObject? livesFullDialog;
    /// <summary>The coins the player holds: the header with its counters waits behind the shop.</summary>
    public Label? coinsText;

    private GameManager? gameManager;
    private int shownCoins = -1;
    private bool shownAdsEnabled;
    private readonly List<(Button Button, string What, int Price)> offers = [];

    /// <summary>An offer's button, so that its caption can say what is missing while it is out of reach.</summary>
    public void AddOffer(Button button, string what, int price)
    {
        offers.Add((button, what, price));
        button.Text = OfferText(what, price, price, available: true);
    }

    /// <summary>The offer's caption: what it gives and its price, and while out of reach, why.</summary>
    public static string OfferText(string what, int price, int coins, bool available, bool adsAlreadyOff = false)
    {
        string priceText = price.ToString(CultureInfo.InvariantCulture) + " coins";
        if (available) return what + "\n" + priceText;
        if (adsAlreadyOff) return what + "\nads are already off";
        int missing = price - coins;
        return what + "\n" + priceText + " · need " + missing.ToString(CultureInfo.InvariantCulture) + " more";
    }

    /// <summary>Opens the shop dialog (the header's shop button): the map's controls wait behind it.</summary>
    public void Open()
    {
        disableControls?.Disable();
        LevelMap.Dialogs.Show(sceneObject);
        InitializeManager();
        ShowOffers();
    }

    /// <summary>Closes the shop dialog without buying (its close button).</summary>
    public void Close()
    {
        sceneObject.SetActive(false);
        disableControls?.Enable();
    }

    public void InitializeManager()
    {
        if (purchaser is not null) purchaser.successCallback = PaymentSuccessCallback;
    }

    public void PaymentSuccessCallback()
    {
        World.Log.Log("Purchase succeeded.  Close dialog");
        GameManager.Of(World)?.Save();
        disableControls?.Enable();
        sceneObject.SetActive(false);
    }

    /// <summary>Closes the lives-full dialog and the shop behind it, back to the map.</summary>
    public void CloseLivesFullDialog()
    {
        livesFullDialog?.SetActive(false);
        sceneObject.SetActive(false);
        disableControls?.Enable();
    }

    public override void Update() => ShowOffers();

    /// <summary>What the player can buy now: each offer's price against the coins, freedom from ads only while ads are on.</summary>
    public static (bool Refill, bool Unlimited2h, bool Unlimited4h, bool NoAds) Affordable(GameManager gm) => (
        gm.coins >= Purchaser.RefillPrice,
        gm.coins >= Purchaser.Unlimited2HoursPrice,
        gm.coins >= Purchaser.Unlimited4HoursPrice,
        gm.coins >= Purchaser.NoAdsPrice && gm.adsEnabled);

    private void ShowOffers()
    {
        gameManager ??= GameManager.Of(World);
        if (gameManager is null) return;
        var (refill, twoHours, fourHours, noAds) = Affordable(gameManager);
        if (refillButton is not null) refillButton.Interactable = refill;
        if (unlimited2hButton is not null) unlimited2hButton.Interactable = twoHours;
        if (unlimited4hButton is not null) unlimited4hButton.Interactable = fourHours;
        if (noAdsButton is not null) noAdsButton.Interactable = noAds;
        // Rewritten only when the balance changes, so an open shop makes no garbage.
        if (gameManager.coins == shownCoins && gameManager.adsEnabled == shownAdsEnabled) return;
        shownCoins = gameManager.coins;
        shownAdsEnabled = gameManager.adsEnabled;
        if (coinsText is not null)
            coinsText.Text = "You have " + shownCoins.ToString(CultureInfo.InvariantCulture) + (shownCoins == 1 ? " coin" : " coins");
        foreach (var (button, what, price) in offers)
            button.Text = OfferText(what, price, shownCoins, button.Interactable, adsAlreadyOff: button == noAdsButton && !shownAdsEnabled);
    }
}
