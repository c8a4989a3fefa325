namespace Game.Autoplay;

/// <summary>
/// A person's limits, for the <see cref="PersonLikePlayer"/>. The defaults are a casual adult with
/// a mouse who has played a level or two: world units are those of the level (the field is 12.5
/// wide, a box 0.8; in the default 540-pixel-wide window a unit is about 43 pixels).
/// </summary>
public sealed record PersonSkill
{
    /// <summary>Mean delay from something happening on screen to the hand acting on it.</summary>
    public float ReactionSeconds { get; init; } = 0.2f;
    /// <summary>The delay varies evenly by this much either side of the mean, drawn afresh at every look.</summary>
    public float ReactionSpread { get; init; } = 0.05f;

    /// <summary>Mean time between two corrections of the hand while a box flies (a surprise brings one sooner).</summary>
    public float LookSeconds { get; init; } = 0.25f;
    public float LookSpread { get; init; } = 0.05f;
    /// <summary>How long the eye watches a motion to judge its speed.</summary>
    public float MotionWindowSeconds { get; init; } = 0.1f;
    /// <summary>How far a box must stray from where the person expected it before they notice.</summary>
    public float NoticeDistance { get; init; } = 0.1f;

    /// <summary>Standard deviation of where the see-saw ends up against where it was meant to go, judged from close by.</summary>
    public float AimError { get; init; } = 0.3f;
    /// <summary>What the aim's deviation grows by for each second still to fall: a far-off landing is judged less well.</summary>
    public float AimErrorPerSecond { get; init; } = 0.15f;

    /// <summary>Fastest the hand slides the see-saw, in units a second.</summary>
    public float HandSpeed { get; init; } = 15f;
    /// <summary>Fitts' law for one movement of the hand: a fixed start, and this much more for every bit of difficulty.</summary>
    public float MoveStartSeconds { get; init; } = 0.1f;
    public float MoveSecondsPerBit { get; init; } = 0.2f;

    /// <summary>How far inside the board's end the person lets a box come down at the most.</summary>
    public float EdgeMargin { get; init; } = 0.5f;
    /// <summary>What play has taught: a box that lands this far from the board's middle sends the other straight up.</summary>
    public float SweetSpot { get; init; } = 0.8f;
    /// <summary>Whether the person lands the box off the sweet spot on purpose, to send the other box towards a star.</summary>
    public bool SteersThrows { get; init; } = true;

    public static PersonSkill Default { get; } = new();
}
