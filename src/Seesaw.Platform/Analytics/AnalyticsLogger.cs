using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Seesaw.Engine.Services;

namespace Seesaw.Platform.Analytics;

/// <summary>The analytics events and parameters the game logs.</summary>
public static class AnalyticsNames
{
    /// <summary>A level was started from the map.</summary>
    public const string LevelStart = "level_start";

    /// <summary>The level number of an event.</summary>
    public const string Level = "level";
}

/// <summary>Logs analytics events.</summary>
public interface IAnalyticsLogger
{
    void LogEvent(string name, string parameter, long value);
}

/// <summary>
/// Analytics on the desktop: appends one JSON line per event to a file
/// (<c>{"time":"…","event":"level_start","params":{"level":3}}</c>), kept to 1 MB a file with
/// three files in all, like the log. A write that fails (a full disk) is dropped, the game's log
/// says so once, and writing resumes when it can: analytics never stops play.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsLogger, IDisposable
{
    public const string DefaultFileName = "analytics.jsonl";

    private readonly RotatingFile _file;
    private readonly Func<DateTime> _now;
    private readonly object _gate = new();
    private readonly ArrayBufferWriter<byte> _json = new(128);
    private readonly Utf8JsonWriter _writer;

    public JsonLinesAnalytics(string path, Func<DateTime> now, GameLog? log = null,
        long maxBytes = RotatingFile.DefaultMaxBytes, int filesKept = RotatingFile.DefaultFilesKept)
    {
        _now = now;
        _file = new RotatingFile(path, maxBytes, filesKept, problem: message => log?.LogError("Analytics: " + message));
        _writer = new Utf8JsonWriter(_json);
    }

    public string FilePath => _file.Path;

    public void LogEvent(string name, string parameter, long value)
    {
        lock (_gate)
        {
            _json.Clear();
            _writer.Reset(_json);
            _writer.WriteStartObject();
            _writer.WriteString("time", _now().ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture));
            _writer.WriteString("event", name);
            _writer.WriteStartObject("params");
            _writer.WriteNumber(parameter, value);
            _writer.WriteEndObject();
            _writer.WriteEndObject();
            _writer.Flush();
            _file.AppendLine(Encoding.UTF8.GetString(_json.WrittenSpan));
        }
    }

    public void Dispose()
    {
        _writer.Dispose();
        _file.Dispose();
    }
}
