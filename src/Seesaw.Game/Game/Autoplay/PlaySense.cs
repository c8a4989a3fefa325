using System.Numerics;

namespace Game.Autoplay;

/// <summary>
/// What watching a level teaches a person about it: how a flying box speeds up (the pull down,
/// and a wind's sideways pull), how far a landing off the sweet spot sends the other box sideways,
/// and how long a throw takes to rise. Each is learned from what was seen, and a lone odd sight (a
/// knock in the middle of a stretch) is not believed until a second one agrees with it.
/// </summary>
internal sealed class PlaySense
{
    /// <summary>How near two judged pulls must be, as a share of the pull, to be taken for the same.</summary>
    private const float Agreement = 0.3f;
    private const float LearningRate = 0.3f;

    private Vector2 _candidate;
    private bool _hasCandidate;

    /// <summary>The pull on a flying box (down is negative y); zero until a fall has been watched.</summary>
    public Vector2 Pull { get; private set; }
    public bool KnowsPull { get; private set; }

    /// <summary>Sideways throw speed for each unit a landing lies off the sweet spot; play at most levels teaches 1.</summary>
    public float ThrowGain { get; private set; } = 1f;

    /// <summary>Seconds a throw takes to reach its top.</summary>
    public float RiseSeconds { get; private set; } = 1f;

    /// <summary>A watched stretch of flight sped up by <paramref name="a"/>.</summary>
    public void SeeSpeedingUp(Vector2 a)
    {
        if (!(a.Y < -1f && a.Y > -100f && MathF.Abs(a.X) < 20f)) return; // not a fall at all
        if (KnowsPull && Agrees(a, Pull))
        {
            Pull += LearningRate * (a - Pull);
            _hasCandidate = false;
        }
        else if (_hasCandidate && Agrees(a, _candidate))
        {
            Pull = (a + _candidate) / 2;
            KnowsPull = true;
            _hasCandidate = false;
        }
        else
        {
            _candidate = a;
            _hasCandidate = true;
        }
    }

    /// <summary>
    /// A throw was seen leaving at <paramref name="speed"/> after the other box came down
    /// <paramref name="landedAlong"/> from the board's middle (signed: positive on the right).
    /// </summary>
    public void SeeThrow(float landedAlong, float sweetSpot, Vector2 speed)
    {
        float off = (sweetSpot - MathF.Abs(landedAlong)) * (landedAlong >= 0 ? 1 : -1);
        if (MathF.Abs(off) > 0.25f)
            ThrowGain += 0.5f * (Math.Clamp(speed.X / off, 0.2f, 5f) - ThrowGain);
        if (KnowsPull && speed.Y > 0)
            RiseSeconds += 0.5f * (speed.Y / -Pull.Y - RiseSeconds);
    }

    /// <summary>
    /// Seconds from a throw until the thrown box is <paramref name="height"/> above where it started
    /// on its way down (it is over a star there longest, and needs the least sideways speed), or at
    /// its top for anything as high or higher.
    /// </summary>
    public float SecondsToHeight(float height)
    {
        float top = 0.5f * (KnowsPull ? -Pull.Y : 0) * RiseSeconds * RiseSeconds;
        if (top <= 0 || height >= top) return RiseSeconds;
        return RiseSeconds * (1 + MathF.Sqrt(1 - MathF.Max(0, height) / top));
    }

    private static bool Agrees(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < Agreement * b.Length();
}
