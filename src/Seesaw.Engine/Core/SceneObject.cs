using System.Numerics;

namespace Seesaw.Engine.Core;

/// <summary>
/// An object in a scene: a name, a tag, an active flag, a place in the hierarchy, a transform
/// (position, rotation in degrees about x, y and z, scale; local to the parent) and components.
/// World space is right-handed with y up; the camera usually looks towards −z.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private readonly List<SceneObject> _children = new();
    private Vector3 _localPosition;
    private Vector3 _localEulerAngles;
    private Vector3 _localScale = Vector3.One;
    private bool _activeSelf = true;
    private bool _isDestroyed;
    // Kept up to date by every show, hide, destruction and change of parent, so reading it (for
    // every component, every frame) is a field read.
    private bool _activeInHierarchy = true;
    // Widgets on this object and below it (destroyed ones included until their entry goes).
    private int _widgetsBelow;

    // Matrices and rotations are kept until the transform changes: most objects (a level's
    // candies) never move, and physics asks for every volume's world box each step. A change to an
    // object's transform or parent marks its world matrix (and rotation) and those of everything
    // below it stale at once, so a read of a kept one is a flag test. Whenever an object's world
    // values are stale, so are those of all its descendants: a walk that finds them stale stops.
    private Matrix4x4 _localMatrix;
    private bool _localMatrixValid;
    private Matrix4x4 _worldMatrix; // a top object's world matrix is its local one
    private bool _worldMatrixValid;
    private int _worldVersion; // bumped whenever the world matrix is made afresh
    private Quaternion _worldRotation; // a top object's is its local one
    private bool _worldRotationValid;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Kept across scene loads.</summary>
    public bool IsPersistent { get; internal set; }
    public bool IsDestroyed
    {
        get => _isDestroyed;
        internal set
        {
            if (_isDestroyed == value) return;
            _isDestroyed = value;
            World.ActivityVersion++;
            RefreshActiveInHierarchy();
        }
    }

    /// <summary>The scene this object belongs to (null for persistent objects).</summary>
    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Shown, not destroyed, and so is every object above it.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    private void RefreshActiveInHierarchy()
    {
        bool active = !_isDestroyed && _activeSelf && (Parent is null || Parent._activeInHierarchy);
        if (active == _activeInHierarchy) return; // then nothing below changes either
        _activeInHierarchy = active;
        if (active) World.ObjectBecameActive();
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Whether this object or a descendant carries a widget (destroyed ones included until they
    /// are taken off), so the walk that lists the widgets skips the many objects that have none.
    /// </summary>
    internal bool MayHoldUi => _widgetsBelow > 0;

    private void CountWidgets(int change)
    {
        for (var o = this; o is not null; o = o.Parent) o._widgetsBelow += change;
    }

    /// <summary>Shows or hides the object and its children.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        World.ActivityVersion++;
        RefreshActiveInHierarchy();
    }

    // ---- transform ----

    // Setting the value an object already has (an animation holding its last pose, every frame)
    // keeps its matrices and everything made from them. Compared bit for bit, so -0 still counts as a change.
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (SameBits(_localPosition, value)) return;
            _localPosition = value;
            _localMatrixValid = false;
            MarkWorldStale(rotationToo: false);
        }
    }

    /// <summary>Rotation in degrees, applied about z, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEulerAngles;
        set
        {
            if (SameBits(_localEulerAngles, value)) return;
            _localEulerAngles = value;
            _localMatrixValid = false;
            MarkWorldStale(rotationToo: true);
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (SameBits(_localScale, value)) return;
            _localScale = value;
            _localMatrixValid = false;
            MarkWorldStale(rotationToo: false);
        }
    }

    private void MarkWorldStale(bool rotationToo)
    {
        if (!_worldMatrixValid && (!rotationToo || !_worldRotationValid)) return; // and so is everything below
        _worldMatrixValid = false;
        if (rotationToo) _worldRotationValid = false;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkWorldStale(rotationToo);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    public Quaternion LocalRotation
    {
        get => EulerToQuaternion(_localEulerAngles);
        set => LocalEulerAngles = QuaternionToEuler(value);
    }

    public Matrix4x4 LocalMatrix
    {
        get
        {
            EnsureLocalMatrix();
            return _localMatrix;
        }
    }

    private void EnsureLocalMatrix()
    {
        if (_localMatrixValid) return;
        _localMatrix = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(_localPosition);
        _localMatrixValid = true;
    }

    /// <summary>Changes whenever <see cref="WorldMatrix"/> is made afresh (read it after the matrix).</summary>
    internal int WorldMatrixVersion => _worldVersion;

    /// <summary>The world matrix's version, brought up to date first, without copying the matrix
    /// (physics asks it of every volume each step).</summary>
    internal int CurrentWorldMatrixVersion
    {
        get
        {
            EnsureWorldMatrix();
            return _worldVersion;
        }
    }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            EnsureWorldMatrix();
            return Parent is null ? _localMatrix : _worldMatrix;
        }
    }

    // Brings this object's matrices and its ancestors' up to date, in place: the matrices are
    // big to copy up and down the hierarchy.
    private void EnsureWorldMatrix()
    {
        if (_worldMatrixValid) return;
        EnsureLocalMatrix();
        var parent = Parent;
        if (parent is not null)
        {
            parent.EnsureWorldMatrix();
            _worldMatrix = _localMatrix * (parent.Parent is null ? parent._localMatrix : parent._worldMatrix);
        }
        _worldMatrixValid = true;
        _worldVersion++;
    }

    public Quaternion WorldRotation
    {
        get
        {
            EnsureWorldRotation();
            return _worldRotation;
        }
    }

    private void EnsureWorldRotation()
    {
        if (_worldRotationValid) return;
        var local = LocalRotation;
        var parent = Parent;
        if (parent is null) _worldRotation = local;
        else
        {
            parent.EnsureWorldRotation();
            _worldRotation = Quaternion.Concatenate(local, parent._worldRotation);
        }
        _worldRotationValid = true;
    }

    public Vector3 WorldScale => Parent is null ? _localScale : _localScale * Parent.WorldScale;

    public Vector3 WorldPosition
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.WorldMatrix);
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    /// <summary>Moves the object under a new parent (or to the top when null).</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        var worldPosition = WorldPosition;
        var worldRotation = WorldRotation;
        int widgets = _widgetsBelow;
        if (Parent is null) World.RemoveRoot(this);
        else
        {
            Parent._children.Remove(this);
            Parent.CountWidgets(-widgets);
        }
        Parent = parent;
        World.ActivityVersion++;
        World.StructureVersion++;
        MarkWorldStale(rotationToo: true); // a new parent: the world matrix and rotation are made afresh
        if (parent is null) World.AddRoot(this, Scene);
        else
        {
            parent._children.Add(this);
            parent.CountWidgets(widgets);
        }
        if (widgets > 0) World.WidgetOrderChanged();
        RefreshActiveInHierarchy();
        if (!keepWorldPosition) return;
        WorldPosition = worldPosition;
        LocalRotation = parent is null ? worldRotation : Quaternion.Concatenate(worldRotation, Quaternion.Inverse(parent.WorldRotation));
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        component.Attach(this);
        _components.Add(component);
        World.StructureVersion++;
        if (component is UI.UiElement)
        {
            CountWidgets(1);
            World.WidgetOrderChanged();
        }
        World.RegisterComponent(component);
        component.Awake();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        var components = _components;
        for (int i = 0; i < components.Count; i++)
            if (!components[i].IsDestroyed && components[i] is T t) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) yield return t;
    }

    /// <summary>This object's component of the type, else the first found among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var child in _children)
            foreach (var c in child.GetComponentsInChildren<T>(includeInactive)) yield return c;
    }

    public SceneObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
            var deeper = child.FindChild(name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    internal void RemoveChild(SceneObject child)
    {
        if (!_children.Remove(child) || child._widgetsBelow == 0) return;
        CountWidgets(-child._widgetsBelow);
        World.WidgetOrderChanged();
    }

    internal void RemoveComponentEntry(Component component)
    {
        if (_components.Remove(component) && component is UI.UiElement) CountWidgets(-1);
    }

    /// <summary>Depth-first walk of this object and its descendants.</summary>
    public void Walk(Action<SceneObject> visit)
    {
        visit(this);
        for (int i = 0; i < _children.Count; i++) _children[i].Walk(visit);
    }

    public override string ToString() => Name;

    // Degrees, applied z then x then y (roll, pitch, yaw).
    internal static Quaternion EulerToQuaternion(Vector3 degrees)
    {
        const float toRad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRad, degrees.X * toRad, degrees.Z * toRad);
    }

    internal static Vector3 QuaternionToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll.
        const float toDeg = 180f / MathF.PI;
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(pitch * toDeg, yaw * toDeg, roll * toDeg);
    }
}
