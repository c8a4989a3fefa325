using System.Buffers.Text;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Text;

namespace Seesaw.Benchmarks;

/// <summary>
/// The load runs' client: HTTP/1.1 over one keep-alive socket, one request at a time, into buffers it
/// keeps. A load tool that allocates for every request pauses for its own collections, and every
/// request in flight across a pause counts it in its latency; this one allocates nothing per request
/// once its connection is open.
/// </summary>
internal sealed class LeanConnection : IDisposable
{
    private readonly EndPoint _endPoint;
    private Socket? _socket;
    private readonly byte[] _send = new byte[4096];
    private byte[] _receive = new byte[16 * 1024];
    private int _start, _end; // the bytes received and not yet taken

    public LeanConnection(Uri address) => _endPoint = new IPEndPoint(IPAddress.Parse(address.Host), address.Port);

    /// <summary>Where the next request is written; its length is given to <see cref="SendAsync"/>.</summary>
    public Span<byte> Buffer => _send;

    /// <summary>
    /// Sends the first <paramref name="length"/> bytes of <see cref="Buffer"/> and reads the whole
    /// answer; true for a 2xx. A broken connection is a failed request, and the next one opens a new one.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    public async ValueTask<bool> SendAsync(int length)
    {
        try
        {
            if (_socket is null)
            {
                _socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                await _socket.ConnectAsync(_endPoint).ConfigureAwait(false);
                _start = _end = 0;
            }
            for (int sent = 0; sent < length;)
                sent += await _socket.SendAsync(_send.AsMemory(sent, length - sent), SocketFlags.None).ConfigureAwait(false);
            var (status, keepAlive) = await ReadAnswerAsync().ConfigureAwait(false);
            if (!keepAlive) Close();
            return status is >= 200 and < 300;
        }
        catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException or InvalidDataException)
        {
            Close();
            return false;
        }
    }

    /// <summary>The status of one answer, its body read and dropped (by its length, or its chunks).</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    private async ValueTask<(int Status, bool KeepAlive)> ReadAnswerAsync()
    {
        int headEnd;
        while ((headEnd = _receive.AsSpan(_start, _end - _start).IndexOf("\r\n\r\n"u8)) < 0) await ReceiveAsync().ConfigureAwait(false);
        var (status, contentLength, chunked, keepAlive) = ParseHead(_receive.AsSpan(_start, headEnd));
        _start += headEnd + 4;
        if (chunked)
            while (true)
            {
                int lineEnd;
                while ((lineEnd = _receive.AsSpan(_start, _end - _start).IndexOf("\r\n"u8)) < 0) await ReceiveAsync().ConfigureAwait(false);
                var sizeText = _receive.AsSpan(_start, lineEnd);
                int semicolon = sizeText.IndexOf((byte)';');
                if (semicolon >= 0) sizeText = sizeText[..semicolon];
                if (!Utf8Parser.TryParse(sizeText, out int size, out _, 'x')) throw new InvalidDataException("bad chunk size");
                _start += lineEnd + 2;
                // Last chunk: no trailers from this service, only the closing empty line.
                await SkipAsync(size + 2).ConfigureAwait(false);
                if (size == 0) break;
            }
        else await SkipAsync(contentLength).ConfigureAwait(false);
        return (status, keepAlive);
    }

    private static (int Status, long ContentLength, bool Chunked, bool KeepAlive) ParseHead(ReadOnlySpan<byte> head)
    {
        // "HTTP/1.1 200 OK"
        if (head.Length < 12 || !head.StartsWith("HTTP/1.1 "u8) || !Utf8Parser.TryParse(head.Slice(9, 3), out int status, out _))
            throw new InvalidDataException("not an HTTP/1.1 answer");
        long contentLength = 0;
        bool chunked = false, keepAlive = true;
        foreach (var range in head.Split("\r\n"u8))
        {
            var line = head[range];
            int colon = line.IndexOf((byte)':');
            if (colon < 0) continue;
            var name = line[..colon];
            var value = line[(colon + 1)..].Trim((byte)' ');
            if (Ascii.EqualsIgnoreCase(name, "Content-Length"u8)) Utf8Parser.TryParse(value, out contentLength, out _);
            else if (Ascii.EqualsIgnoreCase(name, "Transfer-Encoding"u8)) chunked = Ascii.EqualsIgnoreCase(value, "chunked"u8);
            else if (Ascii.EqualsIgnoreCase(name, "Connection"u8)) keepAlive = !Ascii.EqualsIgnoreCase(value, "close"u8);
        }
        return (status, contentLength, chunked, keepAlive);
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask SkipAsync(long count)
    {
        while (true)
        {
            int take = (int)Math.Min(count, _end - _start);
            _start += take;
            count -= take;
            if (count == 0) return;
            await ReceiveAsync().ConfigureAwait(false);
        }
    }

    /// <summary>More bytes after the ones not yet taken, which move to the front first.</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask ReceiveAsync()
    {
        if (_start > 0)
        {
            _receive.AsSpan(_start, _end - _start).CopyTo(_receive);
            _end -= _start;
            _start = 0;
        }
        if (_end == _receive.Length) Array.Resize(ref _receive, _receive.Length * 2); // an answer's head larger than the buffer
        int read = await _socket!.ReceiveAsync(_receive.AsMemory(_end), SocketFlags.None).ConfigureAwait(false);
        if (read == 0) throw new IOException("the service closed the connection");
        _end += read;
    }

    private void Close()
    {
        _socket?.Dispose();
        _socket = null;
    }

    public void Dispose() => Close();
}

