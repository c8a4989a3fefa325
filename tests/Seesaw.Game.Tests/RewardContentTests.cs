/*
 * Checks how the reward file is read, and what a collected reward does to the player's counts.
 * RewardContentTests loads the shipped rewards for their size and kinds, then gives
 * RewardContent.Parse texts with a mistake and looks for the reason in the ContentException. Its
 * Rewards method builds most of those texts. RewardTests uses it too: it parses one prize, puts it
 * on a world object with AddTo, then collects it or hands it to the pop-up.
 */
using Game;

public class RewardContentTests
{
    [Fact]
    public void The_game_s_wheel_has_twelve_prizes_of_every_kind()
    {
        var wheel = RewardContent.Load(PlayContent.DefaultFolder).Wheel;
        Assert.Equal(12, wheel.Count);
        // Compared as sets: a kind may fill several sectors, but each value of RewardKind needs at
        // least one, so a new kind also needs a prize in the shipped file.
        Assert.Equal(Enum.GetValues<RewardKind>().ToHashSet(), wheel.Select(p => p.Kind).ToHashSet());
    }

    private const string Prize = """{ "kind": "coins", "quantity": 10, "picture": "coin" }""";

    /// <summary>
    /// Builds a whole rewards text by repeating one entry: Rewards(11) gives 11 equal prizes, 7
    /// valid days and a fixed pacing. A null entry means the valid Prize, so a test can spoil one
    /// list and leave the other correct.
    /// </summary>
    public static string Rewards(int wheel, string? wheelEntry = null, int days = 7, string? dayEntry = null) =>
        "{ \"wheel\": [" + string.Join(",", Enumerable.Repeat(wheelEntry ?? Prize, wheel)) + "], " +
        "\"daily\": [" + string.Join(",", Enumerable.Repeat(dayEntry ?? Prize, days)) + "], " +
        "\"pacing\": { \"lifeEveryMinutes\": 30, \"livesComeBackUpTo\": 5, \"wheelAdTurnsPerDay\": 3 } }";

    private static string Wheel(int count, string? entry = null) => Rewards(count, entry);

    [Fact]
    public void The_game_s_week_has_seven_daily_rewards_ending_with_the_best()
    {
        var daily = RewardContent.Load(PlayContent.DefaultFolder).Daily;
        Assert.Equal(7, daily.Count);
        Assert.Equal(daily.Where(d => d.Kind == RewardKind.Coins).Max(d => d.Quantity), daily[^1].Quantity);
    }

    /// <summary>
    /// The wheel keeps its 12 valid prizes, so the daily list alone is at fault. The message counts
    /// days from 1, but wheel prizes from 0.
    /// </summary>
    [Theory]
    [InlineData(6, null, "7 days, but 6 daily rewards")]
    [InlineData(7, """{ "kind": "coins", "quantity": -5, "picture": "coin" }""", "daily reward of day 1: quantity")]
    public void A_mistake_in_the_daily_rewards_is_reported_with_the_day(int days, string? entry, string reason) =>
        Assert.Contains(reason, Assert.Throws<ContentException>(() => RewardContent.Parse(Rewards(12, days: days, dayEntry: entry))).Message);

    /// <summary>
    /// Written by hand because Rewards always puts in a daily list. The text has no pacing either,
    /// and the message must still name the daily list.
    /// </summary>
    [Fact]
    public void A_file_without_daily_rewards_is_reported() =>
        Assert.Contains("\"daily\" list of 7", Assert.Throws<ContentException>(() => RewardContent.Parse("{ \"wheel\": [" + string.Join(",", Enumerable.Repeat(Prize, 12)) + "] }")).Message);

