using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Seesaw.Engine.Core;

namespace Seesaw.Engine.Physics;

/// <summary>
/// The world's physics, advanced by the frame loop in fixed steps of <see cref="FixedDeltaTime"/>
/// (an accumulator carries the remainder), so a run with the same frames is repeatable.
/// <para>One step: move the bodies (gravity, then velocity, on their free axes); push each
/// body's solid volumes out of the solid volumes that belong to no moving body, along free axes
/// only, and stop the speed into the surface; then find the overlapping contact pairs and call
/// <see cref="Component.OnTriggerEnter"/> for the pairs that were not overlapping in the last step.</para>
/// <para>Contact rule: two volumes on different objects form a contact pair when at least one of
/// them is a trigger, at least one of them has a rigid body (on its object or an ancestor), and
/// they do not belong to the same body. Two solid volumes never report a contact, and bodies do
/// not push each other (only fixed or kinematic solids push bodies). The event goes first to the
/// components of the object of the volume that has a body (or the earlier registered one), then,
/// if the second object is still there and active, to the components of the other object; each
/// receives the other volume's object. Volumes that touch count as overlapping, within
/// <see cref="ContactTolerance"/>, so a body resting on a volume keeps its contact.</para>
/// The step allocates nothing once its lists have grown to the scene's size.
/// </summary>
public sealed class PhysicsWorld
{
    public const float FixedDeltaTime = 1f / 60f;
    private const int MaxStepsPerFrame = 8;

    private readonly World _world;
    private readonly List<BoxVolume> _volumes = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<BoxVolume> _live = new();
    private int _liveActivityVersion;
    private bool _liveValid;
    private readonly List<(SceneObject A, SceneObject B)> _begins = new();
    private HashSet<(SceneObject, SceneObject)> _overlapping = new(ObjectPairComparer.Instance);
    private HashSet<(SceneObject, SceneObject)> _previous = new(ObjectPairComparer.Instance);
    private double _accumulator;

    // This step's active volumes in registration order, and the indices of those owned by a body
    // and of the solids that push bodies; grown to the scene's size, then reused.
    private Entry[] _entries = new Entry[32];
    // Centres and bounding radii, one array each, for the quick reject four volumes at a time
    // (a multiple of four long).
    private float[] _centerX = new float[32], _centerY = new float[32], _centerZ = new float[32], _radius = new float[32];
    private int _entryCount;
    private int[] _bodied = new int[8];
    private int _bodiedCount;
    private int[] _pushers = new int[8];
    private int _pusherCount;

    private struct Entry
    {
        public OrientedBox Box;
        public BoxVolume Volume;
        public Rigidbody? Body;
        public SceneObject Object;
        public bool IsTrigger;
        public bool Moving; // owned by a body that the step moves
        public bool Shifted; // Box was moved by the push-out since it was copied from the volume
        public int BoxRevision; // of the volume's world box that Box was copied from
    }

    internal PhysicsWorld(World world) { _world = world; }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Gap within which two volumes still count as touching.</summary>
    public float ContactTolerance { get; set; } = 0.01f;

    /// <summary>Fixed steps taken so far.</summary>
    public long StepCount { get; private set; }

    internal void Add(BoxVolume volume)
    {
        _volumes.Add(volume);
        _liveValid = false;
    }

    internal void Add(Rigidbody body) => _bodies.Add(body);

    internal void Step(float deltaTime)
    {
        _accumulator += deltaTime;
        int steps = 0;
        // The tolerance absorbs float rounding of 1/60 frames so each such frame is one step.
        while (_accumulator >= FixedDeltaTime - 1e-6 && steps < MaxStepsPerFrame)
        {
            _accumulator -= FixedDeltaTime;
            FixedStep(FixedDeltaTime);
            steps++;
        }
        if (steps == MaxStepsPerFrame) _accumulator = 0; // a long stall: drop the backlog
        if (_accumulator < 0) _accumulator = 0;
    }

    /// <summary>One fixed step of the given length (tests may call it directly).</summary>
    public void FixedStep(float dt)
    {
        StepCount++;
        DropDestroyedBodies();
        MoveBodies(dt);
        CollectEntries();
        ResolveSolids();
        FindContacts();
        DeliverContacts();
    }

    private static bool Moves(Rigidbody? body) => body is { isKinematic: false } && body.IsActiveAndEnabled;

    private void DropDestroyedBodies()
    {
        int kept = 0;
        for (int i = 0; i < _bodies.Count; i++)
            if (!_bodies[i].IsDestroyed) _bodies[kept++] = _bodies[i];
        if (kept < _bodies.Count) _bodies.RemoveRange(kept, _bodies.Count - kept);
    }

