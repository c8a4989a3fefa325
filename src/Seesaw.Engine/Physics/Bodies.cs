using System.Numerics;
using System.Runtime.CompilerServices;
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

/// <summary>
/// A body moved by the physics step: gravity and velocity in world space, with frozen axes.
/// A frozen position axis neither moves nor gains speed (its velocity component reads 0 after a
/// step). Bodies never rotate, so the rotation flags need no further work. A body that is the
/// child of a moving object keeps its local place and so is carried along.
/// </summary>
public sealed class Rigidbody : Component
{
    public Vector3 velocity { get; set; }
    public RigidbodyConstraints constraints { get; set; }
    public bool useGravity { get; set; } = true;

    /// <summary>Moved only by its object, never by the physics step; its solid volumes push other bodies.</summary>
    public bool isKinematic { get; set; }

    /// <summary>1 on the axes the body may move along, 0 on the frozen ones.</summary>
    public Vector3 FreeAxes => new(
        (constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : 1f,
        (constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : 1f,
        (constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : 1f);

    public override void Awake() => World.Physics.Add(this);
}

/// <summary>
/// A box volume in the object's local space (centre and size), placed, turned and scaled with the
/// object. Solid volumes stop bodies; trigger volumes only report contacts. An object may carry
/// several volumes (for example a solid one and a slightly larger trigger).
/// </summary>
public sealed class BoxVolume : Component
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private OrientedBox _worldBox;
    private int _worldBoxVersion;
    private bool _worldBoxValid;
    private SceneObject? _worldBoxOwner; // a copied volume starts afresh on its new object
    private Rigidbody? _body;
    private int _bodyStructureVersion;
    private bool _bodyValid;

    public Vector3 Center { get => _center; set { _center = value; _worldBoxValid = false; } }
    public Vector3 Size { get => _size; set { _size = value; _worldBoxValid = false; } }
    public bool IsTrigger { get; set; }

    /// <summary>The volume as a box in world space, from the object's current transform.</summary>
    public OrientedBox WorldBox => CurrentWorldBox;

    // Kept while the object's world matrix is the one it was made from: most volumes never move.
    // Read in place by the physics step; the remaking is out of line, so the kept case stays small.
    internal ref readonly OrientedBox CurrentWorldBox
    {
        get
        {
            var owner = sceneObject;
            int version = owner.CurrentWorldMatrixVersion;
            if (!_worldBoxValid || _worldBoxVersion != version || _worldBoxOwner != owner) RemakeWorldBox(owner, version);
            return ref _worldBox;
        }
    }

    private void RemakeWorldBox(SceneObject owner, int version)
    {
        _worldBoxOwner = owner;
        _worldBox = OrientedBox.FromLocal(_center, _size, owner.WorldMatrix);
        _worldBoxVersion = version;
        _worldBoxValid = true;
        WorldBoxRevision++;
    }

    /// <summary>Changes whenever the world box is made afresh.</summary>
    internal int WorldBoxRevision { get; private set; }

    /// <summary>The rigid body on this object or its nearest ancestor that has one, if any.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var o = sceneObject; o is not null; o = o.Parent)
                if (o.GetComponent<Rigidbody>() is { } body) return body;
            return null;
        }
    }

    /// <summary>
    /// <see cref="AttachedRigidbody"/>, kept until a component or child is added anywhere, an object
    /// is re-parented, or the body found is destroyed: the only changes that can alter the answer.
    /// </summary>
    internal Rigidbody? CachedRigidbody
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            int version = sceneObject.World.StructureVersion;
            if (!_bodyValid || _bodyStructureVersion != version || (_body is not null && _body.IsDestroyed))
            {
                _body = AttachedRigidbody;
                _bodyStructureVersion = version;
                _bodyValid = true;
            }
            return _body;
        }
    }

    protected override void OnCloned() => _bodyValid = false;

    /// <summary>
    /// The ray against this volume alone, of unlimited length unless given. A disabled or hidden
    /// volume, or a ray that starts inside it, does not hit.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!IsActiveAndEnabled) return false;
        if (!WorldBox.Raycast(ray, maxDistance, out float distance)) return false;
        hit = new RaycastHit(ray.GetPoint(distance), distance, this);
        return true;
    }

    public override void Awake() => World.Physics.Add(this);

}

/// <summary>Where a ray met a volume.</summary>
public readonly record struct RaycastHit(Vector3 Point, float Distance, BoxVolume Volume);
