using System.Collections.Concurrent;

namespace Seesaw.Engine.Services;

/// <summary>
/// Work posted from other threads (cloud completions, ad events) that runs on the game thread
/// at the start of the next frame, before any component updates.
/// Also serves as the synchronization context of the game thread, so an <c>await</c> on the
/// game thread comes back to it.
/// </summary>
public sealed class MainLoopQueue : SynchronizationContext
{
    private readonly ConcurrentQueue<Action> _work = new();

    public void Enqueue(Action work) => _work.Enqueue(work);

    public override void Post(SendOrPostCallback d, object? state) => _work.Enqueue(() => d(state));

    public override void Send(SendOrPostCallback d, object? state) => _work.Enqueue(() => d(state));

    public override SynchronizationContext CreateCopy() => this;

    public int Pending => _work.Count;

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next frame.</summary>
    internal void Drain(GameLog log)
    {
        int count = _work.Count;
        for (int i = 0; i < count && _work.TryDequeue(out var work); i++)
        {
            try { work(); }
            catch (Exception e) { log.LogError("Main-loop task failed: " + e); }
        }
    }
}
