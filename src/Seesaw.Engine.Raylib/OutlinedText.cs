using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Seesaw.Engine.Raylib;

/// <summary>
/// Outlined text in one shader and one batch: each glyph's edge and drop shadow are one quad, a
/// little larger than its letter, for which the shader reads the font's coverage four times a little
/// off along the diagonals (the edge) and once a little higher (the shadow) and lays the edge over
/// the shadow. The letters go over them in a pass of their own, through raylib's default shader,
/// which reads the font once a pixel: a software renderer runs both sides of a branch, so letters
/// in this shader would pay for all its reads. Drawn as layers, an outlined glyph would be six
/// quads blended one over another; here it is two.
/// </summary>
internal sealed class OutlinedText : IDisposable
{
    /// <summary>Clear atlas pixels round each glyph: enough for every read the shader makes from
    /// the enlarged quad (<see cref="QuadMargin"/> plus the farthest offset) to stay off the neighbours.</summary>
    public const int AtlasGap = 8;

    /// <summary>Atlas pixels a quad reaches past its letter on each side (raylib's own glyph quads reach 4).</summary>
    public const int QuadMargin = 7;

    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 edgeStep;
        uniform vec2 shadowStep;
        uniform vec4 edgeColour;
        uniform vec4 shadowColour;
        out vec4 finalColor;
        void main()
        {
            float e1 = texture(texture0, fragTexCoord + vec2(-edgeStep.x, -edgeStep.y)).a;
            float e2 = texture(texture0, fragTexCoord + vec2(edgeStep.x, -edgeStep.y)).a;
            float e3 = texture(texture0, fragTexCoord + vec2(-edgeStep.x, edgeStep.y)).a;
            float e4 = texture(texture0, fragTexCoord + vec2(edgeStep.x, edgeStep.y)).a;
            // Four copies of one colour over one another: what shows of the one below is what the ones above leave.
            float edge = 1.0 - (1.0 - e1 * edgeColour.a) * (1.0 - e2 * edgeColour.a) * (1.0 - e3 * edgeColour.a) * (1.0 - e4 * edgeColour.a);
            float shadow = texture(texture0, fragTexCoord - shadowStep).a * shadowColour.a;
            vec3 laid = edgeColour.rgb * edge + (1.0 - edge) * shadowColour.rgb * shadow;
            float alpha = 1.0 - (1.0 - edge) * (1.0 - shadow);
            finalColor = alpha > 0.0 ? vec4(laid / alpha, alpha) : vec4(0.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _edgeStep, _shadowStep, _edgeColour, _shadowColour;
    private readonly Dictionary<int, int> _glyphOf = new();
    private Color _lastEdge, _lastShadow;
    private bool _coloursSet;

    /// <param name="font">The font, packed with <see cref="AtlasGap"/> clear pixels round each glyph.</param>
    /// <param name="edgeReach">The edge's offset along each diagonal, as a share of the font size.</param>
    /// <param name="shadowDrop">The shadow's drop, as a share of the font size.</param>
    public OutlinedText(Font font, float edgeReach, float shadowDrop)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        if (!Raylib_cs.Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault()) return;
        _shader = shader;
        _edgeStep = Raylib_cs.Raylib.GetShaderLocation(shader, "edgeStep");
        _shadowStep = Raylib_cs.Raylib.GetShaderLocation(shader, "shadowStep");
        _edgeColour = Raylib_cs.Raylib.GetShaderLocation(shader, "edgeColour");
        _shadowColour = Raylib_cs.Raylib.GetShaderLocation(shader, "shadowColour");
        // Offsets in the font's own pixels are the same at every size drawn: a share of its base size.
        float texelsX = 1f / font.Texture.Width, texelsY = 1f / font.Texture.Height;
        float edge = edgeReach * 0.7071f * font.BaseSize, drop = shadowDrop * font.BaseSize;
        Raylib_cs.Raylib.SetShaderValue(shader, _edgeStep, new Vector2(edge * texelsX, edge * texelsY), ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.SetShaderValue(shader, _shadowStep, new Vector2(0, drop * texelsY), ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.SetTextureWrap(font.Texture, TextureWrap.Clamp); // reads past the atlas's border find nothing
        unsafe
        {
            for (int i = 0; i < font.GlyphCount; i++) _glyphOf.TryAdd(font.Glyphs[i].Value, i);
        }
    }

    /// <summary>Whether the shader is there; without it, outlined text is drawn in layers.</summary>
    public bool Works => _shader.Id != 0;

    public void Begin()
    {
        Raylib_cs.Raylib.BeginShaderMode(_shader);
        _linesSinceBegin = 0;
    }

    private int _linesSinceBegin;

    public void End() => Raylib_cs.Raylib.EndShaderMode();

    /// <summary>Draws the edges and shadows of one line, without its letters: they go in a pass of
    /// their own (<see cref="DrawPlainLetters"/>), with a shader that reads the font once a pixel.</summary>
    public void DrawEdges(Font font, ReadOnlySpan<char> line, Vector2 position, float size, float spacing, Color edge, Color shadow)
    {
        SetColours(edge, shadow);
        _linesSinceBegin++;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.CheckRenderBatchLimit(4 * line.Length);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Glyphs(font, line, position, size, spacing, QuadMargin, emit: true);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Draws one line of letters as raylib's own text drawing places them, for raylib's default
    /// shader (texture × colour: one read of the font a pixel), whichever shader is on.</summary>
    public void DrawPlainLetters(Font font, ReadOnlySpan<char> line, Vector2 position, float size, float spacing, Color letter)
    {
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.CheckRenderBatchLimit(4 * line.Length);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(letter.R, letter.G, letter.B, letter.A);
        Glyphs(font, line, position, size, spacing, LetterMargin, emit: true);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void SetColours(Color edge, Color shadow)
    {
        if (_coloursSet && edge.Equals(_lastEdge) && shadow.Equals(_lastShadow)) return;
        Rlgl.DrawRenderBatchActive(); // the batch so far was meant with the colours before
        if (_linesSinceBegin > 0) Batches++;
        Raylib_cs.Raylib.SetShaderValue(_shader, _edgeColour, Normalised(edge), ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(_shader, _shadowColour, Normalised(shadow), ShaderUniformDataType.Vec4);
        (_lastEdge, _lastShadow, _coloursSet) = (edge, shadow, true);
    }

    /// <summary>What <see cref="DrawEdges"/> (or, not <paramref name="outlined"/>, <see cref="DrawPlainLetters"/>)
    /// covers of the screen: its quads' extent, as left, top, right, bottom.</summary>
    public Vector4 LineBounds(Font font, ReadOnlySpan<char> line, Vector2 position, float size, float spacing, bool outlined) =>
        Glyphs(font, line, position, size, spacing, outlined ? QuadMargin : LetterMargin, emit: false);

    /// <summary>Times a change of this shader's colours drew raylib's batch of lines before it.</summary>
    public int Batches;

    // A letter's quad reaches as far as raylib's own (its glyph padding).
    private const int LetterMargin = 4;

    // The line's glyph quads, placed and spaced as raylib places them, reaching margin atlas pixels
    // past each letter; given to the batch when emit is set. Returns their extent (left, top, right, bottom; empty: left above right).
    private unsafe Vector4 Glyphs(Font font, ReadOnlySpan<char> line, Vector2 position, float size, float spacing, float margin, bool emit)
    {
        float scale = size / font.BaseSize;
        float x = 0, texW = font.Texture.Width, texH = font.Texture.Height, m = margin;
        var extent = new Vector4(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
        for (int i = 0; i < line.Length;)
        {
            Rune.DecodeFromUtf16(line[i..], out var rune, out int used);
            i += used;
            int cp = rune.Value;
            if (!_glyphOf.TryGetValue(cp, out int g) && !_glyphOf.TryGetValue('?', out g)) continue;
            var info = font.Glyphs[g];
            var rec = font.Recs[g];
            if (cp != ' ' && cp != '\t')
            {
                float left = position.X + x + (info.OffsetX - m) * scale, top = position.Y + (info.OffsetY - m) * scale;
                float width = (rec.Width + 2 * m) * scale, height = (rec.Height + 2 * m) * scale;
                extent = new Vector4(MathF.Min(extent.X, left), MathF.Min(extent.Y, top), MathF.Max(extent.Z, left + width), MathF.Max(extent.W, top + height));
                if (emit)
                {
                    float u0 = (rec.X - m) / texW, v0 = (rec.Y - m) / texH, u1 = (rec.X + rec.Width + m) / texW, v1 = (rec.Y + rec.Height + m) / texH;
                    Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(left, top);
                    Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(left, top + height);
                    Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(left + width, top + height);
                    Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(left + width, top);
                }
            }
            x += (info.AdvanceX == 0 ? rec.Width : info.AdvanceX) * scale + spacing;
        }
        return extent;
    }

    private static Vector4 Normalised(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public void Dispose()
    {
        if (_shader.Id != 0) Raylib_cs.Raylib.UnloadShader(_shader);
    }
}
