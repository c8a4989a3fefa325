/*
 * Checks the map header's labels and speaker button against the game state. Each test opens the
 * map with chosen values, changes the state or clicks, steps frames and reads the labels by object
 * name.
 */
using Seesaw.Engine.UI;

namespace LevelMap.Tests;

public class CountersTests
{
    private static string Text(TestGame game, string name) => game.World.Find(name)!.GetComponent<Label>()!.Text;

    [Fact]
    public void The_header_shows_the_counts_or_the_infinity_labels_while_unlimited_lives_run()
    {
        using var game = TestGame.OnMap(gm => (gm.lives, gm.coins) = (2, 750));
        Assert.Equal(["2", "2", "750"], new[] { "LivesText", "Lives2Text", "CoinsText" }.Select(n => Text(game, n)));
        Assert.False(game.Shows("Infinity") || game.Shows("Infinity2"));

        game.Gm.SetUnlimitedLives(2);
        // The header needs a frame to notice the new state.
        game.Step();
        Assert.False(game.Shows("LivesText") || game.Shows("Lives2Text"));
        Assert.True(game.Shows("Infinity") && game.Shows("Infinity2"));
        Assert.Equal("8", Text(game, "Infinity2"));

        // The period ends while the map is shown: the counts come back on the next frame.
        game.World.Clock.Set(game.World.Clock.Now.AddHours(3));
        game.Step(2);
        Assert.True(game.Shows("LivesText") && game.Shows("Lives2Text"));
        Assert.False(game.Shows("Infinity"));
    }

    [Fact]
    public void A_refresh_asked_by_another_part_rewrites_the_labels_on_the_next_frame()
    {
        using var game = TestGame.OnMap(gm => gm.coins = 10);
        game.Gm.coins = 4000;
        game.Gm.lives = 9;
        game.Step();
        // Setting the fields alone rewrites nothing; the label waits for refreshLevelMap.
        Assert.Equal("10", Text(game, "CoinsText"));
        game.Gm.refreshLevelMap = true;
        game.Step();
        // Coins won are counted up to over a moment, so they are seen landing; the rest shows at once.
        Assert.Equal("9", Text(game, "LivesText"));
        // Strictly between 10 and 4000: the count has started but not landed.
        Assert.InRange(int.Parse(Text(game, "CoinsText")), 11, 3999);
        // The flag is a single request, cleared by the refresh that serves it.
        Assert.False(game.Gm.refreshLevelMap);
        game.Step(60);
        Assert.Equal("4000", Text(game, "CoinsText"));
        // Coins spent show at once.
        game.Gm.coins = 100;
        game.Gm.refreshLevelMap = true;
        game.Step();
        // One step is enough going down, where the rise above needed many.
        Assert.Equal("100", Text(game, "CoinsText"));
    }

    [Fact]
    public void The_speaker_shows_the_saved_setting_and_flips_it()
    {
        using var game = TestGame.OnMap(gm => gm.soundOn = false);
        Assert.True(game.Shows("SpeakerOffIcon"));
        Assert.False(game.Shows("SpeakerOnIcon"));
        game.Click("SpeakerButton");
        Assert.True(game.Gm.soundOn);
        Assert.True(game.Shows("SpeakerOnIcon"));
        // The click must reach the map's audio source as well as the icon and the setting.
        Assert.False(game.World.Find("MapSounds")!.GetComponent<Seesaw.Engine.Audio.AudioSource>()!.mute);
    }
}
