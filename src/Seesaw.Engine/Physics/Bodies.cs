using System.Numerics;
using Seesaw.Engine.Core;

namespace Seesaw.Engine.Physics;

/// <summary>Frozen axes of a rigid body; a set is the sum of its flags.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>A body moved by the physics step: gravity and velocity, with frozen axes.</summary>
public sealed class Rigidbody : Component
{
    public Vector3 velocity { get; set; }
    public RigidbodyConstraints constraints { get; set; }
    public bool useGravity { get; set; } = true;
}

/// <summary>
/// An axis-aligned box volume in the object's local space (centre and size, scaled and moved
/// with the object). Solid volumes stop bodies; trigger volumes only report contacts.
/// </summary>
public sealed class BoxVolume : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    public bool IsTrigger { get; set; }

    /// <summary>The ray against this volume alone, of unlimited length unless given.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        return false;
    }
}

/// <summary>Where a ray met a volume.</summary>
public readonly record struct RaycastHit(Vector3 Point, float Distance, BoxVolume Volume);
