using Seesaw.Engine.Core;

namespace Game;

/// <summary>Turns a click on a tutorial object (press on its volume, then release) into the scene's handlers.</summary>
public sealed class HandTutorialClick : Component
{
    public EventList OnMouse { get; private set; } = new();

    protected override void OnCloned() => OnMouse = new EventList();

    public override void OnPointerUp() => OnMouse.Invoke();
}
