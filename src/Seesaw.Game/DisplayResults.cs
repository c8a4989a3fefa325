using Coordination;
using Game;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;
using Seesaw.Platform.Ads;

/// <summary>
/// Closes a level: shows the won or the lost panel, and on leaving saves, takes a life after a
/// loss, shows the after-game ad on every N-th finished game and leads to a replay or the map.
/// </summary>
public sealed class DisplayResults : Component, IPlacementAdsListener
{
    public SceneObject? ResultsPanel;
    public SceneObject? LostResultsPanel;
    public Label? resultsScoreText;
    public Label? resultsLostScoreText;
    public Label? resultsLevelText;
    public Label? resultsLostLevelText;
    public Label? resultsCoinsText;
    /// <summary>Won panel: the three stars, coloured by how many the play earned.</summary>
    public Label[] resultsStars = [];
    /// <summary>Won panel: "New best!" when the play beat the level's best score, else the best to beat.</summary>
    public Label? resultsBestText;
    public Rgba starEarnedColor = Scenes.UiKit.Gold;
    public Rgba starMissedColor = Scenes.UiKit.StarMissed;
    public SceneObject? seeSaw;
    public Button? tryAgainButton;
    /// <summary>Lost panel: what the loss cost, "−1 life, 2 left" (or that unlimited lives covered it).</summary>
    public Label? lostLifeText;
    /// <summary>Shown in the retry button's place when no retry is offered.</summary>
    public Label? noLivesText;
    public ScoreSystem? scoreSystem;
    public GameManager? gameManager;
    public string gameId = "";
    public bool testMode;
    public AdSettings? adSettings;
    public string adPlacementId = "";
    public InterstitialAd? interstitial;
    public string unitAdPlacementId = "";
    public string unitAdTestPlacementId = "";

    // The exit path has begun: an ad's report may lead on, and only once.
    private bool _leaving;
    private bool _ledOn;

    private bool UseUnitAds => adSettings?.useUnitAds ?? false;

    public override void Start()
    {
        scoreSystem = FindWithTag("scoreSystem")?.GetComponent<ScoreSystem>();
        gameManager = GameManager.Of(World);
        adSettings = AdSettings.Of(World);
        if (adSettings is null) return;
        if (adSettings.useUnitAds)
        {
            interstitial = AdServices.AdUnits(World).CreateInterstitial(adSettings.testMode ? unitAdTestPlacementId : unitAdPlacementId);
            interstitial.OnAdClosed += Interstitial_OnAdClosed;
            interstitial.OnAdFailedToLoad += Interstitial_OnAdFailedToLoad;
            interstitial.OnAdFailedToShow += Interstitial_OnAdFailedToShow;
            // Requested now, so that it is ready when the level ends.
            interstitial.LoadAd(new AdRequest());
            return;
        }
        gameId = adSettings.gameId;
        testMode = adSettings.testMode;
        var placements = AdServices.Placements(World);
        placements.AddListener(this);
        placements.Initialize(gameId, testMode);
    }

    public override void OnDestroy() => interstitial?.Destroy();

    /// <summary>The won panel, after the fireworks.</summary>
    public void showResults()
    {
        if (scoreSystem is null) return;
        // The level is over: an unlimited-lives period that ran out during it ends now (FinishGame saves).
        gameManager?.EndUnlimitedLivesIfOver();
        scoreSystem.FinishGame();
        // The labels write the numbers into their own buffers (invariant culture): the panel allocates nothing.
        resultsScoreText?.SetText($"{scoreSystem.score}");
        resultsCoinsText?.SetText($"+{scoreSystem.coinsEarned}");
        resultsLevelText?.SetText($"{scoreSystem.currentLevel - 1}");
        for (int i = 0; i < resultsStars.Length; i++)
            resultsStars[i].Color = i < scoreSystem.starsEarned ? starEarnedColor : starMissedColor;
        if (resultsBestText is not null && gameManager is not null)
        {
            int best = gameManager.side.BestOf(scoreSystem.currentLevel - 1);
            if (scoreSystem.newBest) resultsBestText.SetText($"New best! {best}");
            else if (best > scoreSystem.score) resultsBestText.SetText($"Best: {best}");
            else resultsBestText.Text = "";
        }
        ResultsPanel?.SetActive(true);
    }

    // The life of this loss has been taken (or unlimited lives covered it).
    private bool _lossBooked;
    private bool _lifeTaken;
    // The lost panel's ad was chosen: the panel's other ways out are closed.
    private bool _watchingAd;

