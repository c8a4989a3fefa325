using System.Text.Json;

namespace Seesaw.Tests;

/// <summary>The level map over several days of play, each a run of the program of its own.</summary>
public class LevelMapSessionTests
{
    private static JsonElement Player(string dump) => JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("player");

    [Fact]
    public void Three_days_of_play_with_restarts_claim_three_rewards_and_the_save_keeps_them()
    {
        var (dataDir, script) = GameProcess.Prepare("");
        string Run(string now, string steps)
        {
            var dump = Path.Combine(dataDir, "map-" + now[..10] + "-" + Guid.NewGuid().ToString("N")[..6] + ".json");
            File.WriteAllText(script, $"until StartButton 10\nclick StartButton\n{steps}\ndump {dump}\n");
            var result = GameProcess.Run(["--headless", "--data-dir", dataDir, "--now", now, "--script", script]);
            Assert.True(result.ExitCode == 0, result.Errors);
            return dump;
        }
        const string claim = "until ClaimButton 10\nclick ClaimButton\nuntil RewardPopup 5\nuntil Hud 10";

        // Monday, the first visit ever: the tutorial, no reward.
        var monday = Player(Run("2026-12-21T09:00:00", "until LevelSelectorTutorialButton 10\nclick LevelSelectorTutorialButton\nuntil Hud 5"));
        Assert.Equal((0, 2000), (monday.GetProperty("dayCount").GetInt32(), monday.GetProperty("coins").GetInt32()));

        // Tuesday to Thursday: days 1 to 3 of the week pay 300 coins, two lives and two zappers.
        Run("2026-12-22T10:00:00", claim);
        Run("2026-12-23T10:00:00", claim);
        var thursday = Player(Run("2026-12-24T10:00:00", claim));
        Assert.Equal(3, thursday.GetProperty("dayCount").GetInt32());

        // A later start on Thursday reads it all back from the save file and grants nothing more. The
        // three lives of Monday came back to five overnight, and Wednesday's reward made them seven.
        var again = Player(Run("2026-12-24T20:00:00", "until Level1 10\nframes 2"));
        Assert.Equal((2300, 7, 7, 3, 6), (again.GetProperty("coins").GetInt32(), again.GetProperty("lives").GetInt32(),
            again.GetProperty("zappers").GetInt32(), again.GetProperty("dayCount").GetInt32(), again.GetProperty("spinsAvailable").GetInt32()));
        Assert.Equal("2026-12-24T00:00:00", again.GetProperty("lastOpened").GetString());
    }
}
