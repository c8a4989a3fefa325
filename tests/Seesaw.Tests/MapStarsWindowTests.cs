/*
 * Wins three levels inside the test process, then starts the built game in a window on the same
 * data folder and checks the map's stars in its dump and in the pixels of its screenshot. The
 * folder is the only link between the halves, so the first game must have flushed its save and
 * been disposed before the second starts. The script takes screenshot and dump with no frames
 * between them, so places in the dump fit the picture.
 */
using System.Text.Json;
using Coordination;
using Game;

namespace Seesaw.Tests;

/// <summary>Stars won in play, kept in the side record, on the map of the next start in a real window.</summary>
[Collection(WindowCollection.Name)]
public class MapStarsWindowTests
{
    [WindowFact]
    public void After_three_wins_the_map_shows_each_level_s_stars()
    {
        var (dataDir, script) = GameProcess.Prepare("");
        // Three wins, through the game's own end of a level: one, two and three stars.
        var earned = new Dictionary<int, int>();
        using (var game = TestGame.OnMap(start: new GameStart { Folder = dataDir }))
        {
            for (int level = 1; level <= 3; level++)
            {
                game.Gm.currentLevel = level;
                game.Gm.StartGame();
                game.World.RunUntilScene(Scenes.PlayScene.Name);
                game.Step();
                var score = game.World.FindObjectOfType<ScoreSystem>()!;
                // Levels counts from zero, so level 1 is entry 0.
                var stars = PlayContent.LoadDefault().Levels[level - 1].Play.Stars;
                // Exactly the threshold for each count, so level 1 earns one star, level 2 two and
                // level 3 three.
                score.score = level switch { 1 => stars.One, 2 => stars.Two, _ => stars.Three };
                // Set to the full count before CheckIfFinished looks for the end of the level.
                score.milestones = score.milestoneCount;
                score.CheckIfFinished();
                game.World.FindObjectOfType<DisplayResults>()!.showResults();
                earned[level] = level;
                game.World.FindObjectOfType<DisplayResults>()!.ResultsExit();
                game.World.RunUntilScene(Scenes.LevelMapScene.Name);
                game.Step();
            }
            // The next process sees only what is on disk, so the save must be written by now.
            Assert.True(game.Gm.dm.FlushLocalSave(TimeSpan.FromSeconds(30)));
            Assert.Equal(3, game.Gm.levelComplete);
        }

        var shot = Path.Combine(dataDir, "map-after-three-wins.png");
        var dump = Path.Combine(dataDir, "map.json");
        File.WriteAllText(script, $"""
            until StartButton 10
            click StartButton
            until Hud 10
            # the map opens on level 4: a drag upwards brings the three levels below it into view
            down 60 1500
            frames 2
            move 60 1200
            frames 2
            move 60 900
            frames 2
            move 60 600
            frames 2
            move 60 400
            frames 2
            up
            frames 30
            screenshot {shot}
            dump {dump}
            """);
        var run = GameProcess.Run(["--data-dir", dataDir, "--now", "2026-12-21T09:00:00", "--script", script]);
        Assert.True(run.ExitCode == 0, run.Errors);
        PngPicture.AssertScreenshot(shot);

        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        // ToDictionary throws on a repeated key, so object names in the dump must be unique.
        var objects = state.RootElement.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("name").GetString()!, o => o);
        var picture = PngPicture.Read(shot);
        for (int level = 1; level <= 3; level++)
        {
            Assert.Equal(earned[level], objects["Level" + level].GetProperty("stars").GetInt32());
            // Each star of the plaque under the button: gold where earned, pale where not.
            for (int i = 0; i < 3; i++)
            {
                var star = objects[$"Level{level}Stars{i}"];
                // Dump coordinates serve directly as pixel indexes, cut to whole numbers.
                var (r, g, b) = picture[(int)star.GetProperty("x").GetDouble(), (int)star.GetProperty("y").GetDouble()];
                // Low blue separates gold from pale: (255, 200, 50) passes, (230, 225, 215) does
                // not.
                bool gold = r > 200 && g > 150 && b < 120;
                // The comparison i < earned[level] binds first: for level 2, stars 0 and 1 must be
                // gold and star 2 must not.
                Assert.True(gold == i < earned[level], $"level {level}, star {i + 1}: ({r}, {g}, {b}) on the screen");
            }
        }
        // Level 4 has not been won, so it has no stars.
        Assert.Equal(0, objects["Level4"].GetProperty("stars").GetInt32());
    }
}
