/*
 * Covers the opening of a level: the tutorials, the release of the boxes, the level and star
 * labels, and the Modes sequencer. On a fresh record the boxes wait while the slider tutorial
 * shows. Its click releases them, and the objective tutorial follows a frame later. Those tests
 * load the real level with a save in a temporary folder, while the sequencer tests use a bare
 * World and record which entries ran.
 */
using Coordination;
using System.Numerics;
using Scenes;
using Seesaw.Engine.Core;

namespace Game.Tests;

public class LevelStartTests
{
    [Fact]
    public void On_a_fresh_record_the_slider_tutorial_shows_once_and_its_click_starts_play()
    {
        using var folder = new TempFolder();
        var (world, gm) = PlayTestGame.InLevel(folder.Path, 1, sliderTutorialSeen: false);
        var left = PlayTestGame.Box(world, "LeftBox");
        var right = PlayTestGame.Box(world, "RightBox");
        Assert.True(world.RunUntil(() => world.Find("SliderTutorial") is not null, 3));

        // The showing is counted and saved as soon as the tutorial appears, before any click.
        Assert.Equal(1, gm.indicateMovingSliderTutorialRun);
        Assert.Equal("1", TestGame.ReadFile(folder.File(GameController.SaveFileName))._indicateMovingSliderTutorialRun);
        world.Step(60);
        Assert.True(left.startWait && right.startWait); // the boxes wait for the click

        world.Click("SliderTutorial");
        Assert.Null(world.Find("SliderTutorial"));
        Assert.False(left.startWait || right.startWait);

        // The objective tutorial follows once, its hand over the level's first milestone.
        world.Step();
        var hand = world.Find("TutorialHand")!;
        var star = hand.GetComponent<HandTutorialPositioner>()!.referenceObject!;
        // The lookup by Candy also finds its subclass Milestone, and IsType then insists on
        // exactly that type, so a plain candy would fail.
        Assert.IsType<Game.Layout.Milestone>(star.GetComponent<Game.Layout.Candy>());
        var expected = world.MainCamera!.WorldToScreenPoint(star.WorldPosition);
        // Depth is left out: the hand has to match the star's projected position in X and Y alone.
        Assert.Equal(new Vector2(expected.X, expected.Y), new Vector2(hand.WorldPosition.X, hand.WorldPosition.Y));
        Assert.Equal(1, gm.indicateGameObjectiveTutorialRun);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fall_or_a_win_while_the_objective_hint_shows_takes_the_hint_away(bool win)
    {
        using var folder = new TempFolder();
        var (world, _) = PlayTestGame.InLevel(folder.Path, 1, sliderTutorialSeen: false);
        Assert.True(world.RunUntil(() => world.Find("SliderTutorial") is not null, 3));
        world.Click("SliderTutorial");
        // The objective hint needs a frame after the click before it can be found.
        world.Step();
        Assert.NotNull(world.Find("ObjectiveTutorial"));

        if (win)
        {
            // What the score system does when the last star is touched.
            world.Find("SeeSaw")!.GetComponent<Seesaw.Engine.Animation.Animator>()!.SetTrigger(SeeSawStates.Triggers.LandAfterFinish);
        }
        else
        {
            var left = PlayTestGame.Box(world, "LeftBox");
            // Putting the cube below the board's level makes the box count as fallen without
            // waiting for a real drop.
            left.cube!.WorldPosition = new Vector3(0, -1, 0);
            Assert.True(world.RunUntil(() => left.hasFallen, 1));
        }
        world.Step(2);
        Assert.Null(world.Find("ObjectiveTutorial"));
    }

    [Fact]
    public void A_player_who_has_seen_the_tutorial_is_released_straight_away()
    {
        using var folder = new TempFolder();
        var (world, gm) = PlayTestGame.InLevel(folder.Path, 2);
        Assert.Equal("2", world.Find("LevelText")!.GetComponent<Seesaw.Engine.UI.Label>()!.Text);
        world.Step();
        Assert.Equal("Level 2", world.Find("LevelBanner")!.GetComponent<Seesaw.Engine.UI.Label>()!.Text);
        var left = PlayTestGame.Box(world, "LeftBox");
        Assert.True(world.RunUntil(() => !left.startWait, 3));
        // Going through the root objects finds the tutorial even while it is inactive. Single also
        // proves that it exists, so a missing tutorial cannot pass as a hidden one.
        Assert.False(world.Scenes.ActiveScene!.RootObjects.Single(o => o.Name == "SliderTutorial").ActiveSelf);
    }

    [Fact]
    public void The_star_count_shows_once_the_level_s_stars_are_counted_never_as_0_of_0()
    {
        using var folder = new TempFolder();
        var (world, _) = PlayTestGame.WithManager(folder.Path, 1);
        // Loading the scene directly lets the label be read from the first frame on.
        world.Scenes.LoadNow(PlayScene.Name);
        var label = world.Find("MilestoneText")!.GetComponent<Seesaw.Engine.UI.Label>()!;
        var shown = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            world.Step();
            shown.Add(label.Text);
        }
        int stars = world.FindObjectsOfType<Game.Layout.Milestone>().Count();
        // Without this guard a level with no stars would make "0/0" an accepted text, the very
        // thing the test rules out.
        Assert.True(stars > 0);
        Assert.All(shown, text => Assert.Contains(text, new[] { "", "0/" + stars }));
        Assert.Equal("0/" + stars, label.Text);
    }

