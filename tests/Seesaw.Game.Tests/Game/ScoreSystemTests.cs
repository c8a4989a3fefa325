/*
 * Checks how ScoreSystem turns candy hits into points and coins, milestones into a win, and a
 * finished level into stock saved on disk. NewScoring puts the component on bare objects in a
 * world at the title, with its labels and a two-state animator wired by hand, so tests call the
 * scoring methods directly without physics or a level. Winning and booking are separate steps: the
 * last ScoreMilestone raises levelComplete and the score's own currentLevel, while FinishGame
 * copies that level and the earnings to the GameManager and writes the save file.
 */
using Coordination;
using Game.Layout;
using LevelMap;
using Scenes;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Core;
using Seesaw.Engine.UI;

namespace Game.Tests;

public class ScoreSystemTests
{
    /// <summary>
    /// Entered collects the names of the animator states in the order they are entered, which lets
    /// a test count wins.
    /// </summary>
    private sealed record Scoring(World World, GameManager Gm, ScoreSystem Score, List<string> Entered);

    /// <summary>
    /// Level and booster are set on the manager before the ScoreSystem exists, so its first frame,
    /// run by the Step at the end, already sees them.
    /// </summary>
    private static Scoring NewScoring(TempFolder folder, int level = 1, Boosters booster = Boosters.deselected)
    {
        var game = TestGame.AtTitle(new GameStart { Folder = folder.Path });
        var (world, gm) = (game.World, game.Gm);
        gm.currentLevel = level;
        gm.currentBooster = booster;
        var seeSaw = world.CreateObject("SeeSaw");
        var animator = seeSaw.AddComponent<Animator>();
        animator.AddState("Playing");
        animator.AddState("Won");
        animator.AddAnyStateTransition(SeeSawStates.Triggers.LandAfterFinish, "Won"); // every raise re-enters, so raises can be counted
        var entered = new List<string>();
        animator.StateEntered = entered.Add;
        var obj = world.CreateObject("ScoreSystem");
        obj.Tag = "scoreSystem";
        var score = obj.AddComponent<ScoreSystem>();
        score.seeSaw = seeSaw;
        score.scoreText = world.CreateObject("ScoreText").AddComponent<Label>();
        score.milestoneText = world.CreateObject("MilestoneText").AddComponent<Label>();
        world.Step();
        return new Scoring(world, gm, score, entered);
    }

    /// <summary>
    /// The name doubles as candyName, the key under which ScoreSystem groups candies, so two
    /// candies made with the same name are of one kind.
    /// </summary>
    private static Candy NewCandy(World world, string name = "Default", int multiplier = 1)
    {
        var candy = world.CreateObject(name).AddComponent<Candy>();
        candy.candyName = name;
        candy.scoreMultiplier = multiplier;
        return candy;
    }

    /// <summary>
    /// Hits 1 to 7 earn 2 each and hits 8 to 14 earn 4 each: 14 + 28 = 42. The spells booster makes
    /// that 42 × 3 = 126, and bombs 42 × 5 = 210.
    /// </summary>
    [Theory]
    [InlineData(Boosters.deselected, 42)]
    [InlineData(Boosters.spells, 126)]
    [InlineData(Boosters.bombs, 210)]
    public void Fourteen_hits_score_in_two_steps_times_the_booster(Boosters booster, int expected)
    {
        using var folder = new TempFolder();
        var s = NewScoring(folder, booster: booster);
        var candies = Enumerable.Range(0, 14).Select(_ => NewCandy(s.World)).ToList();
        foreach (var c in candies) s.Score.ScoreCandy(c);

        Assert.Equal(expected, s.Score.score);
        // The same in all three cases: scoreEarned holds the step without the booster, which goes
        // only into the total.
        Assert.Equal(Enumerable.Repeat(2, 7).Concat(Enumerable.Repeat(4, 7)), candies.Select(c => c.scoreEarned));
        Assert.Equal(0, s.Score.coinsEarned);
        Assert.Equal(expected.ToString(), s.Score.scoreText!.Text);
    }

    [Fact]
    public void The_candys_own_factor_multiplies_the_step()
    {
        using var folder = new TempFolder();
        var s = NewScoring(folder);
        // Seven plain hits use up the first step and give 7 × 2 = 14, so the star is the first
        // candy at 4 points: 4 × 5 = 20.
        for (int i = 0; i < 7; i++) s.Score.ScoreCandy(NewCandy(s.World));
        var star = NewCandy(s.World, "Star", 5);
        s.Score.ScoreCandy(star); // hit 8: step 2
        Assert.Equal(20, star.scoreEarned);
        Assert.Equal(14 + 20, s.Score.score);
    }

    /// <summary>Coins at the shipped rate (the game's content sets it; the field's default is never played).</summary>
    [Theory]
    [InlineData(1, -3, 0)] // one candy short of the first coin
    [InlineData(1, -2, 1)] // the candy that reaches it
    [InlineData(2, -3, 1)]
    [InlineData(2, -2, 2)]
    public void Coins_follow_the_whole_score(int coin, int offset, int coins)
    {
        using var folder = new TempFolder();
        var s = NewScoring(folder);
        PlayScene.ContentOf(s.World).ApplyTuning(s.Score);
        int perCoin = s.Score.scoreRequiredToEarnPerCoin;
        // Starts the score just below a multiple of the coin price, so the next candy's 2 points
        // decide it. With offset -3 the score ends one short of the multiple, with -2 exactly on
        // it. In the last case one candy takes coinsEarned from 0 to 2, which shows that coins are
        // worked out from the total and not added per hit.
        s.Score.score = coin * perCoin + offset;
        s.Score.ScoreCandy(NewCandy(s.World)); // +2
        Assert.Equal(coins, s.Score.coinsEarned);
    }

