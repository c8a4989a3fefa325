using System.Numerics;
using Raylib_cs;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;
using RlImage = Raylib_cs.Image;
using UiImage = Seesaw.Engine.UI.Image;

namespace Seesaw.Engine.Raylib;

/// <summary>Draws the user interface of a world onto the virtual screen, in hierarchy order.</summary>
internal sealed class UiDrawer : IDisposable
{
    private readonly Font _font;
    /// <summary>
    /// True only for a font uploaded here; raylib's default font belongs to raylib and must not be
    /// unloaded by Dispose.
    /// </summary>
    private readonly bool _ownsFont;
    private readonly List<UiElement> _elements = new();
    private readonly List<SceneObject> _roots = new();

    /// <summary>
    /// The size the atlas is rasterized at, not the size texts appear at: each text is scaled from
    /// it when drawn.
    /// </summary>
    internal const int FontSize = 96;

    /// <summary>Starts making the font's atlas from <paramref name="preferred"/>, or a system font when it is
    /// not given or not there; call before the window opens, and hand the result to the drawer.</summary>
    public static Task<FontAtlas?> PrepareFont(string? preferred) =>
        FindFont(preferred) is { } path ? FontAtlas.Prepare(path, FontSize, Glyphs()) : Task.FromResult<FontAtlas?>(null);

    private readonly DrawCounts _counts;

    private readonly PlainColourShader _plainColour;
    private readonly UiStyle _style;
    // Which shader is on: the plain colour one (filled shapes), the default one (text), or the outlined text's.
    private enum Pass { Text, Shapes, Opaque, Outlined }
    private Pass _pass = Pass.Text;
    private readonly OutlinedText? _outlined;

    public UiDrawer(Task<FontAtlas?> font, DrawCounts counts, PlainColourShader plainColour, UiStyle style)
    {
        _counts = counts;
        _style = style;
        _plainColour = plainColour;
        if (font.Result is { } atlas)
        {
            _font = atlas.Upload();
            Raylib_cs.Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            _ownsFont = true;
            // Our own atlas leaves room round each glyph for the outline shader's reads.
            var outlined = new OutlinedText(_font, style.TextOutlineWidth, TextShadowDrop);
            if (outlined.Works) _outlined = outlined;
            else outlined.Dispose();
        }
        else _font = Raylib_cs.Raylib.GetFontDefault();
    }

    /// <summary>The outlined text's drop shadow, as a share of the font size.</summary>
    private const float TextShadowDrop = 0.06f;

    /// <summary>Latin-1 and the symbols the game's texts use (bullets, arrows, stars, hearts, infinity).</summary>
    internal static int[] Glyphs()
    {
        var codes = new List<int>();
        for (int c = 32; c < 127; c++) codes.Add(c);
        for (int c = 160; c < 256; c++) codes.Add(c);
        codes.AddRange("•·–—−…←→↑↓★☆♥♡∞×✓✔✕✸⏱⚡❤♪♫☀❄✿▶".Select(ch => (int)ch));
        return codes.Distinct().ToArray();
    }

    /// <summary>The preferred font file when it exists, else a readable TrueType font of the system.</summary>
    internal static string? FindFont(string? preferred)
    {
        var candidates = new[]
        {
            preferred ?? "",
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
            "/Library/Fonts/Arial Bold.ttf",
            "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
            @"C:\Windows\Fonts\arialbd.ttf",
            @"C:\Windows\Fonts\segoeuib.ttf",
        };
        // The first existing path wins, so the array's order is the order of preference; null
        // means none exists.
        return candidates.FirstOrDefault(p => p.Length > 0 && File.Exists(p));
    }

