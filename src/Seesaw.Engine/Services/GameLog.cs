using System.Globalization;

namespace Seesaw.Engine.Services;

/// <summary>
/// Severity of a log line. Trace lines follow the game step by step (every bounce); the log file
/// leaves them out unless asked for, and those written with numbers become text only when read.
/// </summary>
public enum LogLevel { Info, Error, Trace }

/// <summary>One line written to the log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => Level == LogLevel.Error ? "ERROR " + Text : Text;
}

/// <summary>
/// The game's log: plain lines, formatted lines with numbered placeholders, error lines, and trace
/// lines. Keeps the lines of the run so tests can read them, and forwards each to the attached sinks
/// (console, file). Safe to write from worker threads.
/// <para>A trace line (<see cref="Trace(string, float)"/>) is a line that runs every landing or so:
/// it keeps its format and numbers and becomes text only when someone reads it (<see cref="Lines"/>,
/// <see cref="Contains"/>, <see cref="Count"/>), so writing one allocates nothing. Sinks get trace
/// lines only while <see cref="TraceToSinks"/> is on.</para>
/// </summary>
public sealed class GameLog
{
    // A kept line: its text, or for a trace line not yet read, its format and numbers.
    private struct Entry
    {
        public LogLevel Level;
        public string? Text;
        public string? Format;
        public float A, B;
    }

    private readonly List<Entry> _lines = new();
    private Action<LogLine>[] _sinks = [];
    private readonly object _gate = new();

    /// <summary>Most lines kept in memory; older ones are dropped so a long run stays small.</summary>
    public int Capacity { get; set; } = 20_000;

    /// <summary>Sinks get trace lines too (built as text at once), for a verbose run.</summary>
    public bool TraceToSinks { get; set; }

    public void Log(string text) => Write(LogLevel.Info, text);

    public void LogFormat(string format, params object?[] args) =>
        Write(LogLevel.Info, string.Format(CultureInfo.CurrentCulture, format, args));

    public void LogError(string text) => Write(LogLevel.Error, text);

    /// <summary>A line that follows the game step by step, of use when tracking a fault down.</summary>
    public void LogTrace(string text)
    {
        if (TraceToSinks) Write(LogLevel.Trace, text);
        else lock (_gate) Keep(new Entry { Level = LogLevel.Trace, Text = text });
    }

    /// <summary>A trace line of one number: <paramref name="format"/> with {0}, invariant culture.</summary>
    public void Trace(string format, float a) => WriteTrace(format, a, 0f);

    /// <summary>A trace line of two numbers: <paramref name="format"/> with {0} and {1}, invariant culture.</summary>
    public void Trace(string format, float a, float b) => WriteTrace(format, a, b);

    public void AddSink(Action<LogLine> sink) { lock (_gate) _sinks = [.. _sinks, sink]; }

    /// <summary>A snapshot of the lines kept so far.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                var lines = new LogLine[_lines.Count];
                for (int i = 0; i < lines.Length; i++) lines[i] = new LogLine(_lines[i].Level, TextAt(i));
                return lines;
            }
        }
    }

    public bool Contains(string text) => Count(text) > 0;

    public int Count(string text)
    {
        lock (_gate)
        {
            int n = 0;
            for (int i = 0; i < _lines.Count; i++) if (TextAt(i) == text) n++;
            return n;
        }
    }

    private void Write(LogLevel level, string text)
    {
        Action<LogLine>[] sinks;
        lock (_gate)
        {
            Keep(new Entry { Level = level, Text = text });
            sinks = _sinks;
        }
        var line = new LogLine(level, text);
        foreach (var sink in sinks) sink(line);
    }

    private void WriteTrace(string format, float a, float b)
    {
        if (TraceToSinks)
        {
            Write(LogLevel.Trace, Build(format, a, b));
            return;
        }
        lock (_gate) Keep(new Entry { Level = LogLevel.Trace, Format = format, A = a, B = b });
    }

    private void Keep(Entry entry)
    {
        if (_lines.Count >= Capacity) _lines.RemoveRange(0, Math.Max(1, Capacity / 4));
        _lines.Add(entry);
    }

    // The line's text, building a trace line's on its first read (under the lock).
    private string TextAt(int i)
    {
        var entry = _lines[i];
        if (entry.Text is not null) return entry.Text;
        entry.Text = Build(entry.Format!, entry.A, entry.B);
        entry.Format = null;
        _lines[i] = entry;
        return entry.Text;
    }

    private static string Build(string format, float a, float b) => string.Format(CultureInfo.InvariantCulture, format, a, b);
}
