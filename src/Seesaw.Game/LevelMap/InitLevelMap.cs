using System.Globalization;
using Coordination;
using Seesaw.Engine.Core;
using Seesaw.Engine.UI;

namespace LevelMap;

/// <summary>
/// The level map's start-up and housekeeping: the speaker icon, the daily check (a new date opens
/// the daily reward dialog and grants a wheel spin; a new week restarts the count of days), the map
/// tutorial on the very first visit, and every frame the lives display in the right form and the
/// counters rewritten when asked.
/// </summary>
public sealed class InitLevelMap : Component
{
    public GameManager? gameManager;
    public Label? LivesText;
    public Label? Lives2Text;
    public Label? Infinity;
    public Label? Infinity2;
    public Label? CoinsText;
    /// <summary>The header's count of the stars of every level won.</summary>
    public Label? StarsText;
    /// <summary>Seconds the coin count takes to climb to a higher balance, so coins won are seen landing.</summary>
    public float coinCountSeconds = 0.8f;
    private int shownCoins = -1;
    private int coinsTarget;
    private float coinStep;
    /// <summary>The start dialog's Play: interactable while the player holds a life or unlimited lives run.</summary>
    public Button? startButton;
    private bool isInfinity;
    public bool refresh;
    public SceneObject? DailyRewardDialog;
    public SceneObject? LevelSelectorTutorial;
    public DisableControls? disableControls;
    public SetSpeakers? setSpeakers;

    public bool IsInfinity => isInfinity;

    /// <summary>"Next life in 12:34" under the lives while one is on its way (scene setting).</summary>
    public Label? NextLifeText;

    private long shownSecondsToNextLife = -1;

    /// <summary>How the map says when the next life comes: "Next life in 12:34" (or 1:02:03 for an hour or more).</summary>
    public static string NextLifeCaption(TimeSpan left)
    {
        long seconds = (long)Math.Ceiling(left.TotalSeconds);
        long h = seconds / 3600, m = seconds / 60 % 60, s = seconds % 60;
        return h > 0
            ? string.Create(CultureInfo.InvariantCulture, $"Next life in {h}:{m:00}:{s:00}")
            : string.Create(CultureInfo.InvariantCulture, $"Next life in {m}:{s:00}");
    }

    // The text changes once a second; hidden while no life is on its way or unlimited lives run.
    private void ShowNextLife()
    {
        if (NextLifeText is null || gameManager is null) return;
        var left = gameManager.unlimitedLivesEnabled ? null : gameManager.TimeToNextLife;
        long seconds = left is { } l ? (long)Math.Ceiling(l.TotalSeconds) : -1;
        if (seconds == shownSecondsToNextLife) return;
        shownSecondsToNextLife = seconds;
        NextLifeText.sceneObject.SetActive(seconds >= 0);
        if (left is { } shown) NextLifeText.Text = NextLifeCaption(shown);
    }

    public override void Start()
    {
        gameManager = GameManager.Of(World);
        if (gameManager is null) return;
        if (gameManager.soundOn) setSpeakers?.SetSpeakersOn(); else setSpeakers?.SetSpeakersOff();
        // What the time away has earned is paid before anything is shown.
        gameManager.StartLifeClock();
        CheckIfDailyRewardAvailable();
        refresh = true;
        if (gameManager.levelSelectorTutorialRun == 0)
        {
            disableControls?.Disable();
            gameManager.levelSelectorTutorialRun = 1;
            if (LevelSelectorTutorial?.GetComponent<MapTutorial>() is { } tutorial) tutorial.Open();
            else if (LevelSelectorTutorial is not null) Dialogs.Show(LevelSelectorTutorial);
            gameManager.Save();
        }
    }

    public override void Update()
    {
        if (gameManager is null) return;
        if (isInfinity != gameManager.unlimitedLivesEnabled) SetLivesInfinity(gameManager.unlimitedLivesEnabled);
        ShowNextLife();
        if (refresh || gameManager.refreshLevelMap)
        {
            RefreshLevelMap();
            refresh = false;
            gameManager.refreshLevelMap = false;
        }
        CountCoinsUp();
    }

    // A higher balance is counted up to over a moment; a lower one (a purchase) shows at once.
    private void ShowCoins(int coins)
    {
        coinsTarget = coins;
        if (shownCoins < 0 || coins <= shownCoins || coinCountSeconds <= 0)
        {
            shownCoins = coins;
            if (CoinsText is not null) CoinsText.Text = CountText.Of(coins);
            return;
        }
        coinStep = Math.Max(1f, (coins - shownCoins) / (coinCountSeconds * 60f));
    }

    private void CountCoinsUp()
    {
        if (shownCoins < 0 || shownCoins >= coinsTarget) return;
        float perFrame = coinStep * Math.Max(1f, World.Time.DeltaTime * 60f);
        shownCoins = (int)Math.Min(coinsTarget, shownCoins + Math.Ceiling(perFrame));
        if (CoinsText is not null) CoinsText.Text = CountText.Of(shownCoins);
    }

