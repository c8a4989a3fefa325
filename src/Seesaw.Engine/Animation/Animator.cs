using Seesaw.Engine.Core;

namespace Seesaw.Engine.Animation;

/// <summary>
/// An animation state machine driven by named triggers. Each state has a length, timed events
/// and property tracks; a trigger moves along a transition from the current state (or from any
/// state), and a state may go on to a next state when its length has played.
/// </summary>
public sealed class Animator : Component
{
    public string? CurrentState { get; private set; }

    public void SetTrigger(string trigger) { }
}
