using System.Globalization;

namespace Seesaw.Engine.Raylib;

/// <summary>
/// One tab-separated line per window frame with its times and what it drew, so a slow frame can be
/// told apart from the rest; <c>front</c> names the dialog in front, or what the scene shows (the win show). Written to the file SEESAW_FRAME_LOG names; without it nothing is kept.
/// Lines are formatted into one reused buffer: the log itself allocates nothing per frame.
/// </summary>
internal sealed class FrameLog : IDisposable
{
    public const string EnvironmentVariable = "SEESAW_FRAME_LOG";

    public const string Header = "frame\tscene\twork_ms\tstep_ms\tdraw_ms\tpresent_ms\tmeshes\tvertices\tparticles\tui\tglyphs\tui_batches\tfront\tpicture";

    private readonly StreamWriter _writer;
    private readonly char[] _line = new char[256];

    private FrameLog(StreamWriter writer)
    {
        _writer = writer;
        _writer.WriteLine(Header);
    }

    /// <summary>The log the environment asks for, or null; a file that cannot be made is reported through <paramref name="report"/>.</summary>
    public static FrameLog? FromEnvironment(Action<string> report)
    {
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) is not { Length: > 0 } path) return null;
        try { return new FrameLog(new StreamWriter(path, append: false) { AutoFlush = false }); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            report($"The frame log {path} could not be made: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// <paramref name="step"/> is the game's step, <paramref name="draw"/> the drawing of the
    /// virtual screen into the window's back buffer, <paramref name="present"/> showing it (the
    /// flush of the drawing and the buffer swap); <paramref name="work"/> is their sum.
    /// </summary>
    public void Add(long frame, string scene, double work, double step, double draw, double present, DrawCounts counts, string front)
    {
        var line = _line.AsSpan();
        int n = 0;
        Append(line, ref n, frame); Tab(line, ref n);
        Append(line, ref n, scene.AsSpan(0, Math.Min(scene.Length, 64))); Tab(line, ref n);
        Append(line, ref n, work); Tab(line, ref n);
        Append(line, ref n, step); Tab(line, ref n);
        Append(line, ref n, draw); Tab(line, ref n);
        Append(line, ref n, present); Tab(line, ref n);
        Append(line, ref n, counts.Meshes); Tab(line, ref n);
        Append(line, ref n, counts.Vertices); Tab(line, ref n);
        Append(line, ref n, counts.Particles); Tab(line, ref n);
        Append(line, ref n, counts.UiElements); Tab(line, ref n);
        Append(line, ref n, counts.Glyphs); Tab(line, ref n);
        Append(line, ref n, counts.UiBatches); Tab(line, ref n);
        Append(line, ref n, front.AsSpan(0, Math.Min(front.Length, 64))); Tab(line, ref n);
        Append(line, ref n, counts.Picture);
        try { _writer.WriteLine(line[..n]); }
        catch (IOException) { } // a full disk costs the diagnostics, never the game
    }

    private static void Tab(Span<char> line, ref int n) => line[n++] = '\t';

    private static void Append(Span<char> line, ref int n, ReadOnlySpan<char> text)
    {
        text.CopyTo(line[n..]);
        n += text.Length;
    }

    private static void Append(Span<char> line, ref int n, long value)
    {
        value.TryFormat(line[n..], out int written, default, CultureInfo.InvariantCulture);
        n += written;
    }

    private static void Append(Span<char> line, ref int n, double value)
    {
        value.TryFormat(line[n..], out int written, "F3", CultureInfo.InvariantCulture);
        n += written;
    }

    public void Dispose()
    {
        try { _writer.Dispose(); }
        catch (IOException) { }
    }
}
