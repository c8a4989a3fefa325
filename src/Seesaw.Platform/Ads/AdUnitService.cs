using Seesaw.Engine.Core;

namespace Seesaw.Platform.Ads;

/// <summary>What an initialisation reports; the game does not examine it.</summary>
public sealed class InitializationStatus
{
    internal InitializationStatus(bool ready) { IsReady = ready; }
    public bool IsReady { get; }
}

/// <summary>An ad request; the game sends it with no options.</summary>
public sealed class AdRequest;

/// <summary>Why a load failed.</summary>
public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>Why a show did not happen.</summary>
public sealed class AdFailedToShowEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>The reward an ad-unit rewarded ad pays when watched to the end.</summary>
public sealed class AdReward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>
/// Stand-in for the ad-unit ad service: interstitial and rewarded ad objects for an ad-unit id,
/// loaded with a request after a short delay, shown as a full-screen card. Every event arrives
/// on the main loop; a handler whose component is destroyed is skipped.
/// </summary>
public sealed class AdUnitService
{
    private readonly World _world;
    private readonly AdCardPresenter _presenter;

    internal AdUnitService(World world, AdStandInSettings settings, AdCardPresenter presenter)
    {
        _world = world;
        Settings = settings;
        _presenter = presenter;
    }

    public AdStandInSettings Settings { get; }

    /// <summary>How many times the service was initialised (for tests and tools).</summary>
    public int InitializeCount { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>Ad objects created so far, in order (for tests and tools).</summary>
    public IReadOnlyList<AdUnitAd> CreatedAds => _created;
    private readonly List<AdUnitAd> _created = new();

    /// <summary>Starts the service; <paramref name="onComplete"/> runs on the main loop after the load delay.</summary>
    public void Initialize(Action<InitializationStatus>? onComplete)
    {
        InitializeCount++;
        if (InitializeCount == 1) _world.Log.Log("Ad-unit service initialising");
        _world.MainLoop.After(Settings.LoadDelay, () =>
        {
            IsInitialized = true;
            if (onComplete?.Target is Component { IsDestroyed: true }) return;
            onComplete?.Invoke(new InitializationStatus(true));
        });
    }

    public InterstitialAd CreateInterstitial(string adUnitId) => Track(new InterstitialAd(this, adUnitId));

    public RewardedAd CreateRewarded(string adUnitId) => Track(new RewardedAd(this, adUnitId));

    private T Track<T>(T ad) where T : AdUnitAd
    {
        _created.Add(ad);
        return ad;
    }

    internal World World => _world;
    internal AdCardPresenter Presenter => _presenter;
}

/// <summary>An ad object of the ad-unit service: load, ask whether loaded, show, destroy.</summary>
public abstract class AdUnitAd
{
    private readonly AdUnitService _service;
    private bool _loading;
    private bool _loaded;
    // The card of a show asked for while the ad was still loading.
    private AdCardView? _waitingCard;

    internal AdUnitAd(AdUnitService service, string adUnitId)
    {
        _service = service;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public bool IsDestroyed { get; private set; }
    public bool IsShowing { get; private set; }

    /// <summary>Loads requested so far (for tests and tools).</summary>
    public int LoadCount { get; private set; }

    /// <summary>Shows of this ad so far (for tests and tools).</summary>
    public int ShowCount { get; private set; }

    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    /// <summary>A show was asked for but could not happen (nothing loaded, another ad up); the ad stays as it was.</summary>
    public event EventHandler<AdFailedToShowEventArgs>? OnAdFailedToShow;

    internal abstract AdCardKind Kind { get; }

    /// <summary>Asks for an ad; after the load delay it is loaded or OnAdFailedToLoad is raised.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed || _loading || _loaded) return;
        _loading = true;
        LoadCount++;
        var settings = _service.Settings;
        _service.World.MainLoop.After(settings.LoadDelay, () =>
        {
            _loading = false;
            var waiting = _waitingCard;
            _waitingCard = null;
            if (IsDestroyed)
            {
                waiting?.Withdraw();
                return;
            }
            string? error = settings.FailLoad ? "Network error" : !settings.Fill ? "No fill" : null;
            if (error is null)
            {
                _loaded = true;
                if (waiting is not null) Begin(waiting);
                return;
            }
            _service.World.Log.Log($"Ad unit {AdUnitId} failed to load: {error}");
            Raise(OnAdFailedToLoad, new AdFailedToLoadEventArgs(error));
            if (waiting is not null)
            {
                waiting.Withdraw();
                Raise(OnAdFailedToShow, new AdFailedToShowEventArgs(error));
            }
        });
    }

    public bool IsLoaded() => _loaded && !IsDestroyed;

    /// <summary>A load is under way; a show asked for now plays once it is loaded.</summary>
    public bool IsLoading => _loading && !IsDestroyed;

    /// <summary>
    /// Shows a loaded ad as a card; while a load is under way the card goes up at once and plays
    /// the ad when it has loaded. When it cannot show, OnAdFailedToShow says so on the main loop,
    /// so that whoever waits for the ad's end moves on.
    /// </summary>
    public void Show()
    {
        if (IsDestroyed) return;
        bool early = !IsLoaded() && IsLoading;
        string? error = IsShowing || _waitingCard is not null ? "This ad is already showing" : !IsLoaded() && !early ? "No ad is loaded" : null;
        AdCardView? card = null;
        if (error is null && (card = _service.Presenter.TryShow(Kind, _service.Settings.CaptionFor(AdUnitId, Kind), Closed, Kind == AdCardKind.Rewarded ? Earned : null, ready: !early)) is null)
            error = "Another ad is showing";
        if (error is not null)
        {
            _service.World.Log.Log($"Ad unit {AdUnitId} cannot show: {error}");
            var args = new AdFailedToShowEventArgs(error);
            _service.World.MainLoop.Enqueue(() => Raise(OnAdFailedToShow, args));
            return;
        }
        if (early) _waitingCard = card;
        else Begin(null);
    }

    // The ad goes on screen: used up, so the next show needs a new load.
    private void Begin(AdCardView? waiting)
    {
        _loaded = false;
        IsShowing = true;
        ShowCount++;
        waiting?.Begin();
    }

    /// <summary>Releases the ad: no event of it is raised from now on.</summary>
    public void Destroy()
    {
        IsDestroyed = true;
        _loaded = false;
        _waitingCard?.Withdraw();
        _waitingCard = null;
    }

    private void Closed(bool watched)
    {
        IsShowing = false;
        Raise(OnAdClosed, EventArgs.Empty);
    }

    private protected virtual void Earned() { }

    private protected void Raise<TArgs>(EventHandler<TArgs>? handlers, TArgs args)
    {
        if (IsDestroyed || handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            // A handler of a component that is gone must never run.
            if (d.Target is Component { IsDestroyed: true }) continue;
            ((EventHandler<TArgs>)d)(this, args);
        }
    }
}

/// <summary>A full-screen ad between games.</summary>
public sealed class InterstitialAd : AdUnitAd
{
    internal InterstitialAd(AdUnitService service, string adUnitId) : base(service, adUnitId) { }
    internal override AdCardKind Kind => AdCardKind.Interstitial;
}

/// <summary>An ad that pays a reward when watched to the end; closing early pays nothing.</summary>
public sealed class RewardedAd : AdUnitAd
{
    internal RewardedAd(AdUnitService service, string adUnitId) : base(service, adUnitId) { }
    internal override AdCardKind Kind => AdCardKind.Rewarded;

    public event EventHandler<AdReward>? OnUserEarnedReward;

    private protected override void Earned() => Raise(OnUserEarnedReward, new AdReward("life", 1));
}
