using System.Globalization;
using Seesaw.Engine.Services;

namespace Seesaw;

/// <summary>
/// Where the log goes in a run of the program: every line to the console, and lines with their
/// time to <c>seesaw.log</c> in the data folder, rotated at 1 MB with three files kept. Trace
/// lines stay out of the file unless asked for (<c>--verbose</c>). Neither a full disk nor a
/// closed console ever stops the game: a line that cannot be written is dropped.
/// </summary>
internal sealed class GameLogFile : IDisposable
{
    private readonly RotatingFile _file;
    private readonly bool _verbose;
    private readonly object _gate = new();
    private char[] _buffer = new char[256];

    private GameLogFile(string path, bool verbose, long maxBytes, int filesKept)
    {
        _verbose = verbose;
        _file = new RotatingFile(path, maxBytes, filesKept, problem: ToConsoleErrors);
    }

    public string Path => _file.Path;

    public static GameLogFile Attach(GameLog log, string path, bool verbose,
        long maxBytes = RotatingFile.DefaultMaxBytes, int filesKept = RotatingFile.DefaultFilesKept)
    {
        var file = new GameLogFile(path, verbose, maxBytes, filesKept);
        log.AddSink(file.Write);
        return file;
    }

    private void Write(LogLine line)
    {
        if (line.Level == LogLevel.Error) ToConsoleErrors(line.ToString());
        else ToConsole(line.Text);
        if (line.Level == LogLevel.Trace && !_verbose) return;
        lock (_gate)
        {
            const string Stamp = "yyyy-MM-dd HH:mm:ss.fff ";
            const string ErrorMark = "ERROR ";
            int needed = Stamp.Length + ErrorMark.Length + line.Text.Length;
            if (_buffer.Length < needed) _buffer = new char[Math.Max(needed, _buffer.Length * 2)];
            var span = _buffer.AsSpan();
            DateTime.Now.TryFormat(span, out int n, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            span[n++] = ' ';
            if (line.Level == LogLevel.Error) { ErrorMark.CopyTo(span[n..]); n += ErrorMark.Length; }
            line.Text.CopyTo(span[n..]);
            n += line.Text.Length;
            _file.AppendLine(span[..n]);
        }
    }

    // A console whose output goes to a full disk or a closed pipe must not end the game either.
    private static void ToConsole(string text)
    {
        try { Console.Out.WriteLine(text); } catch (IOException) { }
    }

    private static void ToConsoleErrors(string text)
    {
        try { Console.Error.WriteLine(text); } catch (IOException) { }
    }

    /// <summary>Closes the file; lines that could not be written to it since its last good write are counted on the console.</summary>
    public void Dispose()
    {
        long dropped = _file.Dropped;
        _file.Dispose();
        if (dropped > 0)
            ToConsoleErrors($"{dropped} log {(dropped == 1 ? "line" : "lines")} of this run could not be written to {Path}; the console showed {(dropped == 1 ? "it" : "them")}.");
    }
}