    /// <summary>
    /// Collects this frame's elements and folds the dims into what lies beneath them: a flat colour
    /// over the whole screen (a dialog's backdrop) is not drawn; instead everything drawn before it
    /// gets its colour mixed in, which is the same picture without filling the whole screen once
    /// more. Call before the sky and the 3D scene, which take <see cref="BeneathAll"/>.
    /// </summary>
    public void Prepare(World world, bool foldDims = true)
    {
        _foldDims = foldDims && !InLayers;
        _elements.Clear();
        world.CopyRootsTo(_roots);
        foreach (var root in _roots) Collect(root);
        _shown.Clear();
        foreach (var e in _elements) if (MayShow(e, world.Screen)) _shown.Add(e);
        _tints.Clear();
        var tint = Tint.None;
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            // Walking down from the top: an element is seen through every dim above it.
            _tints.Add(tint);
            if (_foldDims && _shown[i] is UiImage image && IsScreenDim(image, world.Screen)) tint = tint.Beneath(image.Color, image.Alpha);
        }
        _tints.Reverse();
        BeneathAll = tint;
    }

    /// <summary>What the dims of the interface do to the sky and the 3D scene, drawn before it.</summary>
    public Tint BeneathAll { get; private set; } = Tint.None;

    private readonly List<UiElement> _shown = new();
    private readonly List<Tint> _tints = new();
    private Tint _tint = Tint.None;
    private bool _foldDims;

    /// <summary>
    /// Draws the interface in layers, the way the single shapes stand in for (each dim a fill of the
    /// whole screen, a panel's shadow, face and lower half one over another): set by
    /// SEESAW_UI_IN_LAYERS=1, as the yardstick the single shapes are compared with.
    /// </summary>
    public bool InLayers { get; init; } = Environment.GetEnvironmentVariable("SEESAW_UI_IN_LAYERS") == "1";

    // A flat, unshadowed rectangle over the whole screen: the same colour mixed into every pixel beneath.
    private static bool IsScreenDim(UiImage image, VirtualScreen screen)
    {
        if (image.Shape != ImageShape.Rectangle || image.GradientBottom is not null || image.Shadow) return false;
        var r = image.Rect;
        return r.X <= 0 && r.Y <= 0 && r.X + r.Width >= screen.Width && r.Y + r.Height >= screen.Height;
    }

    /// <summary>Lays the frame's interface out in passes (<see cref="UiDrawOrder"/>), all of it drawn
    /// every frame until <see cref="MarkStill"/> says otherwise. Call after <see cref="Prepare"/>, once a
    /// frame, before <see cref="Draw"/>.</summary>
    public void Arrange(World world)
    {
        _order.Clear();
        _covers.Clear();
        _partInPicture.Clear();
        _partHidden.Clear();
        for (int i = 0; i < _shown.Count; i++)
        {
            var e = _shown[i];
            _counts.UiElements++;
            if (!Ordered) continue; // drawn element by element
            if (_foldDims && e is UiImage dim && IsScreenDim(dim, world.Screen)) continue; // folded into what lies beneath
            switch (e)
            {
                case UiImage image: AddImage(i, image); break;
                case Button button: AddButton(i, button); break;
                case Label label: AddLabel(i, label); break;
            }
        }
        for (int k = 0; k < _order.Count; k++)
        {
            _partInPicture.Add(false);
            _partHidden.Add(false);
        }
    }

    private readonly List<bool> _partHidden = new();

    /// <summary>
    /// Tells which parts of the arranged interface go into the still picture: those that held still,
    /// with nothing drawn live before them over them (what moves of the 3D scene may draw inside
    /// <paramref name="moving"/>, in interface units; parts hidden whole by an opaque part over them are
    /// left out, and are not drawn at all). Call once a frame, after <see cref="Arrange"/>.
    /// </summary>
    public void MarkStill(StillInterface still, ReadOnlySpan<ScreenRect> moving, bool coversMask)
    {
        if (!Ordered) return;
        still.BeginFrame(moving);
        _maskCovers.Clear();
        int nextCover = 0;
        Span<ScreenRect> solid = stackalloc ScreenRect[2];
        int lookOf = -1;
        UiLook look = default;
        for (int k = 0; k < _order.Count; k++)
        {
            ref readonly var part = ref _order[k];
            if (Hides(part.Bounds, k))
            {
                _partHidden[k] = true;
                continue;
            }
            var e = _shown[part.Owner];
            if (part.Owner != lookOf) (look, lookOf) = (LookOf(e), part.Owner);
            // A text's parts and a shape's are told apart by the lowest bit (their pieces count alike).
            int piece = part.Kind is UiDrawOrder.Kind.Text or UiDrawOrder.Kind.Letters ? part.Piece * 2 + 1 : part.Piece * 2;
            var text = e switch { Label label => label.TextSpan, Button button => button.Text.AsSpan(), _ => default };
            while (nextCover < _covers.Count && _covers[nextCover].Index < k) nextCover++;
            int covers = 0;
            while (coversMask && nextCover + covers < _covers.Count && _covers[nextCover + covers].Index == k && covers < solid.Length)
                solid[covers] = _covers[nextCover + covers++].Solid;
            bool cover = covers > 0;
            _partInPicture[k] = still.Add(e, piece, (int)part.Kind, part.Bounds, look, _tints[part.Owner], text, solid[..covers]);
            if (cover && _partInPicture[k]) _maskCovers.Add(k);
        }
        still.EndFrame();
    }

    private readonly List<bool> _partInPicture = new();

    // The opaque faces in the picture that keep what moves of the 3D scene off their pixels.
    private readonly List<int> _maskCovers = new();

    /// <summary>Whether opaque faces in this frame's picture must mask what moves of the 3D scene (<see cref="DrawCoverMask"/>).</summary>
    public bool HasMaskCovers => _maskCovers.Count > 0;

    /// <summary>Draws the shapes of the opaque faces in the picture, and nothing else, with the shader
    /// the caller has on (which writes only the depth, at the near plane): what moves of the 3D scene,
    /// drawn next, then leaves their pixels as the picture has them.</summary>
    public void DrawCoverMask()
    {
        _maskOnly = true;
        foreach (int k in _maskCovers)
        {
            ref readonly var part = ref _order[k];
            _tint = _tints[part.Owner];
            switch (_shown[part.Owner])
            {
                case UiImage image: DrawImage(image, Pieces.Face); break;
                case Button button: DrawButtonShapes(button, Pieces.Face); break;
            }
        }
        _maskOnly = false;
        _tint = Tint.None;
    }

    private bool _maskOnly;

    // The opaque faces (a dialog's card), by their index in the order, and the rectangle each fills
    // whole: what is drawn before one wholly inside it never shows.
    private readonly List<(int Index, ScreenRect Solid)> _covers = new();

    /// <summary>The part just added fills <paramref name="solid"/> whole, if it is opaque.</summary>
    private void Covers(ScreenRect solid)
    {
        int index = _order.Count - 1;
        if (index >= 0 && _order[index].Kind == UiDrawOrder.Kind.Opaque && solid.Width > 0 && solid.Height > 0) _covers.Add((index, solid));
    }

    /// <summary>The rounded shape just added (its corners no rounder than <paramref name="cornerRadius"/>)
    /// fills the cross inside its corners whole: two rectangles, each a unit in from its edges.</summary>
    private void CoversRounded(ScreenRect r, float cornerRadius)
    {
        float radius = MathF.Min(cornerRadius, MathF.Min(r.Width, r.Height) / 2) + 1;
        Covers(new ScreenRect(r.X + radius, r.Y + 1, r.Width - 2 * radius, r.Height - 2));
        Covers(new ScreenRect(r.X + 1, r.Y + radius, r.Width - 2, r.Height - 2 * radius));
    }

    /// <summary>Whether an opaque part of the interface after the <paramref name="after"/>-th hides all
    /// of <paramref name="r"/> (−1: after the 3D scene, which the whole interface is drawn over).</summary>
    public bool Hides(ScreenRect r, int after = -1)
    {
        foreach (var (index, solid) in _covers)
            if (index > after && r.X >= solid.X && r.Y >= solid.Y && r.X + r.Width <= solid.X + solid.Width && r.Y + r.Height <= solid.Y + solid.Height) return true;
        return false;
    }

    /// <summary>Everything an element's drawing reads, beside its text.</summary>
    private static UiLook LookOf(UiElement e) => e switch
    {
        UiImage image => new UiLook(image.Rect, image.Color, image.GradientBottom ?? default, default, image.Alpha, 0,
            image.Shape == ImageShape.Sector ? image.WorldSectorStart : 0, image.SectorSweep,
            (int)image.Shape | (image.Shadow ? 16 : 0) | (image.GradientBottom is null ? 0 : 32)),
        Button button => new UiLook(button.Rect, button.Color, button.TextColor, default, button.Alpha, button.FontSize, 0, 0,
            (button.IsHovered ? 1 : 0) | (button.IsPressed ? 2 : 0) | (button.Interactable ? 4 : 0) | (button.IsKeyboardTarget ? 8 : 0)),
        Label label => new UiLook(label.Rect, label.Color, default, default, label.Alpha, label.FontSize * label.sceneObject.WorldScale.Y,
            label.Rotation, 0, (int)label.Align | (label.Outline ? 16 : 0)),
        _ => new UiLook(e.Rect, default, default, default, e.Alpha, 0, 0, 0, -1),
    };

    /// <summary>Draws the interface arranged for this frame: all of it, only its parts in the still
    /// picture, or only those drawn live over the picture.</summary>
    public void Draw(World world, UiLayer layer = UiLayer.All)
    {
        if (Ordered) DrawInPasses(layer);
        else if (layer != UiLayer.Still)
        {
            for (int i = 0; i < _shown.Count; i++)
            {
                var e = _shown[i];
                if (_foldDims && e is UiImage dim && IsScreenDim(dim, world.Screen)) continue; // folded into what lies beneath
                _tint = _tints[i];
                switch (e)
                {
                    case UiImage image: DrawImage(image); break;
                    case Button button: DrawButtonShapes(button); DrawButtonText(button); break;
                    case Label label: DrawLabel(label); break;
                }
            }
        }
        _tint = Tint.None;
        bool textUsed = _pass == Pass.Text && _passUsed;
        DrawingText();
        if (textUsed) _counts.UiBatches++; // the default shader's batch, drawn when 2D mode ends
        _passUsed = false;
        if (_outlined is not null)
        {
            _counts.UiBatches += _outlined.Batches;
            _outlined.Batches = 0;
        }
    }

    /// <summary>Whether the interface is drawn in passes of one kind (<see cref="UiDrawOrder"/>):
    /// all its text then goes through the outlined text's shader, so that it is one kind.</summary>
    private bool Ordered => !InLayers && _outlined is not null;

    private readonly UiDrawOrder _order = new();

    private void DrawInPasses(UiLayer layer)
    {
        for (int pass = 0; pass < _order.PassCount; pass++)
            for (int k = 0; k < _order.Count; k++)
            {
                ref readonly var part = ref _order[k];
                if (part.Pass != pass) continue;
                if (_partHidden[k] || (layer != UiLayer.All && _partInPicture[k] != (layer == UiLayer.Still))) continue;
                _tint = _tints[part.Owner];
                if (part.Kind == UiDrawOrder.Kind.Opaque) Switch(Pass.Opaque);
                else if (part.Kind == UiDrawOrder.Kind.Shapes) Switch(Pass.Shapes);
                var pieces = (Pieces)part.Piece;
                switch (_shown[part.Owner])
                {
                    case UiImage image: DrawImage(image, pieces); break;
                    case Button button when part.Kind is UiDrawOrder.Kind.Text or UiDrawOrder.Kind.Letters: DrawButtonText(button, part.Piece); break;
                    case Button button: DrawButtonShapes(button, pieces); break;
                    case Label label: DrawLabel(label, part.Piece); break;
                }
            }
    }

    // A large opaque shape (a dialog's card) is drawn without blending, which gives the same colours
    // and lets a software renderer skip what lies beneath wherever it covers a whole tile of the
    // screen (64 pixels square). Smaller ones stay with the blended shapes: a pass of their own would
    // cost more than they save.
    private const float LargeShape = 256;

    private static UiDrawOrder.Kind FaceKind(ScreenRect face, float alpha, Rgba colour, Rgba? other = null) =>
        MathF.Min(face.Width, face.Height) >= LargeShape
        && Math.Clamp(colour.A * alpha, 0, 255) >= 255 && (other is not { } o || Math.Clamp(o.A * alpha, 0, 255) >= 255)
            ? UiDrawOrder.Kind.Opaque : UiDrawOrder.Kind.Shapes;

    private void AddImage(int owner, UiImage image)
    {
        var r = image.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var faceKind = FaceKind(r, image.Alpha, image.Color, image.GradientBottom);
        switch (image.Shape)
        {
            case ImageShape.Circle:
            case ImageShape.Sector:
                float radius = MathF.Min(r.Width, r.Height) / 2;
                var disc = new ScreenRect(r.Center.X - radius, r.Center.Y - radius, 2 * radius, 2 * radius);
                if (image.Shadow && image.Shape == ImageShape.Circle)
                {
                    var offset = _style.CircleShadowOffset;
                    _order.Add(owner, UiDrawOrder.Kind.Shapes, Grown(new ScreenRect(disc.X + offset.X, disc.Y + offset.Y, disc.Width, disc.Height), BoundsSlack), (int)Pieces.Shadow);
                }
                _order.Add(owner, faceKind, Grown(disc, BoundsSlack), (int)Pieces.Face);
                if (image.Shape == ImageShape.Circle) Covers(Grown(new ScreenRect(disc.Center.X - radius * 0.7f, disc.Center.Y - radius * 0.7f, radius * 1.4f, radius * 1.4f), -1));
                break;
            case ImageShape.Rounded:
                // The shadow is only the rim beside the face, which it never overlaps: the face may go
                // first, so that an opaque face need not wait for a pass after its blended shadow.
                _order.Add(owner, faceKind, Grown(r, BoundsSlack), (int)Pieces.Face);
                CoversRounded(r, _style.PanelCornerRadius);
                if (image.Shadow)
                {
                    // In two parts, each a band along the edges it lies by: what overlaps one of them
                    // (a card's texts) need not come after the other.
                    var (faceRadius, lowerRadius) = PanelRadii(image);
                    var (upper, lower) = RoundedShapes.RimBounds(ToRect(r), faceRadius, lowerRadius, _style.RoundedShadowOffset);
                    if (upper.Width >= 0) _order.Add(owner, UiDrawOrder.Kind.Shapes, Grown(new ScreenRect(upper.X, upper.Y, upper.Width, upper.Height), BoundsSlack), (int)Pieces.Shadow);
                    if (lower.Width >= 0) _order.Add(owner, UiDrawOrder.Kind.Shapes, Grown(new ScreenRect(lower.X, lower.Y, lower.Width, lower.Height), BoundsSlack), (int)Pieces.ShadowBelow);
                }
                break;
            default:
                // Drawn at whole units and rounded up: a unit more on every side.
                if (image.Shadow)
                    _order.Add(owner, UiDrawOrder.Kind.Shapes,
                        Grown(new ScreenRect(r.X + (int)_style.ShadowOffset.X, r.Y + (int)_style.ShadowOffset.Y, r.Width, r.Height), BoundsSlack + 1), (int)Pieces.Shadow);
                _order.Add(owner, faceKind, Grown(r, BoundsSlack + 1), (int)Pieces.Face);
                Covers(Grown(r, -2));
                break;
        }
    }

    private void AddButton(int owner, Button button)
    {
        var (face, scale) = ButtonFace(button);
        var r = new ScreenRect(face.X, face.Y, face.Width, face.Height);
        if (button.IsKeyboardTarget)
        {
            // The outer of the two rings round it, and as far again as their lines are wide.
            float reach = 16 + 9 + _style.FocusEdgeWidth + _style.FocusRingWidth + BoundsSlack;
            _order.Add(owner, UiDrawOrder.Kind.Shapes, new ScreenRect(r.X - reach, r.Y - reach, r.Width + 2 * reach, r.Height + 2 * reach + 26), (int)Pieces.Shadow);
        }
        var colour = ButtonColour(button);
        _order.Add(owner, FaceKind(r, button.Alpha, colour, colour.Shade(_style.ButtonSideShade)), WithCopy(r, 0, _style.ButtonDepth), (int)Pieces.Face);
        CoversRounded(r, _style.ButtonCornerRadius);
        var gloss = GlossRect(face);
        _order.Add(owner, UiDrawOrder.Kind.Shapes, Grown(new ScreenRect(gloss.X, gloss.Y, gloss.Width, gloss.Height), BoundsSlack), (int)Pieces.Gloss);
        if (button.Text.Length > 0)
            AddText(owner, button.Text, button.FontSize * scale, button.Rect.Center, TextAlign.Center, button.Interactable);
    }

    private void AddLabel(int owner, Label label)
    {
        if (label.TextSpan.IsEmpty) return;
        if (label.Rotation != 0)
        {
            _order.Add(owner, UiDrawOrder.Kind.Letters, TurnedLabelBounds(label), AllOfText);
            return;
        }
        var r = label.Rect;
        float x = label.Align switch { TextAlign.Left => r.X, TextAlign.Right => r.X + r.Width, _ => r.X + r.Width / 2 };
        AddText(owner, label.TextSpan, label.FontSize * label.sceneObject.WorldScale.Y, new Vector2(x, r.Y + r.Height / 2), label.Align, label.Outline);
    }

    // A text's parts: line by line, its edges and shadows and then its letters, each where it reaches,
    // so that a line's edges still go over the line above's letters where they meet, as drawn in layers.
    private void AddText(int owner, ReadOnlySpan<char> text, float size, Vector2 anchor, TextAlign align, bool outline)
    {
        int index = 0;
        for (var lines = new TextLines(text, size, anchor.Y); lines.Next(out var line, out float lineTop); index++)
        {
            var (pos, _) = PlaceLine(line, size, anchor, align, lineTop, lines.LineHeight);
            if (outline) _order.Add(owner, UiDrawOrder.Kind.Text, LineBounds(line, pos, size, outlined: true), TextPiece(index, letters: false));
            _order.Add(owner, UiDrawOrder.Kind.Letters, LineBounds(line, pos, size, outlined: false), TextPiece(index, letters: true));
        }
    }

    private ScreenRect LineBounds(ReadOnlySpan<char> line, Vector2 pos, float size, bool outlined)
    {
        var e = _outlined!.LineBounds(_font, line, pos, size, 1, outlined);
        if (e.X > e.Z) return default; // nothing drawn: it overlaps nothing
        return Grown(new ScreenRect(e.X, e.Y, e.Z - e.X, e.W - e.Y), BoundsSlack);
    }

    // Which part of a text a part draws: one line's edges and shadows, or its letters; or all of it.
    private const int AllOfText = -1;
    private static int TextPiece(int line, bool letters) => 2 * line + (letters ? 1 : 0);

    // A part's bounds keep a unit to spare: a pixel whose centre lies on the edge of two parts.
    private const float BoundsSlack = 1f;

    // The rectangle together with itself moved by (dx, dy).
    private static ScreenRect WithCopy(ScreenRect a, float dx, float dy)
    {
        float left = MathF.Min(a.X, a.X + dx), top = MathF.Min(a.Y, a.Y + dy);
        float right = MathF.Max(a.X + a.Width, a.X + a.Width + dx), bottom = MathF.Max(a.Y + a.Height, a.Y + a.Height + dy);
        return Grown(new ScreenRect(left, top, right - left, bottom - top), BoundsSlack);
    }

    private static ScreenRect Grown(ScreenRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>A button's face as drawn: pressed, it sinks a little; hovered, it lifts.</summary>
    private (Rectangle Face, float Scale) ButtonFace(Button button)
    {
        var r = button.Rect;
        bool hovered = button.IsHovered && button.Interactable && !button.IsPressed;
        float scale = button.IsPressed ? _style.PressedScale : hovered ? _style.HoveredScale : 1f;
        var centre = r.Center;
        return (new Rectangle(centre.X - r.Width * scale / 2, centre.Y - r.Height * scale / 2, r.Width * scale, r.Height * scale), scale);
    }

    // A turned label turns about its middle: it stays within the circle through the corners of its quads.
    private ScreenRect TurnedLabelBounds(Label label)
    {
        var r = label.Rect;
        float size = label.FontSize * label.sceneObject.WorldScale.Y;
        float reach = Measure(label.TextSpan, size).Length() / 2 + size * 0.25f + BoundsSlack;
        return new ScreenRect(r.Center.X - reach, r.Center.Y - reach, 2 * reach, 2 * reach);
    }

    // Shapes are filled by the plain colour shader and text by the default one, which samples the
    // font; switching draws the batch so far, so it is done only when the kind changes.
    private void DrawingShapes()
    {
        if (_maskOnly) return; // the mask's shader is on
        if (_pass == Pass.Opaque) _passUsed = true; // the pass of opaque shapes, unblended
        else Switch(Pass.Shapes);
    }

    private void DrawingText() => Switch(Pass.Text);

    private void DrawingOutlined() => Switch(Pass.Outlined);

    private bool _passUsed; // whether anything went into the batch since the shader was switched

    private void Switch(Pass pass)
    {
        if (_pass != pass)
        {
            if (_passUsed) _counts.UiBatches++;
            // Blending is read when the batch is drawn: the opaque shapes' batch is drawn before it comes back on.
            if (_pass == Pass.Opaque)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
            bool plainBefore = _pass is Pass.Shapes or Pass.Opaque, plainAfter = pass is Pass.Shapes or Pass.Opaque;
            if (plainBefore != plainAfter || _pass == Pass.Outlined || pass == Pass.Outlined)
            {
                if (plainBefore) _plainColour.End();
                else if (_pass == Pass.Outlined) _outlined!.End();
                if (plainAfter) _plainColour.Begin();
                else if (pass == Pass.Outlined) _outlined!.Begin();
            }
            else if (pass == Pass.Opaque) Rlgl.DrawRenderBatchActive(); // the blended shapes before
            if (pass == Pass.Opaque) Rlgl.DisableColorBlend();
            _pass = pass;
        }
        _passUsed = true;
    }

    /// <summary>Leaves out elements wholly above, below or beside the screen (the scrolled map's
    /// labels, panels waiting off screen), with room for shadows, rings and a hovered button's growth.</summary>
    private static bool MayShow(UiElement e, VirtualScreen screen)
    {
        var r = e.Rect;
        float top = r.Y, bottom = r.Y + r.Height, left = r.X, right = r.X + r.Width;
        switch (e)
        {
            case Label label:
                // The rect does not tell how far turned text reaches, so a turned label is kept
                // wherever it is.
                if (label.Rotation != 0) return true;
                // The lines are centred on the rect's middle and may be taller than it; their width is not known here.
                float half = label.FontSize * label.sceneObject.WorldScale.Y * 1.1f * (label.TextSpan.Count('\n') + 1) / 2;
                // Uses the same size and 1.1 line height as DrawText, and must change with them.
                // Two lines at size 40 give half = 44, so a 30-high rect centred on 500 is tested
                // as 456 to 544 instead of 485 to 515.
                top = MathF.Min(top, r.Center.Y - half);
                bottom = MathF.Max(bottom, r.Center.Y + half);
                left = float.NegativeInfinity;
                right = float.PositiveInfinity;
                break;
            default:
                // Must exceed whatever is painted outside the rect; the widest fixed reach is the
                // keyboard ring, about 39 units below the button.
                const float margin = 64;
                top -= margin; bottom += margin; left -= margin; right += margin;
                break;
        }
        // The comparisons are inclusive, so an element just touching an edge is still drawn.
        return bottom >= 0 && top <= screen.Height && right >= 0 && left <= screen.Width;
    }

    private void Collect(SceneObject o)
    {
        // An inactive object ends the walk here, leaving out its whole subtree.
        if (!o.ActiveInHierarchy) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UiElement { IsDestroyed: false, Enabled: true } e) _elements.Add(e);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }

    private Color ToColor(Rgba c, float alpha = 1f) => _tint.Apply(new Color(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0, 255)));

    private static Rectangle ToRect(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>What a part draws of its element: its shadow (or a button's focus ring), its face
    /// (with a button's base), a button's gloss; all of them, in that order, where the interface is not drawn in passes.</summary>
    [Flags]
    private enum Pieces { Shadow = 1, Face = 2, Gloss = 4, ShadowBelow = 8, All = Shadow | Face | Gloss | ShadowBelow }

    /// <summary>A rounded panel's corner radii as drawn: its top ones, and its bottom ones (a two-coloured
    /// panel's are as round as a panel of half its height).</summary>
    private (float Face, float Lower) PanelRadii(UiImage image)
    {
        var r = image.Rect;
        float roundness = MathF.Min(1f, _style.PanelCornerRadius / MathF.Min(r.Width, r.Height));
        float faceRadius = RoundedShapes.Radius(ToRect(r), roundness);
        return (faceRadius, image.GradientBottom is null ? faceRadius : RoundedShapes.Radius(new Rectangle(r.X, r.Y, r.Width, r.Height / 2), roundness));
    }

    private void DrawImage(UiImage image, Pieces pieces = Pieces.All)
    {
        var r = image.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        DrawingShapes();
        bool shadow = image.Shadow && pieces.HasFlag(Pieces.Shadow), face = pieces.HasFlag(Pieces.Face);
        var color = ToColor(image.Color, image.Alpha);
        switch (image.Shape)
        {
            case ImageShape.Circle:
                var centre = r.Center;
                float radius = MathF.Min(r.Width, r.Height) / 2;
                if (shadow) Raylib_cs.Raylib.DrawCircleV(centre + _style.CircleShadowOffset, radius, ToColor(_style.CircleShadow, image.Alpha));
                if (face) Raylib_cs.Raylib.DrawCircleV(centre, radius, color);
                break;
            case ImageShape.Sector:
                if (!face) break;
                float start = image.WorldSectorStart;
                Raylib_cs.Raylib.DrawCircleSector(r.Center, MathF.Min(r.Width, r.Height) / 2, start, start + image.SectorSweep,
                    Math.Max(4, (int)MathF.Ceiling(image.SectorSweep / 4f)), color);
                break;
            case ImageShape.Rounded:
                // One shape: the face's lower half in the bottom colour (its corners as round as a
                // panel of half the height), and of the shadow only the rim that shows below it.
                float roundness = MathF.Min(1f, _style.PanelCornerRadius / MathF.Min(r.Width, r.Height));
                var panel = ToRect(r);
                var (faceRadius, lowerRadius) = PanelRadii(image);
                var lowerColour = image.GradientBottom is { } bottom ? ToColor(bottom, image.Alpha) : color;
                var shadowColour = ToColor(_style.Shadow, image.Alpha);
                if (InLayers)
                {
                    if (image.Shadow) Raylib_cs.Raylib.DrawRectangleRounded(new Rectangle(r.X + _style.RoundedShadowOffset.X, r.Y + _style.RoundedShadowOffset.Y, r.Width, r.Height), roundness, 12, shadowColour);
                    Raylib_cs.Raylib.DrawRectangleRounded(panel, roundness, 12, color);
                    if (image.GradientBottom is not null)
                        Raylib_cs.Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + r.Height / 2, r.Width, r.Height / 2), roundness, 12, lowerColour);
                    break;
                }
                bool shadowBelow = image.Shadow && pieces.HasFlag(Pieces.ShadowBelow);
                if (shadow || shadowBelow) RoundedShapes.Rim(panel, faceRadius, lowerRadius, _style.RoundedShadowOffset, shadowColour, shadow, shadowBelow);
                if (face) RoundedShapes.Face(panel, faceRadius, lowerRadius, color, lowerColour, r.Y + r.Height / 2);
                break;
            default:
                if (shadow)
                    Raylib_cs.Raylib.DrawRectangle((int)r.X + (int)_style.ShadowOffset.X, (int)r.Y + (int)_style.ShadowOffset.Y, (int)r.Width, (int)r.Height, ToColor(_style.Shadow, image.Alpha));
                if (!face) break;
                if (image.GradientBottom is { } g)
                    Raylib_cs.Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), color, ToColor(g, image.Alpha));
                else
                    Raylib_cs.Raylib.DrawRectangleRec(ToRect(r), color);
                break;
        }
    }

    private void DrawButtonShapes(Button button, Pieces pieces = Pieces.All)
    {
        // Press sinks the button a little and darkens it; hover lifts and lightens it.
        var (rect, _) = ButtonFace(button);
        var face = ButtonColour(button);
        float roundness = MathF.Min(1f, _style.ButtonCornerRadius / MathF.Min(rect.Width, rect.Height));
        DrawingShapes();
        if (button.IsKeyboardTarget && pieces.HasFlag(Pieces.Shadow))
        {
            // The keyboard's target: a dark ring edged in white around the button, clear of its
            // shadow, so it shows on light cards and dark backdrops alike.
            var ring = new Rectangle(rect.X - 16, rect.Y - 16, rect.Width + 32, rect.Height + 42);
            float ringRoundness = MathF.Min(1f, 86f / MathF.Min(ring.Width, ring.Height));
            Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(ring, ringRoundness, 12, _style.FocusRingWidth, ToColor(_style.FocusRing, button.Alpha));
            var edge = new Rectangle(ring.X - 9, ring.Y - 9, ring.Width + 18, ring.Height + 18);
            Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(edge, MathF.Min(1f, 96f / MathF.Min(edge.Width, edge.Height)), 12, _style.FocusEdgeWidth, ToColor(_style.FocusEdge, button.Alpha));
        }
        // The base shows only as the band below the face: drawn as that band, not a whole panel under it.
        float radius = RoundedShapes.Radius(rect, roundness);
        Color baseColour = ToColor(face.Shade(_style.ButtonSideShade), button.Alpha), faceColour = ToColor(face, button.Alpha);
        if (!pieces.HasFlag(Pieces.Face)) { }
        else if (InLayers)
        {
            Raylib_cs.Raylib.DrawRectangleRounded(new Rectangle(rect.X, rect.Y + _style.ButtonDepth, rect.Width, rect.Height), roundness, 12, baseColour);
            Raylib_cs.Raylib.DrawRectangleRounded(rect, roundness, 12, faceColour);
        }
        else
        {
            RoundedShapes.Rim(rect, radius, radius, new Vector2(0, _style.ButtonDepth), baseColour);
            RoundedShapes.Face(rect, radius, radius, faceColour, faceColour, rect.Y + rect.Height);
        }
        if (pieces.HasFlag(Pieces.Gloss))
            Raylib_cs.Raylib.DrawRectangleRounded(GlossRect(rect), roundness, 12, ToColor(_style.ButtonGloss, button.Alpha));
    }

    private static Rectangle GlossRect(Rectangle face) => new(face.X + 12, face.Y + 8, face.Width - 24, face.Height * 0.38f);

    /// <summary>The face colour of a button as drawn: greyed when it cannot be pressed, darker pressed, lighter hovered.</summary>
    private Rgba ButtonColour(Button button)
    {
        var face = button.Color;
        if (!button.Interactable) return Rgba.Lerp(face, _style.DisabledGrey, _style.DisabledBlend);
        if (button.IsPressed) return face.Shade(_style.PressedShade);
        return button.IsHovered ? face.Shade(_style.HoveredShade) : face;
    }

    private void DrawButtonText(Button button, int piece = AllOfText)
    {
        if (button.Text.Length == 0) return;
        var (_, scale) = ButtonFace(button);
        DrawText(button.Text, button.FontSize * scale, button.Rect.Center, TextAlign.Center,
            ToColor(button.Interactable ? button.TextColor : _style.DisabledText, button.Alpha), outline: button.Interactable, button.Alpha, piece);
    }

    private void DrawLabel(Label label, int piece = AllOfText)
    {
        if (label.TextSpan.IsEmpty) return;
        var r = label.Rect;
        float x = label.Align switch { TextAlign.Left => r.X, TextAlign.Right => r.X + r.Width, _ => r.X + r.Width / 2 };
        float size = label.FontSize * label.sceneObject.WorldScale.Y;
        if (label.Rotation != 0)
        {
            DrawTurnedText(label, size, r.Center);
            return;
        }
        DrawText(label.TextSpan, size, new Vector2(x, r.Y + r.Height / 2), label.Align, ToColor(label.Color, label.Alpha), label.Outline, label.Alpha, piece);
    }

    // Text goes to raylib as UTF-8 through one reused buffer, so drawing a label allocates nothing.
    private byte[] _utf8 = new byte[256];

    /// <summary>Puts the text into the UTF-8 buffer and measures it as raylib lays it out.</summary>
    private unsafe Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        int bytes = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (bytes > _utf8.Length) _utf8 = new byte[Math.Max(bytes, _utf8.Length * 2)];
        _utf8[System.Text.Encoding.UTF8.GetBytes(text, _utf8)] = 0;
        fixed (byte* utf8 = _utf8) return Raylib_cs.Raylib.MeasureTextEx(_font, (sbyte*)utf8, size, 1);
    }

    /// <summary>The lines of a text block, each with its top: the block's middle at <c>middle</c>, lines 1.1 sizes apart.</summary>
    private ref struct TextLines(ReadOnlySpan<char> text, float size, float middle)
    {
        private ReadOnlySpan<char> _rest = text;
        private bool _done;
        private int _index;
        private readonly float _first = middle - size * 1.1f * (text.Count('\n') + 1) / 2f;

        public readonly float LineHeight => size * 1.1f;

        public bool Next(out ReadOnlySpan<char> line, out float top)
        {
            line = default;
            top = _first + _index * LineHeight;
            if (_done) return false;
            int end = _rest.IndexOf('\n');
            line = end < 0 ? _rest : _rest[..end];
            _rest = end < 0 ? default : _rest[(end + 1)..];
            _done = end < 0;
            _index++;
            return true;
        }
    }

    /// <summary>Where one line of a text block goes (its top left), the line left in the UTF-8 buffer.</summary>
    private (Vector2 Position, Vector2 Measure) PlaceLine(ReadOnlySpan<char> line, float size, Vector2 anchor, TextAlign align, float lineTop, float lineHeight)
    {
        var measure = Measure(line, size);
        float x = align switch { TextAlign.Left => anchor.X, TextAlign.Right => anchor.X - measure.X, _ => anchor.X - measure.X / 2 };
        return (new Vector2(x, lineTop + (lineHeight - measure.Y) / 2), measure);
    }

    private unsafe void DrawTurnedText(Label label, float size, Vector2 centre)
    {
        var text = label.TextSpan;
        var measure = Measure(text, size);
        _counts.Glyphs += text.Length;
        var colour = ToColor(label.Color, label.Alpha);
        if (Ordered)
        {
            // As raylib turns its text: about the centre, the text's middle on it.
            DrawingText();
            Rlgl.PushMatrix();
            Rlgl.Translatef(centre.X, centre.Y, 0);
            Rlgl.Rotatef(label.Rotation, 0, 0, 1);
            Rlgl.Translatef(-measure.X / 2, -measure.Y / 2, 0);
            _outlined!.DrawPlainLetters(_font, text, Vector2.Zero, size, 1, colour);
            Rlgl.PopMatrix();
            return;
        }
        DrawingText();
        fixed (byte* utf8 = _utf8) Raylib_cs.Raylib.DrawTextPro(_font, (sbyte*)utf8, centre, measure / 2, label.Rotation, size, 1, colour);
    }

    // The outline is the text drawn a little off in the four diagonal directions under it: together
    // they close round every letter, at half the fill of eight copies (which a software renderer feels).
    private static readonly Vector2[] OutlineOffsets = [new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f)];

    private unsafe void DrawText(ReadOnlySpan<char> text, float size, Vector2 anchor, TextAlign align, Color color, bool outline, float alpha, int piece = AllOfText)
    {
        int index = 0;
        for (var lines = new TextLines(text, size, anchor.Y); lines.Next(out var line, out float lineTop); index++)
        {
            if (piece != AllOfText && piece / 2 != index) continue;
            var (pos, _) = PlaceLine(line, size, anchor, align, lineTop, lines.LineHeight);
            if (piece != AllOfText)
            {
                // One piece of a line, in the pass of its kind: the edges and shadows, or the letters.
                if (piece % 2 == 0)
                {
                    DrawingOutlined();
                    _outlined!.DrawEdges(_font, line, pos, size, 1, ToColor(_style.TextOutline, alpha), ToColor(_style.TextShadow, alpha));
                    continue;
                }
                _counts.Glyphs += line.Length;
                DrawingText();
                _outlined!.DrawPlainLetters(_font, line, pos, size, 1, color);
                continue;
            }
            _counts.Glyphs += outline ? (2 + OutlineOffsets.Length) * line.Length : line.Length;
            DrawingText();
            fixed (byte* utf8 = _utf8)
            {
                if (outline)
                {
                    var shadow = ToColor(_style.TextShadow, alpha);
                    Raylib_cs.Raylib.DrawTextEx(_font, (sbyte*)utf8, pos + new Vector2(0, size * TextShadowDrop), size, 1, shadow);
                    var edge = ToColor(_style.TextOutline, alpha);
                    float reach = size * _style.TextOutlineWidth;
                    foreach (var offset in OutlineOffsets)
                        Raylib_cs.Raylib.DrawTextEx(_font, (sbyte*)utf8, pos + offset * reach, size, 1, edge);
                }
                Raylib_cs.Raylib.DrawTextEx(_font, (sbyte*)utf8, pos, size, 1, color);
            }
        }
    }

    public void Dispose()
    {
        _outlined?.Dispose();
        if (_ownsFont) Raylib_cs.Raylib.UnloadFont(_font);
    }
}

/// <summary>Which of the arranged interface <see cref="UiDrawer.Draw"/> draws.</summary>
internal enum UiLayer
{
    All,
    /// <summary>The parts that go into the still picture.</summary>
    Still,
    /// <summary>The parts drawn every frame, over the picture.</summary>
    Live,
}
