using Seesaw.Engine.Input;
using Seesaw.Engine.Physics;
using Seesaw.Engine.Services;
using Seesaw.Engine.Timing;

namespace Seesaw.Engine.Core;

/// <summary>Settings a world is made with; the game gives its screen size and data folder.</summary>
public sealed record WorldOptions
{
    public int? Seed { get; init; }
    public DateTime? Now { get; init; }
    /// <summary>The per-user persistent data folder; a world without one cannot keep files.</summary>
    public string? DataFolder { get; init; }
    /// <summary>The game's virtual screen, in which layouts and pointer positions are given.</summary>
    public VirtualScreen? Screen { get; init; }
    /// <summary>Saves go to the disk on a worker thread, so no frame waits for the disk (the
    /// program's runs); without it a save is on the disk when the call returns (tests).</summary>
    public bool BackgroundFileWrites { get; init; }
}

/// <summary>The size of the virtual screen in its own units (origin top left, y down); the window
/// letterboxes it.</summary>
public readonly record struct VirtualScreen(float Width, float Height)
{
    public float Aspect => Width / Height;
    public System.Numerics.Vector2 Size => new(Width, Height);
    public System.Numerics.Vector2 Centre => new(Width / 2, Height / 2);
}

/// <summary>
/// One run of the game: scenes, objects, time, clock, random source, input, log and the
/// main-loop queue. Nothing is shared between worlds, so tests can run many side by side.
/// <see cref="StepFrame"/> is the one frame step that every host calls.
/// </summary>
public sealed partial class World
{
    /// <summary>Changes whenever an object is shown, hidden, destroyed or given another parent (objects keep their active state until then).</summary>
    internal int ActivityVersion;

    /// <summary>Changes whenever a component or a child is added to any object.</summary>
    internal int StructureVersion;

