using System.Globalization;

namespace Seesaw.Engine.Raylib;

/// <summary>Work time of each frame (game step, drawing and showing it, without the wait for the next frame),
/// kept for the last few minutes of play so a run can report its median and 99th percentile.</summary>
internal sealed class FrameTimes
{
    private readonly double[] _samples = new double[60 * 60 * 5];
    private long _count;

    public long Count => _count;

    /// <summary>A frame at 60 frames a second has this long for all its work.</summary>
    public const double FrameBudget = 1000.0 / 60;

    private int _sceneChanges, _sceneChangeFramesOver;
    private double _longestAtSceneChange;

    /// <summary>Adds a frame; <paramref name="sceneChange"/> marks the frames that build and start a new scene.</summary>
    public void Add(double milliseconds, bool sceneChange = false)
    {
        _samples[_count++ % _samples.Length] = milliseconds;
        if (!sceneChange) return;
        _sceneChanges++;
        if (milliseconds > FrameBudget) _sceneChangeFramesOver++;
        _longestAtSceneChange = Math.Max(_longestAtSceneChange, milliseconds);
    }

    public string Summary()
    {
        int n = (int)Math.Min(_count, _samples.Length);
        var sorted = _samples.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        double median = sorted[n / 2], p99 = sorted[Math.Min(n - 1, (int)(n * 0.99))];
        int over = 0;
        foreach (var t in sorted) if (t > FrameBudget) over++;
        return string.Create(CultureInfo.InvariantCulture,
            $"Frame work time over {n} frames: median {median:F2} ms, 99th percentile {p99:F2} ms, {over} over {FrameBudget:F1} ms; scene changes: {_sceneChangeFramesOver} of {_sceneChanges} frames over, longest {_longestAtSceneChange:F2} ms");
    }
}
