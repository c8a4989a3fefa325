using System.Globalization;
using System.Numerics;
using Coordination;
using LevelMap;
using Seesaw.Engine.Core;
using Seesaw.Engine.Timing;
using Seesaw.Engine.UI;
using Seesaw.Platform.Ads;

/// <summary>
/// The fortune wheel: a disc of 12 prizes. A turn costs a stored spin (or a wheel ad watched to the
/// end: a placement ad, or in ad-unit mode a rewarded ad of its own, since start-up readies only
/// the chosen service),
/// picks a sector at random, turns the disc five times plus that sector's angle in 4 s with a smooth
/// start and stop, pays the prize and announces it with the wheel's pop-up. Prize i is under the
/// pointer when the disc's rotation, reduced to 0..360 degrees, is 30 × i.
/// </summary>
public sealed class FortuneWheelManager : Component, IPlacementAdsListener
{
    public const float TurnSeconds = 4f;
    public const float FullTurns = 1800f;

    private bool _isStarted;
    private float[] _sectorsAngles = new float[12];
    private float _finalAngle;
    private float _startAngle;
    private float _currentLerpRotationTime;
    public Button? TurnButton;
    public Button? AdButton;
    /// <summary>Closes the wheel; held off while a turn runs, so a turn always ends where it is paid.</summary>
    public Button? CloseButton;
    public SceneObject? Circle;
    public Label? CoinsDeltaText;
    public Label? CurrentCoinsText;
    public int TurnCost = 1;
    public int CurrentCoinsAmount = 1000;
    public int PreviousCoinsAmount;
    public GameManager? gameManager;
    public int numberOfRewards = 12;
    public Reward[] rewards = [];
    public RewardPictureView[] rewardPlaceholders = [];
    public Label[] rewardPlaceholderText = [];
    public CollectRewards? collectRewards;
    public SceneObject? fortuneWheelManagerContainer;
    public string adPlacementId = "";
    /// <summary>The rewarded ad units used in ad-unit mode, live and test.</summary>
    public string RewardedAdsUnit = "";
    public string RewardedAdsTestUnit = "";
    public RewardedAd? rewardedAd;
    /// <summary>The map's switch set: the map's controls wait while the wheel is open.</summary>
    public DisableControls? disableControls;

    // The pop-up of the last prize is playing; the buttons wait for its end.
    private bool _popupPlaying;
    // A turn has been made in this visit of the map: the ad's turn is not offered again until the next visit.
    private bool _turnedThisVisit;
    // This wheel asked for an ad and has not heard its end yet.
    private bool _adPending;
    private bool _listening;

    public bool proposedSpinsEnabled
    {
        get => SharedAdState.Of(World).proposedSpinsEnabled;
        set => SharedAdState.Of(World).proposedSpinsEnabled = value;
    }

    public bool IsTurning => _isStarted;
    public float FinalAngle => _finalAngle;
    public float StartAngle => _startAngle;

    /// <summary>The disc's rotation about its depth axis, in degrees.</summary>
    public float DiscAngle => Circle?.LocalEulerAngles.Z ?? 0f;

    /// <summary>The smooth start and stop: 6t⁵ − 15t⁴ + 10t³, from 0 at t = 0 to 1 at t = 1.</summary>
    public static float Ease(float t) => t * t * t * (10f + t * (6f * t - 15f));

    /// <summary>The prize under the pointer for a rotation cut to whole degrees: the rotation is 30 × index, reduced to 0..360.</summary>
    public static int PrizeIndexAt(int angle) => angle switch
    {
        -330 => 1, -300 => 2, -270 => 3, -240 => 4, -210 => 5, -180 => 6,
        -150 => 7, -120 => 8, -90 => 9, -60 => 10, -30 => 11, _ => 0,
    };

    /// <summary>The live wheel of the world's current map, if there is one (for the state dump).</summary>
    public static FortuneWheelManager? Of(World world) =>
        world.GetService<Holder>()?.wheel is { IsDestroyed: false } wheel ? wheel : null;

    private sealed class Holder { public FortuneWheelManager? wheel; }

    public override void Awake() => World.GetOrAdd<Holder>().wheel = this;

    public override void Start()
    {
        Listen();
        PrepareRewardedAd();
    }

    public override void OnDestroy()
    {
        if (_listening) AdServices.Placements(World).RemoveListener(this);
        rewardedAd?.Destroy();
    }

    private bool UseUnitAds => AdSettings.Of(World)?.useUnitAds ?? false;

    // In ad-unit mode the wheel keeps a rewarded ad loaded from its first showing on.
    private void PrepareRewardedAd()
    {
        if (rewardedAd is not null || AdSettings.Of(World) is not { useUnitAds: true } settings) return;
        rewardedAd = AdServices.AdUnits(World).CreateRewarded(settings.testMode ? RewardedAdsTestUnit : RewardedAdsUnit);
        rewardedAd.OnUserEarnedReward += RewardedAd_OnUserEarnedReward;
        rewardedAd.OnAdClosed += RewardedAd_OnAdClosed;
        rewardedAd.OnAdFailedToShow += RewardedAd_OnAdFailedToShow;
        rewardedAd.OnAdFailedToLoad += RewardedAd_OnAdFailedToLoad;
        rewardedAd.LoadAd(new AdRequest());
    }

