using System.Numerics;
using Seesaw.Engine.Core;
using Seesaw.Engine.Physics;
using Seesaw.Engine.Rendering;

namespace Game.Movement;

/// <summary>
/// The see-saw as the player's paddle: while the pointer is held it jumps to the point the pointer
/// indicates on the ground, within ±<see cref="movementRange"/>. Switching it also switches
/// bouncing on the listed boxes, which is how play starts and stops.
/// </summary>
public sealed class playerMovement : Component
{
    public BoxVolume? ground;
    public float movementRange = 4.0f;
    public bool enabled = true;
    public velocityOnBounce[] disablePlayerBoxes = [];

    public override void Update()
    {
        var pointer = World.Pointer;
        if (!pointer.IsHeld || !enabled) return;
        if (World.MainCamera is not { } cam) return;
        var ray = cam.ScreenPointToRay(pointer.Position);
        if (!ground!.Raycast(ray, out var hit)) return;
        float x = Math.Clamp(hit.Point.X, -movementRange, movementRange);
        var p = sceneObject.WorldPosition;
        sceneObject.WorldPosition = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>The screen point that puts the see-saw at <paramref name="x"/>: on the ground's front face.</summary>
    public Vector2 ScreenPointFor(Camera camera, float x)
    {
        var box = ground!.WorldBox;
        var screen = camera.WorldToScreenPoint(new Vector3(x, box.Center.Y, box.Center.Z + box.HalfExtents.Z));
        return new Vector2(screen.X, screen.Y);
    }

    public void SetMovementEnabled(bool enabled)
    {
        this.enabled = enabled;
        foreach (var box in disablePlayerBoxes) box.bounceEnabled = enabled;
    }

    public void DisablePlayerMovement() => SetMovementEnabled(false);
}
