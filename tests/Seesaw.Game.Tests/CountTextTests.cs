/*
 * Pins the short form of counts, first as plain text from CountText.Of and then as it appears on
 * the labels of a running game, where a full ten-digit number would not fit.
 */
using Seesaw.Engine.UI;

public class CountTextTests
{
    /// <summary>
    /// The rows sit on both sides of each change of form. Digits are cut and not rounded, so
    /// 1,299,999 shows as 1.2M, and from 10 million on the decimal is dropped.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(99_999, "99999")]
    [InlineData(100_000, "100K")]
    [InlineData(999_999, "999K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(1_299_999, "1.2M")]
    [InlineData(9_999_999, "9.9M")]
    [InlineData(10_000_000, "10M")]
    [InlineData(999_999_999, "999M")]
    [InlineData(1_000_000_000, "1B")]
    [InlineData(int.MaxValue, "2.1B")]
    public void A_count_shows_in_full_up_to_five_digits_then_shortened_and_rounded_down(int count, string shown) =>
        Assert.Equal(shown, CountText.Of(count));

    [Fact]
    public void The_largest_stocks_fit_their_badges_on_the_map_the_start_dialog_and_the_wheel()
    {
        // The 5 bombs are there for contrast, as a small count must stay unshortened beside the
        // large ones.
        using var game = TestGame.OnMap(gm => (gm.lives, gm.coins, gm.zappers, gm.bombs, gm.spinsAvailable, gm.levelComplete) =
            (int.MaxValue, 123_456, int.MaxValue, 5, int.MaxValue, 2));
        string Text(string name) => game.World.Find(name)!.GetComponent<Label>()!.Text;
        Assert.Equal(("2.1B", "2.1B", "123K"), (Text("LivesText"), Text("Lives2Text"), Text("CoinsText")));
        // The start dialog opens from a level button, and its SpellsText shows the zappers.
        game.Click("Level1");
        Assert.Equal(("2.1B", "5"), (Text("SpellsText"), Text("BombsText")));
        game.Click("CloseStartButton");
        game.Click("WheelButton");
        Assert.Equal("2.1B", Text("SpinsText"));
    }
}
