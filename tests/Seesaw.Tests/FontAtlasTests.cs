/*
 * Compares the atlas that FontAtlas packs with the glyph bitmaps raylib makes from the same font
 * file, size and codepoints. For each glyph it checks the codepoint, the size, every pixel and a
 * padded box inside the atlas, and afterwards that no two boxes overlap. A second test expects
 * null for a font file that is missing or empty.
 */
using Raylib_cs;
using Seesaw.Engine.Raylib;

namespace Seesaw.Tests;

/// <summary>The text font's atlas, packed by the game (rasterizing needs no window).</summary>
public class FontAtlasTests
{
    // The game's own glyphs and size, and glyphs wider than the atlas's usual width.
    [Theory]
    [InlineData(UiDrawer.FontSize, null)]
    [InlineData(1700, "WM.")]
    public unsafe void Every_glyph_is_packed_as_raylib_rasterizes_it_with_clear_padding(int size, string? text)
    {
        var path = UiDrawer.FindFont(null);
        Assert.True(path is not null, "no TrueType font found for the game's text");
        // Null text takes the game's own glyph set; "WM." becomes the codepoints 87, 77 and 46.
        var codepoints = text is null ? UiDrawer.Glyphs() : text.Select(c => (int)c).ToArray();
        var atlas = FontAtlas.Rasterize(path!, size, codepoints);
        Assert.NotNull(atlas);

        // Raylib's own glyph bitmaps are the reference (one byte of coverage a pixel).
        var data = File.ReadAllBytes(path!);
        GlyphInfo* glyphs;
        // The arrays are pinned only for this call; the glyphs it returns are native memory, which
        // the finally block has to free.
        fixed (byte* file = data)
        fixed (int* codes = codepoints)
            glyphs = Raylib.LoadFontData(file, data.Length, size, codes, codepoints.Length, FontType.Default);
        try
        {
            var (width, height) = atlas.Size;
            var padded = new List<(int X, int Y, int W, int H)>();
            for (int i = 0; i < atlas.Count; i++)
            {
                var ours = atlas.GlyphRect(i);
                var image = glyphs[i].Image;
                var pixels = (byte*)image.Data;
                Assert.Equal(codepoints[i], atlas.Codepoint(i));
                Assert.Equal((image.Width, image.Height), ((int)ours.Width, (int)ours.Height));
                // Four pixels of padding on each side: a 10 by 12 glyph at (4, 4) gives the box
                // (0, 0, 18, 20), which may touch the atlas edge but not cross it.
                var box = ((int)ours.X - 4, (int)ours.Y - 4, (int)ours.Width + 8, (int)ours.Height + 8);
                Assert.True(box.Item1 >= 0 && box.Item2 >= 0 && box.Item1 + box.Item3 <= width && box.Item2 + box.Item4 <= height,
                    $"glyph {codepoints[i]} and its padding leave the atlas");
                padded.Add(box);
                for (int y = 0; y < image.Height; y++)
                    for (int x = 0; x < image.Width; x++)
                        Assert.Equal(pixels[y * image.Width + x], atlas.CoverageAt((int)ours.X + x, (int)ours.Y + y));
            }
            // Starting b after a visits each pair once and never compares a box with itself.
            for (int a = 0; a < padded.Count; a++)
                for (int b = a + 1; b < padded.Count; b++)
                {
                    var (p, q) = (padded[a], padded[b]);
                    // Strict comparisons let boxes share an edge: one ending at x = 18 and another
                    // starting there do not overlap.
                    bool overlap = p.X < q.X + q.W && q.X < p.X + p.W && p.Y < q.Y + q.H && q.Y < p.Y + p.H;
                    Assert.False(overlap, $"glyphs {codepoints[a]} and {codepoints[b]} overlap with their padding");
                }
        }
        finally
        {
            // Runs after a failed assertion too, and needs the same count that was loaded.
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            atlas.Discard();
        }
    }

    [Theory]
    [InlineData("missing.ttf", null)]
    [InlineData("empty.ttf", "")]
    public void A_font_file_that_cannot_be_used_gives_no_atlas(string name, string? contents)
    {
        using var folder = new TempFolder();
        var path = System.IO.Path.Combine(folder.Path, name);
        // Null leaves the file absent, while an empty string creates one of zero bytes.
        if (contents is not null) File.WriteAllText(path, contents);
        Assert.Null(FontAtlas.Rasterize(path, UiDrawer.FontSize, UiDrawer.Glyphs()));
    }
}
