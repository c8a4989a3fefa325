namespace Seesaw.Engine.Core;

/// <summary>
/// A behaviour attached to a <see cref="SceneObject"/>.
/// Lifecycle, in order: constructed (set defaults) → <see cref="Awake"/> when added →
/// <see cref="Start"/> once, at the start of the first frame in which the object is active
/// (all components staged together start after the whole batch is in) →
/// each frame <see cref="Update"/>, then the object's timed steps, then <see cref="OnGui"/> →
/// <see cref="OnDestroy"/> when it or its object is destroyed.
/// Contact, pointer and trigger callbacks arrive between start and update, from the physics step
/// and the pointer dispatch of the frame.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject sceneObject => _sceneObject ?? NotAttached(); // the throw kept apart, so this is inlined

    private static SceneObject NotAttached() => throw new InvalidOperationException("Component is not attached.");

    /// <summary>The world this component lives in.</summary>
    public World World => sceneObject.World;

    // The state flags share one byte, so a component stays small: the end of a level makes many.
    [Flags]
    private enum State : byte { Disabled = 1, Started = 2, Destroyed = 4, NoUpdate = 8, NoOnGui = 16 }

    private State _state;

    private bool Has(State flag) => (_state & flag) != 0;

    private void Set(State flag, bool on) => _state = on ? _state | flag : _state & ~flag;

    /// <summary>A disabled component receives no update, start or contact callbacks.</summary>
    public bool Enabled
    {
        get => !Has(State.Disabled);
        set
        {
            if (Enabled == value) return;
            Set(State.Disabled, !value);
            if (value) _sceneObject?.World.ComponentEnabled(); // it may start now
        }
    }

    public bool IsStarted { get => Has(State.Started); internal set => Set(State.Started, value); }

    /// <summary>When it was added, counted over the world's components: the frame calls them in this order.</summary>
    internal int AddedAs { get; set; }

    public bool IsDestroyed { get => Has(State.Destroyed); internal set => Set(State.Destroyed, value); }

    /// <summary>True while the component exists and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => (_state & (State.Destroyed | State.Disabled)) == 0 && _sceneObject is { ActiveInHierarchy: true };
    }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>A field-by-field copy for an object copied from a template.</summary>
    internal Component CloneForCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy._sceneObject = null;
        copy.IsStarted = false;
        copy.IsDestroyed = false;
        copy.OnCloned();
        return copy;
    }

    /// <summary>Called on a fresh copy made from a template: give it its own lists and state.</summary>
    protected virtual void OnCloned() { }

    /// <summary>Called on each component of a copy once the whole copy, children included, is made:
    /// point at the copy's own objects now, so that its start (often in the middle of play) has nothing left to make.</summary>
    protected virtual void OnCopyComplete() { }

    internal void CopyComplete() => OnCopyComplete();

    /// <summary>Keeps getting <see cref="Update"/> and <see cref="OnGui"/> while the world is paused
    /// (a pause panel); everything else stands still.</summary>
    public virtual bool UpdatesWhilePaused => false;

    public virtual void Awake() { }
    public virtual void Start() { }
    // The base versions mark the component, so the frame stops calling what does nothing (most
    // objects of a level, its candies, neither update nor draw widgets). An override never calls them.
    public virtual void Update() => HasNoUpdate = true;
    public virtual void OnGui() => HasNoOnGui = true;

    internal bool HasNoUpdate { get => Has(State.NoUpdate); private set => Set(State.NoUpdate, value); }
    internal bool HasNoOnGui { get => Has(State.NoOnGui); private set => Set(State.NoOnGui, value); }
    public virtual void OnDestroy() { }

    /// <summary>The object's volume began to overlap another object's volume.</summary>
    public virtual void OnTriggerEnter(SceneObject other) { }

    /// <summary>The primary pointer was pressed on this object's volume.</summary>
    public virtual void OnPointerDown() { }

    /// <summary>The primary pointer was released after a press that began on this object's volume.</summary>
    public virtual void OnPointerUp() { }

    /// <summary>Starts a timed step on game time; it ends when this component or its object goes.</summary>
    public Timing.Coroutine StartCoroutine(IEnumerator<object?> routine) => World.Coroutines.Start(this, routine);

    public void StopAllCoroutines() => World.Coroutines.StopAll(this);

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();

    public SceneObject? FindWithTag(string tag) => World.FindWithTag(tag);
}
