using System.Numerics;

namespace Game.Autoplay;

/// <summary>
/// What a person sees of a level in one frame: where the drawn things are, in the plane of play
/// (world x and y). It holds positions and shapes only; speeds, the rules' inner state and what
/// the physics will do next are not in it, so a player that decides from sights alone cannot use them.
/// </summary>
public sealed class Sight
{
    /// <summary>Game time of the frame this sight was taken in.</summary>
    public double Time { get; internal set; }

    /// <summary>The two boxes' centres.</summary>
    public Vector2 BoxA { get; internal set; }
    public Vector2 BoxB { get; internal set; }
    public float BoxHalfSize { get; internal set; }

    /// <summary>The see-saw's board: its centre, its slope (radians, positive with the right end up), half its length and thickness.</summary>
    public Vector2 BoardCentre { get; internal set; }
    public float BoardTilt { get; internal set; }
    public float BoardHalfLength { get; internal set; }
    public float BoardHalfThickness { get; internal set; }

    /// <summary>How far from the middle the side walls' inner faces are.</summary>
    public float WallInnerX { get; internal set; }

    private Vector2[] _stars = new Vector2[16];

    /// <summary>The stars still shown.</summary>
    public ReadOnlySpan<Vector2> Stars => _stars.AsSpan(0, StarCount);
    public int StarCount { get; private set; }

    public Vector2 Box(int index) => index == 0 ? BoxA : BoxB;

    /// <summary>The box in the air: the higher one (a landing always comes down on the raised end of the board).</summary>
    public int FlyingBox => BoxA.Y >= BoxB.Y ? 0 : 1;

    internal void ClearStars() => StarCount = 0;

    internal void AddStar(Vector2 at)
    {
        if (StarCount == _stars.Length) Array.Resize(ref _stars, _stars.Length * 2);
        _stars[StarCount++] = at;
    }
}

/// <summary>
/// The sights of the last few seconds, oldest dropped first, and a view of them that ends at a
/// moment in the past: what a person has seen by now is what happened a reaction time ago.
/// </summary>
public sealed class SightMemory
{
    private readonly Sight[] _ring;
    private int _newest = -1;
    private int _count;

    public SightMemory(int frames)
    {
        _ring = new Sight[frames];
        for (int i = 0; i < frames; i++) _ring[i] = new Sight();
    }

    /// <summary>The slot for this frame's sight (it overwrites the oldest).</summary>
    internal Sight Next()
    {
        _newest = (_newest + 1) % _ring.Length;
        _count = Math.Min(_count + 1, _ring.Length);
        return _ring[_newest];
    }

    internal void Clear() { _newest = -1; _count = 0; }

    /// <summary>The sights taken at or before <paramref name="time"/>, and no later ones.</summary>
    public SeenSoFar Until(double time) => new(this, time);

    /// <summary>The newest sight taken at or before <paramref name="time"/>, or null when none is remembered.</summary>
    internal Sight? At(double time)
    {
        for (int back = 0; back < _count; back++)
        {
            var sight = _ring[(_newest - back + _ring.Length) % _ring.Length];
            if (sight.Time <= time + 1e-9) return sight;
        }
        return null;
    }

    /// <summary>The newest sight taken before <paramref name="sight"/>, or null when none older is remembered.</summary>
    internal Sight? Before(Sight sight)
    {
        for (int back = 0; back < _count; back++)
        {
            var older = _ring[(_newest - back + _ring.Length) % _ring.Length];
            if (older.Time < sight.Time - 1e-9) return older;
        }
        return null;
    }
}

/// <summary>What has been seen up to a moment: the newest sight then, and older ones on asking.</summary>
public readonly struct SeenSoFar
{
    private readonly SightMemory _memory;

    internal SeenSoFar(SightMemory memory, double until)
    {
        _memory = memory;
        Until = until;
    }

    public double Until { get; }

    /// <summary>The newest sight in view, or null before anything was seen.</summary>
    public Sight? Latest => _memory.At(Until);

    /// <summary>The newest sight taken at or before <paramref name="time"/> (never one after the view's end).</summary>
    public Sight? At(double time) => _memory.At(Math.Min(time, Until));

    /// <summary>The sight taken just before <paramref name="sight"/>, or null.</summary>
    public Sight? Before(Sight sight) => _memory.Before(sight);
}