    /// <summary>
    /// The moment the level is lost: its life is taken and saved at once, so that quitting from the
    /// lost panel (or before it shows) cannot keep it. Unlimited lives that ran out during the level
    /// end here and no longer cover it. Once per level.
    /// </summary>
    public void LevelLost()
    {
        if (gameManager is null || _lossBooked) return;
        _lossBooked = true;
        gameManager.EndUnlimitedLivesIfOver();
        // A level may have begun with no life left (an old save): the count never goes below zero.
        _lifeTaken = !gameManager.unlimitedLivesEnabled && gameManager.lives > 0;
        if (_lifeTaken) gameManager.lives -= 1;
        gameManager.LevelEnded();
        gameManager.Save();
    }

    /// <summary>The lost panel, after the loss animation: a retry is offered while a life is left.</summary>
    public void showLost()
    {
        if (scoreSystem is null || gameManager is null) return;
        LevelLost();
        resultsLostLevelText?.SetText($"{scoreSystem.currentLevel}");
        resultsLostScoreText?.SetText($"{scoreSystem.score}");
        if (lostLifeText is not null)
        {
            if (!_lifeTaken && gameManager.unlimitedLivesEnabled) lostLifeText.Text = "Unlimited lives: no life lost";
            else if (!_lifeTaken) lostLifeText.Text = "No life was left to lose";
            else lostLifeText.SetText($"−1 life, {gameManager.lives} left");
        }
        bool retryOffered = gameManager.CanPlay;
        tryAgainButton?.sceneObject.SetActive(retryOffered);
        noLivesText?.sceneObject.SetActive(!retryOffered);
        LostResultsPanel?.SetActive(true);
    }

    /// <summary>Leaves the lost panel for a retry or the map; the life was taken when the level was lost.</summary>
    public void LostExit(bool retry)
    {
        if (gameManager is null || _leaving || _watchingAd) return;
        LevelLost();
        gameManager.retryLevel = retry;
        gameManager.Save();
        LoadNextLevel();
    }

    /// <summary>The lost panel's offer: watch the after-game ad and play the same level again, the life
    /// of this loss given back once the ad has been watched (a quit during the ad gives nothing back).</summary>
    public void LostExitWatchAd()
    {
        if (gameManager is null || _leaving || _watchingAd) return;
        LevelLost();
        _watchingAd = true;
        // What follows the ad scene would otherwise hang on a retry flag left from an earlier exit.
        gameManager.retryLevel = true;
        gameManager.lifeOwedAfterAd = _lifeTaken;
        gameManager.Save();
        seeSaw?.GetComponent<Animator>()?.SetTrigger(SeeSawStates.Triggers.CutScene);
    }

    public void ResultsExit()
    {
        if (gameManager is null || _leaving || _watchingAd) return;
        gameManager.Save();
        gameManager.retryLevel = false;
        LoadNextLevel();
    }

    /// <summary>Every N-th finished game shows the after-game ad first, unless the player bought freedom from ads.</summary>
    public void LoadNextLevel()
    {
        if (gameManager is null) return;
        _leaving = true;
        int n = gameManager.ShowAdEveyNthGame;
        bool adTurn = n >= 1 && gameManager.GameCount % n == n - 1;
        if (adTurn && gameManager.adsEnabled) LoadAdScreen();
        else LoadLevelAfterAd();
    }

    public void LoadAdScreen()
    {
        _leaving = true;
        if (!UseUnitAds) AdServices.Placements(World).Show(adPlacementId);
        else if (interstitial is not null && interstitial.IsLoaded()) interstitial.Show();
        else OnUnitAdsDidFinish();
    }

    public void OnUnitAdsDidFinish()
    {
        if (gameManager is not null && !gameManager.isLevelMap) LoadLevelAfterAd();
    }

    public void Interstitial_OnAdClosed(object? sender, EventArgs args) => LoadLevelAfterAd();

    public void Interstitial_OnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        // A load that fails during play must not end the level: the ad's turn then finds
        // nothing loaded and moves on at once.
        if (_leaving) LoadLevelAfterAd();
    }

    // A loaded ad that cannot show (another card is up) must not leave the panel waiting for ever.
    public void Interstitial_OnAdFailedToShow(object? sender, AdFailedToShowEventArgs args)
    {
        if (_leaving) LoadLevelAfterAd();
    }

    public void OnPlacementAdsReady(string placementId) { }

    public void OnPlacementAdsDidError(string message) { }

    public void OnPlacementAdsDidStart(string placementId) { }

    public void OnPlacementAdsDidFinish(string placementId, ShowResult showResult)
    {
        if (gameManager is null || gameManager.isLevelMap || placementId != adPlacementId) return;
        if (!_leaving) return;
        World.Log.Log("Called method!");
        LoadLevelAfterAd();
    }

    public void LoadLevelAfterAd()
    {
        if (gameManager is null || _ledOn) return;
        _ledOn = true;
        interstitial?.Destroy();
        gameManager.GameCount = SaturatingCount.Add(gameManager.GameCount, 1);
        gameManager.LoadNextLevel();
    }
}
