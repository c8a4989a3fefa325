using Scenes;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Automation;
using Seesaw.Engine.Rendering;

namespace Game.Tests;

/// <summary>The see-saw's end-of-level states and the panels' buttons, on a minimal level scene.</summary>
public class EndOfLevelSceneTests
{
    private sealed class Level
    {
        public ScoreSystem Score = null!;
        public Animator SeeSaw = null!;
        public EndOfLevelParts Parts = null!;
    }

    private static (EndOfLevelFixture Game, Func<Level> Current) NewLevel()
    {
        var game = new EndOfLevelFixture();
        SeesawScenes.RegisterAll(game.World);
        game.World.Scenes.Register("Level", _ => { });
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
                new Dictionary<string, Rgba> { ["Default"] = Rgba.Hex(0xFF5D8F) }));
            current = new Level { Score = score, SeeSaw = animator, Parts = parts };
        });
        game.Manager.StartGame();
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
        game.World.RunUntilActive("ResultsPanel", PlayEndOfLevel.ShowDuration + PlayEndOfLevel.RocketFlight + 1);
        Assert.Equal(SeeSawStates.DisplayResults, level().SeeSaw.CurrentState);
        // The panel waits for the last bursts: every rocket's points have popped up before it.
        Assert.Empty(level().Parts.Fireworks.liveRockets);
        Assert.Equal(collected, level().Parts.Fireworks.scoreContainer!.Children.Count(c => c.ActiveSelf));
        Assert.Equal("1", game.World.Find("ResultsLevelText")!.GetComponent<Seesaw.Engine.UI.Label>()!.Text);
        Assert.Equal("+0", game.World.Find("ResultsCoinsText")!.GetComponent<Seesaw.Engine.UI.Label>()!.Text);

        game.World.Click("ResultsExitButton");
        game.RunUntilScene("Level");
        Assert.Equal(2, game.Manager.currentLevel);
        Assert.Equal(1, game.Manager.GameCount);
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
        Assert.Equal(2, game.Manager.lives);
    }

    [Fact]
    public void Watching_an_ad_from_the_lost_panel_plays_the_cut_scene_and_the_ad_then_replays_the_level_keeping_the_life()
    {
        var (game, level) = NewLevel();
        using var _ = game;
        game.Manager.retryLevel = false;   // as an earlier exit to the map leaves it
        int levelNumber = game.Manager.currentLevel;
        level().SeeSaw.SetTrigger(SeeSawStates.Triggers.LostGame);
        game.World.RunUntilActive("LostResultsPanel", 4);
        game.World.Click("WatchAdButton");
        Assert.NotNull(game.World.Find("CutScene"));
        game.RunUntilScene("AfterGameAd", 3);
        Assert.Equal(3, game.Manager.lives);
        game.Step(2);
        Assert.NotNull(game.World.Find("AdCard"));   // the title's start-up is not run here, but the level started the service
        game.World.RunUntilActive("ContinueButton");
        game.World.RunUntil(() => game.World.Find("AdCard") is null, 10);
        game.World.Click("ContinueButton");
        game.RunUntilScene("Play");
        Assert.Equal((3, levelNumber), (game.Manager.lives, game.Manager.currentLevel));
    }
}
