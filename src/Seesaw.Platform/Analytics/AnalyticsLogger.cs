using System.Globalization;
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
/// (<c>{"time":"…","event":"level_start","params":{"level":3}}</c>).
/// A failed write goes to the game's log and is otherwise ignored: analytics never stops play.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsLogger
{
    public const string DefaultFileName = "analytics.jsonl";

    private readonly string _path;
    private readonly Func<DateTime> _now;
    private readonly GameLog? _log;
    private readonly object _gate = new();

    public JsonLinesAnalytics(string path, Func<DateTime> now, GameLog? log = null)
    {
        _path = path;
        _now = now;
        _log = log;
    }

    public string FilePath => _path;

    public void LogEvent(string name, string parameter, long value)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", _now().ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            w.WriteStartObject("params");
            w.WriteNumber(parameter, value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            lock (_gate)
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(_path));
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                using var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
                buffer.Position = 0;
                buffer.CopyTo(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.LogError("Analytics event " + name + " was not written: " + e.Message);
        }
    }
}
