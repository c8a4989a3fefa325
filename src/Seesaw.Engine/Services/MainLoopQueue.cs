using System.Collections.Concurrent;
using Seesaw.Engine.Timing;

namespace Seesaw.Engine.Services;

/// <summary>
/// Work posted from other threads (cloud completions, ad events) that runs on the game thread
/// at the start of the next frame, before any component updates; and work that runs once some
/// game time has passed (a stand-in service's load delay).
/// Also serves as the synchronization context of the game thread, so an <c>await</c> on the
/// game thread comes back to it.
/// </summary>
public sealed class MainLoopQueue : SynchronizationContext
{
    private readonly ConcurrentQueue<Action> _work = new();
    private readonly List<Delayed> _delayed = new();
    private readonly List<Delayed> _due = new();
    private readonly GameTime _time;
    private long _order;

    private readonly record struct Delayed(double At, long Order, Action Action);

    public MainLoopQueue(GameTime time) { _time = time; }

    public void Enqueue(Action work) => _work.Enqueue(work);

    /// <summary>Runs the work on the game thread at the start of the first frame at least
    /// <paramref name="seconds"/> of game time from now (at the earliest, the next frame).
    /// Work due in the same frame runs in the order of its due time, then of its posting.</summary>
    public void After(float seconds, Action work)
    {
        lock (_delayed) _delayed.Add(new Delayed(_time.Time + Math.Max(0f, seconds), _order++, work));
    }

    public override void Post(SendOrPostCallback d, object? state) => _work.Enqueue(() => d(state));

    public override void Send(SendOrPostCallback d, object? state) => _work.Enqueue(() => d(state));

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Work waiting, posted or delayed.</summary>
    public int Pending
    {
        get { lock (_delayed) return _work.Count + _delayed.Count; }
    }

    /// <summary>Runs what was queued before this call and the delayed work now due; work queued
    /// meanwhile waits for the next frame.</summary>
    internal void Drain(GameLog log)
    {
        int count = _work.Count;
        for (int i = 0; i < count && _work.TryDequeue(out var work); i++) Run(work, log);
        TakeDue();
        for (int i = 0; i < _due.Count; i++) Run(_due[i].Action, log);
        _due.Clear();
    }

    private void TakeDue()
    {
        double now = _time.Time + 1e-9;
        lock (_delayed)
        {
            if (_delayed.Count == 0) return;
            int kept = 0;
            for (int i = 0; i < _delayed.Count; i++)
            {
                if (_delayed[i].At <= now) _due.Add(_delayed[i]);
                else _delayed[kept++] = _delayed[i];
            }
            _delayed.RemoveRange(kept, _delayed.Count - kept);
        }
        _due.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Order.CompareTo(b.Order));
    }

    private static void Run(Action work, GameLog log)
    {
        try { work(); }
        catch (Exception e) { log.LogError("Main-loop task failed: " + e); }
    }
}