    /// <summary>The coin count as the header shows it now (it may still be climbing to the balance).</summary>
    public int ShownCoins => shownCoins;

    /// <summary>The day count that today's reward, once claimed, makes the player's (1 to 7).</summary>
    public int dayCountToGrant { get; private set; }

    /// <summary>When today's daily dialog opened: the time the claimed day is booked at.</summary>
    public DateTime dayOpenedAt { get; private set; }

    /// <summary>A day has been opened and its reward is not yet claimed.</summary>
    public bool IsDayPending { get; private set; }

    /// <summary>
    /// The daily check: on the first visit of a date later than the last day paid, the daily reward
    /// dialog opens. Nothing is booked until the reward is claimed (<see cref="GrantDay"/>), so a
    /// quit before Claim shows the same reward again at the next start of that day.
    /// </summary>
    public bool CheckIfDailyRewardAvailable()
    {
        if (gameManager is null || !CheckIfNewDay()) return false;
        CheckIfNewWeek();
        IsDayPending = true;
        DailyRewardDialog?.GetComponent<DailyRewardsManager>()?.InitializeDailyRewards(dayCountToGrant);
        if (DailyRewardDialog is not null) Dialogs.Show(DailyRewardDialog);
        refresh = true;
        return true;
    }

    /// <summary>
    /// True on the first check of a date later than the last day paid. A clock set back to an
    /// earlier date pays nothing and changes nothing; the count of days stops at the week's last day.
    /// </summary>
    public bool CheckIfNewDay()
    {
        if (gameManager is null) return false;
        if (gameManager.dayCount == -1)
        {
            gameManager.lastOpened = World.Clock.Now;
            gameManager.dayCount = 0;
            gameManager.Save();
            return false;
        }
        var now = World.Clock.Now;
        if (now.Date <= gameManager.lastOpened.Date) return false;
        dayOpenedAt = now;
        dayCountToGrant = Math.Clamp(SaturatingCount.Add(gameManager.dayCount, 1), 1, RewardContent.DaysInWeek);
        return true;
    }

    public bool CheckIfNewWeek()
    {
        if (gameManager is null) return false;
        var now = World.Clock.Now;
        var lastMonday = LastMonday(now);
        World.Log.Log("Last Monday is: " + lastMonday.ToString(CultureInfo.CurrentCulture));
        if (lastMonday > gameManager.lastOpened)
        {
            dayCountToGrant = 1;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Books the opened day as today's reward is claimed: the day count, the date of the last day
    /// paid, and one more wheel spin. No save: the reward's payment saves them with it.
    /// </summary>
    public void GrantDay()
    {
        if (gameManager is null || !IsDayPending) return;
        IsDayPending = false;
        gameManager.dayCount = dayCountToGrant;
        gameManager.lastOpened = dayOpenedAt;
        gameManager.spinsAvailable = SaturatingCount.Add(gameManager.spinsAvailable, 1);
    }

    /// <summary>Now minus whole days back to Monday; the time of day stays (on a Monday it is now).</summary>
    public static DateTime LastMonday(DateTime now)
    {
        int daysSinceMonday = ((int)now.DayOfWeek + 6) % 7;
        return daysSinceMonday <= (now - DateTime.MinValue).TotalDays ? now.AddDays(-daysSinceMonday) : DateTime.MinValue;
    }

    public void RefreshLevelMap()
    {
        gameManager ??= GameManager.Of(World);
        if (gameManager is null) return;
        int lives = gameManager.lives, coins = gameManager.coins;
        World.Log.Log("Coins: " + coins + ", lives: " + lives);
        var livesText = CountText.Of(lives);
        if (LivesText is not null) LivesText.Text = livesText;
        if (Lives2Text is not null) Lives2Text.Text = livesText;
        ShowCoins(coins);
        if (StarsText is not null) StarsText.Text = CountText.Of(gameManager.side.TotalStars);
        RefreshStartButton();
    }

    public void SetLivesInfinity(bool active)
    {
        LivesText?.sceneObject.SetActive(!active);
        Lives2Text?.sceneObject.SetActive(!active);
        Infinity?.sceneObject.SetActive(active);
        Infinity2?.sceneObject.SetActive(active);
        if (active && Infinity2 is not null) Infinity2.Text = "8";
        isInfinity = active;
        // Unlimited lives starting or ending changes whether a level may start.
        RefreshStartButton();
    }

    // A player with unlimited lives plays even at 0 lives (the life count alone would lock them out).
    private void RefreshStartButton()
    {
        if (startButton is not null && gameManager is not null)
            startButton.Interactable = gameManager.lives > 0 || gameManager.unlimitedLivesEnabled;
    }
}