    private void MoveBodies(float dt)
    {
        var g = Gravity;
        foreach (var body in _bodies)
        {
            if (!Moves(body)) continue;
            var free = body.FreeAxes;
            var v = body.velocity * free;
            if (body.useGravity) v += g * free * dt;
            body.velocity = v;
            if (v == Vector3.Zero) continue;
            var obj = body.sceneObject;
            obj.WorldPosition += v * dt;
        }
    }

    // The volumes whose objects are active, in registration order: a level keeps many volumes on
    // hidden objects (the candies' templates, collected candies), and an object's active state only
    // changes with the world's activity version. Destroyed volumes leave the list of all volumes
    // when this one is made afresh.
    private void CollectLive()
    {
        int version = _world.ActivityVersion;
        if (_liveValid && _liveActivityVersion == version) return;
        _liveValid = true;
        _liveActivityVersion = version;
        _live.Clear();
        var volumes = CollectionsMarshal.AsSpan(_volumes);
        int kept = 0;
        foreach (var volume in volumes)
        {
            if (volume.IsDestroyed) continue;
            volumes[kept++] = volume;
            if (volume.sceneObject.ActiveInHierarchy) _live.Add(volume);
        }
        if (kept < volumes.Length) _volumes.RemoveRange(kept, volumes.Length - kept);
    }

    private void CollectEntries()
    {
        CollectLive();
        int previousCount = _entryCount;
        _entryCount = 0;
        _bodiedCount = 0;
        _pusherCount = 0;
        var volumes = CollectionsMarshal.AsSpan(_live);
        if (_entries.Length < volumes.Length)
        {
            int size = Math.Max(volumes.Length, _entries.Length * 2);
            _entries = new Entry[size];
            int padded = (size + 3) & ~3;
            _centerX = new float[padded];
            _centerY = new float[padded];
            _centerZ = new float[padded];
            _radius = new float[padded];
            previousCount = 0;
        }
        foreach (var volume in volumes)
        {
            if (!volume.IsActiveAndEnabled) continue;
            var body = volume.CachedRigidbody;
            if (body is not null && !body.IsActiveAndEnabled) body = null;
            int index = _entryCount++;
            ref var e = ref _entries[index];
            ref readonly var box = ref volume.CurrentWorldBox;
            int revision = volume.WorldBoxRevision;
            // Mostly the same volumes as last step: a reference is only written when it changed.
            if (e.Volume != volume) { e.Volume = volume; e.Object = volume.sceneObject; e.Shifted = true; }
            if (e.Body != body) e.Body = body;
            e.IsTrigger = volume.IsTrigger;
            e.Moving = Moves(body);
            // Most volumes keep their box from step to step (and so their slot): copied only when it changed.
            if (e.Shifted || e.BoxRevision != revision)
            {
                e.Box = box;
                e.BoxRevision = revision;
                e.Shifted = false;
                SetCenter(index, box.Center);
                _radius[index] = box.BoundingRadius;
            }
            if (body is not null) Append(ref _bodied, ref _bodiedCount, index);
            if (!e.Moving && !e.IsTrigger) Append(ref _pushers, ref _pusherCount, index);
        }
        // Let go of the volumes that left (a whole scene's when it unloads).
        if (_entryCount < previousCount) Array.Clear(_entries, _entryCount, previousCount - _entryCount);
    }

    private void SetCenter(int index, Vector3 center)
    {
        _centerX[index] = center.X;
        _centerY[index] = center.Y;
        _centerZ[index] = center.Z;
    }

