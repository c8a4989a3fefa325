using System.Numerics;
using Seesaw.Engine.Core;
using Seesaw.Engine.Timing;
using Seesaw.Engine.UI;

namespace Seesaw.Engine.Tests.Core;

public class FrameLoopTests
{
    private const float Frame = 1f / 60;

    private sealed class Recorder : Component
    {
        public readonly List<string> Events = new();
        public override void Start() => Events.Add("start");
        public override void Update() => Events.Add("update");
    }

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

    private static void Step(World world, int frames) { for (int i = 0; i < frames; i++) world.StepFrame(Frame); }

    [Fact]
    public void A_component_starts_before_its_first_update_and_an_inactive_one_waits()
    {
        var world = new World();
        var recorder = world.CreateObject("thing").AddComponent<Recorder>();
        var hidden = world.CreateObject("hidden");
        hidden.SetActive(false);
        var waiting = hidden.AddComponent<Recorder>();
        Step(world, 2);
        Assert.Equal(new[] { "start", "update", "update" }, recorder.Events);
        Assert.Empty(waiting.Events);
        hidden.SetActive(true);
        Step(world, 1);
        Assert.Equal(new[] { "start", "update" }, waiting.Events);
    }

    [Fact]
    public void A_timed_step_waits_game_time_not_frames()
    {
        var world = new World();
        var step = world.CreateObject("timer").AddComponent<TimedStep>();
        Step(world, 1);
        double started = step.Marks.Single();
        Step(world, 29);
        Assert.Single(step.Marks); // 29 frames is just under half a second
        Step(world, 1);
        Assert.Equal(2, step.Marks.Count);
        Assert.InRange(step.Marks[1] - started, 0.5 - 1e-6, 0.5 + Frame);
    }

    [Fact]
    public void A_timed_step_ends_with_its_object()
    {
        var world = new World();
        var obj = world.CreateObject("timer");
        var step = obj.AddComponent<TimedStep>();
        Step(world, 1);
        world.Destroy(obj);
        Step(world, 60);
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
        world.DontDestroyOnLoad(kept);
        string? sceneSeenDuringFrame = null;
        var probe = world.CreateObject("probe").AddComponent<Probe>();
        probe.OnUpdate = () => { world.Scenes.LoadScene("B"); sceneSeenDuringFrame = world.Find("inA")?.Name; };
        Step(world, 1);
        Assert.Equal("inA", sceneSeenDuringFrame);
        Assert.Equal("B", world.Scenes.ActiveScene!.Name);
        Assert.Null(world.Find("inA"));
        Assert.True(probe.IsDestroyed);
        Assert.NotNull(world.Find("inB"));
        Assert.Same(kept, world.Find("kept"));
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_and_keeps_the_current_one()
    {
        var world = new World();
        world.Scenes.Register("A", w => w.CreateObject("inA"));
        world.Scenes.LoadNow("A");
        world.Scenes.LoadScene("Nowhere");
        Step(world, 1);
        Assert.Equal("A", world.Scenes.ActiveScene!.Name);
        Assert.Contains(world.Log.Lines, l => l.Text.Contains("'Nowhere'"));
    }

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
        worker.Join();
        Assert.Null(ranOn);
        Step(world, 1);
        Assert.Equal(gameThread, ranOn);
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
            probe.OnUpdate = null;
            await Task.Run(() => { });
            resumedOn = Environment.CurrentManagedThreadId;
        };
        Step(world, 1);
        for (int i = 0; i < 100 && resumedOn is null; i++) { Thread.Sleep(5); Step(world, 1); }
        Assert.Equal(gameThread, resumedOn);
    }

    [Fact]
    public void Delayed_destruction_happens_after_the_delay_in_game_time()
    {
        var world = new World();
        var obj = world.CreateObject("rocket");
        world.Destroy(obj, 1f);
        Step(world, 59);
        Assert.False(obj.IsDestroyed);
        Step(world, 2);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void A_component_that_throws_is_logged_and_the_others_still_update()
    {
        var world = new World();
        world.CreateObject("bad").AddComponent<Probe>().OnUpdate = () => throw new InvalidOperationException("boom");
        var good = world.CreateObject("good").AddComponent<Recorder>();
        Step(world, 2);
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
        a.SetActive(false);
        Assert.Null(world.FindWithTag("GameController"));
        Assert.Null(world.FindObjectOfType<Recorder>());
        Assert.NotNull(a.GetComponentInChildren<Recorder>(includeInactive: true));
    }

    [Fact]
    public void A_copy_of_a_template_has_its_own_components_and_children()
    {
        var world = new World();
        var template = world.CreateObject("candy");
        template.LocalPosition = new Vector3(1, 2, 3);
        var button = world.CreateObject("button", template).AddComponent<Button>();
        button.Text = "hit";
        var parent = world.CreateObject("container");
        var copy = world.Instantiate(template, parent);
        Assert.Same(parent, copy.Parent);
        Assert.Equal(template.LocalPosition, copy.LocalPosition);
        var copiedButton = copy.GetComponentInChildren<Button>()!;
        Assert.NotSame(button, copiedButton);
        Assert.Equal("hit", copiedButton.Text);
        Assert.NotSame(button.OnClick, copiedButton.OnClick);
    }
}
