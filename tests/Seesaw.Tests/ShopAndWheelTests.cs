/*
 * Drives the map's shop and wheel with scripts of clicks and waits, and checks the JSON state
 * dumps or screenshots which those scripts write. The script file must be written before each run,
 * and a second run on the same data directory sees what the first one saved. Number picks one
 * integer out of a dump that Dump has parsed, so tests can compare the player's stocks between two
 * moments.
 */
using System.Text.Json;
using Coordination;

namespace Seesaw.Tests;

/// <summary>The coin shop and the fortune wheel of the map, played through the program as a player would.</summary>
[Collection(WindowCollection.Name)]
public class ShopAndWheelTests
{
    /// <summary>
    /// The returned element reads from its document, so the document has to stay undisposed while
    /// callers use it.
    /// </summary>
    private static JsonElement Dump(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;

    private static int Number(JsonElement dump, string section, string name) => dump.GetProperty(section).GetProperty(name).GetInt32();

    [Theory]
    [InlineData(11)]
    [InlineData(12345)]
    public void A_turn_with_a_fixed_seed_pays_the_prize_under_the_pointer_and_the_save_file_keeps_it(int seed)
    {
        var (dataDir, script) = GameProcess.Prepare("");
        string before = Path.Combine(dataDir, "before.json"), after = Path.Combine(dataDir, "after.json"), reloaded = Path.Combine(dataDir, "reloaded.json");
        // The first dump is taken with the wheel already open but not yet turned, so the
        // difference between the two dumps is the effect of the turn alone.
        File.WriteAllText(script, $"""
            until StartButton 10
            click StartButton
            until LevelSelectorTutorialButton 10
            click LevelSelectorTutorialButton
            until WheelButton 5
            click WheelButton
            until TurnButton 5
            dump {before}
            click TurnButton
            wait 4.5
            dump {after}
            """);
        var run = GameProcess.Run(["--headless", "--seed", seed.ToString(), "--data-dir", dataDir, "--script", script]);
        Assert.True(run.ExitCode == 0, run.Errors);

        var (b, a) = (Dump(before), Dump(after));
        float angle = a.GetProperty("run").GetProperty("wheelAngle").GetSingle();
        // The disc turns the negative way, between five turns and 30 degrees (-1830) and six full
        // turns (-2160), and must stop exactly on a multiple of 30. That gives twelve possible
        // stops.
        Assert.True(angle <= -1830 && angle >= -2160 && angle % 30 == 0, $"the disc stopped at {angle}");
        // C#'s remainder keeps the sign of the angle, hence the added 360 and the second
        // remainder. For -1830 the steps give -30, 330 and index 11; for -2160 they give 0, 360, 0
        // and index 0.
        int prize = (int)((angle % 360 + 360) % 360) / 30;
        // The expected prize comes from the game's own content file, so a changed prize table
        // needs no change here. That file may hold comments, which the parser rejects unless told
        // to skip them.
        using var prizes = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "rewards.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var paid = prizes.RootElement.GetProperty("wheel")[prize];
        // A kind other than the first three is checked against the zappers.
        string stock = paid.GetProperty("kind").GetString() switch
        {
            "coins" => "coins", "lives" => "lives", "bombs" => "bombs", _ => "zappers",
        };
        // All four stocks are compared, so a prize paid into the wrong one, or into two at once,
        // fails as well.
        foreach (var name in new[] { "coins", "lives", "bombs", "zappers" })
            Assert.Equal(Number(b, "player", name) + (name == stock ? paid.GetProperty("quantity").GetInt32() : 0), Number(a, "player", name));
        Assert.Equal(Number(b, "player", "spinsAvailable") - 1, Number(a, "player", "spinsAvailable"));

        // A new run reads the save file: it holds the prize and the spin spent.
        File.WriteAllText(script, $"""
            until StartButton 10
            click StartButton
            until WheelButton 10
            dump {reloaded}
            """);
        var again = GameProcess.Run(["--headless", "--data-dir", dataDir, "--script", script]);
        Assert.True(again.ExitCode == 0, again.Errors);
        var r = Dump(reloaded);
        foreach (var name in new[] { "coins", "lives", "bombs", "zappers", "spinsAvailable" })
            Assert.Equal(Number(a, "player", name), Number(r, "player", name));
    }

    [Fact]
    public void With_no_life_left_unlimited_lives_from_the_shop_let_the_player_play_and_retry_a_level()
    {
        var (dataDir, script) = GameProcess.Prepare("");
        // The save starts with no lives and exactly the 2000 coins that the purchase will use up.
        // The tutorials are marked as seen because the script has no clicks to dismiss them.
        var record = new GameDataStringValues(new DateTime(2026, 12, 21, 9, 0, 0))
        {
            _lives = "0", _coins = "2000", _levelSelectorTutorialRun = "1", _dayCount = "-1",
            _indicateMovingSliderTutorialRun = "1", _indicateGameObjectiveTutorialRun = "1",
        };
        File.WriteAllBytes(Path.Combine(dataDir, GameController.SaveFileName), SaveFileFormat.Write(record));
        string bought = Path.Combine(dataDir, "bought.json"), lost = Path.Combine(dataDir, "lost.json"), again = Path.Combine(dataDir, "again.json");
        // The script clicks Level1 without closing the shop, which works only if the purchase
        // closes the dialog. Without --autoplay nobody plays the level, so waiting is enough to
        // lose it.
        File.WriteAllText(script, $"""
            until StartButton 10
            click StartButton
            until ShopButton 10
            click ShopButton
            until Unlimited2hButton 5
            click Unlimited2hButton
            dump {bought}
            click Level1
            until PlayButton 5
            click PlayButton
            until LostResultsPanel 60
            until TryAgainButton 5
            dump {lost}
            click TryAgainButton
            frames 5
            dump {again}
            """);
        var run = GameProcess.Run(["--headless", "--now", "2026-12-21T10:00:00", "--data-dir", dataDir, "--script", script]);
        // The end of the output is added to the message; Min keeps the range valid when there are
        // fewer than 2000 characters.
        Assert.True(run.ExitCode == 0, run.Errors + run.Output[^Math.Min(2000, run.Output.Length)..]);

        var b = Dump(bought);
        Assert.Equal("Level", b.GetProperty("scene").GetString());
        Assert.True(b.GetProperty("player").GetProperty("unlimitedLivesEnabled").GetBoolean());
        Assert.Equal((0, 0), (Number(b, "player", "coins"), Number(b, "player", "lives")));
        // Two hours after the --now of 10:00. The first 19 characters reach to the seconds, so
        // whatever follows them is not compared.
        Assert.Equal("2026-12-21T12:00:00", b.GetProperty("player").GetProperty("unlimitedLivesTimeEnd").GetString()![..19]);
        Assert.DoesNotContain(b.GetProperty("objects").EnumerateArray(), o => o.GetProperty("name").GetString() == "ShopDialog");
        Assert.Equal("Play", Dump(lost).GetProperty("scene").GetString());
        var a = Dump(again);
        // Still in the Play scene with the count at 0: the retry was allowed and took no life.
        Assert.Equal(("Play", 0), (a.GetProperty("scene").GetString(), Number(a, "player", "lives")));
    }

    /// <summary>
    /// This run leaves out --headless because the pictures need a real window. The wait of 1.5
    /// after TurnButton is meant to catch the disc still moving, and the check on the pictures
    /// covers only their size and that they are not blank.
    /// </summary>
    [WindowFact]
    public void The_shop_the_wheel_mid_turn_and_its_pop_up_are_drawn()
    {
        var (dataDir, script) = GameProcess.Prepare("");
        string shop = Path.Combine(dataDir, "shop.png"), turning = Path.Combine(dataDir, "turning.png"), popup = Path.Combine(dataDir, "popup.png");
        File.WriteAllText(script, $"""
            until StartButton 10
            click StartButton
            until LevelSelectorTutorialButton 10
            click LevelSelectorTutorialButton
            until ShopButton 5
            click ShopButton
            until ShopCloseButton 5
            wait 0.4
            screenshot {shop}
            click ShopCloseButton
            click WheelButton
            until TurnButton 5
            click TurnButton
            wait 1.5
            screenshot {turning}
            until WheelRewardPopup 5
            wait 0.4
            screenshot {popup}
            """);
        var result = GameProcess.Run(["--seed", "5", "--data-dir", dataDir, "--script", script]);
        Assert.True(result.ExitCode == 0, result.Errors);
        foreach (var shot in new[] { shop, turning, popup }) PngPicture.AssertScreenshot(shot);
    }
}
