namespace Seesaw.Engine.Timing;

/// <summary>What a timed step yields: wait seconds of game time, or until the end of the frame.
/// Yielding null waits for the next frame.</summary>
public static class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static readonly WaitEndOfFrame EndOfFrame = new();

    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

/// <summary>Resume after this many seconds of game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Duration { get; } = seconds;
}

/// <summary>Resume at the end of this frame, after every update.</summary>
public sealed class WaitEndOfFrame;

/// <summary>Resume on the first frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
