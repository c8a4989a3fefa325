using Coordination;
using LevelMap;
using Seesaw.Engine.Core;

/// <summary>
/// The coin shop's offers: a refill to 10 lives, two or four hours of unlimited lives, freedom
/// from ads, and one life for a rewarded ad. A coin offer that the player cannot afford does
/// nothing. The offers do not save: the success handler does (the shop's, or the start dialog's).
/// </summary>
public sealed class Purchaser : Component
{
    public const int RefillPrice = 900;
    public const int NoAdsPrice = 5000;
    public const int Unlimited2HoursPrice = 2000;
    public const int Unlimited4HoursPrice = 3000;
    public const int FullLives = 10;

    /// <summary>Called after a successful offer and at the end of the rewarded-ad episode; the last registration wins.</summary>
    public Action? successCallback;
    /// <summary>The map's start-up component, whose counters are rewritten after every offer.</summary>
    public InitLevelMap? initLevelMap;
    public GameManager? gameManager;
    public AddLivesWithAd? addLivesWithAd;
    /// <summary>Tells the player the lives are already full; hidden until the refill shows it.</summary>
    public SceneObject? CantRefillLivesDialog;
    public DisableControls? disableControlsScript;

    public override void Start() => gameManager = GameManager.Of(World);

    public void BuyRefillLivesWithCoins()
    {
        if (gameManager is null || gameManager.coins < RefillPrice) return;
        if (gameManager.lives >= FullLives)
        {
            disableControlsScript?.Disable();
            if (CantRefillLivesDialog is not null) Dialogs.Show(CantRefillLivesDialog);
            return;
        }
        gameManager.AddLives(FullLives - gameManager.lives);
        Pay(RefillPrice);
    }

    public void BuyNoAdsWithCoins()
    {
        if (gameManager is null || gameManager.coins < NoAdsPrice || !gameManager.adsEnabled) return;
        gameManager.SetAdsEnabled(false);
        Pay(NoAdsPrice);
    }

    public void Buy2HrsUnlimitedLivesWithCoins()
    {
        if (gameManager is null || gameManager.coins < Unlimited2HoursPrice) return;
        gameManager.SetUnlimitedLives(2);
        Pay(Unlimited2HoursPrice);
    }

    public void Buy4HrsUnlimitedLivesWithCoins()
    {
        if (gameManager is null || gameManager.coins < Unlimited4HoursPrice) return;
        gameManager.SetUnlimitedLives(4);
        Pay(Unlimited4HoursPrice);
    }

    /// <summary>One life for a rewarded ad watched to the end; the episode's end calls the success handler, paid or not.</summary>
    public void BuyLifeWithAd()
    {
        if (addLivesWithAd is null) return;
        addLivesWithAd.SetCallback(AdExited, this);
        addLivesWithAd.ShowAd();
    }

    public void AdExited()
    {
        CallSuccess();
        RefreshMap();
    }

    private void Pay(int price)
    {
        gameManager!.AddCoins(-price);
        CallSuccess();
        RefreshMap();
    }

    private void CallSuccess()
    {
        // A handler of a dialog that is gone is not called.
        if (successCallback?.Target is Component { IsDestroyed: true }) return;
        successCallback?.Invoke();
    }

    private void RefreshMap()
    {
        if (initLevelMap is { IsDestroyed: false }) initLevelMap.RefreshLevelMap();
        // Without the map's component at hand, the map rewrites its counters on the next frame.
        else if (gameManager is not null) gameManager.refreshLevelMap = true;
    }
}
