/*
 * Checks the level map: which buttons are open, what counts as a click, how far the map scrolls
 * and what locks it. Each test opens a fresh map with a chosen levelComplete, drives it through
 * the pointer, named clicks or Controls, and reads back the objects. Pointer Y grows downwards
 * over a screen 1920 high, and 192 pixels of drag move the map by 1 unit. Dragging down lowers
 * Scroll.Height towards Bounds.X, the top end of the map; dragging up raises it towards Bounds.Y.
 */
using System.Numerics;
using Scenes;

namespace LevelMap.Tests;

public class LevelSelectorTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 6)]
    [InlineData(17, 18)] // every level of the 17-level game done: the first level after them is open
    [InlineData(Coordination.GameManager.NumberOfLevels, Coordination.GameManager.NumberOfLevels)]
    public void Completed_levels_and_the_next_are_open_and_the_map_opens_on_the_next(int levelComplete, int lastOpen)
    {
        const int last = Coordination.GameManager.NumberOfLevels;
        using var game = TestGame.OnMap(gm => gm.levelComplete = levelComplete);
        for (int n = 1; n <= last; n++)
        {
            var level = game.Level(n);
            // The open levels are the completed ones plus one more, except in the last case, where
            // no further level exists.
            bool open = n <= lastOpen;
            Assert.Equal(open, level.Interactable);
            Assert.Equal(open ? LevelSelector.OpenTint : LevelSelector.LockedTint, level.Tint);
            // The next level is open but carries no done mark, so this limit is one lower than the
            // one for open.
            Assert.Equal(n <= levelComplete, game.Shows("Level" + n + "Done"));
            Assert.Equal(n.ToString(), level.text!.Text);
        }
        // The trophy keeps its grey tint; it answers a press only once every level is complete.
        var trophy = game.World.Find("Trophy")!.GetComponent<LevelSelector>()!;
        Assert.Equal(LevelSelector.LockedTint, trophy.Tint);
        Assert.Equal(levelComplete >= last, trophy.Interactable);

        // With every level done there is no levelComplete + 1 to look up, so the map should rest
        // at the trophy's end. Otherwise the next level is brought to a fixed height in the view,
        // clamped because levels near either end would pull the map past its bounds.
        float expected = levelComplete >= last
            ? LevelMapArt.Bounds.X
            : Math.Clamp(LevelMapArt.NextLevelHeight - LevelMapArt.LevelSpot(levelComplete + 1).Y, LevelMapArt.Bounds.X, LevelMapArt.Bounds.Y);
        Assert.Equal(expected, game.Scroll.Height, 3);
        // The next level (or the trophy) is on screen.
        var inView = game.CentreOf(levelComplete >= last ? "Trophy" : "Level" + (levelComplete + 1));
        // Checks the result on screen as well, since the height above only repeats a formula.
        Assert.InRange(inView.Y, 250, 1800);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.45f, false)]
    public void A_quick_press_opens_the_start_dialog_and_a_long_one_does_not(float hold, bool opens)
    {
        // Level 3 is open after two completed levels, so only the length of the hold decides the
        // outcome.
        using var game = TestGame.OnMap(gm => gm.levelComplete = 2);
        game.Press(game.CentreOf("Level3"), hold);
        Assert.Equal(opens, game.Shows("StartLevelDialog"));
        if (opens) Assert.Equal("Level 3", game.World.Find("StartLevelText")!.GetComponent<Seesaw.Engine.UI.Label>()!.Text);
    }

    [Theory]
    [InlineData(8f, true)]     // a tap that wobbles a little is still a click
    [InlineData(1700f, false)] // a quick flick of the map that starts on a button opens nothing
    public void A_release_far_from_its_press_is_a_flick_not_a_click(float moved, bool opens)
    {
        using var game = TestGame.OnMap(gm => gm.levelComplete = 2);
        var at = game.CentreOf("Level1");
        game.World.Pointer.MoveTo(at);
        game.World.Pointer.Press(at);
        game.Step();
        // Keeps the release at least 10 pixels below the top edge. For a button at Y 1200, a move
        // of 1700 is cut to 1190 and ends at Y 10, while a move of 8 stays 8.
        var to = at - new Vector2(0, MathF.Min(moved, at.Y - 10));
        game.World.Pointer.MoveTo(to);
        // The move gets its own frames before the release. The map follows the pointer meanwhile,
        // so the button may still lie under it; the distance moved has to tell a flick from a
        // click.
        game.Step(3);
        game.World.Pointer.Release(to);
        game.Step();
        Assert.Equal(opens, game.Shows("StartLevelDialog"));
    }

    [Fact]
    public void A_locked_level_shakes_and_says_which_level_opens_it_and_so_does_every_level_while_the_controls_are_off()
    {
        using var game = TestGame.OnMap(gm => gm.levelComplete = 2);
        // Taken before the press, because the shake moves the button; after the shake it must be
        // back at exactly this position.
        var rest = game.World.Find("Level4")!.LocalPosition;
        game.Press(game.CentreOf("Level4"), 0.1f);
        Assert.False(game.Shows("StartLevelDialog"));
        Assert.Equal("Win level 3 to open level 4", game.World.Find("MapNoteText")!.GetComponent<Seesaw.Engine.UI.Label>()!.Text);
        Assert.NotEqual(rest, game.World.Find("Level4")!.LocalPosition);
        game.Run(3f);
        Assert.False(game.Shows("MapNoteText"));
        Assert.Equal(rest, game.World.Find("Level4")!.LocalPosition);
        // A dialog that takes the map takes the note with it.
        game.Press(game.CentreOf("Level4"), 0.1f);
        game.Click("Level2");
        game.Step();
        Assert.False(game.Shows("MapNoteText"));
        // Closing the dialog gives the controls back, so the Disable below starts from a working
        // map.
        game.Click("CloseStartButton");

        game.Controls.Disable();
        // Level 2 is open, so only the disabled controls can stop this press.
        game.Press(game.CentreOf("Level2"), 0.1f);
        Assert.False(game.Shows("StartLevelDialog"));
        Assert.False(game.Level(2).Interactable);
    }

    [Fact]
    public void A_press_begun_with_the_controls_on_still_opens_the_dialog_when_released_after_they_went_off()
    {
        using var game = TestGame.OnMap(gm => gm.levelComplete = 2);
        var at = game.CentreOf("Level2");
        game.World.Pointer.MoveTo(at);
        game.World.Pointer.Press(at);
        game.Step();
        // Controls go off between press and release. The press was already accepted, so the
        // release still counts, unlike a press begun while they are off.
        game.Controls.Disable();
        game.Step(3);
        game.World.Pointer.Release(at);
        game.Step();
        Assert.True(game.Shows("StartLevelDialog"));
        Assert.Equal(2, game.StartDialog.levelSelected);
    }

    [Fact]
    public void The_trophy_gives_the_message_only_once_every_level_is_complete()
    {
        using (var almost = TestGame.OnMap(gm => gm.levelComplete = Coordination.GameManager.NumberOfLevels - 1))
        {
            almost.Click("Trophy");
            Assert.False(almost.Shows("GameCompleteMessage"));
        }
        using var done = TestGame.OnMap(gm => gm.levelComplete = Coordination.GameManager.NumberOfLevels);
        // With the game complete the map already rests at Bounds.X, which is why the drags below
        // come in pairs.
        float top = done.Scroll.Height;
        done.Click("Trophy");
        Assert.True(done.Shows("GameCompleteMessage"));

        // Behind the message the map neither drags nor opens a level, as behind every other dialog.
        done.Drag(new Vector2(540, 500), new Vector2(540, 1500));
        // The first drag pushes against the bound and would move nothing even on a working map.
        // Only this one, back up by 1000 pixels, would shift it by about 5.2 units.
        done.Drag(new Vector2(540, 1500), new Vector2(540, 500));
        Assert.Equal(top, done.Scroll.Height);
        Assert.False(done.Level(17).active);
        Assert.False(done.Shows("Hud"));

        done.Click("GameCompleteCloseButton");
        Assert.False(done.Shows("GameCompleteMessage"));
        Assert.True(done.Level(17).active);
        done.Drag(new Vector2(540, 500), new Vector2(540, 1500));
        // The same pair now leaves the map away from the top: the bound swallows the first drag,
        // so the second does not cancel out.
        done.Drag(new Vector2(540, 1500), new Vector2(540, 500));
        Assert.NotEqual(top, done.Scroll.Height);
    }

    [Fact]
    public void The_map_follows_a_drag_and_stops_at_either_bound()
    {
        // Starts far enough from both bounds for the first drag to move its full distance.
        using var game = TestGame.OnMap(gm => gm.levelComplete = 8);
        float start = game.Scroll.Height;

        // Half a screen down: the map follows the pointer by half its view (the lower levels go down out of sight).
        game.Drag(new Vector2(540, 700), new Vector2(540, 1660));
        // 1660 - 700 = 960 pixels, half the screen, so half of ViewHeight.
        Assert.Equal(start - LevelMapArt.ViewHeight / 2, game.Scroll.Height, 2);

        // Far past the top of the map: it stops at the bound, and the way back moves it at once.
        for (int i = 0; i < 30; i++) game.Drag(new Vector2(540, 300), new Vector2(540, 1800));
        Assert.Equal(LevelMapArt.Bounds.X, game.Scroll.Height, 3);
        // 192 pixels up is 1 unit. Had the map stored the overshoot of the thirty drags, this
        // short way back would show no movement.
        game.Drag(new Vector2(540, 1000), new Vector2(540, 808));
        Assert.Equal(LevelMapArt.Bounds.X + 1f, game.Scroll.Height, 2);

        for (int i = 0; i < 30; i++) game.Drag(new Vector2(540, 1800), new Vector2(540, 300));
        Assert.Equal(LevelMapArt.Bounds.Y, game.Scroll.Height, 3);
        game.Drag(new Vector2(540, 1000), new Vector2(540, 1192));
        Assert.Equal(LevelMapArt.Bounds.Y - 1f, game.Scroll.Height, 2);

        // With the controls off, a drag moves nothing.
        game.Controls.Disable();
        // The map stands 1 unit inside Bounds.Y with room to move down, so 500 pixels would shift
        // it by about 2.6 units if the drag were taken.
        game.Drag(new Vector2(540, 1000), new Vector2(540, 1500));
        Assert.Equal(LevelMapArt.Bounds.Y - 1f, game.Scroll.Height, 2);
    }

    [Fact]
    public void A_pointer_held_while_the_controls_come_back_drags_from_where_it_is_not_where_it_was()
    {
        // The reward pop-up ends (the map comes back) while the player holds the button down.
        using var game = TestGame.OnMap(gm => gm.levelComplete = 8);
        float start = game.Scroll.Height;
        game.World.Pointer.Press(new Vector2(540, 600));
        game.Step();
        game.Controls.Disable();
        game.World.Pointer.MoveTo(new Vector2(540, 1500));
        game.Step();
        game.Controls.Enable();
        // This frame takes the pointer's present place, Y 1500, as the new start of the drag, so
        // the 900 pixels moved while the controls were off are dropped.
        game.Step();
        Assert.Equal(start, game.Scroll.Height, 3);
        game.World.Pointer.MoveTo(new Vector2(540, 1692));
        game.Step();
        // 1692 - 1500 = 192 pixels, 1 unit. Measured from the first press at Y 600 it would be
        // about 5.7 units.
        Assert.Equal(start - 1f, game.Scroll.Height, 2);
    }

    [Fact]
    public void Disable_twice_then_Enable_once_gives_every_control_back()
    {
        using var game = TestGame.OnMap(gm => gm.levelComplete = 2);
        game.Controls.Disable();
        // Disable sets a state and does not count its calls, so overlapping locks are all lifted
        // by the first Enable.
        game.Controls.Disable();
        Assert.False(game.Shows("Hud"));
        Assert.False(game.Scroll.enabled);
        Assert.All(game.World.FindObjectsOfType<LevelSelector>(), l => Assert.False(l.active));

        game.Controls.Enable();
        Assert.True(game.Shows("Hud"));
        Assert.True(game.Scroll.enabled);
        Assert.All(game.World.FindObjectsOfType<LevelSelector>(), l => Assert.True(l.active));
        game.Press(game.CentreOf("Level1"), 0.1f);
        Assert.True(game.Shows("StartLevelDialog"));
    }

    [Fact]
    public void The_dump_tells_which_level_buttons_take_a_press_and_how_high_the_map_stands()
    {
        using var game = TestGame.OnMap(gm => gm.levelComplete = 1);
        var path = System.IO.Path.Combine(game.Folder, "map.json");
        Seesaw.Engine.Automation.ScriptRunner.WriteDump(game.World, path);
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        // ToDictionary throws on a repeated key, so the names in this dump must be unique.
        var objects = json.RootElement.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("name").GetString()!);
        Assert.True(objects["Level2"].GetProperty("interactable").GetBoolean());
        Assert.False(objects["Level3"].GetProperty("interactable").GetBoolean());
        Assert.False(objects["Trophy"].GetProperty("interactable").GetBoolean());  // a click does nothing before the game is complete
        Assert.Equal("2", objects["Level2Text"].GetProperty("text").GetString());
        // The map height is stored once for the run, not with an object.
        Assert.Equal(game.Scroll.Height, json.RootElement.GetProperty("run").GetProperty("mapHeight").GetSingle(), 3);
    }
}
