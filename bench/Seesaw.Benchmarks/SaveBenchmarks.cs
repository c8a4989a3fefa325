using BenchmarkDotNet.Attributes;
using Coordination;
using Scenes;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;

namespace Seesaw.Benchmarks;

/// <summary>
/// One save with the cloud switch off (record, texts, file with the atomic replace) and one read
/// of the file (decode, check the switch and the texts).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SaveBenchmarks
{
    private string _folder = "";
    private World _world = null!;
    private GameManager _gm = null!;
    private DataManager _dm = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "seesaw-bench-" + Guid.NewGuid().ToString("N"));
        _world = new World(GameSettings.WorldOptions(_folder, now: new DateTime(2026, 3, 14, 9, 30, 0)));
        _world.Scenes.Register("Bench", _ => { });
        _world.Scenes.LoadNow("Bench");
        _gm = GameController.Create(_world);
        _dm = _gm.dm;
        _world.StepFrame(GameHost.FrameTime);
        _world.Log.Capacity = 64; // keep the trace lines of many saves from piling up
        _gm.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void Save() => _gm.Save();

    [Benchmark]
    public GameDataStringValues? ReadFile() => _dm.ReadLocalStorage();
}
