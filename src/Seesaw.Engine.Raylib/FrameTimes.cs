using System.Globalization;

namespace Seesaw.Engine.Raylib;

/// <summary>Work time of each frame (game step and drawing, without the wait for the next frame),
/// kept for the last few minutes of play so a run can report its median and 99th percentile.</summary>
internal sealed class FrameTimes
{
    private readonly double[] _samples = new double[60 * 60 * 5];
    private long _count;

    public long Count => _count;

    public void Add(double milliseconds) => _samples[_count++ % _samples.Length] = milliseconds;

    public string Summary()
    {
        int n = (int)Math.Min(_count, _samples.Length);
        var sorted = _samples.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        double median = sorted[n / 2], p99 = sorted[Math.Min(n - 1, (int)(n * 0.99))];
        return string.Create(CultureInfo.InvariantCulture, $"Frame work time over {n} frames: median {median:F2} ms, 99th percentile {p99:F2} ms");
    }
}