    private void Listen()
    {
        if (_listening) return;
        _listening = true;
        AdServices.Placements(World).AddListener(this);
    }

    public void Show()
    {
        disableControls?.Disable();
        fortuneWheelManagerContainer?.SetActive(true);
        sceneObject.SetActive(true);
        PrepareRewardedAd();
        ShowSpinner();
    }

    public void Hide()
    {
        sceneObject.SetActive(false);
        fortuneWheelManagerContainer?.SetActive(false);
        disableControls?.Enable();
        if (gameManager is not null) gameManager.refreshLevelMap = true;
    }

    public void ShowSpinner()
    {
        gameManager = GameManager.Of(World);
        if (gameManager is null) return;
        CurrentCoinsAmount = PreviousCoinsAmount = gameManager.spinsAvailable;
        if (CurrentCoinsText is not null) CurrentCoinsText.Text = CountText.Of(CurrentCoinsAmount);
        int count = Math.Min(numberOfRewards, Math.Min(rewards.Length, Math.Min(rewardPlaceholders.Length, rewardPlaceholderText.Length)));
        for (int i = 0; i < count; i++)
        {
            rewardPlaceholders[i].Show(rewards[i].RewardImage);
            rewardPlaceholderText[i].Text = Decimal(rewards[i].quantity);
        }
        collectRewards?.SetEnabledCallback(ControlsEnabled);
        ShowAdTurnsLeft();
        UpdateButtons();
    }

    public void TurnWheel()
    {
        if (_isStarted || CurrentCoinsAmount < TurnCost) return;
        _currentLerpRotationTime = 0f;
        for (int i = 0; i < _sectorsAngles.Length; i++) _sectorsAngles[i] = 30f * (i + 1);
        int r = World.Random.Range(0, 12);
        _isStarted = true;
        PreviousCoinsAmount = CurrentCoinsAmount;
        CurrentCoinsAmount -= TurnCost;
        _finalAngle = -(_sectorsAngles[r] + FullTurns);
        _turnedThisVisit = true;
        // The spin is spent, and saved, as the turn starts: quitting before the disc stops cannot
        // hand it back for another draw.
        if (gameManager is not null)
        {
            gameManager.spinsAvailable = CurrentCoinsAmount;
            gameManager.Save();
        }
        if (CoinsDeltaText is not null)
        {
            CoinsDeltaText.Text = "-" + Decimal(TurnCost);
            CoinsDeltaText.sceneObject.SetActive(true);
        }
        StartCoroutine(HideCoinsDelta());
        StartCoroutine(UpdateCoinsAmount());
        ShowAdTurnsLeft();
        UpdateButtons();
    }

    public override void Update()
    {
        UpdateButtons();
        if (!_isStarted) return;
        _currentLerpRotationTime += World.Time.DeltaTime;
        bool ended = _currentLerpRotationTime > TurnSeconds;
        if (ended)
        {
            _isStarted = false;
            _currentLerpRotationTime = TurnSeconds;
            _startAngle = _finalAngle % 360f;
        }
        // On the frame that ends the turn k is 1: the disc stands exactly at the final angle.
        float k = Math.Clamp(Ease(_currentLerpRotationTime / TurnSeconds), 0f, 1f);
        if (Circle is not null) Circle.LocalEulerAngles = new Vector3(0, 0, _startAngle + (_finalAngle - _startAngle) * k);
        if (ended)
        {
            GiveAwardByAngle();
            StartCoroutine(HideCoinsDelta());
        }
    }

    public void GiveAwardByAngle()
    {
        int index = PrizeIndexAt((int)_startAngle);
        if (index >= rewards.Length || gameManager is null) return;
        var prize = rewards[index];
        gameManager.spinsAvailable = CurrentCoinsAmount;
        // Pays and saves the prize.
        prize.Collect();
        if (FindWithTag("core")?.GetComponent<InitLevelMap>() is { } map) map.RefreshLevelMap();
        else gameManager.refreshLevelMap = true;
        if (collectRewards is not null)
        {
            _popupPlaying = true;
            collectRewards.runCollect(prize);
        }
        UpdateButtons();
    }

    /// <summary>Adds spins to the wheel's count with the "+" display; they reach the player when a turn ends.</summary>
    public void RewardCoins(int awardCoins)
    {
        CurrentCoinsAmount = SaturatingCount.Add(CurrentCoinsAmount, awardCoins);
        if (CoinsDeltaText is not null)
        {
            CoinsDeltaText.Text = "+" + Decimal(awardCoins);
            CoinsDeltaText.sceneObject.SetActive(true);
        }
        StartCoroutine(UpdateCoinsAmount());
    }