    private static void Append(ref int[] list, ref int count, int value)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = value;
    }

    private void ResolveSolids()
    {
        var entries = _entries;
        // Two passes settle a body caught between two solids.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int n = 0; n < _bodiedCount; n++)
            {
                ref var e = ref entries[_bodied[n]];
                if (!e.Moving || e.IsTrigger) continue;
                var body = e.Body!;
                var free = body.FreeAxes;
                if (free == Vector3.Zero) continue;
                var box = e.Box;
                var total = Vector3.Zero;
                // Only solids of no moving body push: one of this body's own would be moving too.
                for (int m = 0; m < _pusherCount; m++)
                {
                    ref var s = ref entries[_pushers[m]];
                    if (!OrientedBox.TryPushOut(box.Moved(total), s.Box, free, out var push)) continue;
                    total += push;
                    var normal = Vector3.Normalize(push);
                    var v = body.velocity;
                    float into = Vector3.Dot(v, normal);
                    if (into < 0f) body.velocity = (v - into * normal) * free;
                }
                if (total == Vector3.Zero) continue;
                body.sceneObject.WorldPosition += total;
                // Every volume of this body moved with it.
                for (int k = 0; k < _bodiedCount; k++)
                {
                    ref var moved = ref entries[_bodied[k]];
                    if (moved.Body != body) continue;
                    moved.Box = moved.Box.Moved(total);
                    moved.Shifted = true;
                    SetCenter(_bodied[k], moved.Box.Center);
                }
            }
        }
    }

    private void FindContacts()
    {
        (_previous, _overlapping) = (_overlapping, _previous);
        _overlapping.Clear();
        _begins.Clear();
        float tolerance = ContactTolerance;
        var entries = _entries;
        int count = _entryCount;
        ref float xs = ref MemoryMarshal.GetArrayDataReference(_centerX);
        ref float ys = ref MemoryMarshal.GetArrayDataReference(_centerY);
        ref float zs = ref MemoryMarshal.GetArrayDataReference(_centerZ);
        ref float rs = ref MemoryMarshal.GetArrayDataReference(_radius);
        for (int n = 0; n < _bodiedCount; n++)
        {
            int i = _bodied[n];
            ref var a = ref entries[i];
            var x = Vector128.Create(_centerX[i]);
            var y = Vector128.Create(_centerY[i]);
            var z = Vector128.Create(_centerZ[i]);
            var radius = Vector128.Create(_radius[i] + tolerance);
            for (int block = 0; block < count; block += 4)
            {
                // The bounding spheres first, four volumes at a time and a little wider than the
                // exact test, so that it never drops a pair the exact test keeps: nearly every
                // pair ends here. (Not "within reach" but "not beyond it", as the exact test
                // reads: a NaN centre is never rejected here.)
                var dx = Vector128.LoadUnsafe(ref xs, (nuint)block) - x;
                var dy = Vector128.LoadUnsafe(ref ys, (nuint)block) - y;
                var dz = Vector128.LoadUnsafe(ref zs, (nuint)block) - z;
                var reach = (radius + Vector128.LoadUnsafe(ref rs, (nuint)block)) * 1.0001f + Vector128.Create(1e-4f);
                var beyond = Vector128.GreaterThan(dx * dx + dy * dy + dz * dz, reach * reach);
                uint near = ~beyond.ExtractMostSignificantBits() & 0xFu;
                for (; near != 0; near &= near - 1)
                {
                    int j = block + BitOperations.TrailingZeroCount(near);
                    if (j >= count) break;
                    TestPair(ref a, i, j, tolerance);
                }
            }
        }
    }

    // The contact rule, the exact test, then the pair's place in this step's and the last step's overlaps.
    private void TestPair(ref Entry a, int i, int j, float tolerance)
    {
        if (j == i) return;
        ref var b = ref _entries[j];
        if (b.Body is not null && j < i) return; // body-body pairs are seen once
        if (!a.IsTrigger && !b.IsTrigger) return;
        if (a.Body == b.Body) return;
        if (a.Object == b.Object) return;
        if (!OrientedBox.Overlaps(a.Box, b.Box, tolerance)) return;
        var first = a.Object;
        var second = b.Object;
        if (_overlapping.Contains((first, second)) || _overlapping.Contains((second, first))) return;
        _overlapping.Add((first, second));
        if (!_previous.Contains((first, second)) && !_previous.Contains((second, first))) _begins.Add((first, second));
    }

    private void DeliverContacts()
    {
        for (int i = 0; i < _begins.Count; i++)
        {
            var (first, second) = _begins[i];
            if (!Alive(first) || !Alive(second)) continue;
            Deliver(first, second);
            if (Alive(second)) Deliver(second, first);
        }
        _begins.Clear();
    }

    private static bool Alive(SceneObject o) => !o.IsDestroyed && o.ActiveInHierarchy;

    private void Deliver(SceneObject target, SceneObject other)
    {
        var components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (!Alive(target)) return;
            var c = components[i];
            if (!c.IsStarted || c.IsDestroyed || !c.Enabled) continue;
            try { c.OnTriggerEnter(other); }
            catch (Exception e) { _world.Log.LogError($"{c.GetType().Name} on '{target.Name}' failed: {e}"); }
        }
    }

    /// <summary>The nearest hit among all active volumes (triggers included), if any.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        bool found = false;
        foreach (var volume in _volumes)
        {
            if (volume.IsDestroyed) continue;
            if (!volume.Raycast(ray, out var h, maxDistance)) continue;
            if (found && h.Distance >= hit.Distance) continue;
            hit = h;
            found = true;
        }
        return found;
    }

    /// <summary>The nearest active object whose volume the ray hits, for pointer presses on world objects.</summary>
    public SceneObject? PickNearest(Ray ray) => Raycast(ray, out var hit) ? hit.Volume.sceneObject : null;

    // Objects compare by identity; no virtual calls in the step's few set look-ups.
    private sealed class ObjectPairComparer : IEqualityComparer<(SceneObject, SceneObject)>
    {
        public static readonly ObjectPairComparer Instance = new();
        public bool Equals((SceneObject, SceneObject) x, (SceneObject, SceneObject) y) =>
            ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);
        public int GetHashCode((SceneObject, SceneObject) pair) =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(pair.Item1), RuntimeHelpers.GetHashCode(pair.Item2));
    }
}
