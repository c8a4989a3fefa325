using Coordination;
using Scenes;
using Seesaw.Engine.UI;

namespace LevelMap.Tests;

public class DailyCycleTests
{
    private static readonly DateTime Sunday = new(2026, 12, 20, 18, 0, 0);

    private static DateTime Day(int dayOfDecember, int hour) => new(2026, 12, dayOfDecember, hour, 0, 0);

    /// <summary>
    /// The player last opened the map on Sunday with day count 0; each visit is at the given time,
    /// either with the game kept running or after a restart (the saved record keeps only the date).
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 21, 10, 23, 9, 25, 9 }, new[] { 1, 2, 3 })]  // Mon, Wed, Fri kept running: skipped dates don't count
    [InlineData(true, new[] { 21, 10, 23, 9, 25, 9 }, new[] { 1, 1, 2 })]   // the same with restarts: lastOpened comes back at midnight
    [InlineData(false, new[] { 21, 8, 22, 9 }, new[] { 1, 1 })]              // Tue 09:00 is after Mon 09:00, a later "last Monday" than Mon 08:00
    [InlineData(false, new[] { 21, 8, 22, 7 }, new[] { 1, 2 })]
    [InlineData(false, new[] { 22, 9, 27, 9, 28, 9 }, new[] { 1, 2, 1 })]    // Tue, Sun (last Monday six days back), then a Monday
    public void Each_new_date_counts_a_day_and_a_new_week_starts_the_count_again(bool restart, int[] visits, int[] dayCounts)
    {
        using var folder = new TempFolder();
        var seen = new List<int>();
        MapGame? game = null;
        for (int i = 0; i < visits.Length; i += 2)
        {
            var at = Day(visits[i], visits[i + 1]);
            if (game is null || restart)
            {
                var saved = game?.Gm;
                game = new MapGame(gm =>
                {
                    gm.dayCount = saved?.dayCount ?? 0;
                    gm.lastOpened = saved is null ? Sunday : saved.lastOpened.Date; // what the save file gives back
                    gm.spinsAvailable = saved?.spinsAvailable ?? 3;
                }, at, folder.Path);
            }
            else
            {
                game.World.Clock.Set(at);
                game.Visit();
            }
            seen.Add(game.Gm.dayCount);
            Assert.True(game.Shows("DailyRewardDialog"));
            Assert.InRange(game.Gm.lastOpened, at, at.AddSeconds(1));
        }
        Assert.Equal(dayCounts, seen);
        Assert.Equal(3 + visits.Length / 2, game!.Gm.spinsAvailable);
    }

    [Fact]
    public void A_second_visit_on_the_same_date_grants_nothing_and_saves_nothing()
    {
        using var game = new MapGame(gm => (gm.dayCount, gm.lastOpened) = (2, Day(21, 8)), Day(21, 22));
        Assert.False(game.Shows("DailyRewardDialog"));
        Assert.Equal((2, 3), (game.Gm.dayCount, game.Gm.spinsAvailable));
        Assert.False(File.Exists(Path.Combine(game.Folder, GameController.SaveFileName)));
    }

    [Fact]
    public void A_new_player_s_first_visit_shows_the_tutorial_once_and_grants_no_day()
    {
        using var game = new MapGame(gm => (gm.dayCount, gm.levelSelectorTutorialRun) = (-1, 0));
        Assert.True(game.Shows("LevelSelectorTutorial"));
        Assert.False(game.Shows("DailyRewardDialog"));
        Assert.False(game.Level(1).Interactable);
        var file = TestGame.ReadFile(Path.Combine(game.Folder, GameController.SaveFileName));
        Assert.Equal(("0", "1", "3"), (file._dayCount, file._levelSelectorTutorialRun, file._spinsAvailable));

        game.Click("LevelSelectorTutorialButton");
        Assert.False(game.Shows("LevelSelectorTutorial"));
        Assert.True(game.Level(1).Interactable);
        Assert.True(game.Shows("Hud"));

        game.Visit();
        Assert.False(game.Shows("LevelSelectorTutorial"));
    }

    [Fact]
    public void A_first_visit_on_a_new_day_shows_the_tutorial_then_today_s_reward_with_the_map_locked_until_both_are_done()
    {
        using var game = new MapGame(gm => (gm.dayCount, gm.lastOpened, gm.levelSelectorTutorialRun, gm.coins) = (6, Day(26, 9), 0, 1000), Day(27, 9));
        Assert.True(game.Shows("LevelSelectorTutorial"));
        Assert.False(game.Shows("DailyRewardDialog"));

        game.Click("LevelSelectorTutorialButton");
        Assert.False(game.Shows("LevelSelectorTutorial"));
        Assert.True(game.Shows("DailyRewardDialog"));
        // Still locked behind the daily dialog: no header, no drag, no level.
        Assert.False(game.Shows("Hud"));
        Assert.False(game.Scroll.enabled);
        Assert.False(game.Level(1).active);

        game.Click("ClaimButton");
        game.Click("ClaimButton");
        game.Wait(RewardPopup.Length + 0.1f);
        Assert.Equal(1500, game.Gm.coins);
        Assert.False(game.Shows("DailyRewardDialog"));
        Assert.True(game.Shows("Hud"));
        Assert.True(game.Scroll.enabled);
        Assert.True(game.Level(1).Interactable);
    }

    [Fact]
    public void Claim_pays_today_s_reward_announces_it_and_gives_the_map_back_when_the_pop_up_ends()
    {
        // Day 7 of the week pays 500 coins.
        using var game = new MapGame(gm => (gm.dayCount, gm.lastOpened, gm.coins) = (6, Day(26, 9), 1000), Day(27, 9));
        Assert.Equal(7, game.Gm.dayCount);
        var tiles = Enumerable.Range(1, 7).Select(d => game.World.Find("DailyRewardDay" + d)!.GetComponent<Image>()!.Color).ToList();
        var manager = game.World.Find("DailyRewardDialog")!.GetComponent<DailyRewardsManager>()!;
        Assert.Equal(manager.isTodaysRewardColor, tiles[6]);
        Assert.All(tiles.Take(6), c => Assert.Equal(manager.isNotTodaysRewardColor, c));
        Assert.False(game.Shows("Hud"));

        game.Click("ClaimButton");
        Assert.Equal(1500, game.Gm.coins);
        Assert.Equal("1500", TestGame.ReadFile(Path.Combine(game.Folder, GameController.SaveFileName))._coins);
        Assert.True(game.Shows("RewardPopup"));
        Assert.Equal("You have won 500 coins!", game.World.Find("RewardPopupText")!.GetComponent<Label>()!.Text);
        // Claimed once: the button is off while the pop-up plays, so a second click pays nothing.
        Assert.False(game.ButtonNamed("ClaimButton").Interactable);
        game.Click("ClaimButton");
        Assert.Equal(1500, game.Gm.coins);

        game.Wait(RewardPopup.Length + 0.1f);
        Assert.False(game.Shows("RewardPopup"));
        Assert.False(game.Shows("DailyRewardDialog"));
        Assert.True(game.Shows("Hud"));
        Assert.Equal("1500", game.World.Find("CoinsText")!.GetComponent<Label>()!.Text);
        Assert.True(game.Level(1).Interactable);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, 6)]
    [InlineData(12, 6)] // the clock was set back, so no Monday restarted the count: the last reward, not an index past the week
    public void Today_s_tile_follows_the_day_count_within_the_week(int dayCount, int tile) =>
        Assert.Equal(tile, DailyRewardsManager.TodayIndex(dayCount, 7));

    [Fact]
    public void A_day_count_past_the_week_pays_the_last_reward()
    {
        using var game = new MapGame(gm => (gm.dayCount, gm.lastOpened, gm.coins) = (11, Day(27, 9), 0), Day(26, 9)); // a Saturday after a Sunday
        Assert.Equal(12, game.Gm.dayCount);
        game.Click("ClaimButton");
        Assert.Equal(500, game.Gm.coins);
    }
}
