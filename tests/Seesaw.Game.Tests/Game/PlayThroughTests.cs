/*
 * Plays levels from start to finish without a window and checks the outcome in the GameManager,
 * the log and the save file. The tests hand a player object to RunUntil, which steps the world
 * until a condition holds or the game time runs out; the losing test passes no player, so nothing
 * steers. A return to the scene named "Level", the map, marks the end of a level.
 */
using Game.Autoplay;
using Coordination;
using Scenes;

namespace Game.Tests;

/// <summary>Whole levels, headless, as a player would meet them.</summary>
public class PlayThroughTests
{
    /// <summary>Game time within which the built-in player must win any level.</summary>
    private const float WinWithin = 300;

    /// <summary>
    /// A throwaway world is made only to count the levels in the game's content, so a level added
    /// there gets its own test case. Numbers start at 1.
    /// </summary>
    public static IEnumerable<object[]> AllLevels() =>
        Enumerable.Range(1, PlayScene.ContentOf(TestGame.NewWorld(Path.GetTempPath())).Levels.Count).Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_built_in_player_wins_every_level_and_the_save_file_records_it(int level)
    {
        using var folder = new TempFolder();
        var (world, gm) = PlayTestGame.InLevel(folder.Path, level);
        // Marks the levels before this one as won, so that this win counts as new: for level 4,
        // levelComplete goes from 3 to 4 and currentLevel becomes 5.
        gm.levelComplete = level - 1;
        var player = new AutoPlayer(walkMenus: false);

        bool back = world.RunUntil(() => world.Scenes.ActiveScene!.Name == "Level", WinWithin, player);

        Assert.True(back, $"level {level} still in play after {WinWithin} s");
        Assert.Equal(0, world.Log.Count("Has Fallen!"));
        Assert.Equal(level, gm.levelComplete);
        Assert.Equal(level + 1, gm.currentLevel);
        var saved = TestGame.ReadFile(folder.File(GameController.SaveFileName));
        Assert.Equal(level.ToString(), saved._levelComplete);
        Assert.Equal("3", saved._lives);
    }

    [Fact]
    public void A_player_who_never_moves_loses_a_life_and_goes_back_to_the_map()
    {
        using var folder = new TempFolder();
        var (world, gm) = PlayTestGame.InLevel(folder.Path, 4);
        gm.levelComplete = 3;

        // The button cannot be found until the lost panel shows, so this waits for the fall and
        // for the panel after it.
        Assert.True(world.RunUntil(() => world.Find("LostMapButton") is not null, 60));
        world.Click("LostMapButton");
        bool back = world.RunUntil(() => world.Scenes.ActiveScene!.Name == "Level", 5);

        Assert.True(back);
        Assert.Equal(1, world.Log.Count("Has Fallen!"));
        Assert.Equal(3, gm.levelComplete);
        var saved = TestGame.ReadFile(folder.File(GameController.SaveFileName));
        // The lost level leaves the completed count at 3 and takes one of the three lives.
        Assert.Equal(("3", "2"), (saved._levelComplete, saved._lives));
    }

    [Fact]
    public void Autoplay_from_the_title_clicks_through_the_tutorial_and_the_map()
    {
        using var folder = new TempFolder();
        var world = TestGame.AtTitle(new GameStart { Folder = folder.Path }).World;
        var player = new AutoPlayer();
        // Looked up afresh on each call, because the run starts at the title; the pattern below is
        // simply false while there is no manager.
        var gm = () => Coordination.GameManager.Of(world);

        bool twoWon = world.RunUntil(() => gm() is { levelComplete: >= 2 } && world.Scenes.ActiveScene!.Name == "Level", 300, player);

        Assert.True(twoWon);
        Assert.Equal(1, gm()!.indicateMovingSliderTutorialRun);
    }

    /// <summary>
    /// Both runs get their own folder, world and player, so the seed is what they share. The frame
    /// count is compared along with the score, since two different flights could end on equal
    /// points.
    /// </summary>
    [Fact]
    public void The_human_like_player_plays_a_level_the_same_way_twice_with_one_seed()
    {
        (int Score, long Frame, bool Won) PlayOnce()
        {
            using var folder = new TempFolder();
            var (world, _) = PlayTestGame.InLevel(folder.Path, 4);
            var score = PlayTestGame.Score(world);
            var player = new HumanLikePlayer(seed: 7);
            world.RunUntil(() => score.finished || world.Log.Count("Has Fallen!") > 0, 120, player);
            return (score.score, world.Time.FrameCount, score.finished);
        }

        var first = PlayOnce();
        // Without this, two runs that both did nothing would count as equal and pass.
        Assert.True(first.Score > 0, "the player collected nothing");
        Assert.Equal(first, PlayOnce());
    }
}
