/*
 * Runs the game from the title and checks what a player meets when a level ends, once for wins and
 * once for a loss. Each test owns a Run, which wraps a TestGame and disposes of it at the end.
 * Until advances the world until a condition holds, with the frame drivers handed to that call. An
 * AutoPlayer can therefore play one stretch and be left out of the next, and a FrameWatcher can
 * check the screen during play.
 */
using Game.Autoplay;
using Coordination;
using Scenes;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;
using Seesaw.Platform.Ads;

namespace Game.Tests;

/// <summary>The whole game, headless, from the title: the built-in player, or a script, plays on.</summary>
public class EndOfLevelScenarioTests
{
    private sealed class Run : IDisposable
    {
        private readonly TestGame _game;
        public readonly World World;

        public Run(int seed = 11)
        {
            _game = TestGame.AtTitle(new GameStart { Seed = seed });
            World = _game.World;
        }

        /// <summary>
        /// Looked up in the world on each read, and null when there is no manager, so conditions
        /// polled from the title on use a null-tolerant pattern.
        /// </summary>
        public GameManager? Manager => GameManager.Of(World);

        public bool Until(Func<bool> done, float seconds, params IFrameDriver[] drivers) => World.RunUntil(done, seconds, drivers);

        public void Click(string name) => World.Click(name);

        public void Dispose() => _game.Dispose();
    }

    [Fact]
    public void Autoplay_wins_levels_one_to_three_through_the_won_panel_and_the_third_game_shows_the_after_game_ad()
    {
        using var run = new Run();
        var player = new AutoPlayer();
        var wonPanels = new List<string>();
        var adAfterGame = new List<int>();
        // These hold the previous frame's state, so a panel or ad that stays up for many frames is
        // recorded once, on the frame it appears.
        bool panelShowing = false, adShowing = false;
        // Watches what a player sees, frame by frame.
        void Watch()
        {
            bool panel = run.World.Find("ResultsPanel") is not null;
            if (panel && !panelShowing) wonPanels.Add(run.World.Find("ResultsLevelText")!.GetComponent<Seesaw.Engine.UI.Label>()!.Text);
            panelShowing = panel;
            bool ad = run.World.Find("AdCard") is not null;
            // The card appears before its game is counted: at the third game GameCount still reads
            // 2, so adding 1 gives the expected 3.
            if (ad && !adShowing) adAfterGame.Add(run.Manager!.GameCount + 1);
            adShowing = ad;
            Assert.Null(run.World.Find("LostResultsPanel"));
        }
        var watcher = new FrameWatcher(Watch);

        Assert.True(run.Until(() => run.Manager is { levelComplete: 3, isLevelMap: true } && run.World.Scenes.ActiveScene?.Name == "Level",
            240, player, watcher), $"levels won: {run.Manager?.levelComplete}, scene {run.World.Scenes.ActiveScene?.Name}");

        Assert.Equal(new[] { "1", "2", "3" }, wonPanels);
        Assert.Equal(new[] { 3 }, adAfterGame);
        Assert.Equal(3, run.Manager!.GameCount);
        Assert.Equal(4, run.Manager.currentLevel);
        Assert.Equal(new[] { "Game_Finish" }, AdServices.Placements(run.World).ShowRequests);
        Assert.DoesNotContain(run.World.Log.Lines, l => l.Level == Seesaw.Engine.Services.LogLevel.Error);
    }

    [Fact]
    public void A_lost_level_with_two_lives_offers_try_again_and_replays_with_one_life()
    {
        using var run = new Run();
        var player = new AutoPlayer();
        // The built-in player takes the game from the title into the first level and past its tutorial.
        bool Playing() => run.World.Scenes.ActiveScene?.Name == "Play"
            && run.World.Find("SeeSaw")?.GetComponent<Seesaw.Engine.Animation.Animator>()?.CurrentState == "Playing"
            && run.World.FindObjectOfType<LevelStart>()?.SliderTutorial is not { ActiveInHierarchy: true };
        // Playing accepts a missing tutorial as well as an inactive one, since the negated pattern
        // also matches null.
        Assert.True(run.Until(Playing, 30, player));
        run.Manager!.lives = 2;
        // Then the player lets go and the boxes fall.
        run.World.Pointer.Release();
        // No driver is passed from here on, so nothing steers the see-saw again.
        Assert.True(run.Until(() => run.World.Find("LostResultsPanel") is not null, 60));
        Assert.NotNull(run.World.Find("TryAgainButton"));
        Assert.Equal("1", run.World.Find("LostLevelText")!.GetComponent<Seesaw.Engine.UI.Label>()!.Text);
        Assert.Equal(1, run.Manager.lives);   // taken as the level was lost

        // The scene is called Play before and after the retry, so the load count, read before the
        // click, is what shows the reload.
        long loads = run.World.Scenes.LoadCount;
        run.Click("TryAgainButton");
        Assert.True(run.Until(() => run.World.Scenes.LoadCount > loads, 5));
        Assert.Equal("Play", run.World.Scenes.ActiveScene!.Name);
        // Still 1: the loss took 2 down to 1, and trying again takes nothing more.
        Assert.Equal(1, run.Manager.lives);
        Assert.Equal(1, run.Manager.currentLevel);
        Assert.Equal(1, run.Manager.GameCount);
    }

    private sealed class FrameWatcher(Action watch) : IFrameDriver
    {
        public void BeforeFrame(World world) => watch();
    }
}
