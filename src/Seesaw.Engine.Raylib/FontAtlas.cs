using System.Runtime.InteropServices;
using Raylib_cs;

namespace Seesaw.Engine.Raylib;

/// <summary>
/// A TrueType font rasterized into an atlas on a worker thread, while the window opens; only the
/// texture upload waits for the window. The atlas keeps one byte a pixel (the glyphs' coverage)
/// and is only as tall as its glyphs need: the texture then reads that byte as alpha under white,
/// which draws exactly as raylib's own two-byte atlas does, in a third of its memory.
/// </summary>
internal sealed unsafe class FontAtlas
{
    private const int GlyphPadding = 4; // raylib's own for TrueType fonts: what it draws round a glyph
    private const int Gap = OutlinedText.AtlasGap; // clear pixels packed round a glyph, for the outline shader's reads
    private const int PreferredWidth = 1024;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private byte* _coverage;
    private int _width;
    private int _height;
    private int _count;
    private int _size;

    /// <summary>The atlas's size in pixels (one byte each).</summary>
    public (int Width, int Height) Size => (_width, _height);

    /// <summary>Starts rasterizing; the task's result is null when the file cannot be used.</summary>
    public static Task<FontAtlas?> Prepare(string path, int size, int[] codepoints) => Task.Run(() => Rasterize(path, size, codepoints));

