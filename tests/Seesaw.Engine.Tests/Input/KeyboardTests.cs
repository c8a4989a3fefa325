/*
 * Drives whole worlds frame by frame to check keyboard input, the buttons that keys press, and
 * pausing. Key presses and releases are only queued when called; a following Step applies them, so
 * the tests queue input, step, and then look at the state. Panel builds a three-button world and
 * Tap sends it a full key stroke, while Ticker counts updates and coroutine turns to show what a
 * pause stops.
 */
using System.Numerics;
using Seesaw.Engine.Core;
using Seesaw.Engine.Input;
using Seesaw.Engine.Physics;
using Seesaw.Engine.UI;

namespace Seesaw.Engine.Tests.Input;

public class KeyboardTests
{

    [Fact]
    public void Queued_keys_apply_at_the_frame_start_a_tap_spans_two_frames_and_focus_loss_lets_go()
    {
        var world = new World();
        world.Keyboard.Press(Key.Left);
        // Press and release arrive before the same frame. Applied together they would leave
        // nothing for a game polling IsDown to see, so the release has to wait for the second
        // step.
        world.Keyboard.Release(Key.Left);
        world.Keyboard.Press(Key.Right);
        Assert.False(world.Keyboard.IsDown(Key.Left));

        world.Step();
        Assert.True(world.Keyboard.WasPressed(Key.Left));
        Assert.True(world.Keyboard.IsDown(Key.Left));
        Assert.False(world.Keyboard.IsDown(Key.Right)); // queued behind Left's release, in order

        world.Step();
        Assert.True(world.Keyboard.WasReleased(Key.Left));
        Assert.True(world.Keyboard.WasPressed(Key.Right));
        Assert.False(world.Keyboard.WasPressed(Key.Left));

        // Losing the focus lets go of what is held: its key-up would go to another window.
        world.SetFocus(false);
        // No Release(Key.Right) was ever queued, so the release seen after this step can only come
        // from the lost focus.
        world.Step();
        Assert.False(world.HasFocus);
        Assert.True(world.FocusLostThisFrame);
        Assert.True(world.Keyboard.WasReleased(Key.Right));
        world.SetFocus(true);
        world.Step();
        Assert.True(world.HasFocus);
        Assert.False(world.FocusLostThisFrame);
    }

    /// <summary>
    /// Gives a world already stepped once, its main button, and a list that gathers the names of
    /// clicked buttons in click order.
    /// </summary>
    private static (World World, Button Main, List<string> Clicks) Panel()
    {
        var world = new World();
        var clicks = new List<string>();
        Button Make(string name, float y, ButtonRole role)
        {
            var obj = world.CreateObject(name);
            // The three buttons share x = 540 and stand 300 apart in y with a height of 100, so
            // they don't cover one another.
            obj.LocalPosition = new Vector3(540, y, 0);
            var b = obj.AddComponent<Button>();
            b.Size = new Vector2(300, 100);
            b.Role = role;
            b.OnClick.AddListener(() => clicks.Add(name));
            return b;
        }
        var main = Make("Play", 900, ButtonRole.Main);
        Make("Close", 1200, ButtonRole.Back);
        Make("Other", 600, ButtonRole.None);
        world.Step();
        return (world, main, clicks);
    }

    private static void Tap(World world, Key key)
    {
        world.Keyboard.Press(key);
        world.Keyboard.Release(key);
        // A tap needs two frames, one for the press and one for the release; the further steps
        // leave room for the click to reach its listener.
        world.Step(4);
    }

