using Game.Autoplay;
using Coordination;
using Scenes;
using Seesaw.Engine.Automation;
using Seesaw.Engine.Core;
using Seesaw.Engine.Input;

namespace Game.Tests;

/// <summary>The level played from the keyboard, and its pause, as a desktop player meets them.</summary>
public class DesktopKeysTests
{
    /// <summary>Plays script lines frame by frame (the host would stop at the script's end, and a test goes on).</summary>
    private static void Play(World world, string script)
    {
        var runner = new ScriptRunner(script);
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            runner.BeforeFrame(world);
            if (runner.IsFinished || runner.Failure is not null) break;
            world.Step();
        }
        Assert.Null(runner.Failure);
        Assert.True(runner.IsFinished);
    }

    private static float SeeSawX(World world) => world.Find("SeeSaw")!.WorldPosition.X;

    [Fact]
    public void Space_clicks_the_tutorial_away_and_the_arrows_slide_the_see_saw_until_the_mouse_moves()
    {
        using var folder = new TempFolder();
        var (world, _) = PlayTestGame.InLevel(folder.Path, 1, sliderTutorialSeen: false);

        Play(world, "until SliderTutorial 5\nkey space\nframes 3\n");
        Assert.Null(world.Find("SliderTutorial"));
        // The boxes are taken away, so no loss ends the steering midway.
        world.Find("LeftBox")!.SetActive(false);
        world.Find("RightBox")!.SetActive(false);
        Play(world, "keydown right\nwait 0.3\n");
        float afterRight = SeeSawX(world);
        Assert.InRange(afterRight, 2f, 3.2f); // about 9 units a second, like a steady drag

        Play(world, "wait 1\nkeyup right\nkeydown a\nwait 0.2\nkeyup a\nframes 2\n");
        const float reach = 4f + (4.6f - 3.25f) / 2; // level 1's 3.25 board reaches further by half what it is short of 4.6
        Assert.InRange(SeeSawX(world), reach - 2.2f, reach - 1.4f); // stopped at the end of its reach, then back left
        Assert.False(world.Pointer.IsHeld); // let go with the keys

        // The mouse moving takes over: the steering lets go and waits for a fresh press of the keys.
        Play(world, "keydown left\nframes 3\nmove 900 1500\nframes 2\n");
        Assert.False(world.Pointer.IsHeld);
        float stopped = SeeSawX(world);
        Play(world, "wait 0.3\n");
        Assert.Equal(stopped, SeeSawX(world));
        Play(world, "keyup left\nkeydown left\nwait 0.1\nkeyup left\n");
        Assert.True(SeeSawX(world) < stopped);
    }

    /// <summary>What must stand still in a pause: time, the boxes, the board, the score and the see-saw's state clock.</summary>
    private static string Snapshot(World world)
    {
        var left = PlayTestGame.Box(world, "LeftBox");
        var right = PlayTestGame.Box(world, "RightBox");
        var animator = world.Find("SeeSaw")!.GetComponent<Seesaw.Engine.Animation.Animator>()!;
        return string.Join(" | ", world.Time.Time, left.sceneObject.WorldPosition, left.rb!.velocity, right.sceneObject.WorldPosition,
            right.rb!.velocity, world.Find("Board")!.WorldRotation, SeeSawX(world), PlayTestGame.Score(world).score,
            animator.CurrentState, animator.StateTime);
    }

    [Theory]
    [InlineData("key p", "key p")]
    [InlineData("key escape", "key escape")]
    [InlineData("focus off", "click ResumeButton")]
    [InlineData("click PauseButton", "click ResumeButton")] // the header's button, for a mouse-only player
    public void A_pause_freezes_the_level_exactly_and_resuming_plays_on(string pause, string resume)
    {
        using var folder = new TempFolder();
        var (world, _) = PlayTestGame.InLevel(folder.Path, 3);
        Play(world, "wait 1.5\n" + pause + "\n");
        Assert.True(world.IsPaused);
        Assert.NotNull(world.Find(PauseControl.OverlayName));
        string frozen = Snapshot(world);

        Play(world, "frames 180\nfocus on\nframes 5\n");
        Assert.Equal(frozen, Snapshot(world));

        Play(world, resume + "\nframes 30\n");
        Assert.False(world.IsPaused);
        Assert.Null(world.Find(PauseControl.OverlayName));
        Assert.NotEqual(frozen, Snapshot(world));
    }

    [Theory]
    [InlineData(false, "costs a life", 2)]
    [InlineData(true, "ends this level", 3)]
    public void Leaving_for_the_map_from_the_pause_counts_as_a_lost_level_and_the_overlay_says_so(bool unlimited, string note, int livesAfter)
    {
        using var folder = new TempFolder();
        var (world, gm) = PlayTestGame.InLevel(folder.Path, 2);
        gm.unlimitedLivesEnabled = unlimited;
        if (unlimited) gm.unlimitedLivesTimeEnd = world.Clock.Now.AddHours(2);
        Play(world, "wait 1.5\nkey p\nframes 2\n");
        Assert.Contains(note, world.Find("PauseLeaveNote")!.GetComponent<Seesaw.Engine.UI.Label>()!.Text);

        Play(world, "click PauseMapButton\n");
        Assert.True(world.RunUntil(() => world.Scenes.ActiveScene!.Name == "Level", 10));
        Assert.Equal(livesAfter, gm.lives);
        Assert.Equal(livesAfter.ToString(), TestGame.ReadFile(folder.File(GameController.SaveFileName))._lives);
        Assert.Equal(0, world.Log.Count("Has Fallen!")); // nothing fell while the level was left
        Assert.False(world.IsPaused);
    }

    [Fact]
    public void Nothing_pauses_once_the_level_is_over_and_space_presses_try_again()
    {
        using var folder = new TempFolder();
        var (world, gm) = PlayTestGame.InLevel(folder.Path, 4);
        Assert.True(world.RunUntil(() => world.Find("TryAgainButton") is not null, 60));
        Play(world, "wait 0.7\nfocus off\nkey p\nframes 2\n");
        Assert.False(world.IsPaused);
        Assert.True(world.Find("TryAgainButton")!.GetComponent<Seesaw.Engine.UI.Button>()!.IsKeyboardTarget);

        Play(world, "focus on\nkey space\nframes 3\n");
        Assert.True(world.RunUntil(() => world.Find("LevelBanner") is not null, 5));
        Assert.Equal("Play", world.Scenes.ActiveScene!.Name);
        Assert.Equal(2, gm.lives);
    }

    [Fact]
    public void The_built_in_player_wins_a_whole_level_with_the_arrow_keys_alone()
    {
        using var folder = new TempFolder();
        var (world, gm) = PlayTestGame.InLevel(folder.Path, 1);
        var player = new AutoPlayer(walkMenus: false, steerWithKeys: true);
        Assert.True(world.RunUntil(() => world.Scenes.ActiveScene!.Name == "Level", 120, player));
        Assert.Equal(0, world.Log.Count("Has Fallen!"));
        Assert.Equal(1, gm.levelComplete);
    }
}
