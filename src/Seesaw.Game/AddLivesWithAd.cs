using Coordination;
using Seesaw.Engine.Core;
using Seesaw.Platform.Ads;

/// <summary>The end of a rewarded-ad episode, whatever its outcome.</summary>
public delegate void AdExited();

/// <summary>
/// Shows a rewarded ad on request, through the service the ad settings choose, and adds one life
/// when it has been watched to the end. The caller registers an exit callback first; it hears the
/// end of every episode, paid or not. At most one life is paid per show.
/// </summary>
public sealed class AddLivesWithAd : Component, IPlacementAdsListener
{
    public GameManager? gameManager;
    public string adPlacementId = "";
    public string RewardedAdsUnit = "";
    public string RewardedAdsTestUnit = "";
    public RewardedAd? rewardedAd;
    public AdSettings? adSettings;

    // An episode of this component runs from its show to its first exit call. A load failure
    // outside one (the first load starts with the scene, reloads follow every close) ends nothing.
    private bool _episodeOpen;

    private SharedAdState Shared => SharedAdState.Of(World);

    public AdExited? exited => Shared.exited;

    public bool proposedLivesEnabled
    {
        get => Shared.proposedLivesEnabled;
        set => Shared.proposedLivesEnabled = value;
    }

    private bool UseUnitAds => adSettings?.useUnitAds ?? false;

    public override void Start()
    {
        adSettings = AdSettings.Of(World);
        if (adSettings is not null && adSettings.useUnitAds)
        {
            rewardedAd = AdServices.AdUnits(World).CreateRewarded(adSettings.testMode ? RewardedAdsTestUnit : RewardedAdsUnit);
            rewardedAd.OnAdFailedToLoad += RewardedAd_OnAdFailedToLoad;
            rewardedAd.OnUserEarnedReward += RewardedAd_OnUserEarnedReward;
            rewardedAd.OnAdClosed += RewardedAd_OnAdClosed;
            rewardedAd.OnAdFailedToShow += RewardedAd_OnAdFailedToShow;
            LoadAdRequest();
        }
        else if (adSettings is not null)
        {
            AdServices.Placements(World).AddListener(this);
        }
        gameManager = GameManager.Of(World);
    }

    public override void OnDestroy() => rewardedAd?.Destroy();

    /// <summary>Registers the exit callback, replacing the earlier one. It is never called once <paramref name="owner"/>
    /// (by default the callback's own component) is gone.</summary>
    public void SetCallback(AdExited exitedCallback, Component? owner = null)
    {
        Shared.exited = exitedCallback;
        Shared.exitedOwner = owner ?? exitedCallback.Target as Component;
    }

    /// <summary>Starts one ad episode; its end reaches the exit callback.</summary>
    public void ShowAd()
    {
        proposedLivesEnabled = false;
        World.Log.Log("Should be showing ad");
        _episodeOpen = true;
        if (!UseUnitAds)
        {
            AdServices.Placements(World).Show(adPlacementId);
        }
        else if (rewardedAd is not null && (rewardedAd.IsLoaded() || rewardedAd.IsLoading))
        {
            // An ad still loading (a press just after the map opened) plays once it has loaded.
            rewardedAd.Show();
        }
        else
        {
            CallExited();
        }
    }

    public void LoadAdRequest() => rewardedAd?.LoadAd(new AdRequest());

    public void RewardedAd_OnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        if (_episodeOpen) CallExited();
    }

    public void RewardedAd_OnUserEarnedReward(object? sender, AdReward args) => PayLife();

    public void RewardedAd_OnAdClosed(object? sender, EventArgs args)
    {
        LoadAdRequest();
        CallExited();
    }

    // The ad could not come up (another card shows, or the load it waited for failed): the episode
    // ends without a life, once.
    public void RewardedAd_OnAdFailedToShow(object? sender, AdFailedToShowEventArgs args)
    {
        if (_episodeOpen) CallExited();
    }

    public void OnPlacementAdsReady(string placementId) { }

    public void OnPlacementAdsDidError(string message) => World.Log.Log("Advertisement error: " + message);

    public void OnPlacementAdsDidStart(string placementId) { }

    public void OnPlacementAdsDidFinish(string placementId, ShowResult showResult)
    {
        if (!string.Equals(placementId, adPlacementId, StringComparison.Ordinal)) return;
        World.Log.Log("Show Result: " + showResult + ", proposedLivesEnabled: " + (proposedLivesEnabled ? "True" : "False"));
        if (showResult == ShowResult.Finished) PayLife();
        CallExited();
    }

    private void PayLife()
    {
        if (proposedLivesEnabled || gameManager is null) return;
        proposedLivesEnabled = true;
        gameManager.AddLives(1);
    }

    private void CallExited()
    {
        _episodeOpen = false;
        var shared = Shared;
        if (shared.exited is null || shared.exitedOwner is { IsDestroyed: true }) return;
        shared.exited();
    }
}
