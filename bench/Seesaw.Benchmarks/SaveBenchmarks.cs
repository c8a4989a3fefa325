using BenchmarkDotNet.Attributes;
using Coordination;
using Scenes;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;

namespace Seesaw.Benchmarks;

/// <summary>
/// One save with the cloud switch off (record, texts, file with the atomic replace) and one read
/// of the file (decode, check the switch and the texts); and what a save costs the frame when its
/// disk work runs on the worker thread, as in the game (the record and its bytes, handed over).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SaveBenchmarks
{
    private string _folder = "";
    private World _world = null!;
    private GameManager _gm = null!;
    private DataManager _dm = null!;
    private string _backgroundFolder = "";
    private GameManager _backgroundGm = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = BenchGame.NewFolder();
        _world = BenchGame.AtTitle(_folder, new DateTime(2026, 3, 14, 9, 30, 0));
        _gm = GameManager.Of(_world)!;
        _dm = _gm.dm;
        _world.Log.Capacity = 64; // keep the trace lines of many saves from piling up
        _gm.Save();

        _backgroundFolder = BenchGame.NewFolder();
        var background = BenchGame.AtTitle(_backgroundFolder, new DateTime(2026, 3, 14, 9, 30, 0), backgroundSaves: true);
        _backgroundGm = GameManager.Of(background)!;
        background.Log.Capacity = 64;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _backgroundGm.dm.FlushLocalSave(TimeSpan.FromSeconds(30));
        foreach (var folder in new[] { _folder, _backgroundFolder })
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void Save() => _gm.Save();

    /// <summary>The frame's part of a save in the game: the disk work goes on meanwhile on the worker thread
    /// (saves asked for faster than the disk takes them replace the one waiting).</summary>
    [Benchmark]
    public void SaveOffTheFrame() => _backgroundGm.Save();

    [Benchmark]
    public GameDataStringValues? ReadFile() => _dm.ReadLocalStorage();

    private readonly CloudOutbox _outbox = new();

    /// <summary>What a save with cloud save on adds to the frame: the record owed in the outbox, its
    /// fingerprint and the outbox's bytes (their disk work goes to the worker thread like the save's).</summary>
    [Benchmark]
    public byte[] OutboxOfASave()
    {
        var record = _gm.ToEntry().ToDictionary();
        var node = _outbox.For("gamemanagerdata/0123456789abcdef0123456789abcdef");
        node.Owed = record;
        node.MaySoonHold(CloudOutbox.Fingerprint(record));
        return _outbox.ToBytes();
    }
}
