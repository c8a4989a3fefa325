using System.Numerics;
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
    private readonly List<Entry> _entries = new();
    private readonly List<int> _bodied = new();
    private readonly List<(SceneObject A, SceneObject B)> _begins = new();
    private HashSet<(SceneObject, SceneObject)> _overlapping = new();
    private HashSet<(SceneObject, SceneObject)> _previous = new();
    private double _accumulator;

    private struct Entry
    {
        public BoxVolume Volume;
        public Rigidbody? Body;
        public OrientedBox Box;
        public bool Moving; // owned by a body that the step moves
    }

    internal PhysicsWorld(World world) { _world = world; }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Gap within which two volumes still count as touching.</summary>
    public float ContactTolerance { get; set; } = 0.01f;

    /// <summary>Fixed steps taken so far.</summary>
    public long StepCount { get; private set; }

    internal void Add(BoxVolume volume) => _volumes.Add(volume);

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
        _volumes.RemoveAll(static v => v.IsDestroyed);
        _bodies.RemoveAll(static b => b.IsDestroyed);
        MoveBodies(dt);
        CollectEntries();
        ResolveSolids();
        FindContacts();
        DeliverContacts();
    }

    private static bool Moves(Rigidbody? body) => body is { isKinematic: false } && body.IsActiveAndEnabled;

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

    private void CollectEntries()
    {
        _entries.Clear();
        _bodied.Clear();
        foreach (var volume in _volumes)
        {
            if (!volume.IsActiveAndEnabled) continue;
            var body = volume.AttachedRigidbody;
            if (body is not null && !body.IsActiveAndEnabled) body = null;
            if (body is not null) _bodied.Add(_entries.Count);
            _entries.Add(new Entry { Volume = volume, Body = body, Box = volume.WorldBox, Moving = Moves(body) });
        }
    }

    private void ResolveSolids()
    {
        // Two passes settle a body caught between two solids.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (int i in _bodied)
            {
                var e = _entries[i];
                if (!e.Moving || e.Volume.IsTrigger) continue;
                var body = e.Body!;
                var free = body.FreeAxes;
                if (free == Vector3.Zero) continue;
                var total = Vector3.Zero;
                for (int j = 0; j < _entries.Count; j++)
                {
                    var s = _entries[j];
                    if (s.Moving || s.Volume.IsTrigger || s.Body == body) continue;
                    if (!OrientedBox.TryPushOut(e.Box.Moved(total), s.Box, free, out var push)) continue;
                    total += push;
                    var normal = Vector3.Normalize(push);
                    var v = body.velocity;
                    float into = Vector3.Dot(v, normal);
                    if (into < 0f) body.velocity = (v - into * normal) * free;
                }
                if (total == Vector3.Zero) continue;
                body.sceneObject.WorldPosition += total;
                // Every volume of this body moved with it.
                for (int k = 0; k < _entries.Count; k++)
                {
                    if (_entries[k].Body != body) continue;
                    var moved = _entries[k];
                    moved.Box = moved.Box.Moved(total);
                    _entries[k] = moved;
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
        foreach (int i in _bodied)
        {
            var a = _entries[i];
            for (int j = 0; j < _entries.Count; j++)
            {
                if (j == i) continue;
                var b = _entries[j];
                if (b.Body is not null && j < i) continue; // body-body pairs are seen once
                if (!a.Volume.IsTrigger && !b.Volume.IsTrigger) continue;
                if (a.Body == b.Body) continue;
                if (a.Volume.sceneObject == b.Volume.sceneObject) continue;
                var first = a.Volume.sceneObject;
                var second = b.Volume.sceneObject;
                // The geometric test first: it rejects nearly every pair, and it is cheaper than the set look-ups.
                if (!OrientedBox.Overlaps(a.Box, b.Box, tolerance)) continue;
                if (_overlapping.Contains((first, second)) || _overlapping.Contains((second, first))) continue;
                _overlapping.Add((first, second));
                if (!_previous.Contains((first, second)) && !_previous.Contains((second, first))) _begins.Add((first, second));
            }
        }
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
}
