using Scenes;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Automation;
using Seesaw.Engine.Rendering;

namespace Game.Tests;

/// <summary>The see-saw's end-of-level states and the panels' buttons, on a minimal level scene.</summary>
[Collection(AllocationCounts.Name)]
public class EndOfLevelSceneTests
{
    private sealed class Level
    {
        public ScoreSystem Score = null!;
        public Animator SeeSaw = null!;
        public EndOfLevelParts Parts = null!;
    }

    private static (TestGame Game, Func<Level> Current) NewLevel(LevelGrid? grid = null)
    {
        var game = TestGame.OnMap();
        Level? current = null;
        // A minimal level: a camera, a see-saw whose win and loss triggers lead to the end of the level, a score system.
        game.World.Scenes.Register("Play", w =>
        {
            var cam = w.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>();
            var seeSaw = w.CreateObject("SeeSaw");
            var animator = seeSaw.AddComponent<Animator>();
            animator.AddState(SeeSawStates.Playing);
            animator.AddAnyStateTransition(SeeSawStates.Triggers.Fireworks, SeeSawStates.Fireworks);
            animator.AddAnyStateTransition(SeeSawStates.Triggers.LostGame, SeeSawStates.LostGame);
            var scoreObj = w.CreateObject("ScoreSystem");
            scoreObj.Tag = "scoreSystem";
            var score = scoreObj.AddComponent<ScoreSystem>();
            score.seeSaw = seeSaw;
            var parts = PlayEndOfLevel.Build(w, new EndOfLevelInputs(seeSaw, score, cam,
                new Dictionary<string, Rgba> { ["Default"] = Rgba.Hex(0xFF5D8F) }, Grid: grid));
            current = new Level { Score = score, SeeSaw = animator, Parts = parts };
        });
        game.Gm.StartGame();
        game.RunUntilScene("Play");
        game.Step();
        return (game, () => current!);
    }

    [Fact]
    public void A_win_plays_the_show_then_the_won_panel_whose_button_leads_to_the_map()
    {
        var (game, level) = NewLevel();
        using var _ = game;
        const int collected = 30;                 // the last rockets leave just before the show ends
        for (int i = 0; i < collected; i++)
        {
            var candy = game.World.CreateObject("Default").AddComponent<Game.Layout.Candy>();
            level().Score.ScoreCandy(candy);
            candy.sceneObject.SetActive(false);
        }
        level().Score.currentLevel = 2;           // level 1 was won
        level().SeeSaw.SetTrigger(SeeSawStates.Triggers.Fireworks);
        game.Run(0.5f);
        Assert.True(level().Parts.Fireworks.running);
        Assert.Null(game.World.Find("ResultsPanel"));
        // Signs are used again once their points have gone, and bursts side by side share one sign
        // whose number grows; so the points are added up as each sign's pop ends.
        int pointsShown = 0;
        var shown = new Dictionary<Seesaw.Engine.Core.SceneObject, int>();
        for (int frame = 0; game.World.Find("ResultsPanel") is null; frame++)
        {
            Assert.True(frame < 60 * (PlayEndOfLevel.ShowDuration + PlayEndOfLevel.RocketFlight + 1), "no results panel");
            game.Step();
            foreach (var sign in level().Parts.Fireworks.scoreContainer!.Children)
            {
                var text = sign.Children.FirstOrDefault(t => t.ActiveSelf);
                bool up = sign.ActiveInHierarchy && text is not null;
                if (up) shown[sign] = int.Parse(text!.GetComponent<Seesaw.Engine.UI.Label>()!.Text);
                else if (shown.Remove(sign, out var points)) pointsShown += points;
            }
        }
        pointsShown += shown.Values.Sum();
        Assert.Equal(SeeSawStates.DisplayResults, level().SeeSaw.CurrentState);
        // The panel waits for the last bursts: every rocket's points have popped up before it.
        Assert.Empty(level().Parts.Fireworks.liveRockets);
        Assert.Equal(level().Score.candies.Values.Sum(c => c.otherCandies.Sum(o => o.scoreEarned)), pointsShown);
        Assert.Equal("1", game.World.Find("ResultsLevelText")!.GetComponent<Seesaw.Engine.UI.Label>()!.Text);
        Assert.Equal("+0", game.World.Find("ResultsCoinsText")!.GetComponent<Seesaw.Engine.UI.Label>()!.Text);

        game.World.Click("ResultsExitButton");
        game.RunUntilScene("Level");
        Assert.Equal(2, game.Gm.currentLevel);
        Assert.Equal(1, game.Gm.GameCount);
    }

