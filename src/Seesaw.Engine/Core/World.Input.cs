using System.Numerics;
using Seesaw.Engine.Input;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Seesaw.Engine.Core;

public sealed partial class World
{
    private Button? _pressedButton;
    private Button? _hoveredButton;
    private Button? _keyboardTarget;
    private bool _keyClickInFlight;
    private SceneObject? _pressedVolume;

    // Every widget in the order they are drawn (the hierarchy's, depth first), shown or not:
    // the pointer and key look-ups run down this list rather than the whole hierarchy. Made
    // afresh after a widget is added or taken off, or an object holding one moves in the hierarchy.
    private readonly List<UiElement> _widgets = new();
    private bool _widgetsStale = true;
    // Of those, the ones on shown objects (most panels are hidden), until anything is shown or hidden.
    private readonly List<UiElement> _shownWidgets = new();
    private int _shownWidgetsAtActivity = -1;

    internal void WidgetOrderChanged() => _widgetsStale = true;

    private List<UiElement> ShownWidgets
    {
        get
        {
            if (_widgetsStale)
            {
                _widgetsStale = false;
                _widgets.Clear();
                if (Scenes.ActiveScene is { } scene)
                    for (int i = 0; i < scene.Roots.Count; i++) CollectWidgets(scene.Roots[i]);
                for (int i = 0; i < _persistentRoots.Count; i++) CollectWidgets(_persistentRoots[i]);
                _shownWidgets.EnsureCapacity(_widgets.Count); // room now for all of them shown at once (the win's score signs)
                _shownWidgetsAtActivity = -1;
            }
            if (_shownWidgetsAtActivity == ActivityVersion) return _shownWidgets;
            _shownWidgetsAtActivity = ActivityVersion;
            _shownWidgets.Clear();
            for (int i = 0; i < _widgets.Count; i++)
                if (_widgets[i].sceneObject.ActiveInHierarchy) _shownWidgets.Add(_widgets[i]);
            return _shownWidgets;
        }
    }

