using Coordination;
using LevelMap;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

/// <summary>
/// The daily reward dialog: today's tile highlighted among the week's seven, a claim that pays
/// the day's reward and plays the pop-up, and, when the pop-up ends, the map back.
/// </summary>
public sealed class DailyRewardsManager : Component
{
    public Rgba isTodaysRewardColor = Scenes.UiKit.Sun;
    public Rgba isNotTodaysRewardColor = Scenes.UiKit.DayTile;
    public Image[] rewardImages = [];
    public Reward[] rewardContainers = [];
    public CollectRewards? collectRewards;
    public DisableControls? disableControls;
    public GameManager? gameManager;
    public int day;

    /// <summary>Readies the dialog for the day that the claim will book (its day count, 1 to 7).</summary>
    public void InitializeDailyRewards(int dayCount)
    {
        gameManager = GameManager.Of(World);
        day = TodayIndex(dayCount, rewardContainers.Length);
        foreach (var image in rewardImages) image.Color = isNotTodaysRewardColor;
        if (day < rewardImages.Length) rewardImages[day].Color = isTodaysRewardColor;
        collectRewards?.SetEnabledCallback(ControlsEnabled);
        disableControls?.Disable();
    }

    /// <summary>
    /// Today's reward: day count minus one, kept within the week. A count past the last day (the clock
    /// was set back, so no Monday restarted it) gets the last reward rather than none.
    /// </summary>
    public static int TodayIndex(int dayCount, int rewards) => rewards <= 0 ? 0 : Math.Clamp(dayCount - 1, 0, rewards - 1);

    /// <summary>Books the day (its spin with it) and pays its reward, all in one save.</summary>
    public void Claim()
    {
        if (day >= rewardContainers.Length) return;
        var map = FindWithTag("core")?.GetComponent<InitLevelMap>();
        if (map is null || !map.IsDayPending) return;
        map.GrantDay();
        var reward = rewardContainers[day];
        reward.Collect();
        // The header, shown over the pop-up, counts the reward into the stock while it plays.
        map.RefreshLevelMap();
        collectRewards?.runCollect(reward);
    }

    public void ControlsEnabled()
    {
        sceneObject.SetActive(false);
        FindWithTag("core")?.GetComponent<InitLevelMap>()?.RefreshLevelMap();
        disableControls?.Enable();
    }
}
