/*
 * Runs short text scripts against real worlds and checks what they did, which error they stopped
 * with and how many frames they took. A script is passed as a driver to a HeadlessHost, whose Run
 * returns when the script is done or MaxFrames is reached, so the assertions afterwards read a
 * finished run. Several tests share a world whose button stays hidden for the first second, which
 * gives `until` something to wait for or to time out on. Failures are compared as whole messages,
 * so the wording and the line number in them are part of what is fixed here.
 */
using System.Numerics;
using System.Text.Json;
using Seesaw.Engine.Automation;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;
using Seesaw.Engine.Input;
using Seesaw.Engine.UI;

namespace Seesaw.Engine.Tests.Automation;

public class ScriptRunnerTests
{
    /// <summary>
    /// Builds a loaded "Menu" scene in which "Go" is hidden at first and a click on it changes the
    /// text of "Status". The clock is set to a fixed moment so that a dump's "now" can be compared
    /// with a known time.
    /// </summary>
    private static World WorldWithDelayedButton()
    {
        var world = new World(new WorldOptions { Now = new DateTime(2026, 12, 21, 9, 0, 0) });
        world.Scenes.Register("Menu", w =>
        {
            var obj = w.CreateObject("Go");
            obj.LocalPosition = new Vector3(540, 960, 0);
            obj.SetActive(false);
            var button = obj.AddComponent<Button>();
            button.Text = "Go";
            var label = w.CreateObject("Status").AddComponent<Label>();
            label.Text = "waiting";
            button.OnClick.AddListener(() => label.Text = "clicked");
            // RevealAfter sits on an object of its own because a component on the inactive "Go"
            // would not be updated and so could never show it.
            w.CreateObject("Reveal").AddComponent<RevealAfter>().Target = obj;
        });
        world.Scenes.LoadNow("Menu");
        return world;
    }

    /// <summary>
    /// Activates Target from one second of game time onwards. It reads the game clock and not a
    /// frame count, so in a paused world the target stays hidden however many frames run.
    /// </summary>
    private sealed class RevealAfter : Component
    {
        public SceneObject? Target;
        public override void Update() { if (World.Time.Time >= 1.0) Target!.SetActive(true); }
    }

