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
    /// <summary>The start dialog's Play: interactable while the player holds a life or unlimited lives run.</summary>
    public Button? startButton;
    private bool isInfinity;
    public bool refresh;
    public SceneObject? DailyRewardDialog;
    public SceneObject? LevelSelectorTutorial;
    public DisableControls? disableControls;
    public SetSpeakers? setSpeakers;

    public bool IsInfinity => isInfinity;

    public override void Start()
    {
        gameManager = GameManager.Of(World);
        if (gameManager is null) return;
        if (gameManager.soundOn) setSpeakers?.SetSpeakersOn(); else setSpeakers?.SetSpeakersOff();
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
        if (refresh || gameManager.refreshLevelMap)
        {
            RefreshLevelMap();
            refresh = false;
            gameManager.refreshLevelMap = false;
        }
    }

    public bool CheckIfDailyRewardAvailable()
    {
        if (gameManager is null || !CheckIfNewDay()) return false;
        CheckIfNewWeek();
        DailyRewardDialog?.GetComponent<DailyRewardsManager>()?.InitializeDailyRewards();
        if (DailyRewardDialog is not null) Dialogs.Show(DailyRewardDialog);
        gameManager.lastOpened = World.Clock.Now;
        gameManager.spinsAvailable = SaturatingCount.Add(gameManager.spinsAvailable, 1);
        gameManager.Save();
        refresh = true;
        return true;
    }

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
        if (now.ToShortDateString() == gameManager.lastOpened.ToShortDateString()) return false;
        gameManager.dayCount = SaturatingCount.Add(gameManager.dayCount, 1);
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
            gameManager.dayCount = 1;
            return true;
        }
        return false;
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
        if (CoinsText is not null) CoinsText.Text = CountText.Of(coins);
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
