using System.Numerics;
using Raylib_cs;
using Seesaw.Engine.Rendering;

namespace Seesaw.Engine.Raylib;

/// <summary>
/// What the translucent full-screen dims drawn over a thing do to its colour: each channel becomes
/// channel × <see cref="Keep"/> + <see cref="Add"/> (0 to 255), alpha as it is. A dim blended over
/// a pixel does just that, and so does drawing the pixel's colour tinted: blending is linear, so
/// translucent things beneath come out the same too.
/// </summary>
internal readonly record struct Tint(float Keep, Vector3 Add)
{
    public static readonly Tint None = new(1f, Vector3.Zero);

    public bool IsNone => Keep == 1f && Add == Vector3.Zero;

    /// <summary>This tint seen through one more dim, drawn beneath it: first the dim, then this.</summary>
    public Tint Beneath(Rgba dim, float alpha)
    {
        float a = Math.Clamp(dim.A / 255f * alpha, 0f, 1f);
        return new Tint(Keep * (1f - a), Add + new Vector3(dim.R, dim.G, dim.B) * (a * Keep));
    }

    public Color Apply(Color c) => IsNone ? c : new Color(Channel(c.R, Add.X), Channel(c.G, Add.Y), Channel(c.B, Add.Z), c.A);

    private byte Channel(byte value, float add) => (byte)Math.Clamp((int)(value * Keep + add + 0.5f), 0, 255);
}
