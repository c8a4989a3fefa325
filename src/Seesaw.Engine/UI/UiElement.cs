using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;

namespace Seesaw.Engine.UI;

/// <summary>A rectangle in screen units.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Base of user-interface widgets. The object's world position is the pivot point on the
/// virtual screen (its units, y down); the size is scaled by the object's world scale.
/// Widgets are drawn after the 3D scene in hierarchy order, so later objects are on top.
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 Size { get; set; } = new(200, 80);

    /// <summary>Where the position sits within the rectangle: (0,0) top left, (0.5,0.5) centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Opacity multiplier for fades (0..1).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Swallows pointer presses so that what lies below it is not pressed.</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>
    /// The widget belongs to a world object (a label on a map button): its pivot is where the main
    /// camera sees its object's world position, so it moves with the object.
    /// </summary>
    public bool FollowsWorld { get; set; }

    public ScreenRect Rect
    {
        get
        {
            var p = sceneObject.WorldPosition;
            var s = FollowsWorld ? Vector3.One : sceneObject.WorldScale;
            if (FollowsWorld && World.MainCamera is { } camera) p = camera.WorldToScreenPoint(p);
            float w = Size.X * s.X, h = Size.Y * s.Y;
            return new ScreenRect(p.X - Pivot.X * w, p.Y - Pivot.Y * h, w, h);
        }
    }
}

/// <summary>Where a label's text sits along its rectangle's width.</summary>
public enum TextAlign { Left, Center, Right }

/// <summary>A text label.</summary>
public sealed class Label : UiElement
{
    // The text lives in a buffer the label reuses; the string form is made only when asked for.
    private char[] _chars = new char[16];
    private int _length;
    private string? _text = "";

    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            EnsureCapacity(value.Length);
            value.CopyTo(_chars);
            _length = value.Length;
        }
    }

    /// <summary>The text without making a string of it (what the drawer reads each frame).</summary>
    public ReadOnlySpan<char> TextSpan => _chars.AsSpan(0, _length);

    /// <summary>
    /// Sets the text from an interpolated string written straight into the label's buffer, invariant
    /// culture: <c>label.SetText($"{done}/{all}")</c> allocates nothing once the buffer is big enough.
    /// </summary>
    public void SetText([InterpolatedStringHandlerArgument("")] ref LabelTextHandler text) => text.Finish();

    internal Span<char> Buffer => _chars;

    // A copy of a template writes its own text: sharing the template's buffer would show one sign's
    // number on every other copy of it.
    protected override void OnCloned() => _chars = (char[])_chars.Clone();

    internal void EnsureCapacity(int length)
    {
        if (length > _chars.Length) Array.Resize(ref _chars, Math.Max(length, _chars.Length * 2));
    }

    internal void Commit(int length)
    {
        // The same text again keeps the string already made.
        if (_text is null || !_text.AsSpan().SequenceEqual(_chars.AsSpan(0, length))) _text = null;
        _length = length;
    }

    public float FontSize { get; set; } = 48;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>Dark outline behind the text, for text over busy backgrounds.</summary>
    public bool Outline { get; set; } = true;
    /// <summary>Turns a one-line text about its centre, in degrees clockwise.</summary>
    public float Rotation { get; set; }
}

/// <summary>The outline an image is drawn with. A sector is a slice of the circle that fits the rectangle.</summary>
public enum ImageShape { Rectangle, Rounded, Circle, Sector }

/// <summary>A coloured shape: a rectangle (optionally a vertical gradient), a rounded panel, a circle or a slice of one.</summary>
public sealed class Image : UiElement
{
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Bottom colour of a vertical gradient; null draws a flat colour.</summary>
    public Rgba? GradientBottom { get; set; }
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;
    /// <summary>Soft drop shadow under the shape.</summary>
    public bool Shadow { get; set; }

    /// <summary>A sector's first edge in degrees: 0 points right, angles grow clockwise on the screen (y down).</summary>
    public float SectorStart { get; set; }

    /// <summary>A sector's width in degrees.</summary>
    public float SectorSweep { get; set; } = 360f;

    /// <summary>The first edge on the screen: a sector turns with its object's rotation about the depth axis.</summary>
    public float WorldSectorStart
    {
        get
        {
            var q = sceneObject.WorldRotation;
            return SectorStart + 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
        }
    }
}

/// <summary>Something a player can press that may be switched off; a script's dump reports its state.</summary>
public interface IInteractable
{
    bool Interactable { get; }
}

/// <summary>A pressable button: click fires after a press and release on it while interactable.</summary>
/// <summary>What a button is to the keyboard; a panel's only button may be both.</summary>
[Flags]
public enum ButtonRole
{
    None = 0,
    /// <summary>The panel's main button: Space and Enter press it, and it is marked as the keyboard's target.</summary>
    Main = 1,
    /// <summary>The button that backs out of its panel (close, resume, no): Escape presses it.</summary>
    Back = 2,
}

public sealed class Button : UiElement, IInteractable
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 56;
    public Rgba Color { get; set; } = Rgba.Hex(0xFF8C42);
    public Rgba TextColor { get; set; } = Rgba.White;
    public bool Interactable { get; set; } = true;
    public EventList OnClick { get; private set; } = new();

    /// <summary>True while the pointer pressed this button and is still held.</summary>
    public bool IsPressed { get; internal set; }
    /// <summary>True while the pointer rests over this button (set by the frame step).</summary>
    public bool IsHovered { get; internal set; }

    public ButtonRole Role { get; set; }

    /// <summary>Space or Enter would press this button now (the front main button), so it is marked.</summary>
    public bool IsKeyboardTarget { get; internal set; }

    protected override void OnCloned() => OnClick = new EventList();

    public Button() { BlocksPointer = true; }
}

/// <summary>Writes an interpolated text into a label's own buffer (see <see cref="Label.SetText"/>).</summary>
[InterpolatedStringHandler]
public ref struct LabelTextHandler
{
    private readonly Label _label;
    private int _length;

    public LabelTextHandler(int literalLength, int formattedCount, Label label)
    {
        _label = label;
        _length = 0;
        label.EnsureCapacity(literalLength + formattedCount * 11);
    }

    public void AppendLiteral(string value) => Append(value);

    public void AppendFormatted(string? value) => Append(value);

    public void AppendFormatted<T>(T value) where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(_label.Buffer[_length..], out written, default, CultureInfo.InvariantCulture))
            _label.EnsureCapacity(_label.Buffer.Length * 2);
        _length += written;
    }

    private void Append(ReadOnlySpan<char> value)
    {
        _label.EnsureCapacity(_length + value.Length);
        value.CopyTo(_label.Buffer[_length..]);
        _length += value.Length;
    }

    internal readonly void Finish() => _label.Commit(_length);
}