    [Fact]
    public void Candies_are_kept_per_kind_with_the_first_of_a_kind_counting_them()
    {
        using var folder = new TempFolder();
        var s = NewScoring(folder);
        var first = NewCandy(s.World);
        var other = NewCandy(s.World, "Mint");
        var second = NewCandy(s.World);
        foreach (var c in new[] { first, other, second }) s.Score.ScoreCandy(c);

        Assert.Equal(2, s.Score.candies.Count);
        Assert.Same(first, s.Score.candies["Default"]);
        Assert.Equal(2, first.candyQuantity);
        // The first candy of a kind is also in its own otherCandies list, so the list's length
        // matches candyQuantity.
        Assert.Equal(new[] { first, second }, first.otherCandies);
        Assert.Equal(1, other.candyQuantity);
    }

    [Fact]
    public void The_last_milestone_wins_once_and_shows_the_count()
    {
        using var folder = new TempFolder();
        var s = NewScoring(folder, level: 5);
        s.Gm.levelComplete = 4;
        // Each call registers one milestone, so two calls make a level that needs two.
        s.Score.MilestoneCount();
        s.Score.MilestoneCount();
        Assert.Equal("0/2", s.Score.milestoneText!.Text);

        s.Score.ScoreMilestone();
        Assert.False(s.Score.finished);
        Assert.Equal("1/2", s.Score.milestoneText.Text);
        s.Score.ScoreMilestone();
        // Lets the animator take the trigger before the check is repeated. Without this frame, a
        // second raise could merge with the first one still pending and the count of "Won" would
        // not show it.
        s.World.Step();
        s.Score.CheckIfFinished();
        s.World.Step();

        Assert.True(s.Score.finished);
        Assert.Equal(1, s.Entered.Count(e => e == "Won"));
        Assert.Equal(5, s.Gm.levelComplete);
        Assert.Equal(6, s.Score.currentLevel);
    }

    /// <summary>
    /// Only levelComplete depends on what was won before; the score's currentLevel moves to the
    /// level after the one played in all three cases, replay included.
    /// </summary>
    [Theory]
    [InlineData(5, 4, 5)] // the next level: completed goes up
    [InlineData(2, 4, 4)] // a replay: unchanged
    [InlineData(9, 4, 5)] // by one, not to the level played
    public void Winning_raises_levelComplete_by_one_only_past_the_highest(int level, int completedBefore, int completedAfter)
    {
        using var folder = new TempFolder();
        var s = NewScoring(folder, level);
        s.Gm.levelComplete = completedBefore;
        s.Score.MilestoneCount();
        s.Score.ScoreMilestone();
        Assert.Equal(completedAfter, s.Gm.levelComplete);
        Assert.Equal(level + 1, s.Score.currentLevel);
    }

    [Fact]
    public void Finishing_books_the_earnings_and_saves_them()
    {
        using var folder = new TempFolder();
        var s = NewScoring(folder, level: 3);
        // The three amounts differ, so a mix-up between spells, bombs and lives would show in the
        // totals below.
        s.Score.spellsEarned = 1; s.Score.bombsEarned = 2; s.Score.livesEarned = 3;
        s.Score.coinsEarned = 7;
        s.Score.currentLevel = 4;
        s.Score.FinishGame();

        // Spells are booked as zappers. The totals are the starting stock plus the earnings, for
        // example 2000 + 7 coins and 3 + 3 lives.
        Assert.Equal((4, 6, 8, 2007, 6), (s.Gm.currentLevel, s.Gm.zappers, s.Gm.bombs, s.Gm.coins, s.Gm.lives));
        var saved = TestGame.ReadFile(folder.File(GameController.SaveFileName));
        Assert.Equal(("2007", "6"), (saved._coins, saved._lives));
    }

    [Fact]
    public void Earnings_on_a_full_stock_stop_at_the_largest_count_instead_of_wrapping()
    {
        using var folder = new TempFolder();
        var s = NewScoring(folder, level: 3);
        (s.Gm.coins, s.Gm.zappers, s.Gm.bombs, s.Gm.lives) = (int.MaxValue, int.MaxValue - 1, int.MaxValue, int.MaxValue);
        // Zappers start one below the largest int, so adding 5 passes the limit partway; the other
        // three are already full. Plain int addition would wrap round to a negative count.
        s.Score.spellsEarned = 5; s.Score.bombsEarned = 1; s.Score.livesEarned = 1;
        s.Score.coinsEarned = 66;
        // Finishing three times shows that a stock at its limit stays there when more is booked.
        for (int level = 0; level < 3; level++) s.Score.FinishGame();

        Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue), (s.Gm.coins, s.Gm.zappers, s.Gm.bombs, s.Gm.lives));
        // This is int.MaxValue written out, so the capped count also reaches the save file intact.
        Assert.Equal("2147483647", TestGame.ReadFile(folder.File(GameController.SaveFileName))._coins);
    }
}
