using System.Text.Json;
using Coordination;
using Game;
using Seesaw.Engine.Automation;
using Seesaw.Engine.UI;

namespace LevelMap.Tests;

/// <summary>Stars and best scores: earned at a win, kept in the side record, shown on the won panel and the map.</summary>
public class StarsTests
{
    [Theory]
    [InlineData(0, 1)]     // every win earns a star
    [InlineData(299, 1)]
    [InlineData(300, 1)]
    [InlineData(301, 1)]
    [InlineData(329, 1)]
    [InlineData(330, 2)]
    [InlineData(331, 2)]
    [InlineData(349, 2)]
    [InlineData(350, 3)]
    [InlineData(351, 3)]
    [InlineData(int.MaxValue, 3)]
    public void A_win_earns_the_stars_of_the_highest_score_it_reaches(int score, int stars) =>
        Assert.Equal(stars, new StarScores(300, 330, 350).StarsFor(score));

    [Fact]
    public void Every_shipped_level_has_stars_that_rise()
    {
        Assert.All(PlayContent.LoadDefault().Levels, l => Assert.True(l.Play.Stars.IsValid, $"level {l.Level}: {l.Play.Stars}"));
    }

    // The won panel's stars as "**." (gold, gold, empty) and its best-score line.
    private static (string Stars, string Best) WonPanel(TestGame game)
    {
        var stars = string.Concat(Enumerable.Range(0, 3).Select(i => game.World.Find("ResultsStar" + i)!.GetComponent<Label>()!.Color == Scenes.UiKit.Gold ? '*' : '.'));
        return (stars, game.World.Find("ResultsBestText")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_won_panel_shows_the_stars_earned_and_a_new_best_and_the_map_keeps_them()
    {
        using var game = TestGame.InLevel(1);
        var (_, two, three) = PlayContent.LoadDefault().Levels[0].Play.Stars;
        var level = Game.Tests.PlayPanels.Of(game.World);
        level.Score.currentLevel = 2; // level 1 was won
        level.Score.score = two;
        level.Results.showResults();
        Assert.Equal(("**.", ""), WonPanel(game));   // a first win beats no best
        Assert.Equal((2, two), (game.Gm.side.StarsOf(1), game.Gm.side.BestOf(1)));
        var stored = SideRecord.FromJson(File.ReadAllBytes(Path.Combine(game.Folder, GameController.SideRecordFileName)));
        Assert.Equal((2, two), (stored.StarsOf(1), stored.BestOf(1)));

        // Again, better: three stars and a new best.
        game.Gm.currentLevel = 1;
        game.Gm.StartGame();
        game.World.RunUntilScene(Scenes.PlayScene.Name);
        game.Step();
        level = Game.Tests.PlayPanels.Of(game.World);
        level.Score.currentLevel = 2;
        level.Score.score = three + 10;
        level.Results.showResults();
        Assert.Equal(("***", $"New best! {three + 10}"), WonPanel(game));

        // And worse: one star this time, the best to beat shown, the record keeps the best of each.
        game.Gm.StartGame();
        game.World.RunUntilScene(Scenes.PlayScene.Name);
        game.Step();
        level = Game.Tests.PlayPanels.Of(game.World);
        level.Score.currentLevel = 2;
        level.Score.score = two - 1;
        level.Results.showResults();
        Assert.Equal(("*..", $"Best: {three + 10}"), WonPanel(game));
        Assert.Equal((3, three + 10), (game.Gm.side.StarsOf(1), game.Gm.side.BestOf(1)));
    }

    [Fact]
    public void The_map_shows_each_level_s_best_stars_and_the_total_and_the_dump_reports_them()
    {
        using var game = TestGame.OnMap(gm =>
        {
            gm.levelComplete = 4;
            gm.side.BookWin(1, 350, 3);
            gm.side.BookWin(2, 800, 1);
            gm.side.BookWin(3, 600, 2);
            // Level 4 was won before stars were kept: finished, with no stars.
        });
        Assert.Equal("6", game.World.Find("StarsText")!.GetComponent<Label>()!.Text);
        string Marks(int level) => string.Concat(Enumerable.Range(0, 3).Select(i =>
            game.World.Find($"Level{level}Stars{i}")!.GetComponent<Label>()!.Color == Scenes.UiKit.Gold ? '*' : '.'));
        Assert.Equal(["***", "*..", "**.", "..."], Enumerable.Range(1, 4).Select(Marks));
        // Finished, next and locked each have their own mark.
        Assert.Equal((true, false, false), (game.Shows("Level4Stars"), game.Shows("Level4Next"), game.Shows("Level4Lock")));
        Assert.Equal((false, true, false), (game.Shows("Level5Stars"), game.Shows("Level5Next"), game.Shows("Level5Lock")));
        Assert.Equal((false, false, true), (game.Shows("Level6Stars"), game.Shows("Level6Next"), game.Shows("Level6Lock")));
        Assert.False(game.Shows("Level6Text"));

        var dump = Path.Combine(game.Folder, "dump.json");
        ScriptRunner.WriteDump(game.World, dump);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var buttons = doc.RootElement.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("name").GetString() is "Level1" or "Level2" or "Level6")
            .ToDictionary(o => o.GetProperty("name").GetString()!, o => (o.GetProperty("stars").GetInt32(), o.GetProperty("best").GetInt32()));
        Assert.Equal((3, 350), buttons["Level1"]);
        Assert.Equal((1, 800), buttons["Level2"]);
        Assert.Equal((0, 0), buttons["Level6"]);
    }
}
