using System.Numerics;
using Raylib_cs;

namespace Seesaw.Engine.Raylib;

/// <summary>
/// Rounded panels drawn as single shapes: a two-colour face (the upper colour to a line across it,
/// the lower one below) in one pass, and a drop shadow or a button's base as only the rim that
/// shows beside the face, instead of whole panels drawn under it. A software renderer fills each
/// pixel of a panel once instead of two and a half times.
/// </summary>
internal static class RoundedShapes
{
    // As raylib's rounded rectangles: twelve segments a corner.
    private const int Segments = 12;
    private const int OutlinePoints = 4 * (Segments + 1);

    private static readonly Vector2[] Outline = new Vector2[OutlinePoints];
    private static readonly Vector2[] Normals = new Vector2[OutlinePoints];
    private static readonly Vector2[] Clipped = new Vector2[OutlinePoints + 4];

    /// <summary>The radius raylib gives a rounded rectangle of this size and roundness.</summary>
    public static float Radius(Rectangle r, float roundness) => MathF.Min(r.Width, r.Height) * Math.Clamp(roundness, 0f, 1f) / 2f;

    /// <summary>
    /// Fills the rectangle with its top corners rounded by <paramref name="topRadius"/> and its bottom
    /// ones by <paramref name="bottomRadius"/>: <paramref name="upper"/> above the line at
    /// <paramref name="splitY"/>, <paramref name="lower"/> below it.
    /// </summary>
    public static void Face(Rectangle r, float topRadius, float bottomRadius, Color upper, Color lower, float splitY)
    {
        int n = MakeOutline(r, topRadius, bottomRadius);
        if (upper.Equals(lower) || splitY <= r.Y || splitY >= r.Y + r.Height)
        {
            Fan(Outline, n, splitY <= r.Y ? lower : upper);
            return;
        }
        Fan(Clipped, ClipAgainst(n, splitY, keepAbove: true), upper);
        Fan(Clipped, ClipAgainst(n, splitY, keepAbove: false), lower);
    }

    /// <summary>
    /// What a copy of the face moved by <paramref name="offset"/> and drawn beneath it would show
    /// beside it: a band along the face's edges that face the offset.
    /// </summary>
    public static void Rim(Rectangle r, float topRadius, float bottomRadius, Vector2 offset, Color colour) =>
        Rim(r, topRadius, bottomRadius, offset, colour, upper: true, lower: true);

