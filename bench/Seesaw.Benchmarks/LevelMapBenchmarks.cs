using BenchmarkDotNet.Attributes;
using Coordination;
using Scenes;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;

namespace Seesaw.Benchmarks;

/// <summary>
/// The level map: building the whole scene (map picture, buttons, header and dialogs) as each visit
/// does, and one frame of the open map while the player drags it.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelMapBenchmarks
{
    private string _folder = "";
    private World _world = null!;
    private bool _down;

    [GlobalSetup]
    public void Setup()
    {
        _folder = BenchGame.NewFolder();
        _world = BenchGame.OnMap(_folder, new DateTime(2026, 12, 21, 9, 0, 0), seed: null,
            gm => (gm.levelSelectorTutorialRun, gm.dayCount, gm.lastOpened, gm.levelComplete) = (1, 1, gm.World.Clock.Now, 8));
        _world.Log.Capacity = 64;
        _world.StepFrame(GameHost.FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>The scene built anew and its first frame (every component's start).</summary>
    [Benchmark]
    public void BuildMap()
    {
        _world.Scenes.LoadNow(LevelMapScene.Name);
        _world.StepFrame(GameHost.FrameTime);
    }

    /// <summary>One frame with the pointer held and moving, up and down the screen.</summary>
    [Benchmark]
    public void DragFrame()
    {
        var pointer = _world.Pointer;
        if (!_down) { pointer.Press(new System.Numerics.Vector2(540, 900)); _down = true; }
        float y = 900 + 500 * MathF.Sin(_world.Time.FrameCount * 0.05f);
        pointer.MoveTo(new System.Numerics.Vector2(540, y));
        _world.StepFrame(GameHost.FrameTime);
    }
}
