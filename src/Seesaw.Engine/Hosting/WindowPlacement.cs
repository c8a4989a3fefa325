using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Seesaw.Engine.Services;

namespace Seesaw.Engine.Hosting;

/// <summary>A rectangle of the desktop, in screen pixels (a monitor, or a window).</summary>
public readonly record struct DesktopRect(int X, int Y, int Width, int Height)
{
    /// <summary>The area the two rectangles share, in square pixels.</summary>
    public long OverlapArea(DesktopRect other)
    {
        long w = Math.Min(X + (long)Width, other.X + (long)other.Width) - Math.Max(X, other.X);
        long h = Math.Min(Y + (long)Height, other.Y + (long)other.Height) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window was and how big, and whether it was full screen, kept between runs in a small
/// settings file of its own in the data folder (never in the save). A file that cannot be read,
/// or a place that no monitor shows enough of, is ignored: the window then opens as it would the
/// first time.
/// </summary>
public sealed record WindowPlacement(DesktopRect Bounds, bool FullScreen)
{
    public const string FileName = "window.json";

    /// <summary>How much of the window's top strip (where its title bar is) a monitor must show.</summary>
    private const int GripHeight = 40, GripWidth = 120;

    /// <summary>Larger than any screen: a bigger stored size is a damaged file.</summary>
    private const int MaxSide = 16384;

    /// <summary>The stored placement, or null (with the reason) when there is none to use.</summary>
    public static WindowPlacement? Load(string path, IReadOnlyList<DesktopRect> monitors, DesktopRect minimumSize, out string? whyIgnored)
    {
        whyIgnored = null;
        if (!File.Exists(path)) return null;
        WindowPlacement placement;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > 4096) { whyIgnored = "it is too large to be window settings"; return null; }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            placement = new WindowPlacement(
                new DesktopRect(root.GetProperty("x").GetInt32(), root.GetProperty("y").GetInt32(),
                    root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32()),
                root.GetProperty("fullScreen").GetBoolean());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            whyIgnored = "it cannot be read (" + e.Message + ")";
            return null;
        }
        var b = placement.Bounds;
        if (b.Width < minimumSize.Width || b.Height < minimumSize.Height || b.Width > MaxSide || b.Height > MaxSide)
        {
            whyIgnored = string.Create(CultureInfo.InvariantCulture, $"its size {b.Width}x{b.Height} is not a window size");
            return null;
        }
        var grip = new DesktopRect(b.X, b.Y, b.Width, Math.Min(b.Height, GripHeight));
        long needed = (long)Math.Min(b.Width, GripWidth) * grip.Height;
        if (!monitors.Any(m => m.OverlapArea(grip) >= needed))
        {
            whyIgnored = string.Create(CultureInfo.InvariantCulture, $"its place {b.X},{b.Y} is off every screen");
            return null;
        }
        return placement;
    }

    /// <summary>
    /// Writes the placement to a temporary file of a new name beside the old file and moves it over,
    /// so a crash leaves the old one whole and nothing left behind gets in the way.
    /// </summary>
    public void Save(string path)
    {
        var bytes = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(bytes, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("x", Bounds.X);
            w.WriteNumber("y", Bounds.Y);
            w.WriteNumber("width", Bounds.Width);
            w.WriteNumber("height", Bounds.Height);
            w.WriteBoolean("fullScreen", FullScreen);
            w.WriteEndObject();
        }
        AtomicFile.Write(path, bytes.WrittenSpan);
    }
}
