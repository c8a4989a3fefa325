namespace Seesaw.Engine.Services;

/// <summary>Severity of a log line. Trace lines follow the game step by step (every bounce); the log file leaves them out unless asked for.</summary>
public enum LogLevel { Info, Error, Trace }

/// <summary>One line written to the log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => Level == LogLevel.Error ? "ERROR " + Text : Text;
}

/// <summary>
/// The game's log: plain lines, formatted lines with numbered placeholders and error lines.
/// Keeps the lines of the run so tests can read them, and forwards each to the attached sinks
/// (console, file). Safe to write from worker threads.
/// </summary>
public sealed class GameLog
{
    private readonly List<LogLine> _lines = new();
    private readonly List<Action<LogLine>> _sinks = new();
    private readonly object _gate = new();

    /// <summary>Most lines kept in memory; older ones are dropped so a long run stays small.</summary>
    public int Capacity { get; set; } = 20_000;

    public void Log(string text) => Write(LogLevel.Info, text);

    public void LogFormat(string format, params object?[] args) =>
        Write(LogLevel.Info, string.Format(System.Globalization.CultureInfo.CurrentCulture, format, args));

    public void LogError(string text) => Write(LogLevel.Error, text);

    /// <summary>A line that follows the game step by step, of use when tracking a fault down.</summary>
    public void LogTrace(string text) => Write(LogLevel.Trace, text);

    public void AddSink(Action<LogLine> sink) { lock (_gate) _sinks.Add(sink); }

    /// <summary>A snapshot of the lines kept so far.</summary>
    public IReadOnlyList<LogLine> Lines { get { lock (_gate) return _lines.ToArray(); } }

    public bool Contains(string text) { lock (_gate) return _lines.Exists(l => l.Text == text); }

    public int Count(string text) { lock (_gate) return _lines.Count(l => l.Text == text); }

    private void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        Action<LogLine>[] sinks;
        lock (_gate)
        {
            if (_lines.Count >= Capacity) _lines.RemoveRange(0, Capacity / 4);
            _lines.Add(line);
            sinks = _sinks.ToArray();
        }
        foreach (var sink in sinks) sink(line);
    }
}