    /// <summary>The rim's edges above the bottom corners (<paramref name="upper"/>), those of the bottom
    /// corners and edge (<paramref name="lower"/>), or both: together the whole rim, each edge once.</summary>
    public static void Rim(Rectangle r, float topRadius, float bottomRadius, Vector2 offset, Color colour, bool upper, bool lower)
    {
        int n = MakeOutline(r, topRadius, bottomRadius);
        float split = RimSplit(r, bottomRadius);
        Rlgl.CheckRenderBatchLimit(4 * n);
        Rlgl.Begin(DrawMode.Quads); // quads, as raylib's own shapes: one draw call for all of them
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            // An edge shows its band when it faces the offset at either end.
            if (Vector2.Dot(Normals[i], offset) <= 0 && Vector2.Dot(Normals[j], offset) <= 0) continue;
            if (!((Outline[i].Y + Outline[j].Y) / 2 < split ? upper : lower)) continue;
            Vector2 a = Outline[i], b = Outline[j], c = b + offset, d = a + offset;
            // Counter-clockwise as seen on the screen, as raylib's own shapes (the band lies to the
            // left of the clockwise outline): the triangles a-b-c and a-c-d.
            Vertex(a); Vertex(b); Vertex(c); Vertex(d);
        }
        Rlgl.End();
    }

    // The outline clockwise on the screen from the top-right corner, with each point's outward normal.
    // Where a rim's upper edges end and its lower ones begin: the bottom corners' top.
    private static float RimSplit(Rectangle r, float bottomRadius) =>
        r.Y + r.Height - Math.Clamp(bottomRadius, 0f, MathF.Min(r.Width, r.Height) / 2f) - 0.5f;

    /// <summary>What the rim's upper and lower edges (as <see cref="Rim(Rectangle, float, float, Vector2, Color, bool, bool)"/>
    /// splits them) cover, each as one rectangle; one of no size where there are none.</summary>
    public static (Rectangle Upper, Rectangle Lower) RimBounds(Rectangle r, float topRadius, float bottomRadius, Vector2 offset)
    {
        int n = MakeOutline(r, topRadius, bottomRadius);
        float split = RimSplit(r, bottomRadius);
        Vector2 upperLow = new(float.PositiveInfinity), upperHigh = new(float.NegativeInfinity), lowerLow = upperLow, lowerHigh = upperHigh;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            if (Vector2.Dot(Normals[i], offset) <= 0 && Vector2.Dot(Normals[j], offset) <= 0) continue;
            var low = Vector2.Min(Vector2.Min(Outline[i], Outline[j]), Vector2.Min(Outline[i], Outline[j]) + offset);
            var high = Vector2.Max(Vector2.Max(Outline[i], Outline[j]), Vector2.Max(Outline[i], Outline[j]) + offset);
            if ((Outline[i].Y + Outline[j].Y) / 2 < split) (upperLow, upperHigh) = (Vector2.Min(upperLow, low), Vector2.Max(upperHigh, high));
            else (lowerLow, lowerHigh) = (Vector2.Min(lowerLow, low), Vector2.Max(lowerHigh, high));
        }
        return (Box(upperLow, upperHigh), Box(lowerLow, lowerHigh));
    }

    private static Rectangle Box(Vector2 low, Vector2 high) => low.X <= high.X ? new Rectangle(low.X, low.Y, high.X - low.X, high.Y - low.Y) : new Rectangle(0, 0, -1, -1);

    private static int MakeOutline(Rectangle r, float topRadius, float bottomRadius)
    {
        float half = MathF.Min(r.Width, r.Height) / 2f;
        topRadius = Math.Clamp(topRadius, 0f, half);
        bottomRadius = Math.Clamp(bottomRadius, 0f, half);
        int n = 0;
        Corner(ref n, new Vector2(r.X + r.Width - topRadius, r.Y + topRadius), topRadius, -90f);
        Corner(ref n, new Vector2(r.X + r.Width - bottomRadius, r.Y + r.Height - bottomRadius), bottomRadius, 0f);
        Corner(ref n, new Vector2(r.X + bottomRadius, r.Y + r.Height - bottomRadius), bottomRadius, 90f);
        Corner(ref n, new Vector2(r.X + topRadius, r.Y + topRadius), topRadius, 180f);
        return n;
    }

    private static void Corner(ref int n, Vector2 centre, float radius, float startDegrees)
    {
        for (int s = 0; s <= Segments; s++)
        {
            float angle = (startDegrees + 90f * s / Segments) * MathF.PI / 180f;
            var normal = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            Outline[n] = centre + normal * radius;
            Normals[n] = normal;
            n++;
        }
    }

    // The part of the outline above (or below) the line y = at, into Clipped; the outline is convex, so the part is too.
    private static int ClipAgainst(int n, float at, bool keepAbove)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = Outline[i], q = Outline[(i + 1) % n];
            bool pIn = keepAbove ? p.Y <= at : p.Y >= at, qIn = keepAbove ? q.Y <= at : q.Y >= at;
            if (pIn) Clipped[m++] = p;
            if (pIn != qIn) Clipped[m++] = Vector2.Lerp(p, q, (at - p.Y) / (q.Y - p.Y));
        }
        return m;
    }

    private static void Fan(Vector2[] points, int n, Color colour)
    {
        if (n < 3) return;
        Rlgl.CheckRenderBatchLimit(2 * n);
        // Quads, as raylib's own shapes, so that all of them go in one draw call: each quad is two of
        // the fan's triangles (the triangles a-b-c and a-c-d), counter-clockwise on the screen; an
        // odd last triangle is a quad with its last corner twice.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        var first = points[0];
        for (int i = 1; i + 1 < n; i += 2)
        {
            var next = i + 2 < n ? points[i + 2] : points[i + 1];
            Vertex(first); Vertex(next); Vertex(points[i + 1]); Vertex(points[i]);
        }
        Rlgl.End();
    }

    private static void Vertex(Vector2 p) => Rlgl.Vertex2f(p.X, p.Y);
}