    private readonly List<SceneObject> _persistentRoots = new();
    private readonly List<Component> _components = new();
    // The started components the frame calls, in the order they were added (not started): a
    // component joins at its start and leaves once it is destroyed or its first call showed that
    // it has no update (or widget pass).
    private readonly List<Component> _updating = new();
    private readonly List<Component> _drawingWidgets = new();
    private int _componentsAdded;
    private readonly List<Rendering.Camera> _cameras = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<(SceneObject Target, double At)> _delayedDestroy = new();
    private bool _componentsDirty;
    private int _destroyedSinceCompaction;
    // The staged components are looked over again only when one may have become ready to start:
    // one was added or enabled, or an object became active (hiding or destroying one makes none ready).
    private int _startReadiness;
    private int _startCheckedAtReadiness = -1;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Options = options;
        Time = new GameTime();
        Clock = new LocalClock(() => Time.Time, options.Now);
        Random = new GameRandom(options.Seed);
        Log = new GameLog();
        MainLoop = new MainLoopQueue(Time);
        Pointer = new PointerInput();
        Keyboard = new KeyboardInput();
        Coroutines = new CoroutineRunner(Time);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
    }

    public WorldOptions Options { get; }
    public GameTime Time { get; }
    public LocalClock Clock { get; }
    public GameRandom Random { get; }
    public GameLog Log { get; }
    public MainLoopQueue MainLoop { get; }
    public PointerInput Pointer { get; }
    public KeyboardInput Keyboard { get; }
    public CoroutineRunner Coroutines { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>The folder the game keeps its files in.</summary>
    /// <exception cref="InvalidOperationException">The world was made without one.</exception>
    public string DataFolder => Options.DataFolder
        ?? throw new InvalidOperationException("This world was made without a data folder (WorldOptions.DataFolder), so it has nowhere to keep files.");

    /// <summary>The game's virtual screen.</summary>
    /// <exception cref="InvalidOperationException">The world was made without one.</exception>
    public VirtualScreen Screen => Options.Screen
        ?? throw new InvalidOperationException("This world was made without a virtual screen size (WorldOptions.Screen), so it cannot place anything on screen.");

    /// <summary>
    /// False after a frame whose step built a new scene: its components start with the next frame,
    /// so drawn now it would show half made (the map not yet scrolled, a level without its candies).
    /// A host that draws keeps the last picture for that frame.
    /// </summary>
    public bool SceneReadyToDraw { get; private set; } = true;

    /// <summary>Set when the game asked to end; hosts stop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// While paused, game time stands still: no physics, timed steps, updates or user-interface
    /// passes run, except on components that <see cref="Component.UpdatesWhilePaused"/> (a pause
    /// panel); input is still applied and buttons still take the pointer, and the window still
    /// draws. A pause begins and ends with the next frame, and ends when another scene loads.
    /// </summary>
    public bool IsPaused { get; private set; }

    public void Pause() => IsPaused = true;

    public void Resume() => IsPaused = false;

    /// <summary>The window has the player's attention (it has the focus and is not minimised).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>The focus went away at the start of this frame.</summary>
    public bool FocusLostThisFrame { get; private set; }

    private int _pendingFocus = -1; // -1 none, 0 lost, 1 regained; written by the host, read at the frame's start

    /// <summary>Queues a change of focus from the host (or a script); it applies at the start of the next frame.</summary>
    public void SetFocus(bool focused) => Volatile.Write(ref _pendingFocus, focused ? 1 : 0);

    private void ApplyFocus()
    {
        FocusLostThisFrame = false;
        int pending = Interlocked.Exchange(ref _pendingFocus, -1);
        if (pending < 0 || (pending == 1) == HasFocus) return;
        HasFocus = pending == 1;
        if (HasFocus) return;
        FocusLostThisFrame = true;
        Keyboard.ReleaseAll(); // their key-up goes to another window
    }

    // ---- objects ----

    /// <summary>Creates an object in the active scene, under <paramref name="parent"/> when given.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent is null) AddRoot(obj, Scenes.ActiveScene);
        else obj.SetParent(parent, keepWorldPosition: false);
        return obj;
    }

    /// <summary>Copies a template (its transform, tag, active flag, components and children) under a parent.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var copy = Copy(template, parent);
        copy.Walk(static o =>
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++) components[i].CopyComplete();
        });
        return copy;
    }

    private SceneObject Copy(SceneObject template, SceneObject? parent)
    {
        var copy = CreateObject(template.Name, parent);
        copy.Tag = template.Tag;
        copy.LocalPosition = template.LocalPosition;
        copy.LocalEulerAngles = template.LocalEulerAngles;
        copy.LocalScale = template.LocalScale;
        copy.SetActive(template.ActiveSelf);
        foreach (var c in template.Components)
        {
            if (c.IsDestroyed) continue;
            copy.AddComponent(c.CloneForCopy());
        }
        foreach (var child in template.Children) Copy(child, copy);
        return copy;
    }

    /// <summary>Destroys the object and its children now.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        for (int i = obj.Children.Count - 1; i >= 0; i--) Destroy(obj.Children[i]);
        obj.IsDestroyed = true;
        var components = obj.Components; // an index loop: a foreach over the read-only list would allocate
        for (int i = 0; i < components.Count; i++) DestroyComponentInternal(components[i]);
        if (obj.Parent is null) RemoveRoot(obj); else obj.Parent.RemoveChild(obj);
    }

    /// <summary>Destroys the object after the given seconds of game time.</summary>
    public void Destroy(SceneObject obj, float delaySeconds)
    {
        if (delaySeconds <= 0) { Destroy(obj); return; }
        _delayedDestroy.Add((obj, Time.Time + delaySeconds));
    }

    public void Destroy(Component component)
    {
        DestroyComponentInternal(component);
        component.sceneObject.RemoveComponentEntry(component);
    }

    /// <summary>Keeps the object (a top-level one) alive across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is not null) root = root.Parent;
        if (root.IsPersistent) return;
        RemoveRoot(root);
        root.Walk(o => { o.IsPersistent = true; o.Scene = null; });
        AddRoot(root, null);
    }

    /// <summary>Top-level objects of the active scene, then the kept ones.</summary>
    public IEnumerable<SceneObject> RootObjects
    {
        get
        {
            if (Scenes.ActiveScene is { } scene) foreach (var r in scene.Roots) yield return r;
            foreach (var r in _persistentRoots) yield return r;
        }
    }

    /// <summary>Fills the list with the top-level objects (the active scene's, then the kept ones) without allocating.</summary>
    public void CopyRootsTo(List<SceneObject> roots)
    {
        roots.Clear();
        if (Scenes.ActiveScene is { } scene) roots.AddRange(scene.Roots);
        roots.AddRange(_persistentRoots);
    }

    /// <summary>Every live object, depth first.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        foreach (var root in RootObjects.Reverse()) stack.Push(root);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (int i = o.Children.Count - 1; i >= 0; i--) stack.Push(o.Children[i]);
        }
    }

    /// <summary>The first active object with the tag.</summary>
    public SceneObject? FindWithTag(string tag) => FindFirst(static (o, tag) => o.Tag == tag, tag);

    public IEnumerable<SceneObject> FindAllWithTag(string tag) => AllObjects().Where(o => o.Tag == tag && o.ActiveInHierarchy);

    /// <summary>The first active object with the name.</summary>
    public SceneObject? Find(string name) => FindFirst(static (o, name) => o.Name == name, name);

    /// <summary>Depth first over the active objects, without allocating: drivers and components look
    /// objects up every frame.</summary>
    private SceneObject? FindFirst(Func<SceneObject, string, bool> match, string key)
    {
        if (Scenes.ActiveScene is { } scene)
            for (int i = 0; i < scene.Roots.Count; i++)
                if (FindIn(scene.Roots[i], match, key) is { } found) return found;
        for (int i = 0; i < _persistentRoots.Count; i++)
            if (FindIn(_persistentRoots[i], match, key) is { } found) return found;
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, Func<SceneObject, string, bool> match, string key)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null; // an inactive object hides its children too
        if (match(o, key)) return o;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (FindIn(children[i], match, key) is { } found) return found;
        return null;
    }

    /// <summary>The first live component of the type on an active object.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed && _components[i].sceneObject.ActiveInHierarchy) return t;
        return null;
    }

    public IEnumerable<T> FindObjectsOfType<T>() where T : class
    {
        // Index loop: the list may grow while the caller walks it; new components come last.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed && _components[i].sceneObject.ActiveInHierarchy) yield return t;
    }

    internal void AddRoot(SceneObject obj, Scene? scene)
    {
        if (obj.MayHoldUi) WidgetOrderChanged();
        if (obj.IsPersistent) { _persistentRoots.Add(obj); return; }
        obj.Scene = scene;
        scene?.Roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (obj.MayHoldUi) WidgetOrderChanged();
        if (obj.IsPersistent) _persistentRoots.Remove(obj);
        else obj.Scene?.Roots.Remove(obj);
    }

    internal void RegisterComponent(Component component)
    {
        component.AddedAs = ++_componentsAdded;
        _components.Add(component);
        if (component is Rendering.Camera camera) _cameras.Add(camera);
        _pendingStart.Add(component);
        _startReadiness++;
    }

    /// <summary>A component was enabled: it may be ready to start.</summary>
    internal void ComponentEnabled() => _startReadiness++;

    /// <summary>An object became active in the hierarchy: what waits on it may start.</summary>
    internal void ObjectBecameActive() => _startReadiness++;

    private void DestroyComponentInternal(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        _componentsDirty = true;
        _destroyedSinceCompaction++;
        try { c.OnDestroy(); }
        catch (Exception e) { Log.LogError($"{c.GetType().Name}.OnDestroy failed: {e}"); }
    }

    internal void DestroyScene(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) Destroy(root);
    }

    // ---- the frame ----

    /// <summary>
    /// One frame: advance time; run the main-loop queue; apply queued pointer, key and focus input;
    /// start the components staged since the last frame; physics; pointer and key dispatch (hover,
    /// presses, the main and back buttons' keys); updates; timed steps; user-interface pass;
    /// end-of-frame steps; delayed destruction; a requested scene load. A paused frame advances no
    /// time and skips physics, timed steps and the components that do not update while paused.
    /// </summary>
    public void StepFrame(float deltaTime)
    {
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainLoop);
        var sceneAtStart = Scenes.ActiveScene;
        try
        {
            bool paused = IsPaused;
            Time.Advance(paused ? 0f : deltaTime);
            MainLoop.Drain(Log);
            Pointer.BeginFrame();
            Keyboard.BeginFrame();
            ApplyFocus();
            StartPending();
            if (!paused) Physics.Step(deltaTime);
            DispatchPointer(paused);
            DispatchKeys();
            RunUpdates(paused);
            if (!paused) Coroutines.Resume(endOfFrame: false);
            RunWidgetPasses(paused);
            if (!paused) Coroutines.Resume(endOfFrame: true);
            DestroyDue();
            Scenes.ApplyPendingLoad();
            CompactComponents();
        }
        finally
        {
            SceneReadyToDraw = Scenes.ActiveScene == sceneAtStart;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    private void StartPending()
    {
        if (_pendingStart.Count == 0) return;
        if (_startCheckedAtReadiness == _startReadiness) return;
        _startCheckedAtReadiness = _startReadiness;
        _startBatch.Clear();
        for (int i = _pendingStart.Count - 1; i >= 0; i--)
        {
            var c = _pendingStart[i];
            if (c.IsDestroyed) { _pendingStart.RemoveAt(i); continue; }
            if (!c.Enabled || !c.sceneObject.ActiveInHierarchy) continue;
            _startBatch.Add(c);
            _pendingStart.RemoveAt(i);
        }
        _startBatch.Reverse();
        foreach (var c in _startBatch)
        {
            if (c.IsDestroyed) continue;
            c.IsStarted = true;
            if (!c.HasNoUpdate) InsertInAddedOrder(_updating, c);
            if (!c.HasNoOnGui) InsertInAddedOrder(_drawingWidgets, c);
            Guard(c, static x => x.Start());
        }
    }

    private static void InsertInAddedOrder(List<Component> list, Component c)
    {
        // Mostly the newest: it goes last. One that waited for its object to be shown goes between.
        int lo = 0, hi = list.Count;
        if (hi == 0 || list[hi - 1].AddedAs < c.AddedAs) { list.Add(c); return; }
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid].AddedAs < c.AddedAs) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, c);
    }

    // Only the start pass adds to these lists, so they stand still while the frame runs down them.
    // The loops run inside one try each: a failure is logged and the loop goes on after the one
    // that failed, with no handler set up for every call.
    private void RunUpdates(bool paused)
    {
        var list = _updating;
        int i = 0;
        while (true)
        {
            try
            {
                for (; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.HasNoUpdate || !c.IsActiveAndEnabled) continue;
                    if (paused && !c.UpdatesWhilePaused) continue;
                    c.Update();
                    if (c.HasNoUpdate) _componentsDirty = true;
                }
                return;
            }
            catch (Exception e)
            {
                LogFailure(list[i], e);
                i++;
            }
        }
    }

    private void RunWidgetPasses(bool paused)
    {
        var list = _drawingWidgets;
        int i = 0;
        while (true)
        {
            try
            {
                for (; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.HasNoOnGui || !c.IsActiveAndEnabled) continue;
                    if (paused && !c.UpdatesWhilePaused) continue;
                    c.OnGui();
                    if (c.HasNoOnGui) _componentsDirty = true;
                }
                return;
            }
            catch (Exception e)
            {
                LogFailure(list[i], e);
                i++;
            }
        }
    }

    /// <summary>A component's failure is logged and does not end the frame for the others.</summary>
    internal void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { LogFailure(c, e); }
    }

    private void LogFailure(Component c, Exception e) => Log.LogError($"{c.GetType().Name} on '{c.sceneObject.Name}' failed: {e}");

    private void DestroyDue()
    {
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (target, at) = _delayedDestroy[i];
            if (target.IsDestroyed) { _delayedDestroy.RemoveAt(i); continue; }
            if (Time.Time + 1e-9 < at) continue;
            _delayedDestroy.RemoveAt(i);
            Destroy(target);
        }
    }

    private void CompactComponents()
    {
        if (!_componentsDirty) return;
        _componentsDirty = false;
        // The whole list only now and then: its readers pass over destroyed entries anyway.
        if (_destroyedSinceCompaction > 64 || _destroyedSinceCompaction * 4 > _components.Count)
        {
            _components.RemoveAll(static c => c.IsDestroyed);
            _destroyedSinceCompaction = 0;
        }
        _updating.RemoveAll(static c => c.IsDestroyed || c.HasNoUpdate);
        _drawingWidgets.RemoveAll(static c => c.IsDestroyed || c.HasNoOnGui);
        _cameras.RemoveAll(static c => c.IsDestroyed);
    }
}
