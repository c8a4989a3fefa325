using System.Buffers.Binary;
using System.IO.Compression;

namespace Seesaw.Tests;

/// <summary>Just enough of a PNG reader to look at a screenshot: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngPicture
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    private byte[] _pixels = [];
    private int _channels;

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get { int i = (y * Width + x) * _channels; return (_pixels[i], _pixels[i + 1], _pixels[i + 2]); }
    }

    /// <summary>Distinct colours among a grid of samples: a blank picture has one.</summary>
    public int DistinctColours(int step = 8)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < Height; y += step)
            for (int x = 0; x < Width; x += step)
            {
                var (r, g, b) = this[x, y];
                seen.Add(r << 16 | g << 8 | b);
            }
        return seen.Count;
    }

    /// <summary>Samples of a grid where two pictures of one size differ clearly (not by a shade).</summary>
    public int DifferingSamples(PngPicture other, int step = 8)
    {
        int count = 0;
        for (int y = 0; y < Height; y += step)
            for (int x = 0; x < Width; x += step)
            {
                var (r, g, b) = this[x, y];
                var (r2, g2, b2) = other[x, y];
                if (Math.Abs(r - r2) + Math.Abs(g - g2) + Math.Abs(b - b2) > 48) count++;
            }
        return count;
    }

    /// <summary>The largest difference of one channel of one pixel between two pictures of one size, and how many pixels differ by more than <paramref name="tolerance"/>.</summary>
    public (int Largest, int Beyond) ChannelDifference(PngPicture other, int tolerance)
    {
        int largest = 0, beyond = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var (r, g, b) = this[x, y];
                var (r2, g2, b2) = other[x, y];
                int d = Math.Max(Math.Abs(r - r2), Math.Max(Math.Abs(g - g2), Math.Abs(b - b2)));
                largest = Math.Max(largest, d);
                if (d > tolerance) beyond++;
            }
        return (largest, beyond);
    }

    /// <summary>
    /// Rows from <paramref name="top"/> to <paramref name="bottom"/> whose outermost pixels on either
    /// side differ from each other: a line of text running off the screen leaves its ink there,
    /// while a backdrop that changes only from top to bottom does not.
    /// </summary>
    public int RowsInkedAtTheSides(int top, int bottom, int margin = 12)
    {
        int count = 0;
        for (int y = top; y < bottom; y++)
        {
            var (r0, g0, b0) = this[0, y];
            for (int i = 0; i < 2 * margin; i++)
            {
                var (r, g, b) = this[i < margin ? i : Width - 1 - (i - margin), y];
                if (Math.Abs(r - r0) + Math.Abs(g - g0) + Math.Abs(b - b0) > 48) { count++; break; }
            }
        }
        return count;
    }

    /// <summary>A screenshot of the whole virtual screen that shows something: not one flat colour.</summary>
    public static void AssertScreenshot(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var picture = Read(path);
        Assert.Equal((1080, 1920), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 20, $"{path} looks blank");
    }

    public static PngPicture Read(string path)
    {
        var data = File.ReadAllBytes(path);
        int pos = 8, width = 0, height = 0, colourType = 0;
        using var idat = new MemoryStream();
        while (pos < data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new NotSupportedException("only 8-bit, non-interlaced pictures");
                colourType = body[9];
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            pos += 12 + length;
        }
        int channels = colourType switch { 2 => 3, 6 => 4, _ => throw new NotSupportedException("colour type " + colourType) };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * channels;
        var pixels = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            int filter = bytes[y * (stride + 1)];
            var line = bytes.AsSpan(y * (stride + 1) + 1, stride);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? pixels[y * stride + i - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int c = i >= channels && y > 0 ? pixels[(y - 1) * stride + i - channels] : 0;
                int value = filter switch
                {
                    0 => line[i],
                    1 => line[i] + a,
                    2 => line[i] + b,
                    3 => line[i] + (a + b) / 2,
                    4 => line[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException("filter " + filter),
                };
                pixels[y * stride + i] = (byte)value;
            }
        }
        return new PngPicture { Width = width, Height = height, _pixels = pixels, _channels = channels };
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
