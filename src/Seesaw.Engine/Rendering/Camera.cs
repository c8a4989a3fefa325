using System.Numerics;
using Seesaw.Engine.Core;
using Seesaw.Engine.Physics;

namespace Seesaw.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's local −z. Screen points are in virtual
/// screen units (the world's <see cref="VirtualScreen"/>, origin top left, y down); viewport points
/// run 0..1 from the bottom left.
/// </summary>
public sealed class Camera : Component
{
    private float ScreenWidth => World.Screen.Width;
    private float ScreenHeight => World.Screen.Height;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearPlane { get; set; } = 0.1f;
    public float FarPlane { get; set; } = 500f;
    public Rgba Background { get; set; } = Rgba.Hex(0x87CEEB);
    /// <summary>Bottom colour of the sky gradient drawn behind the scene.</summary>
    public Rgba BackgroundBottom { get; set; } = Rgba.Hex(0xFFE4B5);

    public float Aspect => World.Screen.Aspect;

    private float TanHalfFov => MathF.Tan(FieldOfView * MathF.PI / 360f);

    public Ray ScreenPointToRay(Vector2 screen)
    {
        float ndcX = 2f * screen.X / ScreenWidth - 1f;
        float ndcY = 1f - 2f * screen.Y / ScreenHeight;
        var local = Vector3.Normalize(new Vector3(ndcX * TanHalfFov * Aspect, ndcY * TanHalfFov, -1f));
        var direction = Vector3.Normalize(Vector3.Transform(local, sceneObject.WorldRotation));
        return new Ray(sceneObject.WorldPosition, direction);
    }

    /// <summary>x and y in screen units, z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - sceneObject.WorldPosition, Quaternion.Inverse(sceneObject.WorldRotation));
        float depth = -local.Z;
        if (MathF.Abs(depth) < 1e-6f) depth = 1e-6f;
        float x = (local.X / (depth * TanHalfFov * Aspect) + 1f) * 0.5f * ScreenWidth;
        float y = (1f - local.Y / (depth * TanHalfFov)) * 0.5f * ScreenHeight;
        return new Vector3(x, y, depth);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / ScreenWidth, 1f - screen.Y / ScreenHeight, screen.Z);

    public Vector3 WorldToViewportPoint(Vector3 world) => ScreenToViewportPoint(WorldToScreenPoint(world));
}