    public void ShowAd()
    {
        if (!AdTurnOffered) return;
        proposedSpinsEnabled = false;
        _adPending = true;
        World.Log.Log("Should be showing ad");
        Listen();
        if (!UseUnitAds) AdServices.Placements(World).Show(adPlacementId);
        else
        {
            PrepareRewardedAd();
            // Still loading: the ad plays once loaded. Nothing loaded or on its way (no fill): nothing to watch, so the wheel moves on at once.
            if (rewardedAd!.IsLoaded() || rewardedAd.IsLoading) rewardedAd.Show();
            else EndAd(reload: true);
        }
        UpdateButtons();
    }

    public void RewardedAd_OnUserEarnedReward(object? sender, AdReward reward)
    {
        if (!_adPending) return;
        _adPending = false;
        PayAdTurn();
    }

    public void RewardedAd_OnAdClosed(object? sender, EventArgs args) => EndAd(reload: true);

    public void RewardedAd_OnAdFailedToShow(object? sender, AdFailedToShowEventArgs args) => EndAd(reload: false);

    public void RewardedAd_OnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => EndAd(reload: false);

    // The rewarded ad's episode is over, paid or not; a shown ad is used up, so the next one loads.
    private void EndAd(bool reload)
    {
        _adPending = false;
        if (reload) rewardedAd?.LoadAd(new AdRequest());
        if (IsActiveAndEnabled) UpdateButtons();
    }

    /// <summary>The pop-up of a prize has ended: the buttons come back as the spins allow.</summary>
    public void ControlsEnabled()
    {
        _popupPlaying = false;
        UpdateButtons();
    }

    public void OnPlacementAdsReady(string placementId) { }

    public void OnPlacementAdsDidError(string message) { }

    public void OnPlacementAdsDidStart(string placementId) { }

    public void OnPlacementAdsDidFinish(string placementId, ShowResult result)
    {
        // Only this wheel's own ad counts: a life ad finishing while a wheel ad waits pays no turn.
        if (!string.Equals(placementId, adPlacementId, StringComparison.Ordinal)) return;
        _adPending = false;
        if (result == ShowResult.Finished) PayAdTurn();
        if (IsActiveAndEnabled) UpdateButtons();
    }

    // A wheel ad watched to the end: one turn that costs no stored spin, once per ad, on the map only.
    private void PayAdTurn()
    {
        if (gameManager is null || !gameManager.isLevelMap || proposedSpinsEnabled || _isStarted) return;
        proposedSpinsEnabled = true;
        // Counted now and saved as the turn starts: a quit cannot give the ad's turn back.
        if (gameManager.WheelAdTurnsLeftToday() <= 0) return;
        gameManager.CountWheelAdTurn();
        CurrentCoinsAmount = SaturatingCount.Add(CurrentCoinsAmount, TurnCost);
        TurnWheel();
    }

    private bool Idle => !_isStarted && !_popupPlaying && !_adPending;

    /// <summary>
    /// The ad's turn is offered only beside a stored spin and before any turn of this visit of the map,
    /// as the plain turn button's rules have it.
    /// </summary>
    public bool AdTurnOffered => Idle && !_turnedThisVisit && CurrentCoinsAmount >= TurnCost && AdTurnsLeftToday > 0;

    /// <summary>Turns an ad may still pay today.</summary>
    public int AdTurnsLeftToday => gameManager?.WheelAdTurnsLeftToday() ?? 0;

    /// <summary>Says how many ad turns are left today (scene setting).</summary>
    public Label? AdTurnsText;

    private void ShowAdTurnsLeft()
    {
        if (AdTurnsText is null) return;
        int left = AdTurnsLeftToday;
        AdTurnsText.Text = AdTurnsCaption(left);
    }

    public static string AdTurnsCaption(int left) => left switch
    {
        0 => "No ad turns left today",
        1 => "1 ad turn left today",
        _ => left.ToString(CultureInfo.InvariantCulture) + " ad turns left today",
    };

    private void UpdateButtons()
    {
        if (TurnButton is not null) TurnButton.Interactable = Idle && CurrentCoinsAmount >= TurnCost;
        if (AdButton is not null) AdButton.Interactable = AdTurnOffered;
        if (CloseButton is not null) CloseButton.Interactable = !_isStarted && !_popupPlaying;
    }

    private IEnumerator<object?> HideCoinsDelta()
    {
        yield return Wait.Seconds(1f);
        CoinsDeltaText?.sceneObject.SetActive(false);
    }

    private IEnumerator<object?> UpdateCoinsAmount()
    {
        float elapsed = 0f;
        int shown = int.MinValue;
        while (elapsed < 0.5f)
        {
            int count = (int)MathF.Floor(PreviousCoinsAmount + (CurrentCoinsAmount - PreviousCoinsAmount) * (elapsed * 2f));
            // The text is rebuilt only when the number changes, so the animation makes no garbage in between.
            if (CurrentCoinsText is not null && count != shown) CurrentCoinsText.Text = CountText.Of(shown = count);
            elapsed += World.Time.DeltaTime;
            yield return Wait.EndOfFrame;
        }
        PreviousCoinsAmount = CurrentCoinsAmount;
        if (CurrentCoinsText is not null) CurrentCoinsText.Text = CountText.Of(CurrentCoinsAmount);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