/// <summary>
/// One player's two requests, formatted once: a save is its fixed head and body with only the coins
/// (and so the length) written in at each send; a read is the same bytes every time.
/// </summary>
internal sealed class LeanRequests
{
    private readonly byte[] _saveHead; // up to and including "Content-Length: "
    private readonly byte[] _saveBodyStart; // the body up to the coins
    private readonly byte[] _read;

    // The game's save: a multi-path update at the root naming the player's node, which it replaces
    // whole; the node has sixteen entries, counts as numbers, switches as booleans, dates as texts.
    private static readonly byte[] SaveBodyEnd = Encoding.UTF8.GetBytes(
        ",\"lives\":3,\"spinsAvailable\":2," +
        "\"unlimitedLivesTimeEnd\":\"12/21/2026 9:00:05 AM\",\"unlimitedLivesEnabled\":false,\"adsEnabled\":true," +
        "\"lastOpened\":\"12/21/2026\",\"dayCount\":3,\"levelSelectorTutorialRun\":1,\"indicateGameObjectiveTutorialRun\":1," +
        "\"indicateMovingSliderTutorialRun\":1,\"soundOn\":true}}");

    public LeanRequests(LoadPlayers.Player player, Uri address)
    {
        var host = $"Host: {address.Authority}\r\nAuthorization: Bearer {player.Token}\r\n";
        _saveHead = Encoding.ASCII.GetBytes($"PATCH /v1/db/.json HTTP/1.1\r\n{host}Content-Type: application/json; charset=utf-8\r\nContent-Length: ");
        _saveBodyStart = Encoding.UTF8.GetBytes(
            $"{{\"/gamemanagerdata/{player.Uid}\":{{\"chapterComplete\":0,\"levelComplete\":4,\"zappers\":5,\"bombs\":6,\"coins\":");
        _read = Encoding.ASCII.GetBytes($"GET /v1/db/gamemanagerdata/{player.Uid}.json HTTP/1.1\r\n{host}\r\n");
    }

    /// <summary>Writes the save into <paramref name="into"/>; returns its length.</summary>
    public int Save(Span<byte> into, int coins)
    {
        Span<byte> digits = stackalloc byte[16];
        Utf8Formatter.TryFormat(coins, digits, out int coinDigits);
        int bodyLength = _saveBodyStart.Length + coinDigits + SaveBodyEnd.Length;
        int at = Put(into, 0, _saveHead);
        Utf8Formatter.TryFormat(bodyLength, into[at..], out int lengthDigits);
        at += lengthDigits;
        at = Put(into, at, "\r\n\r\n"u8);
        at = Put(into, at, _saveBodyStart);
        at = Put(into, at, digits[..coinDigits]);
        return Put(into, at, SaveBodyEnd);
    }

    public int Read(Span<byte> into) => Put(into, 0, _read);

    private static int Put(Span<byte> into, int at, ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(into[at..]);
        return at + bytes.Length;
    }
}

/// <summary>A signed-in player with its requests formatted and its own connection to one instance.</summary>
internal sealed class LeanPlayer(LoadPlayers.Player player, Uri address) : IDisposable
{
    public LeanRequests Requests { get; } = new(player, address);
    public LeanConnection Connection { get; } = new(address);
    public void Dispose() => Connection.Dispose();
}

/// <summary>What the load tool itself spent on a run: bytes allocated per request and time paused for its collections.</summary>
internal readonly record struct ClientCost(double BytesPerRequest, TimeSpan Paused)
{
    public static (long Bytes, TimeSpan Paused) Now() => (GC.GetTotalAllocatedBytes(precise: true), GC.GetTotalPauseDuration());

    public static ClientCost Since((long Bytes, TimeSpan Paused) before, long requests) =>
        new((GC.GetTotalAllocatedBytes(precise: true) - before.Bytes) / (double)Math.Max(1, requests), GC.GetTotalPauseDuration() - before.Paused);

    public override string ToString() => $"the players' process allocated {BytesPerRequest:F0} B a request and paused {Paused.TotalMilliseconds:F0} ms for its collections";
}
