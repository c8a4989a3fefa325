using System.Numerics;
using Seesaw.Engine.Input;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Seesaw.Engine.Core;

public sealed partial class World
{
    private Button? _pressedButton;
    private Button? _hoveredButton;
    private SceneObject? _pressedVolume;

    /// <summary>The camera tagged "MainCamera", else the first active camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            // Read every frame by components that follow the pointer: a plain loop, so it allocates nothing.
            Camera? first = null;
            for (int i = 0; i < _components.Count; i++)
            {
                if (_components[i] is not Camera cam || cam.IsDestroyed || !cam.sceneObject.ActiveInHierarchy) continue;
                if (cam.sceneObject.Tag == "MainCamera") return cam;
                first ??= cam;
            }
            return first;
        }
    }

    /// <summary>The topmost active widget under the point that takes the pointer, if any.</summary>
    public UiElement? HitTestUi(Vector2 point)
    {
        // A plain walk over the lists: the window asks this every frame for hover, so it must not allocate.
        UiElement? top = null;
        if (Scenes.ActiveScene is { } scene)
            for (int i = 0; i < scene.Roots.Count; i++) HitTest(scene.Roots[i], point, ref top);
        for (int i = 0; i < _persistentRoots.Count; i++) HitTest(_persistentRoots[i], point, ref top);
        return top;
    }

    private static void HitTest(SceneObject o, Vector2 point, ref UiElement? top)
    {
        if (!o.ActiveInHierarchy) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UiElement { IsDestroyed: false, Enabled: true, BlocksPointer: true } e && e.Rect.Contains(point)) top = e;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) HitTest(children[i], point, ref top);
    }

    private void DispatchPointer()
    {
        var pointer = Pointer;
        UpdateHover(pointer);
        if (_pressedButton is { } held) held.IsPressed = pointer.IsHeld;
        if (pointer.PressedThisFrame)
        {
            var hit = HitTestUi(pointer.Position);
            _pressedButton = hit as Button is { Interactable: true } b ? b : null;
            if (_pressedButton is not null) _pressedButton.IsPressed = true;
            _pressedVolume = null;
            if (hit is null && MainCamera is { } cam)
            {
                _pressedVolume = Physics.PickNearest(cam.ScreenPointToRay(pointer.Position));
                if (_pressedVolume is not null) ForEachComponentOf(_pressedVolume, static c => c.OnPointerDown());
            }
        }
        if (pointer.ReleasedThisFrame)
        {
            if (_pressedButton is { } button)
            {
                button.IsPressed = false;
                _pressedButton = null;
                if (!button.IsDestroyed && button.sceneObject.ActiveInHierarchy && button.Interactable && button.Rect.Contains(pointer.Position))
                    Guard(button, static c => ((Button)c).OnClick.Invoke());
            }
            if (_pressedVolume is { } volume)
            {
                _pressedVolume = null;
                if (!volume.IsDestroyed && volume.ActiveInHierarchy) ForEachComponentOf(volume, static c => c.OnPointerUp());
            }
        }
    }

    /// <summary>The button under the pointer shows it (once the pointer has been anywhere).</summary>
    private void UpdateHover(PointerInput pointer)
    {
        var hovered = pointer.HasPosition ? HitTestUi(pointer.Position) as Button : null;
        if (hovered == _hoveredButton) return;
        if (_hoveredButton is not null) _hoveredButton.IsHovered = false;
        if (hovered is not null) hovered.IsHovered = true;
        _hoveredButton = hovered;
    }

    private void ForEachComponentOf(SceneObject obj, Action<Component> call)
    {
        foreach (var c in obj.Components.ToArray())
            if (c.IsStarted && !c.IsDestroyed && c.Enabled) Guard(c, call);
    }
}
