using Coordination;
using Scenes;
using Seesaw.Engine.UI;

namespace LevelMap.Tests;

public class DailyCycleTests
{
    /// <summary>What day 7 of the week pays, in coins (rewards.json).</summary>
    private static readonly int Day7 = RewardContent.Load(Game.PlayContent.DefaultFolder).Daily[6].Quantity;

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
        TestGame? game = null;
        for (int i = 0; i < visits.Length; i += 2)
        {
            var at = Day(visits[i], visits[i + 1]);
            if (game is null || restart)
            {
                var saved = game?.Gm;
                game = TestGame.OnMap(gm =>
                {
                    gm.dayCount = saved?.dayCount ?? 0;
                    gm.lastOpened = saved is null ? Sunday : saved.lastOpened.Date; // what the save file gives back
                    gm.spinsAvailable = saved?.spinsAvailable ?? 3;
                }, new GameStart { Now = at, Folder = folder.Path });
            }
            else
            {
                game.World.Clock.Set(at);
                game.VisitMap();
            }
            Assert.True(game.Shows("DailyRewardDialog"));
            game.Click("ClaimButton");
            game.Run(RewardPopup.Length + 0.1f);
            seen.Add(game.Gm.dayCount);
            Assert.InRange(game.Gm.lastOpened, at, at.AddSeconds(1));
        }
        Assert.Equal(dayCounts, seen);
        Assert.Equal(3 + visits.Length / 2, game!.Gm.spinsAvailable);
    }

    [Fact]
    public void A_second_visit_on_the_same_date_grants_nothing_and_saves_nothing()
    {
        // Lives full: no life on its way whose clock would start and save.
        using var game = TestGame.OnMap(gm => (gm.dayCount, gm.lastOpened, gm.lives) = (2, Day(21, 8), 5), new GameStart { Now = Day(21, 22) });
        Assert.False(game.Shows("DailyRewardDialog"));
        Assert.Equal((2, 3), (game.Gm.dayCount, game.Gm.spinsAvailable));
        // The file still holds the new player's record the title wrote (day -1): the visit's values never reached it.
        Assert.Equal("-1", TestGame.ReadFile(game.SaveFile)._dayCount);
    }

    [Fact]
    public void A_new_player_s_first_visit_shows_the_tutorial_once_and_grants_no_day()
    {
        using var game = TestGame.OnMap(gm => (gm.dayCount, gm.levelSelectorTutorialRun) = (-1, 0));
        Assert.True(game.Shows("LevelSelectorTutorial"));
        Assert.False(game.Shows("DailyRewardDialog"));
        Assert.False(game.Level(1).Interactable);
        var file = TestGame.ReadFile(Path.Combine(game.Folder, GameController.SaveFileName));
        Assert.Equal(("0", "1", "3"), (file._dayCount, file._levelSelectorTutorialRun, file._spinsAvailable));

        game.Click("LevelSelectorTutorialButton");
        Assert.False(game.Shows("LevelSelectorTutorial"));
        Assert.True(game.Level(1).Interactable);
        Assert.True(game.Shows("Hud"));

        game.VisitMap();
        Assert.False(game.Shows("LevelSelectorTutorial"));
    }

    [Fact]
    public void A_first_visit_on_a_new_day_shows_the_tutorial_then_today_s_reward_with_the_map_locked_until_both_are_done()
    {
        using var game = TestGame.OnMap(gm => (gm.dayCount, gm.lastOpened, gm.levelSelectorTutorialRun, gm.coins) = (6, Day(26, 9), 0, 1000), new GameStart { Now = Day(27, 9) });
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
        game.Run(RewardPopup.Length + 0.1f);
        Assert.Equal(1000 + Day7, game.Gm.coins);
        Assert.False(game.Shows("DailyRewardDialog"));
        Assert.True(game.Shows("Hud"));
        Assert.True(game.Scroll.enabled);
        Assert.True(game.Level(1).Interactable);
    }

    [Fact]
    public void Claim_pays_today_s_reward_announces_it_and_gives_the_map_back_when_the_pop_up_ends()
    {
        // Day 7 of the week pays coins.
        using var game = TestGame.OnMap(gm => (gm.dayCount, gm.lastOpened, gm.coins) = (6, Day(26, 9), 1000), new GameStart { Now = Day(27, 9) });
        Assert.Equal((6, 7), (game.Gm.dayCount, game.Init.dayCountToGrant));   // booked only by the claim
        var tiles = Enumerable.Range(1, 7).Select(d => game.World.Find("DailyRewardDay" + d)!.GetComponent<Image>()!.Color).ToList();
        var manager = game.World.Find("DailyRewardDialog")!.GetComponent<DailyRewardsManager>()!;
        Assert.Equal(manager.isTodaysRewardColor, tiles[6]);
        Assert.All(tiles.Take(6), c => Assert.Equal(manager.isNotTodaysRewardColor, c));
        Assert.False(game.Shows("Hud"));

        game.Click("ClaimButton");
        Assert.Equal(1000 + Day7, game.Gm.coins);
        Assert.Equal((1000 + Day7).ToString(), TestGame.ReadFile(Path.Combine(game.Folder, GameController.SaveFileName))._coins);
        Assert.True(game.Shows("RewardPopup"));
        Assert.Equal($"You have won {Day7} coins!", game.World.Find("RewardPopupText")!.GetComponent<Label>()!.Text);
        // The header shows over the pop-up, its buttons off, and counts the coins in.
        Assert.True(game.Shows("Hud"));
        Assert.False(game.ButtonNamed("ShopButton").Interactable);
        // Claimed once: the button is off while the pop-up plays, so a second click pays nothing.
        Assert.False(game.ButtonNamed("ClaimButton").Interactable);
        game.Click("ClaimButton");
        Assert.Equal(1000 + Day7, game.Gm.coins);

        game.Run(1f);
        Assert.Equal((1000 + Day7).ToString(), game.World.Find("CoinsText")!.GetComponent<Label>()!.Text);
        game.Run(RewardPopup.Length - 0.9f);
        Assert.False(game.Shows("RewardPopup"));
        Assert.False(game.Shows("DailyRewardDialog"));
        Assert.True(game.Shows("Hud"));
        Assert.Equal((1000 + Day7).ToString(), game.World.Find("CoinsText")!.GetComponent<Label>()!.Text);
        Assert.True(game.ButtonNamed("ShopButton").Interactable);
        Assert.True(game.Level(1).Interactable);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, 6)]
    [InlineData(12, 6)] // the clock was set back, so no Monday restarted the count: the last reward, not an index past the week
    public void Today_s_tile_follows_the_day_count_within_the_week(int dayCount, int tile) =>
        Assert.Equal(tile, DailyRewardsManager.TodayIndex(dayCount, 7));

    [Fact]
    public void A_day_count_past_the_week_from_an_older_save_pays_the_last_reward_and_stays_on_the_last_day()
    {
        using var game = TestGame.OnMap(gm => (gm.dayCount, gm.lastOpened, gm.coins) = (11, Day(26, 9), 0), new GameStart { Now = Day(27, 9) });
        game.Click("ClaimButton");
        Assert.Equal((Day7, 7), (game.Gm.coins, game.Gm.dayCount));
    }

    /// <summary>
    /// The clock moved about, with a restart before every visit (the save keeps only the date of the
    /// last day paid): a day is paid only on a date later than the last one paid. Each visit is a day
    /// of December at 10:00; the expected day count after it is 0 where no dialog may open. (After a
    /// restart the Tuesday after a Monday visit is day 1 again: its "last Monday" at 10:00 is later
    /// than the Monday's midnight kept in the save.)
    /// </summary>
    [Theory]
    [InlineData(new[] { 21, 21, 20, 19, 22, 24, 23, 25 }, new[] { 1, 0, 0, 0, 1, 2, 0, 3 })]    // forward, again, back, back again, forward, forward past, back, forward
    [InlineData(new[] { 22, 21, 20, 19, 18, 17, 16, 15, 14, 23 }, new[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 2 })]   // back a day at a time pays nothing, however long
    [InlineData(new[] { 28, 21, 22, 23, 29 }, new[] { 1, 0, 0, 0, 1 })]   // a week ahead and back: nothing until the clock passes the day paid
    public void Only_a_date_later_than_the_last_day_paid_pays_a_day(int[] visits, int[] dayAfter)
    {
        using var folder = new TempFolder();
        (int DayCount, DateTime LastOpened, int Spins, int Coins) saved = (0, Sunday.Date, 0, 0);
        for (int i = 0; i < visits.Length; i++)
        {
            var at = Day(visits[i], 10);
            using var game = TestGame.OnMap(gm => (gm.dayCount, gm.lastOpened, gm.spinsAvailable, gm.coins) = saved, new GameStart { Now = at, Folder = folder.Path });
            Assert.Equal(dayAfter[i] > 0, game.Shows("DailyRewardDialog"));
            if (dayAfter[i] > 0)
            {
                game.Click("ClaimButton");
                Assert.Equal(dayAfter[i], game.Gm.dayCount);
            }
            var file = TestGame.ReadFile(game.SaveFile);   // what the next start reads, if this visit saved
            if (dayAfter[i] > 0) saved = (int.Parse(file._dayCount), DateTime.Parse(file._lastOpened), int.Parse(file._spinsAvailable), int.Parse(file._coins));
            else Assert.Equal(saved, (game.Gm.dayCount, game.Gm.lastOpened, game.Gm.spinsAvailable, game.Gm.coins));
        }
        int days = dayAfter.Count(d => d > 0);
        Assert.Equal(days, saved.Spins);
        var daily = RewardContent.Load(Game.PlayContent.DefaultFolder).Daily;
        int coins = dayAfter.Where(d => d > 0).Sum(d => daily[d - 1].Kind == RewardKind.Coins ? daily[d - 1].Quantity : 0);
        Assert.Equal(coins, saved.Coins);
    }

    [Fact]
    public void A_reward_not_claimed_before_a_quit_is_shown_again_at_the_next_start_of_that_day_and_paid_once()
    {
        using var folder = new TempFolder();
        using (var first = TestGame.OnMap(gm => (gm.dayCount, gm.lastOpened, gm.coins, gm.spinsAvailable, gm.lives) = (6, Day(26, 9), 1000, 0, 5), new GameStart { Now = Day(27, 9), Folder = folder.Path }))
        {
            Assert.True(first.Shows("DailyRewardDialog"));
            // Quit here: nothing of the day was booked.
            Assert.Equal("-1", TestGame.ReadFile(first.SaveFile)._dayCount);   // the new player's record the title wrote
        }
        using var again = TestGame.OnMap(gm => (gm.dayCount, gm.lastOpened, gm.coins, gm.spinsAvailable) = (6, Day(26, 0), 1000, 0), new GameStart { Now = Day(27, 21), Folder = folder.Path });
        Assert.True(again.Shows("DailyRewardDialog"));
        again.Click("ClaimButton");
        again.Click("ClaimButton");
        Assert.Equal((1000 + Day7, 7, 1), (again.Gm.coins, again.Gm.dayCount, again.Gm.spinsAvailable));
        var file = TestGame.ReadFile(again.SaveFile);
        Assert.Equal(((1000 + Day7).ToString(), "7", "1"), (file._coins, file._dayCount, file._spinsAvailable));
        again.Run(RewardPopup.Length + 0.1f);
        again.VisitMap();
        Assert.False(again.Shows("DailyRewardDialog"));
    }
}