    [Fact]
    public void The_show_of_a_level_that_made_its_rockets_and_signs_at_its_start_allocates_nothing()
    {
        const int collected = 57;                 // the whole grid below
        var grid = new LevelGrid(1, ["bbbbbbbbbbbbbbbbbbb", "bbbbbbbbbbbbbbbbbbb", "bbbbbbbbbbbbbbbbbbb"],
            [new CharacterEntry('b', "Default")], new LevelSettings(4.4f));
        var (game, level) = NewLevel(grid);
        using var _ = game;

        // Bytes allocated from the show's start until its last pops, just before the panel (whose save allocates).
        long Show()
        {
            for (int i = 0; i < collected; i++)
            {
                var candy = game.World.CreateObject("Default").AddComponent<Game.Layout.Candy>();
                level().Score.ScoreCandy(candy);
                candy.sceneObject.SetActive(false);
            }
            level().SeeSaw.SetTrigger(SeeSawStates.Triggers.Fireworks);
            game.Run(0.3f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Step(60 * 5);                    // the show, its last bursts and pops
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Null(game.World.Find("ResultsPanel"));
            Assert.Empty(level().Parts.Fireworks.liveRockets);
            return used;
        }

        Show();                                   // the first run through the code
        game.Gm.StartGame();                 // the level again, built anew
        // The start's saves are written before the new level runs a frame, and the level then runs
        // a fixed number of frames before its show: waiting frames for a writer would play the
        // level longer on a busier machine, and a show met in another state is another show.
        Assert.True(game.Gm.dm.FlushLocalSave(TimeSpan.FromSeconds(30)));
        game.RunUntilScene("Play");
        Assert.True(game.Gm.dm.FlushLocalSave(TimeSpan.FromSeconds(30)));
        game.Run(1f);
        Assert.True(game.Gm.dm.FlushLocalSave(TimeSpan.FromSeconds(30)));
        game.Step();
        Assert.Equal(0, Show());
    }

    // What the lost panel offers for how many lives, and where leaving it leads, is one table in DisplayResultsTests.
    [Fact]
    public void A_loss_plays_its_sign_then_the_lost_panel_with_its_three_ways_on()
    {
        var (game, level) = NewLevel();
        using var _ = game;
        level().SeeSaw.SetTrigger(SeeSawStates.Triggers.LostGame);
        game.Run(0.4f);
        Assert.NotNull(game.World.Find("LostSign"));
        game.World.RunUntilActive("LostResultsPanel", 4);
        Assert.Null(game.World.Find("LostSign"));
        Assert.NotNull(game.World.Find("TryAgainButton"));
        Assert.NotNull(game.World.Find("LostMapButton"));
        Assert.NotNull(game.World.Find("WatchAdButton"));

        game.World.Click("LostMapButton");
        game.RunUntilScene("Level");
        Assert.Equal(2, game.Gm.lives);
    }

    [Fact]
    public void Watching_an_ad_from_the_lost_panel_plays_the_cut_scene_and_the_ad_then_replays_the_level_with_the_life_given_back()
    {
        var (game, level) = NewLevel();
        using var _ = game;
        game.Gm.retryLevel = false;   // as an earlier exit to the map leaves it
        int levelNumber = game.Gm.currentLevel;
        level().SeeSaw.SetTrigger(SeeSawStates.Triggers.LostGame);
        game.World.RunUntilActive("LostResultsPanel", 4);
        game.World.Click("WatchAdButton");
        Assert.NotNull(game.World.Find("CutScene"));
        // The panel's other ways out are closed: the map button cannot collect the life without the ad.
        level().Parts.Results.LostExit(false);
        game.RunUntilScene("AfterGameAd", 3);
        // The loss took its life, saved: a quit during the ad gives nothing back.
        Assert.Equal((2, "2"), (game.Gm.lives, TestGame.ReadFile(game.SaveFile)._lives));
        game.Step(2);
        Assert.NotNull(game.World.Find("AdCard"));   // the title's start-up is not run here, but the level started the service
        game.World.RunUntilActive("ContinueButton");
        game.World.RunUntil(() => game.World.Find("AdCard") is null, 10);
        game.World.Click("ContinueButton");
        game.RunUntilScene("Play");
        Assert.Equal((3, levelNumber), (game.Gm.lives, game.Gm.currentLevel));
    }
}