    [Fact]
    public void A_script_waits_for_an_object_clicks_it_and_dumps_what_a_player_sees()
    {
        var world = WorldWithDelayedButton();
        // The GUID in the name keeps runs that share the temp folder from reading each other's
        // dump.
        var dump = Path.Combine(Path.GetTempPath(), $"dump-{Guid.NewGuid():N}.json");
        var script = new ScriptRunner("# menu\nuntil Go 5\nclick Go\ndump " + dump + "\n");
        new HeadlessHost(world).Run(new HostRunOptions { Drivers = [script], MaxFrames = 600 });
        Assert.Null(script.Failure);
        Assert.True(script.IsFinished);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var root = json.RootElement;
        Assert.Equal("Menu", root.GetProperty("scene").GetString());
        // The button shows at 1.0 s and the script goes on within a few frames, so a start at
        // 09:00:00 gives a dump stamped 09:00:01. Only the prefix is compared, which leaves the
        // fraction of the second free.
        Assert.StartsWith("2026-12-21T09:00:01", root.GetProperty("now").GetString());
        // ToDictionary throws on a repeated name, so the objects in this scene must keep distinct
        // names.
        var objects = root.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("name").GetString()!);
        Assert.Equal("clicked", objects["Status"].GetProperty("text").GetString());
        Assert.True(objects["Go"].GetProperty("interactable").GetBoolean());
    }

    // A stream without line ends (a binary piped in by mistake) must not be read into memory whole.
    [Fact]
    public void A_stream_line_past_the_bound_fails_the_script_after_the_commands_before_it()
    {
        var world = WorldWithDelayedButton();
        var output = new StringWriter();
        // The third line is one character over the bound and has no line end, while the two before
        // it are valid and must still run.
        var input = new StringReader("frames 2\ndump -\n" + new string('x', ScriptRunner.MaxStreamLineCharacters + 1));
        var script = ScriptRunner.FromStream(input, output);
        new HeadlessHost(world).Run(new HostRunOptions { Drivers = [script], MaxFrames = 600 });
        Assert.Equal($"script line 3: longer than {ScriptRunner.MaxStreamLineCharacters} characters, far more than a command", script.Failure);
        // The output holds exactly one JSON line, from `dump -`, and its frame number 2 shows that
        // `frames 2` had finished before the dump was made.
        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(2, JsonDocument.Parse(line).RootElement.GetProperty("frame").GetInt32());
    }

    [Fact]
    public void Until_fails_after_its_time_limit()
    {
        // The button would appear at 1.0 s, so a limit of 0.5 s has to run out first. The range up
        // to 0.6 s leaves about six frames of slack for when the limit is noticed.
        var world = WorldWithDelayedButton();
        var script = new ScriptRunner("until Go 0.5\n");
        new HeadlessHost(world).Run(new HostRunOptions { Drivers = [script], MaxFrames = 600 });
        Assert.Equal("script line 1: 'Go' was not active within 0.5 s", script.Failure);
        Assert.InRange(world.Time.Time, 0.5, 0.6);
    }

    // Each bad value is refused on its own line before any frame runs, so none can run for ever.
    [Theory]
    [InlineData("wait Infinity", "wait takes a number of seconds from 0 to 86400, not 'Infinity'")]
    [InlineData("wait 1e30", "wait takes a number of seconds from 0 to 86400, not '1e30'")]
    [InlineData("wait NaN", "wait takes a number of seconds from 0 to 86400, not 'NaN'")]
    [InlineData("wait -5", "wait takes a number of seconds from 0 to 86400, not '-5'")]
    [InlineData("until NoSuch 1e30", "until takes a number of seconds from 0 to 86400 as its limit, not '1e30'")]
    [InlineData("until NoSuch -1", "until takes a number of seconds from 0 to 86400 as its limit, not '-1'")]
    [InlineData("frames -5", "frames takes a whole number from 0 to 5184000, not '-5'")]
    [InlineData("frames 99999999999", "frames takes a whole number from 0 to 5184000, not '99999999999'")]
    [InlineData("down NaN NaN", "down takes two finite numbers X Y, not 'NaN NaN'")]
    [InlineData("move 10 -Infinity", "move takes two finite numbers X Y, not '10 -Infinity'")]
    [InlineData("key F13", "key takes a key name (left, right, up, down, a, d, w, s, p, space, enter, escape), not 'F13'")]
    [InlineData("wheel NaN", "wheel takes a number of notches from -1000 to 1000, not 'NaN'")]
    [InlineData("focus maybe", "cannot read 'focus maybe'")]
    public void Values_that_could_never_end_or_make_no_sense_are_refused_with_the_line(string command, string why)
    {
        var world = WorldWithDelayedButton();
        var script = new ScriptRunner("# first line is a comment\n" + command + "\n");
        new HeadlessHost(world).Run(new HostRunOptions { Drivers = [script], MaxFrames = 600 });
        Assert.Equal("script line 2: " + why, script.Failure);
        // A frame count of zero shows that the value was refused before the world was stepped, not
        // after a wait had begun.
        Assert.Equal(0, world.Time.FrameCount);
    }

    [Fact]
    public void A_huge_bad_line_is_quoted_by_its_first_80_characters_only()
    {
        var world = WorldWithDelayedButton();
        // "jump" plus a million x's makes 1,000,004 characters, the length the message must give
        // after its 80-character quote.
        var line = "jump" + new string('x', 1_000_000);
        var script = new ScriptRunner(line);
        new HeadlessHost(world).Run(new HostRunOptions { Drivers = [script], MaxFrames = 10 });
        Assert.Equal($"script line 1: cannot read '{line[..80]}…' (1000004 characters)", script.Failure);
        // The log must hold the failure once only, not again for each further frame the host might
        // run.
        Assert.Single(world.Log.Lines, l => l.Text.StartsWith("script line 1"));
    }

    /// <summary>
    /// Notes the input seen in each update, in the fixed order of the checks below. When two things
    /// happen in one frame, such as space going up while left goes down, they are listed in that
    /// order and not in the script's.
    /// </summary>
    private sealed class InputLog : Component
    {
        public readonly List<string> Seen = new();
        public override void Update()
        {
            var k = World.Keyboard;
            if (k.WasPressed(Key.Space)) Seen.Add("space down");
            if (k.WasReleased(Key.Space)) Seen.Add("space up");
            if (k.WasPressed(Key.Left)) Seen.Add("left down");
            if (k.WasReleased(Key.Left)) Seen.Add("left up");
            if (World.FocusLostThisFrame) Seen.Add("focus lost");
            if (World.Pointer.WheelDelta != 0) Seen.Add("wheel " + World.Pointer.WheelDelta);
        }
    }

    [Fact]
    public void Key_focus_and_wheel_commands_reach_the_game_frame_by_frame()
    {
        var world = new World();
        world.Scenes.Register("S", w => { });
        world.Scenes.LoadNow("S");
        var log = world.CreateObject("log").AddComponent<InputLog>();
        // `key` is a press and a release, while `keydown` and `keyup` are the two halves on their
        // own. LEFT and left are mixed to show that case does not matter in key names.
        var script = new ScriptRunner("key space\nkeydown LEFT\nframes 2\nkeyup left\nfocus off\nfocus on\nwheel -2\n");
        new HeadlessHost(world).Run(new HostRunOptions { Drivers = [script], MaxFrames = 100 });
        Assert.Null(script.Failure);
        // The whole list is compared, so a press reported in two frames would fail as surely as a
        // missing one. `focus on` adds no entry and is checked through HasFocus instead.
        Assert.Equal(["space down", "space up", "left down", "left up", "focus lost", "wheel -2"], log.Seen);
        Assert.True(world.HasFocus);
    }

    [Fact]
    public void Waits_and_limits_count_frames_while_the_game_is_paused_so_a_script_cannot_hang()
    {
        var world = WorldWithDelayedButton();
        world.Pause();
        var script = new ScriptRunner("wait 0.5\nuntil Go 0.5\n");
        new HeadlessHost(world).Run(new HostRunOptions { Drivers = [script], MaxFrames = 600 });
        Assert.Equal("script line 2: 'Go' was not active within 0.5 s", script.Failure);
        // Half a second of `wait` is 30 frames and the limit of `until` another 30, so about 60
        // frames pass while game time stays at 0.
        Assert.InRange(world.Time.FrameCount, 59, 62);
        Assert.Equal(0, world.Time.Time);
    }
}
