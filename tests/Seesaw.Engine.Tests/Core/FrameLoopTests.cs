using Seesaw.Engine.Core;
using Seesaw.Engine.Timing;

namespace Seesaw.Engine.Tests.Core;

public class FrameLoopTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Events = new();
        public override void Start() => Events.Add("start");
        public override void Update() => Events.Add("update");
    }

    [Fact]
    public void A_component_starts_before_its_first_update()
    {
        var world = new World();
        var recorder = world.CreateObject("thing").AddComponent<Recorder>();
        world.StepFrame(1f / 60);
        world.StepFrame(1f / 60);
        Assert.Equal(new[] { "start", "update", "update" }, recorder.Events);
    }
}
