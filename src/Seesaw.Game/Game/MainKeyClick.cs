using Seesaw.Engine.Automation;
using Seesaw.Engine.Core;
using Seesaw.Engine.Input;

namespace Game;

/// <summary>
/// Space or Enter clicks this world object through the pointer, as a mouse click on it would
/// (the slider tutorial's "Click to start"). Main buttons of panels take the keys first.
/// </summary>
public sealed class MainKeyClick : Component
{
    public override void Update()
    {
        var keys = World.Keyboard;
        if (!keys.WasPressed(Key.Space) && !keys.WasPressed(Key.Enter)) return;
        if (ScriptRunner.CentreOf(World, sceneObject) is not { } at) return;
        keys.TakePress(Key.Space);
        keys.TakePress(Key.Enter);
        World.ClickThroughPointer(at);
    }
}
