using Coordination;
using Seesaw.Engine.UI;

namespace LevelMap.Tests;

public class LifeClockTests
{
    private static string? NextLife(TestGame game) => game.World.Find("NextLifeText")?.GetComponent<Label>()!.Text;

    private static string LivesShown(TestGame game) => game.World.Find("LivesText")!.GetComponent<Label>()!.Text;

    /// <summary>The map opens with no life left; the clock then stands the given seconds later.</summary>
    [Theory]
    [InlineData(0, 0, "Next life in 30:00")]
    [InlineData(29 * 60 + 59, 0, "Next life in 0:01")]
    [InlineData(30 * 60, 1, "Next life in 30:00")]
    [InlineData(2 * 3600, 4, "Next life in 30:00")]
    [InlineData(3 * 3600, 5, null)]                          // full at 2:30; nothing more comes, and nothing is on its way
    [InlineData(-2 * 3600, 0, "Next life in 2:30:00")]      // a clock set back earns nothing, and the wait stays
    public void A_life_comes_back_every_half_hour_up_to_five(int secondsLater, int lives, string? caption)
    {
        using var game = TestGame.OnMap(gm => gm.lives = 0);
        // The clock starts as the map opens, a moment after the start.
        var start = game.Gm.nextLifeAt!.Value.AddMinutes(-30);
        Assert.Equal(TestGame.Now, start, TimeSpan.FromSeconds(2));

        game.World.Clock.Set(start.AddSeconds(secondsLater));
        game.Step();

        Assert.Equal((lives, lives.ToString()), (game.Gm.lives, LivesShown(game)));
        Assert.Equal(caption, NextLife(game));
        Assert.Equal(lives.ToString(), TestGame.ReadFile(game.SaveFile)._lives);
    }

    [Fact]
    public void The_next_life_is_kept_over_a_restart_so_time_away_pays_and_a_clock_set_back_pays_nothing()
    {
        using var folder = new TempFolder();
        DateTime due;
        using (var first = TestGame.OnMap(gm => gm.lives = 2, new GameStart { Folder = folder.Path }))
            due = first.Gm.nextLifeAt!.Value;

        // Closed for 70 minutes: two lives came back meanwhile, the third is 20 minutes off.
        using (var back = TestGame.OnMap(start: new GameStart { Folder = folder.Path, Now = due.AddMinutes(40) }))
        {
            Assert.Equal((4, "4"), (back.Gm.lives, LivesShown(back)));
            Assert.Equal(due.AddHours(1), back.Gm.nextLifeAt!.Value, TimeSpan.FromSeconds(1));
            Assert.Matches("^Next life in (20:00|19:5[0-9])$", NextLife(back));   // less the moment start-up takes
            Assert.Equal("4", TestGame.ReadFile(back.SaveFile)._lives);
        }

        // Then started with the clock set back a day: nothing is paid, and the wait is as long as the clock says.
        using var setBack = TestGame.OnMap(start: new GameStart { Folder = folder.Path, Now = due.AddDays(-1) });
        Assert.Equal(4, setBack.Gm.lives);
        Assert.Equal(due.AddHours(1), setBack.Gm.nextLifeAt!.Value, TimeSpan.FromSeconds(1));
        Assert.Matches("^Next life in (25:00:00|24:59:5[0-9])$", NextLife(setBack));
    }

    [Fact]
    public void Above_five_lives_nothing_comes_back_and_a_loss_below_starts_the_clock()
    {
        using var game = TestGame.OnMap(gm => gm.lives = 7);
        Assert.Null(game.Gm.nextLifeAt);
        Assert.Null(NextLife(game));
        var later = TestGame.Now.AddHours(5);
        game.World.Clock.Set(later);
        game.Step();
        Assert.Equal(7, game.Gm.lives);

        game.Gm.lives = 4;   // as a loss leaves them
        game.Gm.Save();
        Assert.Equal(later.AddMinutes(30), game.Gm.nextLifeAt!.Value, TimeSpan.FromSeconds(1));
        game.Gm.lives = 10;  // a refill stops it
        game.Step();
        Assert.Null(game.Gm.nextLifeAt);
    }

    [Fact]
    public void A_level_the_game_closed_on_costs_its_life_at_the_next_start_and_a_won_one_costs_none()
    {
        using var folder = new TempFolder();
        var start = new GameStart { Folder = folder.Path };
        using (var closedOn = TestGame.InLevel(1, gm => gm.lives = 3, start))
            Assert.Equal(1, closedOn.Gm.side.LevelInPlay);
        using (var next = TestGame.OnMap(start: start))
            Assert.Equal((2, 0), (next.Gm.lives, next.Gm.side.LevelInPlay));

        using (var won = TestGame.InLevel(1, start: start))
        {
            var score = won.World.FindWithTag("scoreSystem")!.GetComponent<Game.ScoreSystem>()!;
            score.milestones = score.milestoneCount - 1;
            score.ScoreMilestone();
            Assert.Equal(0, won.Gm.side.LevelInPlay);   // saved so at the win, before its show
        }
        using var afterWin = TestGame.OnMap(start: start);
        Assert.Equal(2, afterWin.Gm.lives);
    }

    [Fact]
    public void A_clock_put_forward_and_back_again_cannot_fill_the_lives_a_second_time()
    {
        using var folder = new TempFolder();
        using (var ahead = TestGame.OnMap(gm => gm.lives = 1, new GameStart { Folder = folder.Path, Now = TestGame.Now.AddHours(3) }))
            Assert.Equal(1, ahead.Gm.lives);   // the clock starts here
        using (var later = TestGame.OnMap(start: new GameStart { Folder = folder.Path, Now = TestGame.Now.AddHours(6) }))
            Assert.Equal(5, later.Gm.lives);   // three hours on: full

        // Back to the real time, and the lives spent: the wait starts from the latest time seen, not from now.
        using var back = TestGame.OnMap(gm => gm.lives = 0, new GameStart { Folder = folder.Path });
        back.Gm.Save();
        Assert.Equal(TestGame.Now.AddHours(6).AddMinutes(30), back.Gm.nextLifeAt!.Value, TimeSpan.FromMinutes(1));
    }
}