    [Fact]
    public void A_script_waiting_for_the_map_s_header_does_not_stop_in_a_level()
    {
        using var folder = new TempFolder();
        var (world, _) = PlayTestGame.InLevel(folder.Path, 1);
        // Finding the level's own header first shows that the scene is built, so the missing Hud
        // is not just an empty world.
        Assert.NotNull(world.Find("LevelText"));
        Assert.Null(world.Find("Hud"));   // "until Hud" is how a script waits for the map
    }

    /// <summary>
    /// Listeners record the entry's index and not its mode, so entries sharing a mode can be told
    /// apart. They are attached before the step that starts the sequencer, or its first runs would
    /// be missed.
    /// </summary>
    private static (Modes Modes, List<int> Ran) Sequencer(World world, Mode startMode, params Mode[] order)
    {
        var modes = world.CreateObject("Modes").AddComponent<Modes>();
        var ran = new List<int>();
        modes.startMode = startMode;
        modes.modeOrder = order.Select((m, i) =>
        {
            var entry = new ModeEntry { mode = m };
            entry.modeSelected.AddListener(() => ran.Add(i));
            return entry;
        }).ToArray();
        world.Step();
        return (modes, ran);
    }

    /// <summary>
    /// At the start entry 0 runs once for each entry whose mode equals startMode, whichever entry
    /// matched: two PlayGame entries give 0, 0, and an unlisted mode gives nothing. The first
    /// progressModes call then runs entry 0, so the first case reads 0 from the start and 0, 1, 2
    /// from its three calls.
    /// </summary>
    [Theory]
    // startMode, entries, then how many progressModes() calls → entries that ran, in order
    [InlineData(Mode.PlayGame, new[] { Mode.PlayGame, Mode.landAfterEnd, Mode.ShowFinish }, 3, new[] { 0, 0, 1, 2 })]
    [InlineData(Mode.landAfterEnd, new[] { Mode.PlayGame, Mode.landAfterEnd, Mode.ShowFinish }, 0, new[] { 0 })]
    [InlineData(Mode.ShowFinish, new[] { Mode.PlayGame, Mode.landAfterEnd }, 1, new[] { 0 })]
    [InlineData(Mode.PlayGame, new[] { Mode.PlayGame, Mode.PlayGame }, 0, new[] { 0, 0 })]
    public void The_mode_sequencer_keeps_its_quirks(Mode startMode, Mode[] order, int steps, int[] expected)
    {
        var world = new World();
        var (modes, ran) = Sequencer(world, startMode, order);
        for (int i = 0; i < steps; i++) modes.progressModes();
        Assert.Equal(expected, ran);
    }

    [Fact]
    public void A_jump_to_a_listed_mode_restarts_at_the_first_entry_and_getMode_reads_the_position()
    {
        var world = new World();
        var (modes, ran) = Sequencer(world, Mode.PlayGame, Mode.PlayGame, Mode.landAfterEnd, Mode.ShowFinish);
        modes.progressModes();
        modes.progressModes();
        // The position is the entry that runs next: the start and two calls ran 0, 0, 1, so
        // getMode already reads entry 2.
        Assert.Equal(Mode.ShowFinish, modes.getMode());
        modes.jumpToMode(Mode.ShowFinish);
        // ShowFinish is entry 2, yet the jump runs entry 0 and leaves the position at 0, as the
        // start does.
        Assert.Equal(0, modes.mode);
        Assert.Equal(new[] { 0, 0, 1, 0 }, ran);
    }
}
