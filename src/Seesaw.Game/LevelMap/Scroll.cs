using System.Numerics;
using Seesaw.Engine.Core;

namespace LevelMap;

/// <summary>
/// Moves the map's container up and down with the player's drag, or the mouse wheel, within its
/// lower and upper bound. The level buttons are the container's children, so they move with it.
/// </summary>
public sealed class Scroll : Component
{
    /// <summary>World units of movement per screen height of drag.</summary>
    public float dragSpeed = 2f;

    /// <summary>The lowest (x) and highest (y) height of the container.</summary>
    public Vector2 restrictLowerUpperBound;

    /// <summary>Dragging works only while true; the map's control switch writes it.</summary>
    public bool enabled = true;

    /// <summary>The pointer position (screen units) at the last frame of a drag.</summary>
    public Vector3 dragOrigin;

    /// <summary>How far one notch of the wheel scrolls, as a drag over this share of the screen's height.</summary>
    public float wheelNotch = 0.05f;

    public override void Update()
    {
        if (!enabled) return;
        var pointer = World.Pointer;
        var position = new Vector3(pointer.Position, 0);
        // Turning the wheel away shows what lies above, as a drag downwards does.
        if (pointer.WheelDelta != 0 && !pointer.IsHeld)
        {
            var now = sceneObject.LocalPosition;
            sceneObject.LocalPosition = now with { Y = Clamp(now.Y - pointer.WheelDelta * wheelNotch * dragSpeed) };
        }
        if (pointer.PressedThisFrame)
        {
            dragOrigin = position;
            return;
        }
        if (!pointer.IsHeld || World.MainCamera is not { } camera) return;
        var moved = camera.ScreenToViewportPoint(position) - camera.ScreenToViewportPoint(dragOrigin);
        var at = sceneObject.LocalPosition;
        sceneObject.LocalPosition = at with { Y = Clamp(at.Y + moved.Y * dragSpeed) };
        dragOrigin = position;
    }

    /// <summary>Places the container at the height of <paramref name="position"/>, within the bounds.</summary>
    public void SetScrollPos(Vector3 position)
    {
        sceneObject.LocalPosition = sceneObject.LocalPosition with { Y = Clamp(position.Y) };
    }

    public void SetActive(bool active)
    {
        // A drag under way when the map comes back starts from where the pointer is, not where it was.
        if (active && !enabled) dragOrigin = new Vector3(World.Pointer.Position, 0);
        enabled = active;
    }

    /// <summary>The container's height.</summary>
    public float Height => sceneObject.LocalPosition.Y;

    private float Clamp(float height) => Math.Clamp(height, restrictLowerUpperBound.X, MathF.Max(restrictLowerUpperBound.X, restrictLowerUpperBound.Y));
}