    [Theory]
    [InlineData(Key.Space, "Play")]
    [InlineData(Key.Enter, "Play")]
    [InlineData(Key.Escape, "Close")]
    [InlineData(Key.P, "")]
    public void Keys_press_the_front_main_or_back_button_through_the_pointer(Key key, string expected)
    {
        var (world, main, clicks) = Panel();
        Assert.True(main.IsKeyboardTarget);
        Tap(world, key);
        // Joining the names also catches extra clicks: a button pressed twice would give
        // "Play,Play". For a key that no button takes, the list is empty and joins to "".
        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Fact]
    public void A_covered_or_disabled_main_button_is_neither_marked_nor_pressed_and_the_key_stays_for_the_game()
    {
        var (world, main, clicks) = Panel();
        var card = world.CreateObject("Card");
        card.LocalPosition = new Vector3(540, 960, 0);
        var cover = card.AddComponent<Image>();
        // At this size and place the image lies over the main button at (540, 900), and
        // BlocksPointer makes it count as a cover.
        cover.Size = new Vector2(1080, 1920);
        cover.BlocksPointer = true;
        world.Step();
        Assert.False(main.IsKeyboardTarget);
        world.Keyboard.Press(Key.Space);
        world.Step();
        Assert.True(world.Keyboard.WasPressed(Key.Space)); // not taken by a button
        world.Keyboard.Release(Key.Space);

        // With the cover gone, only Interactable = false is left to keep the button from being
        // marked and pressed.
        world.Destroy(card);
        main.Interactable = false;
        Tap(world, Key.Space);
        Assert.False(main.IsKeyboardTarget);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Updates counts Update calls and Steps counts coroutine turns, so a test can tell whether
    /// either went on during a pause.
    /// </summary>
    private sealed class Ticker : Component
    {
        public int Updates, Steps;
        public bool WhilePaused;
        public override bool UpdatesWhilePaused => WhilePaused;
        public override void Start() => StartCoroutine(Count());
        public override void Update() => Updates++;
        /// <summary>
        /// The endless loop is harmless only because each yield hands control back to the world
        /// until the coroutine is next resumed.
        /// </summary>
        private IEnumerator<object?> Count() { while (true) { Steps++; yield return null; } }
    }

    [Fact]
    public void A_paused_world_stands_still_while_its_buttons_and_pause_panel_still_work()
    {
        var world = new World();
        var box = world.CreateObject("box");
        // Nothing holds the box up, so it falls under gravity; an unchanged position during the
        // pause therefore shows that physics stopped too.
        box.AddComponent<Rigidbody>();
        box.AddComponent<BoxVolume>();
        var inScene = box.AddComponent<Ticker>();
        var panel = world.CreateObject("panel").AddComponent<Ticker>();
        panel.WhilePaused = true;
        var resume = world.CreateObject("Resume");
        resume.LocalPosition = new Vector3(540, 960, 0);
        resume.AddComponent<Button>().OnClick.AddListener(world.Resume);
        world.Step(10);

        world.Pause();
        // Taken after Pause and before the next step, so the later comparisons measure the paused
        // frames alone.
        var (time, position, updates, steps, panelUpdates) = (world.Time.Time, box.WorldPosition, inScene.Updates, inScene.Steps, panel.Updates);
        world.Step(30);
        Assert.Equal(time, world.Time.Time);
        Assert.Equal(position, box.WorldPosition);
        Assert.Equal((updates, steps), (inScene.Updates, inScene.Steps));
        // Exactly one update per step, though the world is paused, because this Ticker has
        // WhilePaused set.
        Assert.Equal(panelUpdates + 30, panel.Updates);

        // Aims at the Resume button's position, whose click listener is world.Resume: the pointer
        // has to work in a paused world or the pause could not be ended this way.
        world.Pointer.Press(new Vector2(540, 960));
        world.Pointer.Release(new Vector2(540, 960));
        world.Step();
        world.Step();
        Assert.False(world.IsPaused);
        // Runs a frame after the pause has ended, so that time, the fall and the updates can be
        // seen moving on.
        world.Step();
        Assert.True(world.Time.Time > time);
        Assert.True(box.WorldPosition.Y < position.Y);
        Assert.True(inScene.Updates > updates);
    }

    [Fact]
    public void Loading_another_scene_ends_a_pause()
    {
        var world = new World();
        world.Scenes.Register("A", _ => { });
        world.Scenes.Register("B", _ => { });
        world.Scenes.LoadNow("A");
        world.Pause();
        // Unlike LoadNow above, the test gives this call a step before looking at the result.
        world.Scenes.LoadScene("B");
        world.Step();
        Assert.False(world.IsPaused);
    }
}