    private void CollectWidgets(SceneObject o)
    {
        if (!o.MayHoldUi) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UiElement e) _widgets.Add(e);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) CollectWidgets(children[i]);
    }

    /// <summary>The camera tagged "MainCamera", else the first active camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            // Read every frame by components that follow the pointer: a plain loop, so it allocates nothing.
            Camera? first = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var cam = _cameras[i];
                if (cam.IsDestroyed || !cam.sceneObject.ActiveInHierarchy) continue;
                if (cam.sceneObject.Tag == "MainCamera") return cam;
                first ??= cam;
            }
            return first;
        }
    }

    /// <summary>
    /// What the frame shows in front: the name of the topmost shown widget, other than a button,
    /// that takes the pointer at the middle of the screen (a dialog's backdrop), else
    /// <see cref="SceneDetail"/>, else empty. The frame log keeps it, so a benchmark can tell the
    /// map alone from the map under a dialog.
    /// </summary>
    public string FrontDetail(Vector2 screenCentre)
    {
        var widgets = ShownWidgets;
        for (int i = widgets.Count - 1; i >= 0; i--)
        {
            var e = widgets[i];
            if (e is { IsDestroyed: false, Enabled: true, BlocksPointer: true } and not Button && e.Rect.Contains(screenCentre))
                return e.sceneObject.Name;
        }
        return SceneDetail ?? "";
    }

    /// <summary>What the scene is showing that no dialog names (the win show), set by the game; a scene load clears it.</summary>
    public string? SceneDetail { get; set; }

    /// <summary>The topmost active widget under the point that takes the pointer, if any.</summary>
    public UiElement? HitTestUi(Vector2 point)
    {
        // The window asks this every frame for hover, so it must not allocate. The last one drawn is on top.
        var widgets = ShownWidgets;
        for (int i = widgets.Count - 1; i >= 0; i--)
        {
            var e = widgets[i];
            if (e is { IsDestroyed: false, Enabled: true, BlocksPointer: true } && e.Rect.Contains(point)) return e;
        }
        return null;
    }

    private void DispatchPointer(bool paused)
    {
        var pointer = Pointer;
        if (_keyClickInFlight && pointer.ReleasedThisFrame) _keyClickInFlight = false;
        UpdateHover(pointer);
        if (_pressedButton is { } held) held.IsPressed = pointer.IsHeld;
        if (pointer.PressedThisFrame)
        {
            var hit = HitTestUi(pointer.PressPosition);
            _pressedButton = hit as Button is { Interactable: true } b ? b : null;
            if (_pressedButton is not null) _pressedButton.IsPressed = true;
            _pressedVolume = null;
            if (hit is null && !paused && MainCamera is { } cam)
            {
                _pressedVolume = Physics.PickNearest(cam.ScreenPointToRay(pointer.PressPosition));
                if (_pressedVolume is not null) ForEachComponentOf(_pressedVolume, static c => c.OnPointerDown());
            }
        }
        if (pointer.ReleasedThisFrame)
        {
            if (_pressedButton is { } button)
            {
                button.IsPressed = false;
                _pressedButton = null;
                if (!button.IsDestroyed && button.sceneObject.ActiveInHierarchy && button.Interactable && button.Rect.Contains(pointer.ReleasePosition))
                    Guard(button, static c => ((Button)c).OnClick.Invoke());
            }
            if (_pressedVolume is { } volume)
            {
                _pressedVolume = null;
                if (!volume.IsDestroyed && volume.ActiveInHierarchy) ForEachComponentOf(volume, static c => c.OnPointerUp());
            }
        }
    }

    /// <summary>
    /// Space and Enter press the front main button, Escape the front back button, through the
    /// pointer path (move, press, release over its centre), as a click of the mouse would; a key
    /// that pressed a button is taken, so components do not act on it too. The front button is the
    /// last one drawn that nothing covers.
    /// </summary>
    private void DispatchKeys()
    {
        var target = FrontButton(ButtonRole.Main);
        if (target != _keyboardTarget)
        {
            if (_keyboardTarget is not null) _keyboardTarget.IsKeyboardTarget = false;
            if (target is not null) target.IsKeyboardTarget = true;
            _keyboardTarget = target;
        }
        var keys = Keyboard;
        if (!keys.WasPressed(Key.Space) && !keys.WasPressed(Key.Enter) && !keys.WasPressed(Key.Escape)) return;
        if (keys.WasPressed(Key.Escape) && FrontButton(ButtonRole.Back) is { } back)
        {
            keys.TakePress(Key.Escape);
            ClickByKey(back);
        }
        if ((keys.WasPressed(Key.Space) || keys.WasPressed(Key.Enter)) && target is not null)
        {
            keys.TakePress(Key.Space);
            keys.TakePress(Key.Enter);
            ClickByKey(target);
        }
    }

    private void ClickByKey(Button button) => ClickThroughPointer(button.Rect.Center);

    /// <summary>
    /// Queues a click at the point as the mouse would make it (move, press, release over two
    /// frames), for keys that press something. One at a time, and none while the pointer is held,
    /// whose press would be lost: then it returns false.
    /// </summary>
    public bool ClickThroughPointer(Vector2 at)
    {
        if (_keyClickInFlight || Pointer.IsHeld) return false;
        _keyClickInFlight = true;
        Pointer.MoveTo(at);
        Pointer.Press(at);
        Pointer.Release(at);
        return true;
    }

    /// <summary>The last-drawn active, interactable button with the role that is not covered at its centre.</summary>
    public Button? FrontButton(ButtonRole role)
    {
        Button? front = null;
        var widgets = ShownWidgets;
        for (int i = widgets.Count - 1; i >= 0 && front is null; i--)
            if (widgets[i] is Button { IsDestroyed: false, Enabled: true, Interactable: true } b && (b.Role & role) != 0) front = b;
        // A later panel may cover it (an ad card over the results): then the keys press nothing.
        return front is not null && HitTestUi(front.Rect.Center) == front ? front : null;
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
