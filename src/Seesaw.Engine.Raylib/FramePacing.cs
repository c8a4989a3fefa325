using System.Diagnostics;
using Seesaw.Engine.Hosting;
using Seesaw.Engine.Services;

namespace Seesaw.Engine.Raylib;

/// <summary>
/// The window's frame timing, apart from its drawing: each frame's work (its step, the drawing and
/// showing it) goes into the run's frame times and the frame log, and the rest of the frame's
/// 1/60 s is waited out. The host marks the moments; this part does the sums.
/// </summary>
internal sealed class FramePacing(FrameLog? log) : IDisposable
{
    private readonly FrameTimes _times = new();
    private FrameLog? _log = log;
    private long _frameEndedAt; // when the last frame's wait for the frame rate ended
    private long _drawStartedAt, _drawnAt, _presentStartedAt;
    private bool _lastFrameUndrawn;

    /// <summary>The frame log is kept: what it names in front is worth working out.</summary>
    public bool Logging => _log is not null;

    public void DrawStarting() => _drawStartedAt = Stopwatch.GetTimestamp();

    public void Drawn() => _drawnAt = Stopwatch.GetTimestamp();

    public void PresentStarting() => _presentStartedAt = Stopwatch.GetTimestamp();

    /// <summary>A frame not drawn (its step built a new scene): its work is the step and the input poll that stood in for the swap.</summary>
    public void Undrawn(long frame, long stepStartedAt, string scene, DrawCounts counts, string front)
    {
        long polledAt = Stopwatch.GetTimestamp();
        double step = Milliseconds(stepStartedAt, _drawStartedAt), poll = Milliseconds(_drawStartedAt, polledAt);
        _times.Add(step + poll, sceneChange: true);
        _log?.Add(frame, scene, step + poll, step, 0, poll, counts, front);
        _lastFrameUndrawn = true;
        KeepFrameRate();
    }

    /// <summary>A frame drawn and shown: its work runs from its step to the end of the swap (a
    /// software renderer does much of its drawing there); a screenshot's own drawing is left out.</summary>
    public void Presented(long frame, long stepStartedAt, string scene, DrawCounts counts, string front)
    {
        long presentedAt = Stopwatch.GetTimestamp();
        double step = Milliseconds(stepStartedAt, _drawStartedAt), draw = Milliseconds(_drawStartedAt, _drawnAt);
        double present = Milliseconds(_presentStartedAt, presentedAt);
        double work = step + draw + present;
        // The frame after an undrawn one starts the new scene's components: it counts with the scene change.
        _times.Add(work, _lastFrameUndrawn && frame > 1);
        _log?.Add(frame, scene, work, step, draw, present, counts, front);
        _lastFrameUndrawn = false;
        KeepFrameRate();
    }

    /// <summary>The run's frame times in one line, once it has drawn any.</summary>
    public void Report(GameLog gameLog)
    {
        if (_times.Count > 0) gameLog.Log(_times.Summary());
    }

    private static double Milliseconds(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>Waits out the rest of the frame's 1/60 s, counted from the end of the last wait, as
    /// raylib's own target frame rate does.</summary>
    private void KeepFrameRate()
    {
        if (_frameEndedAt != 0)
        {
            double left = GameHost.FrameTime - Stopwatch.GetElapsedTime(_frameEndedAt).TotalSeconds;
            if (left > 0) Raylib_cs.Raylib.WaitTime(left);
        }
        _frameEndedAt = Stopwatch.GetTimestamp();
    }

    public void Dispose()
    {
        _log?.Dispose();
        _log = null;
    }
}
