/*
 * Routes the frame's pointer input to the widget on top, or to a physics volume when no widget
 * takes the point, and holds the world's physics. A press picks the target through HitTestUi, then
 * through a ray from MainCamera, and remembers it in a field. The release acts on that remembered
 * target, not on whatever lies under the pointer by then.
 */
using System.Numerics;
using Seesaw.Engine.Physics;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Seesaw.Engine.Core;

public sealed partial class World
{
    private Button? _pressedButton;
    private SceneObject? _pressedVolume;

    /// <summary>
    /// Null until InitializeSubsystems runs, despite its type, so no step or pick may come before
    /// that.
    /// </summary>
    public PhysicsWorld Physics { get; private set; } = null!;

    partial void InitializeSubsystems() => Physics = new PhysicsWorld(this);

    partial void StepPhysicsCore(float deltaTime) => Physics.Step(deltaTime);

    /// <summary>The camera tagged "MainCamera", else the first active camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            // Read every frame by the paddle: a plain loop, so it allocates nothing.
            Camera? first = null;
            for (int i = 0; i < _components.Count; i++)
            {
                if (_components[i] is not Camera cam || cam.IsDestroyed || !cam.sceneObject.ActiveInHierarchy) continue;
                if (cam.sceneObject.Tag == "MainCamera") return cam;
                // Only a fallback: a tagged camera later in the list still wins over it.
                first ??= cam;
            }
            return first;
        }
    }

    /// <summary>The topmost active widget under the point that takes the pointer, if any.</summary>
    public UiElement? HitTestUi(Vector2 point)
    {
        // Objects come parents first, so a later match replaces an earlier one: with a panel and
        // its child button both under the point, the button is returned.
        UiElement? top = null;
        foreach (var o in AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is UiElement { IsDestroyed: false, Enabled: true, BlocksPointer: true } e && e.Rect.Contains(point)) top = e;
        }
        return top;
    }

    private void DispatchPointer()
    {
        var pointer = Pointer;
        if (_pressedButton is { } held) held.IsPressed = pointer.IsHeld;
        if (pointer.PressedThisFrame)
        {
            var hit = HitTestUi(pointer.Position);
            // A disabled button gives null here, but as a hit it still keeps the press from the
            // volumes behind it.
            _pressedButton = hit as Button is { Interactable: true } b ? b : null;
            if (_pressedButton is not null) _pressedButton.IsPressed = true;
            _pressedVolume = null;
            if (hit is null && MainCamera is { } cam)
            {
                _pressedVolume = Physics.PickNearest(cam.ScreenPointToRay(pointer.Position));
                if (_pressedVolume is not null) ForEachComponentOf(_pressedVolume, static c => c.OnPointerDown());
            }
        }
        // Tested after the press, so a press and release within one frame still make a full click.
        if (pointer.ReleasedThisFrame)
        {
            if (_pressedButton is { } button)
            {
                button.IsPressed = false;
                _pressedButton = null;
                // The button may have been destroyed, hidden or disabled since the press; sliding
                // off it cancels the click.
                if (!button.IsDestroyed && button.sceneObject.ActiveInHierarchy && button.Interactable && button.Rect.Contains(pointer.Position))
                    Guard(button, static c => ((Button)c).OnClick.Invoke());
            }
            if (_pressedVolume is { } volume)
            {
                _pressedVolume = null;
                // No position test: the volume hears the release even if the pointer has left it.
                if (!volume.IsDestroyed && volume.ActiveInHierarchy) ForEachComponentOf(volume, static c => c.OnPointerUp());
            }
        }
    }

    private void ForEachComponentOf(SceneObject obj, Action<Component> call)
    {
        // Loops over a copy, so a callback may add or remove components.
        foreach (var c in obj.Components.ToArray())
            if (c.IsStarted && !c.IsDestroyed && c.Enabled) Guard(c, call);
    }
}
