using Seesaw.Engine.UI;

namespace LevelMap.Tests;

public class LifeClockTests
{
    private static string? NextLife(MapGame game) => game.World.Find("NextLifeText")?.GetComponent<Label>()!.Text;

    /// <summary>The map opens with no life left at 10:00; the clock then stands the given minutes and seconds later.</summary>
    [Theory]
    [InlineData(0, 0, 0, "Next life in 30:00")]
    [InlineData(29 * 60 + 59, 0, 0, "Next life in 0:01")]
    [InlineData(30 * 60, 1, 1, "Next life in 30:00")]
    [InlineData(2 * 3600, 4, 4, "Next life in 30:00")]
    [InlineData(3 * 3600, 5, 5, null)]           // full at 2:30; nothing more comes, and nothing is on its way
    [InlineData(-2 * 3600, 0, 0, "Next life in 2:30:00")]   // a clock set back earns nothing, and the wait stays
    public void A_life_comes_back_every_half_hour_up_to_five(int secondsLater, int lives, int livesShown, string? caption)
    {
        using var game = new MapGame(gm => gm.lives = 0);
        // The clock starts as the map opens, a moment after 10:00.
        var start = game.Gm.nextLifeAt!.Value.AddMinutes(-30);
        Assert.Equal(MapGame.Monday, start, TimeSpan.FromSeconds(1));

        game.World.Clock.Set(start.AddSeconds(secondsLater));
        game.Step();

        Assert.Equal(lives, game.Gm.lives);
        Assert.Equal(livesShown.ToString(), game.World.Find("LivesText")!.GetComponent<Label>()!.Text);
        Assert.Equal(caption, NextLife(game));
        Assert.Equal(lives.ToString(), TestGame.ReadFile(game.SaveFile)._lives);
    }

    [Fact]
    public void Above_five_lives_nothing_comes_back_and_a_loss_below_starts_the_clock()
    {
        using var game = new MapGame(gm => gm.lives = 7);
        Assert.Null(game.Gm.nextLifeAt);
        Assert.Null(NextLife(game));
        var later = MapGame.Monday.AddHours(5);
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
}
