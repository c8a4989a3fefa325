namespace Game.Autoplay;

/// <summary>
/// The hand on the mouse, as the x it puts the see-saw at. Each new aim starts one smooth movement
/// (a minimum-jerk stroke) that takes as long as Fitts' law gives for its length, laid over the
/// strokes still under way, so a correction bends the hand's path instead of stopping it; the
/// hand never goes faster than the skill's top speed.
/// </summary>
internal sealed class PersonHand
{
    /// <summary>A stroke's top speed is this many times its mean speed (the minimum-jerk profile).</summary>
    private const float PeakOverMean = 1.875f;
    /// <summary>The scatter of a movement's end is the target's width over this (Fitts' effective width).</summary>
    private const float WidthPerDeviation = 4.133f;

    private readonly record struct Stroke(double Start, float Seconds, float Length);

    private readonly PersonSkill _skill;
    private readonly List<Stroke> _strokes = new(8);
    private float _settled; // where the finished strokes have brought the hand
    private float _x;

    public PersonHand(PersonSkill skill) => _skill = skill;

    public float X => _x;

    public void Reset(float x)
    {
        _strokes.Clear();
        _settled = _x = x;
    }

    /// <summary>Starts a stroke from where the strokes under way would end to <paramref name="target"/>.</summary>
    public void Aim(float target, double now)
    {
        float end = _settled;
        foreach (var stroke in _strokes) end += stroke.Length;
        float length = target - end;
        if (MathF.Abs(length) < 1e-3f) return;
        float width = MathF.Max(WidthPerDeviation * _skill.AimError, 0.05f);
        float fitts = _skill.MoveStartSeconds + _skill.MoveSecondsPerBit * MathF.Log2(1 + MathF.Abs(length) / width);
        float seconds = MathF.Max(fitts, PeakOverMean * MathF.Abs(length) / _skill.HandSpeed);
        _strokes.Add(new Stroke(now, seconds, length));
    }

    /// <summary>Where the hand is after this frame.</summary>
    public float Step(double now, float dt)
    {
        float planned = _settled;
        for (int i = _strokes.Count - 1; i >= 0; i--)
        {
            var stroke = _strokes[i];
            float s = (float)((now - stroke.Start) / stroke.Seconds);
            if (s >= 1)
            {
                _settled += stroke.Length;
                planned += stroke.Length;
                _strokes.RemoveAt(i);
                continue;
            }
            planned += stroke.Length * MinimumJerk(MathF.Max(0, s));
        }
        float most = _skill.HandSpeed * dt;
        _x += Math.Clamp(planned - _x, -most, most);
        return _x;
    }

    // The share of a smooth stroke covered after share s of its time.
    private static float MinimumJerk(float s) => s * s * s * (10 + s * (-15 + 6 * s));
}