    internal static FontAtlas? Rasterize(string path, int size, int[] codepoints)
    {
        // The file is read into native memory and freed as soon as the glyphs are made: as a
        // managed array it would stay on the large-object heap until a collection came round.
        byte* data = null;
        try
        {
            using var file = File.OpenHandle(path);
            long length = RandomAccess.GetLength(file);
            if (length is <= 0 or > int.MaxValue) return null;
            data = (byte*)NativeMemory.Alloc((nuint)length);
            int read = 0;
            while (read < length)
            {
                int n = RandomAccess.Read(file, new Span<byte>(data + read, (int)length - read), read);
                if (n == 0) break;
                read += n;
            }
            GlyphInfo* glyphs;
            fixed (int* codes = codepoints)
                glyphs = Raylib_cs.Raylib.LoadFontData(data, read, size, codes, codepoints.Length, FontType.Default);
            if (glyphs is null) return null;
            var atlas = new FontAtlas { _glyphs = glyphs, _count = codepoints.Length, _size = size };
            atlas.Pack();
            return atlas;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    /// <summary>
    /// Shelves of glyphs, tallest first, each glyph with <see cref="Gap"/> clear pixels round it
    /// (raylib draws a glyph with <see cref="GlyphPadding"/> of them, filtering reads into it, and
    /// the outline shader reads further). The glyphs'
    /// own bitmaps are freed once copied: drawing needs only the atlas and the rectangles.
    /// </summary>
    private void Pack()
    {
        var order = new int[_count];
        for (int i = 0; i < _count; i++) order[i] = i;
        Array.Sort(order, (a, b) => _glyphs[b].Image.Height.CompareTo(_glyphs[a].Image.Height));

        // Raylib frees the rectangles with the font (UnloadFont), so raylib allocates them.
        _recs = (Rectangle*)Raylib_cs.Raylib.MemAlloc((uint)(_count * sizeof(Rectangle)));
        // As wide as the widest glyph where a font has one wider than the usual width.
        _width = PreferredWidth;
        for (int i = 0; i < _count; i++) _width = Math.Max(_width, _glyphs[i].Image.Width + 2 * Gap);
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            var image = _glyphs[i].Image;
            int w = image.Width + 2 * Gap, h = image.Height + 2 * Gap;
            if (x + w > _width) { x = 0; y += shelf; shelf = 0; }
            _recs[i] = new Rectangle(x + Gap, y + Gap, image.Width, image.Height);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        _height = Math.Max(1, y + shelf);

        _coverage = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(_width * _height)); // zeroed
        for (int i = 0; i < _count; i++)
        {
            ref var image = ref _glyphs[i].Image;
            var source = (byte*)image.Data; // one byte a pixel, as LoadFontData makes them
            if (source is null) continue;
            int left = (int)_recs[i].X, top = (int)_recs[i].Y;
            for (int row = 0; row < image.Height; row++)
                new ReadOnlySpan<byte>(source + row * image.Width, image.Width).CopyTo(new Span<byte>(_coverage + (top + row) * _width + left, image.Width));
            Raylib_cs.Raylib.UnloadImage(image);
            image.Data = null; // UnloadFont frees each glyph's bitmap again: now a no-op
        }
    }

    internal int Count => _count;
    internal Rectangle GlyphRect(int glyph) => _recs[glyph];
    internal int Codepoint(int glyph) => _glyphs[glyph].Value;
    internal byte CoverageAt(int x, int y) => _coverage[y * _width + x];

    /// <summary>Frees an atlas that was never uploaded.</summary>
    public void Discard()
    {
        Raylib_cs.Raylib.UnloadFontData(_glyphs, _count);
        Raylib_cs.Raylib.MemFree(_recs);
        Raylib_cs.Raylib.MemFree(_coverage);
        _glyphs = null;
        _recs = null;
        _coverage = null;
    }

    /// <summary>Uploads the atlas (on the window's thread, once the window is open) and hands the font over.</summary>
    public Font Upload()
    {
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = GlyphPadding,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        var image = new Raylib_cs.Image { Data = _coverage, Width = _width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        if (AlphaSwizzle.TryLoad(image, out var texture)) font.Texture = texture;
        else
        {
            // No channel swizzles (an old GL): raylib's own layout, white with the coverage as alpha.
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
            var pixels = (byte*)image.Data;
            for (int i = 0; i < _width * _height; i++) { pixels[2 * i + 1] = pixels[2 * i]; pixels[2 * i] = 255; }
            font.Texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.UnloadImage(image);
        _coverage = null;
        return font; // UnloadFont frees the glyphs and rectangles with the texture
    }

    /// <summary>A one-channel texture that samples as (1, 1, 1, coverage), through GL's channel swizzles.</summary>
    private static class AlphaSwizzle
    {
        private const int TextureSwizzleR = 0x8E42, TextureSwizzleG = 0x8E43, TextureSwizzleB = 0x8E44, TextureSwizzleA = 0x8E45;
        private const int Red = 0x1903, One = 1;
        private const int Texture2D = 0x0DE1;

        public static bool TryLoad(Raylib_cs.Image image, out Texture2D texture)
        {
            texture = default;
            var version = Rlgl.GetVersion();
            if (version is not (GlVersion.OpenGl33 or GlVersion.OpenGl43)) return false;
            var set = TexParameteri();
            if (set == null) return false;
            texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
            if (texture.Id == 0) return true;
            Rlgl.EnableTexture(texture.Id);
            set(Texture2D, TextureSwizzleR, One);
            set(Texture2D, TextureSwizzleG, One);
            set(Texture2D, TextureSwizzleB, One);
            set(Texture2D, TextureSwizzleA, Red);
            Rlgl.DisableTexture();
            return true;
        }

        /// <summary>The glTexParameteri that raylib itself loaded (its loader's pointer, exported by
        /// its library), or GL 1.1's export where the library keeps it private; null if neither.</summary>
        private static delegate* unmanaged<int, int, int, void> TexParameteri()
        {
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib)
                && NativeLibrary.TryGetExport(raylib, "glad_glTexParameteri", out var slot)
                && *(nint*)slot != 0)
                return (delegate* unmanaged<int, int, int, void>)*(nint*)slot;
            if (OperatingSystem.IsWindows() && NativeLibrary.TryLoad("opengl32", out var gl) && NativeLibrary.TryGetExport(gl, "glTexParameteri", out var export))
                return (delegate* unmanaged<int, int, int, void>)export;
            return null;
        }
    }
}
