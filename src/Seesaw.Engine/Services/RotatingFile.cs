using System.Text;

namespace Seesaw.Engine.Services;

/// <summary>
/// A file that lines are appended to, kept to a bounded size: past <see cref="MaxBytes"/> it is
/// renamed to <c>NAME.1</c> (the older <c>NAME.1</c> to <c>NAME.2</c>, and so on) and a new one is
/// started, keeping <see cref="FilesKept"/> files in all. Appending never throws: when the file
/// cannot be written (a full disk, no rights, a pipe or a folder in its place) the lines are
/// dropped and counted, the problem is reported once, and writing resumes by itself when it can,
/// starting with a line that says how many were lost. Safe to use from several threads.
/// </summary>
public sealed class RotatingFile : IDisposable
{
    public const long DefaultMaxBytes = 1 << 20;
    public const int DefaultFilesKept = 3;

    private readonly Action<string>? _problem;
    private readonly Func<long> _milliseconds;
    private readonly object _gate = new();
    private FileStream? _stream;
    private long _length;
    private bool _failing;
    private long _retryAt;
    private long _dropped;
    private bool _disposed;
    private byte[] _bytes = new byte[1024];

    /// <param name="path">The file; its older parts sit beside it as <c>path.1</c>, <c>path.2</c>, ….</param>
    /// <param name="maxBytes">Size at which the file is rotated.</param>
    /// <param name="filesKept">Files kept in all, the current one included.</param>
    /// <param name="problem">Told once per spell of failures why the file cannot be written, and once when it can again.</param>
    /// <param name="milliseconds">A clock for the pause between tries while failing (a test can set it).</param>
    public RotatingFile(string path, long maxBytes = DefaultMaxBytes, int filesKept = DefaultFilesKept,
        Action<string>? problem = null, Func<long>? milliseconds = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(filesKept, 1);
        Path = path;
        MaxBytes = maxBytes;
        FilesKept = filesKept;
        _problem = problem;
        _milliseconds = milliseconds ?? (() => Environment.TickCount64);
    }

    public string Path { get; }
    public long MaxBytes { get; }
    public int FilesKept { get; }

    /// <summary>Pause after a failed write before the file is tried again.</summary>
    public int RetryMilliseconds { get; init; } = 2000;

    /// <summary>Lines that could not be written since the last one that was.</summary>
    public long Dropped { get { lock (_gate) return _dropped; } }

    /// <summary>Appends a line (a line end is added). Returns false when it was dropped.</summary>
    public bool AppendLine(ReadOnlySpan<char> line)
    {
        lock (_gate)
        {
            if (_disposed) return false;
            if (_failing && _milliseconds() < _retryAt) { _dropped++; return false; }
            try
            {
                if (_dropped > 0)
                {
                    WriteLocked($"({_dropped} line{(_dropped == 1 ? " was" : "s were")} lost while this file could not be written)");
                    _dropped = 0;
                }
                WriteLocked(line);
                if (_failing)
                {
                    _failing = false;
                    Report($"The file {Path} can be written again.");
                }
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                _dropped++;
                CloseLocked();
                _retryAt = _milliseconds() + RetryMilliseconds;
                if (!_failing)
                {
                    _failing = true;
                    Report($"The file {Path} cannot be written ({e.Message}); its lines are dropped until it can.");
                }
                return false;
            }
        }
    }

    private void WriteLocked(ReadOnlySpan<char> line)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(line.Length + 1);
        if (_bytes.Length < needed) _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
        int count = Encoding.UTF8.GetBytes(line, _bytes);
        _bytes[count++] = (byte)'\n';
        _stream ??= OpenLocked();
        if (_length > 0 && _length + count > MaxBytes)
        {
            CloseLocked();
            Rotate();
            _stream = OpenLocked();
        }
        // One unbuffered write per line: a line is on disk (or refused) when this returns.
        _stream.Write(_bytes, 0, count);
        _length += count;
    }

    private FileStream OpenLocked()
    {
        var kind = FileKind.Of(Path);
        if (kind is not (FileKindOf.Missing or FileKindOf.RegularFile))
            throw new IOException($"it is {FileKind.Describe(Path)}, not a regular file");
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        _length = stream.Length;
        return stream;
    }

    // NAME.(k-1) goes, every NAME.i moves up one, and NAME becomes NAME.1.
    private void Rotate()
    {
        if (FilesKept == 1)
        {
            File.Delete(Path);
            return;
        }
        var oldest = Path + "." + (FilesKept - 1);
        if (FileKind.Of(oldest) != FileKindOf.Missing) File.Delete(oldest);
        for (int i = FilesKept - 2; i >= 1; i--)
        {
            var part = Path + "." + i;
            if (File.Exists(part)) File.Move(part, Path + "." + (i + 1));
        }
        File.Move(Path, Path + ".1");
    }

    private void CloseLocked()
    {
        try { _stream?.Dispose(); }
        catch (IOException) { }
        _stream = null;
        _length = 0;
    }

    private void Report(string message)
    {
        try { _problem?.Invoke(message); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            CloseLocked();
        }
    }
}
