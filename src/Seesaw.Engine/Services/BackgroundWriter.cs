using System.Collections.Concurrent;
using System.Diagnostics;

namespace Seesaw.Engine.Services;

/// <summary>
/// Runs file writes off the game thread, one at a time and in the order they were asked for, so a
/// frame never waits for a disk. Each write replaces the whole file, so a write that has not begun
/// when a newer one arrives is dropped: the newest always lands last, and never behind an older one.
/// Each write's outcome comes back to the game thread (at the start of the next frame, or in
/// <see cref="WaitUntilIdle"/>). Without a background thread (<c>inBackground</c> false) a write
/// runs at once and its outcome is handled before <see cref="Submit"/> returns.
/// </summary>
public sealed class BackgroundWriter
{
    private readonly MainLoopQueue _mainLoop;
    private readonly bool _inBackground;
    private readonly object _gate = new();
    private readonly ConcurrentQueue<(Action<Exception?> Done, Exception? Failure)> _finished = new();
    private (Action Write, Action<Exception?> Done)? _waiting;
    private bool _running;
    private int _unfinished; // writes asked for whose outcome the game thread has not handled yet

    public BackgroundWriter(MainLoopQueue mainLoop, bool inBackground)
    {
        _mainLoop = mainLoop;
        _inBackground = inBackground;
    }

    /// <summary>A write is waiting, running, or its outcome is not handled yet.</summary>
    public bool IsBusy => Volatile.Read(ref _unfinished) > 0;

    /// <summary>
    /// Asks for a write. <paramref name="done"/> runs on the game thread with the exception the
    /// write threw (null when it went through); it does not run for a write that a newer one replaced
    /// before it began.
    /// </summary>
    public void Submit(Action write, Action<Exception?> done)
    {
        if (!_inBackground)
        {
            done(Run(write));
            return;
        }
        lock (_gate)
        {
            if (_waiting is null) _unfinished++;
            _waiting = (write, done);
            if (_running) return;
            _running = true;
        }
        Task.Run(Drain);
    }

    private void Drain()
    {
        while (true)
        {
            (Action Write, Action<Exception?> Done) next;
            lock (_gate)
            {
                if (_waiting is not { } waiting)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                next = waiting;
                _waiting = null;
            }
            var failure = Run(next.Write);
            _finished.Enqueue((next.Done, failure));
            lock (_gate) Monitor.PulseAll(_gate);
            _mainLoop.Enqueue(HandleFinished);
        }
    }

    private static Exception? Run(Action write)
    {
        try { write(); return null; }
        catch (Exception e) { return e; }
    }

    /// <summary>Hands the outcomes that came in to their callbacks, in the order the writes ran (game thread).</summary>
    private void HandleFinished()
    {
        while (_finished.TryDequeue(out var outcome))
        {
            Interlocked.Decrement(ref _unfinished);
            outcome.Done(outcome.Failure);
        }
    }

    /// <summary>
    /// Waits (on the game thread) until every write asked for has run, at most <paramref name="limit"/>,
    /// and handles their outcomes. True when nothing is left.
    /// </summary>
    public bool WaitUntilIdle(TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        lock (_gate)
        {
            while (_running || _waiting is not null)
            {
                var left = limit - clock.Elapsed;
                if (left <= TimeSpan.Zero) break;
                Monitor.Wait(_gate, left);
            }
        }
        HandleFinished();
        return !IsBusy;
    }
}
