using System.Runtime.InteropServices;
using Raylib_cs;

namespace Seesaw.Engine.Raylib;

/// <summary>
/// A TrueType font rasterized into an atlas image on a worker thread, while the window opens;
/// only the texture upload waits for the window. Together they are what raylib's LoadFontEx does.
/// </summary>
internal sealed unsafe class FontAtlas
{
    private const int GlyphPadding = 4; // raylib's own for TrueType fonts

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Raylib_cs.Image _atlas;
    private int _count;
    private int _size;

    /// <summary>Starts rasterizing; the task's result is null when the file cannot be used.</summary>
    public static Task<FontAtlas?> Prepare(string path, int size, int[] codepoints) => Task.Run(() => Rasterize(path, size, codepoints));

    private static FontAtlas? Rasterize(string path, int size, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var atlas = new FontAtlas { _count = codepoints.Length, _size = size };
        fixed (byte* file = data)
        fixed (int* codes = codepoints)
        {
            atlas._glyphs = Raylib_cs.Raylib.LoadFontData(file, data.Length, size, codes, codepoints.Length, FontType.Default);
        }
        if (atlas._glyphs is null) return null;
        Rectangle* recs = null;
        atlas._atlas = Raylib_cs.Raylib.GenImageFontAtlas(atlas._glyphs, &recs, atlas._count, size, GlyphPadding, 0);
        atlas._recs = recs;
        return atlas;
    }

    /// <summary>Uploads the atlas (on the window's thread, once the window is open) and hands the font over.</summary>
    public Font Upload()
    {
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib_cs.Raylib.LoadTextureFromImage(_atlas),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib_cs.Raylib.UnloadImage(_atlas);
        return font; // UnloadFont frees the glyphs and rectangles with the texture
    }
}
