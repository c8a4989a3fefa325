using Seesaw.Engine.UI;

namespace Seesaw.Engine.Raylib;

/// <summary>
/// Groups a frame's interface drawing into passes of one kind (opaque shapes, drawn without blending,
/// then blended shapes, then text's edges and shadows, then letters, then opaque shapes again…), so that the shader or the blending is
/// switched, and raylib's batch drawn, once a pass instead of at every change of kind. A part moves to an earlier pass only past parts it does not overlap: parts that
/// overlap keep their order, so the picture is the one drawn in hierarchy order, pixel for pixel.
/// </summary>
internal sealed class UiDrawOrder
{
    /// <summary>What a part draws: passes 0, 4, 8… are opaque shapes, 1, 5, 9… blended shapes, 2, 6, 10…
    /// text's edges and shadows (the outlined text's shader), 3, 7, 11… letters (raylib's default shader).</summary>
    public enum Kind { Opaque = 0, Shapes = 1, Text = 2, Letters = 3 }

    public const int Kinds = 4;

    private Part[] _parts = new Part[64];
    private int _count;

    /// <summary>The part, in the order added: who drew it (an index of the caller's) and which piece of
    /// it (the caller's too), its kind, what it may cover on the screen, and the pass it is drawn in.</summary>
    public record struct Part(int Owner, int Piece, Kind Kind, ScreenRect Bounds, int Pass);

    public int Count => _count;

    /// <summary>Passes this frame needs (the highest pass plus one).</summary>
    public int PassCount { get; private set; }

    public ref readonly Part this[int i] => ref _parts[i];

    public void Clear()
    {
        _count = 0;
        PassCount = 0;
    }

    /// <summary>Adds the next part in drawing order and places it in the first pass of its kind that
    /// comes after every part before it that it overlaps.</summary>
    public void Add(int owner, Kind kind, ScreenRect bounds, int piece = 0)
    {
        int earliest = 0;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var before = ref _parts[i];
            if (before.Pass >= earliest && Overlap(before.Bounds, bounds)) earliest = before.Pass;
        }
        int pass = earliest + ((int)kind - earliest % Kinds + Kinds) % Kinds;
        if (_count == _parts.Length) Array.Resize(ref _parts, _parts.Length * 2);
        _parts[_count++] = new Part(owner, piece, kind, bounds, pass);
        PassCount = Math.Max(PassCount, pass + 1);
    }

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
