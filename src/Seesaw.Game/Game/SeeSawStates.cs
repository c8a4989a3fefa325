using Seesaw.Engine.Animation;
using Seesaw.Engine.Core;

namespace Game;

/// <summary>
/// The see-saw's animation state graph, which paces a level's opening and end: every state with its
/// length, every trigger, and every transition. The scene's builders hang their events and tracks
/// on these states; the components raise these triggers.
/// <code>
/// Intro ─(played)→ Playing ─LandAfterFinish→ LandAfterFinish ─Fireworks→ Fireworks
///                  Playing ─LostGame→ LostGame
/// any ─DisplayResults→ DisplayResults   any ─DisplayScore→ DisplayScore   any ─CutScene→ CutScene
/// </code>
/// </summary>
public static class SeeSawStates
{
    /// <summary>"Level N" pops up; then play starts.</summary>
    public const string Intro = "Intro";
    public const string Playing = "Playing";
    /// <summary>The last milestone was reached: the boxes' next landing ends play.</summary>
    public const string LandAfterFinish = "LandAfterFinish";
    /// <summary>The win: the board flashes and the rocket show starts.</summary>
    public const string Fireworks = "Fireworks";
    /// <summary>A box fell: the loss sign shows.</summary>
    public const string LostGame = "LostGame";
    /// <summary>After the show: the won panel.</summary>
    public const string DisplayResults = "DisplayResults";
    /// <summary>After the loss sign: the lost panel.</summary>
    public const string DisplayScore = "DisplayScore";
    /// <summary>The curtain before the after-game ad.</summary>
    public const string CutScene = "CutScene";

    /// <summary>The triggers that move the see-saw between its states.</summary>
    public static class Triggers
    {
        /// <summary>Raised by the score system at the last milestone.</summary>
        public const string LandAfterFinish = "LandAfterFinish";
        /// <summary>Raised by a box that lands (or drops) after the last milestone.</summary>
        public const string Fireworks = "Fireworks";
        /// <summary>Raised by a box that falls below its fall height.</summary>
        public const string LostGame = "LostGame";
        /// <summary>Raised when the rocket show has ended.</summary>
        public const string DisplayResults = "DisplayResults";
        /// <summary>Raised when the loss sign has played.</summary>
        public const string DisplayScore = "DisplayScore";
        /// <summary>Raised by the lost panel's ad button.</summary>
        public const string CutScene = "CutScene";
    }

    /// <summary>Every state with its length in seconds, in the order they are added (the first is entered at start).</summary>
    public static IReadOnlyList<(string Name, float Length)> States { get; } =
    [
        (Intro, 1.0f),
        (Playing, 0f),
        (LandAfterFinish, 0.4f),
        (Fireworks, 1.2f),
        (LostGame, 1.6f),
        // Long enough for the last rockets to burst and the panel to come in over them.
        (DisplayResults, 10.5f),
        (DisplayScore, 0.5f),
        (CutScene, 1.6f),
    ];

    /// <summary>Every transition; a null <c>From</c> leads from whatever state is playing.</summary>
    public static IReadOnlyList<(string? From, string Trigger, string To)> Transitions { get; } =
    [
        (Playing, Triggers.LandAfterFinish, LandAfterFinish),
        (LandAfterFinish, Triggers.Fireworks, Fireworks),
        (Playing, Triggers.LostGame, LostGame),
        (null, Triggers.DisplayResults, DisplayResults),
        (null, Triggers.DisplayScore, DisplayScore),
        (null, Triggers.CutScene, CutScene),
    ];

    /// <summary>
    /// The see-saw's animator with the whole graph, added once: on a see-saw without one, an animator
    /// is added; states the animator already has are kept (a test's rig may bring its own).
    /// </summary>
    public static Animator On(SceneObject seeSaw)
    {
        var animator = seeSaw.GetComponent<Animator>() ?? seeSaw.AddComponent<Animator>();
        if (animator.GetState(Intro) is not null) return animator;
        foreach (var (name, length) in States)
        {
            if (animator.GetState(name) is null) animator.AddState(name, length);
        }
        animator.GetState(Intro)!.Then(Playing);
        foreach (var (from, trigger, to) in Transitions)
        {
            if (from is null) animator.AddAnyStateTransition(trigger, to);
            else animator.AddTransition(from, trigger, to);
        }
        return animator;
    }

    /// <summary>One of the graph's states on an animator made by <see cref="On"/>.</summary>
    public static AnimationState State(Animator animator, string name) =>
        animator.GetState(name) ?? throw new InvalidOperationException($"The see-saw has no state '{name}': make its animator with SeeSawStates.On.");
}
