using Seesaw.Engine.Core;

namespace Seesaw.Platform.Ads;

/// <summary>How a placement show ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>Receives the placement service's reports, on the main loop.</summary>
public interface IPlacementAdsListener
{
    void OnPlacementAdsReady(string placementId);
    void OnPlacementAdsDidError(string message);
    void OnPlacementAdsDidStart(string placementId);
    void OnPlacementAdsDidFinish(string placementId, ShowResult showResult);
}

/// <summary>
/// Stand-in for the placement ad service: initialised with a game id and a test flag, shows a
/// named placement or the default one as a full-screen card, and reports to every listener.
/// A listener that is a destroyed component is dropped and never called: the listeners of
/// earlier scenes cannot act on a later scene's ads. A show asked for while the service is still
/// starting waits behind its card and plays once the service is up.
/// </summary>
public sealed class PlacementAdService
{
    /// <summary>The placement shown by <see cref="Show()"/>.</summary>
    public const string DefaultPlacementId = "video";

    private readonly World _world;
    private readonly AdCardPresenter _presenter;
    private readonly List<IPlacementAdsListener> _listeners = new();
    private readonly List<(string Placement, AdCardView Card)> _waiting = new();
    private bool _initialising;

    internal PlacementAdService(World world, AdStandInSettings settings, AdCardPresenter presenter)
    {
        _world = world;
        Settings = settings;
        _presenter = presenter;
    }

    public AdStandInSettings Settings { get; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public bool IsInitialized { get; private set; }
    public int InitializeCount { get; private set; }

    /// <summary>Placements asked for so far, in order (for tests and tools).</summary>
    public IReadOnlyList<string> ShowRequests => _shows;
    private readonly List<string> _shows = new();

    public IReadOnlyList<IPlacementAdsListener> Listeners => _listeners;

    public void AddListener(IPlacementAdsListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IPlacementAdsListener listener) => _listeners.Remove(listener);

    /// <summary>Starts the service; once started, the default placement reports ready after the load delay.</summary>
    public void Initialize(string gameId, bool testMode)
    {
        InitializeCount++;
        GameId = gameId;
        TestMode = testMode;
        // Every level asks the service to start; the log says so for the first time of the run only.
        if (InitializeCount == 1) _world.Log.Log($"Placement ad service initialising (game id {gameId}, test mode {testMode})");
        if (_initialising) return;
        _initialising = true;
        _world.MainLoop.After(Settings.LoadDelay, () =>
        {
            _initialising = false;
            IsInitialized = true;
            if (Settings.Fill && !Settings.FailLoad) Notify(l => l.OnPlacementAdsReady(DefaultPlacementId));
            foreach (var (placement, card) in _waiting.ToArray()) Play(placement, card);
            _waiting.Clear();
        });
    }

    /// <summary>Shows the default placement.</summary>
    public void Show() => Show(DefaultPlacementId);

    /// <summary>Shows a placement: start, then finish with Finished or Skipped; Failed (after an error) when it cannot show.</summary>
    public void Show(string placementId)
    {
        _shows.Add(placementId);
        if (!IsInitialized && _initialising)
        {
            if (Card(placementId, ready: false) is { } waiting) _waiting.Add((placementId, waiting));
            else Fail(placementId, "Another ad is showing");
            return;
        }
        Play(placementId, null);
    }

    private AdCardView? Card(string placementId, bool ready) =>
        _presenter.TryShow(AdCardKind.Placement, Settings.CaptionFor(placementId, AdCardKind.Placement), watched =>
            Notify(l => l.OnPlacementAdsDidFinish(placementId, watched ? ShowResult.Finished : ShowResult.Skipped)), ready: ready);

    // Plays a placement on the card already up for it, or on a new one.
    private void Play(string placementId, AdCardView? card)
    {
        string? error =
            !IsInitialized ? "The placement ad service is not initialised" :
            Settings.FailLoad ? "Network error" :
            !Settings.Fill ? $"No ad to show for placement '{placementId}'" : null;
        if (error is null)
        {
            if (card is not null) card.Begin();
            else if (Card(placementId, ready: true) is null) error = "Another ad is showing";
        }
        if (error is not null)
        {
            card?.Withdraw();
            Fail(placementId, error);
            return;
        }
        _world.MainLoop.Enqueue(() => Notify(l => l.OnPlacementAdsDidStart(placementId)));
    }

    private void Fail(string placementId, string error)
    {
        _world.Log.Log("Placement show failed: " + error);
        _world.MainLoop.Enqueue(() =>
        {
            Notify(l => l.OnPlacementAdsDidError(error));
            Notify(l => l.OnPlacementAdsDidFinish(placementId, ShowResult.Failed));
        });
    }

    private void Notify(Action<IPlacementAdsListener> report)
    {
        _listeners.RemoveAll(static l => l is Component { IsDestroyed: true });
        foreach (var listener in _listeners.ToArray())
        {
            if (listener is Component { IsDestroyed: true }) continue;
            try { report(listener); }
            catch (Exception e) { _world.Log.LogError($"{listener.GetType().Name} failed on an ad report: {e}"); }
        }
    }
}