    [Theory]
    [InlineData(11, null, "12 sectors, but 11 prizes")]
    [InlineData(12, """{ "kind": "gems", "quantity": 1, "picture": "coin" }""", "unknown kind 'gems'")]
    [InlineData(12, """{ "kind": "coins", "quantity": 0, "picture": "coin" }""", "quantity must be a whole number")]
    [InlineData(12, """{ "kind": "coins", "quantity": 1.5, "picture": "coin" }""", "quantity must be a whole number")]
    [InlineData(12, """{ "kind": "lives", "quantity": 1, "picture": "star" }""", "unknown picture 'star'")]
    [InlineData(12, """{ "kind": "lives", "quantity": 1 }""", "\"picture\" must be a text")]
    public void A_mistake_in_the_prizes_is_reported_with_the_entry_and_the_reason(int count, string? entry, string reason)
    {
        var e = Assert.Throws<ContentException>(() => RewardContent.Parse(entry is null ? Wheel(count) : Wheel(count, entry)));
        Assert.Contains(reason, e.Message);
        Assert.StartsWith("rewards.json", e.Message);
        // Every sector holds the same faulty entry, and the first, prize 0, is the one named. A
        // wrong count concerns no single entry, so that row skips this check.
        if (entry is not null) Assert.Contains("wheel prize 0", e.Message);
    }

    /// <summary>
    /// The first text is cut off and is not valid JSON; the second is valid JSON, but a list where
    /// an object is needed.
    /// </summary>
    [Theory]
    [InlineData("{ \"wheel\": [ ")]
    [InlineData("[]")]
    public void A_file_that_is_not_a_prize_list_is_reported(string text) =>
        Assert.StartsWith("rewards.json", Assert.Throws<ContentException>(() => RewardContent.Parse(text)).Message);
}

public class RewardTests
{
    [Theory]
    [InlineData("coins")]
    [InlineData("lives")]
    [InlineData("bombs")]
    [InlineData("zappers")]
    public void A_reward_adds_its_quantity_saves_and_stops_at_the_largest_count(string kind)
    {
        using var game = TestGame.OnMap();
        var entry = RewardContent.Parse(RewardContentTests.Rewards(12, $$"""{ "kind": "{{kind}}", "quantity": 500, "picture": "coin" }""")).Wheel[0];
        var reward = RewardContent.AddTo(game.World.CreateObject("prize"), entry);
        game.Step();
        // Zappers start 10 below the largest int, so adding 500 must stop at int.MaxValue instead
        // of wrapping round; the others go from 1 to 501.
        var gm = game.Gm;
        (gm.coins, gm.lives, gm.bombs, gm.zappers) = (1, 1, 1, int.MaxValue - 10);
        int saves = game.Saves;
        reward.Collect();
        Assert.Equal(saves + 1, game.Saves);
        Assert.Equal(kind, reward.rewardText);
        // The log names the full quantity, "Zappers added: 500", even though only 10 of them fit.
        Assert.True(game.World.Log.Contains(char.ToUpperInvariant(kind[0]) + kind[1..] + " added: 500"));
        var expected = kind switch
        {
            "coins" => (501, 1, 1, int.MaxValue - 10),
            "lives" => (1, 501, 1, int.MaxValue - 10),
            "bombs" => (1, 1, 501, int.MaxValue - 10),
            _ => (1, 1, 1, int.MaxValue),
        };
        Assert.Equal(expected, (gm.coins, gm.lives, gm.bombs, gm.zappers));
    }

    // The pop-up's line follows the quantity, for every kind.
    [Theory]
    [InlineData("coins", 1, "You have won 1 coin!")]
    [InlineData("coins", 500, "You have won 500 coins!")]
    [InlineData("lives", 1, "You have won 1 life!")]
    [InlineData("lives", 2, "You have won 2 lives!")]
    [InlineData("bombs", 1, "You have won 1 bomb!")]
    [InlineData("bombs", 2, "You have won 2 bombs!")]
    [InlineData("zappers", 1, "You have won 1 zapper!")]
    [InlineData("zappers", 3, "You have won 3 zappers!")]
    public void The_pop_up_says_one_of_a_kind_in_the_singular(string kind, int quantity, string line)
    {
        using var game = TestGame.OnMap();
        // With $$ only doubled braces are filled in; the single ones are the JSON's own.
        var entry = RewardContent.Parse(RewardContentTests.Rewards(12, $$"""{ "kind": "{{kind}}", "quantity": {{quantity}}, "picture": "coin" }""")).Wheel[0];
        var reward = RewardContent.AddTo(game.World.CreateObject("prize"), entry);
        var popup = game.World.CreateObject("popup").AddComponent<CollectRewards>();
        popup.collectRewardText = game.World.CreateObject("text").AddComponent<Seesaw.Engine.UI.Label>();
        game.Step();
        popup.runCollect(reward);
        Assert.Equal(line, popup.collectRewardText.Text);
    }
}
