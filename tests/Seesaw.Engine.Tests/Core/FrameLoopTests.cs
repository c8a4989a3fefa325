/*
 * Checks the order of things within and between frames: component start and update, coroutines,
 * scene loads, posted work, delayed destruction and the host loop around them. Most tests build a
 * bare World, attach small recording components and step it by hand, so each assertion can name
 * the exact frame in which something should have happened. Probe runs a delegate in its update,
 * which lets a test act from inside a frame. The host tests use a GameHost and a driver that write
 * to one shared list, so the order of their calls can be read as a single line.
 */
using System.Numerics;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;
using Seesaw.Engine.Timing;
using Seesaw.Engine.UI;

namespace Seesaw.Engine.Tests.Core;

public class FrameLoopTests
{

    /// <summary>
    /// Keeps starts and updates in one list, so that their order can be checked as well as their
    /// number.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Events = new();
        public override void Start() => Events.Add("start");
        public override void Update() => Events.Add("update");
    }

    /// <summary>
    /// A coroutine that notes the game time before and after one wait. One mark means the wait is
    /// still running or was cut off, and two mean it ended.
    /// </summary>
    private sealed class TimedStep : Component
    {
        public readonly List<double> Marks = new();
        public float Seconds = 0.5f;
        public override void Start() => StartCoroutine(Run());
        private IEnumerator<object?> Run()
        {
            Marks.Add(World.Time.Time);
            yield return Wait.Seconds(Seconds);
            Marks.Add(World.Time.Time);
        }
    }


    [Fact]
    public void A_component_starts_before_its_first_update_and_an_inactive_one_waits()
    {
        var world = new World();
        var recorder = world.CreateObject("thing").AddComponent<Recorder>();
        var hidden = world.CreateObject("hidden");
        hidden.SetActive(false);
        var waiting = hidden.AddComponent<Recorder>();
        world.Step(2);
        // Start and the first update fall in the same frame, so two frames give three events.
        Assert.Equal(new[] { "start", "update", "update" }, recorder.Events);
        Assert.Empty(waiting.Events);
        hidden.SetActive(true);
        // The start was held back, not lost: it comes in the first frame in which the object is
        // active.
        world.Step(1);
        Assert.Equal(new[] { "start", "update" }, waiting.Events);

        var disabled = world.CreateObject("disabled").AddComponent<Recorder>();
        // Disabled before any frame has run, so Start is held back in the same way as for an
        // inactive object.
        disabled.Enabled = false;
        world.Step(2);
        Assert.Empty(disabled.Events);
        disabled.Enabled = true;
        world.Step(1);
        Assert.Equal(new[] { "start", "update" }, disabled.Events);

        var underHidden = world.CreateObject("child", hidden);
        hidden.SetActive(false);
        // The child is active itself and only its parent is hidden, so this covers activity
        // inherited from above.
        var moved = underHidden.AddComponent<Recorder>();
        world.Step(2);
        Assert.Empty(moved.Events);
        underHidden.SetParent(null);                               // out from under the hidden object
        world.Step(1);
        Assert.Equal(new[] { "start", "update" }, moved.Events);
    }

    [Fact]
    public void Components_update_in_the_order_they_were_added_also_when_one_starts_late()
    {
        var world = new World();
        var order = new List<string>();
        // Adds a probe that writes its name on each update, so `order` shows the update order of a
        // frame.
        Probe Add(SceneObject obj, string name)
        {
            var probe = obj.AddComponent<Probe>();
            probe.OnUpdate = () => order.Add(name);
            return probe;
        }
        Add(world.CreateObject("first"), "first");
        var hidden = world.CreateObject("hidden");
        hidden.SetActive(false);
        Add(hidden, "middle");
        Add(world.CreateObject("last"), "last");
        world.Step();
        Assert.Equal(new[] { "first", "last" }, order);

        order.Clear();
        hidden.SetActive(true);
        world.Step();
        // "middle" started a frame later than "last" but still updates before it, because the
        // place in the order comes from when it was added and not from when it started.
        Assert.Equal(new[] { "first", "middle", "last" }, order);
    }

    [Fact]
    public void A_timed_step_waits_game_time_not_frames()
    {
        var world = new World();
        var step = world.CreateObject("timer").AddComponent<TimedStep>();
        // The first frame runs Start, which begins the coroutine and sets the first mark.
        world.Step(1);
        double started = step.Marks.Single();
        world.Step(29);
        Assert.Single(step.Marks); // 29 frames is just under half a second
        world.Step(1);
        Assert.Equal(2, step.Marks.Count);
        // The lower bound allows for rounding in the summed frame times, and the upper one for a
        // wait that ends up to one frame late.
        Assert.InRange(step.Marks[1] - started, 0.5 - 1e-6, 0.5 + Frames.Frame);
    }

    [Fact]
    public void A_timed_step_ends_with_its_object()
    {
        var world = new World();
        var obj = world.CreateObject("timer");
        var step = obj.AddComponent<TimedStep>();
        world.Step(1);
        world.Destroy(obj);
        // Sixty frames are twice the wait, so a coroutine that had outlived its object would have
        // set its second mark by now.
        world.Step(60);
        Assert.Single(step.Marks);
        Assert.Equal(0, world.Coroutines.Count);
    }

    [Fact]
    public void A_scene_load_takes_effect_at_the_end_of_the_frame_and_kept_objects_survive()
    {
        var world = new World();
        world.Scenes.Register("A", w => w.CreateObject("inA"));
        world.Scenes.Register("B", w => w.CreateObject("inB"));
        world.Scenes.LoadNow("A");
        var kept = world.CreateObject("kept");
        // Both objects are made while A is active. Only this one is marked to be kept, so the
        // probe serves as the counterexample that goes with A.
        world.DontDestroyOnLoad(kept);
        string? sceneSeenDuringFrame = null;
        var probe = world.CreateObject("probe").AddComponent<Probe>();
        // The lookup comes after the load request on purpose: finding "inA" there shows that the
        // request alone does not tear down the scene.
        probe.OnUpdate = () => { world.Scenes.LoadScene("B"); sceneSeenDuringFrame = world.Find("inA")?.Name; };
        world.Step(1);
        Assert.True(world.SceneReadyToDraw is false, "the frame that built B is not drawn: B's components start next frame");
        Assert.Equal("inA", sceneSeenDuringFrame);
        Assert.Equal("B", world.Scenes.ActiveScene!.Name);
        Assert.Null(world.Find("inA"));
        Assert.True(probe.IsDestroyed);
        Assert.NotNull(world.Find("inB"));
        Assert.Same(kept, world.Find("kept"));
        // The probe went with scene A, so nothing asks for B again and this frame can start B's
        // components.
        world.Step(1);
        Assert.True(world.SceneReadyToDraw);
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_and_keeps_the_current_one()
    {
        var world = new World();
        world.Scenes.Register("A", w => w.CreateObject("inA"));
        world.Scenes.LoadNow("A");
        // The unknown name must not throw here. It shows up as a log line with the name in quotes,
        // and A stays active.
        world.Scenes.LoadScene("Nowhere");
        world.Step(1);
        Assert.Equal("A", world.Scenes.ActiveScene!.Name);
        Assert.Contains(world.Log.Lines, l => l.Text.Contains("'Nowhere'"));
    }

    /// <summary>
    /// Runs whatever delegate a test puts in OnUpdate, or nothing when it is null. The delegate may
    /// replace or clear itself while it runs.
    /// </summary>
    private sealed class Probe : Component
    {
        public Action? OnUpdate;
        public override void Update() => OnUpdate?.Invoke();
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_next_frame_on_the_game_thread()
    {
        var world = new World();
        int gameThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        var worker = new Thread(() => world.MainLoop.Enqueue(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // Joining the worker makes sure the work is queued before the check below, so a null there
        // means it waits for a frame and was not merely late.
        worker.Join();
        Assert.Null(ranOn);
        world.Step(1);
        Assert.Equal(gameThread, ranOn);
    }

    [Fact]
    public void Delayed_work_runs_at_the_start_of_the_first_frame_it_is_due_in_due_order()
    {
        var world = new World();
        var ran = new List<string>();
        world.MainLoop.After(0.1f, () => ran.Add("later"));
        // Posted after the 0.1 s entry but due before it, so the result must follow due time. The
        // next entry has the same delay and shows that ties keep the order of posting.
        world.MainLoop.After(0.05f, () => ran.Add("sooner"));
        world.MainLoop.After(0.05f, () => ran.Add("sooner, posted second"));
        world.MainLoop.After(0f, () =>
        {
            ran.Add("now");
            // Work posted with no delay from inside running work must wait for the next frame.
            // Otherwise an entry that posts itself again would keep one frame going for ever.
            world.MainLoop.After(0f, () => ran.Add("posted while running"));
        });
        Assert.Empty(ran); // never in the frame it was posted in

        world.Step(1);
        Assert.Equal(["now"], ran);
        world.Step(1);
        Assert.Equal(["now", "posted while running"], ran);
        world.Step(4); // 0.1 s: both 0.05 s steps are due by frame 3, the 0.1 s one by frame 6
        Assert.Equal(["now", "posted while running", "sooner", "sooner, posted second", "later"], ran);
        Assert.Equal(0, world.MainLoop.Pending);
    }

    [Fact]
    public void A_world_made_without_a_data_folder_or_screen_says_so_when_asked_for_one()
    {
        // A World can be made without these two. The lack is reported only when one is read, with
        // a message that says what was left out.
        var world = new World();
        Assert.Contains("without a data folder", Assert.Throws<InvalidOperationException>(() => world.DataFolder).Message);
        Assert.Contains("without a virtual screen", Assert.Throws<InvalidOperationException>(() => world.Screen).Message);
    }

    [Fact]
    public void The_host_loop_reads_input_then_drives_then_steps_then_draws_until_quit_or_the_frame_limit()
    {
        var calls = new List<string>();
        var host = new RecordingHost(new World(), calls);
        // Quit comes in the driver call at frame count 2, before that turn's step. The third turn
        // therefore ends without a step or a draw, and two frames have been run.
        host.Run(new HostRunOptions { Drivers = [new QuittingDriver(calls, quitOnFrame: 2)] });
        // The number is the frames stepped when the call came: drawing sees its frame stepped.
        Assert.Equal("open input0 drive0 draw1 input1 drive1 draw2 input2 drive2 close", string.Join(" ", calls));
        Assert.Equal(2, host.FramesRun);

        calls.Clear();
        var limited = new RecordingHost(new World(), calls);
        limited.Run(new HostRunOptions { MaxFrames = 1 });
        // The limit is checked before input is read again, so one frame gives one read, one draw
        // and then the close.
        Assert.Equal("open input0 draw1 close", string.Join(" ", calls));
    }

    /// <summary>
    /// Writes each hook with the frame count at that moment, so "draw1" after "input0" shows that
    /// the step came between them.
    /// </summary>
    private sealed class RecordingHost(World world, List<string> calls) : GameHost(world)
    {
        protected override void Open() => calls.Add("open");
        protected override void ReadInput() => calls.Add("input" + World.Time.FrameCount);
        protected override void Draw() => calls.Add("draw" + World.Time.FrameCount);
        protected override void Close() => calls.Add("close");
    }

    /// <summary>
    /// Writes its call to the same list as the host and quits once the world has stepped
    /// quitOnFrame frames.
    /// </summary>
    private sealed class QuittingDriver(List<string> calls, int quitOnFrame) : IFrameDriver
    {
        public void BeforeFrame(World world)
        {
            calls.Add("drive" + world.Time.FrameCount);
            if (world.Time.FrameCount == quitOnFrame) world.Quit();
        }
    }

    [Fact]
    public void An_await_on_the_game_thread_comes_back_to_it_in_a_later_frame()
    {
        var world = new World();
        int gameThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        var probe = world.CreateObject("probe").AddComponent<Probe>();
        probe.OnUpdate = async () =>
        {
            // Cleared before the await so that later frames do not start the work again.
            probe.OnUpdate = null;
            await Task.Run(() => { });
            resumedOn = Environment.CurrentManagedThreadId;
        };
        world.Step(1);
        // The resumption needs both the worker to finish and a later frame to pick it up, so this
        // sleeps and steps in turn. The 100 tries keep a lost continuation from hanging the test,
        // and the assertion then fails on null.
        for (int i = 0; i < 100 && resumedOn is null; i++) { Thread.Sleep(5); world.Step(1); }
        Assert.Equal(gameThread, resumedOn);
    }

    [Fact]
    public void Delayed_destruction_happens_after_the_delay_in_game_time()
    {
        var world = new World();
        var obj = world.CreateObject("rocket");
        world.Destroy(obj, 1f);
        // One second is 60 frames. The object must still be there after 59 and gone after 61,
        // which leaves one frame of slack for rounding.
        world.Step(59);
        Assert.False(obj.IsDestroyed);
        world.Step(2);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void A_component_that_throws_is_logged_and_the_others_still_update()
    {
        var world = new World();
        // The throwing probe is added first and so updates first, which means the recorder only
        // gets its turn if the exception is caught for each component.
        world.CreateObject("bad").AddComponent<Probe>().OnUpdate = () => throw new InvalidOperationException("boom");
        var good = world.CreateObject("good").AddComponent<Recorder>();
        world.Step(2);
        // One start and two updates.
        Assert.Equal(3, good.Events.Count);
        Assert.Contains(world.Log.Lines, l => l.Text.Contains("boom"));
    }

    [Fact]
    public void Tags_and_types_are_found_only_on_active_objects()
    {
        var world = new World();
        var a = world.CreateObject("a");
        a.Tag = "GameController";
        var child = world.CreateObject("child", a);
        child.AddComponent<Recorder>();
        Assert.Same(a, world.FindWithTag("GameController"));
        Assert.NotNull(world.FindObjectOfType<Recorder>());
        // Only the parent is switched off, yet the recorder on its child must vanish from the
        // search too.
        a.SetActive(false);
        Assert.Null(world.FindWithTag("GameController"));
        Assert.Null(world.FindObjectOfType<Recorder>());
        // The component still exists and can be reached from its parent when inactive ones are
        // asked for.
        Assert.NotNull(a.GetComponentInChildren<Recorder>(includeInactive: true));
    }

    [Fact]
    public void A_copy_of_a_template_has_its_own_components_and_children()
    {
        var world = new World();
        var template = world.CreateObject("candy");
        template.LocalPosition = new Vector3(1, 2, 3);
        // The button sits on a child, so the copy has to go through the whole tree and not just
        // the template's own components.
        var button = world.CreateObject("button", template).AddComponent<Button>();
        button.Text = "hit";
        var parent = world.CreateObject("container");
        var copy = world.Instantiate(template, parent);
        Assert.Same(parent, copy.Parent);
        Assert.Equal(template.LocalPosition, copy.LocalPosition);
        var copiedButton = copy.GetComponentInChildren<Button>()!;
        Assert.NotSame(button, copiedButton);
        Assert.Equal("hit", copiedButton.Text);
        // With a shared OnClick, a listener added to one copy would also fire for the template and
        // for other copies.
        Assert.NotSame(button.OnClick, copiedButton.OnClick);
    }
}
