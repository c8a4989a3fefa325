using Seesaw.Engine.Core;

namespace Seesaw.Engine.Animation;

/// <summary>
/// An animation state machine driven by named triggers, advanced on game time in its update.
/// <para>Each state has a length, timed events and property tracks. A set trigger moves along a
/// transition from the current state (its own transitions are checked first, then the any-state
/// ones, each in the order added); one transition is taken per update and consumes its trigger.
/// A trigger that no transition takes stays set until one does, or until <see cref="ResetTrigger"/>.
/// A state with a <see cref="AnimationState.Next"/> state goes on to it once its length has played.</para>
/// <para>Events at time t fire once, in the update in which the state's time reaches t (at entry
/// for t = 0). The first state added is entered at start. A copy made from a template drives the
/// copy's own objects in place of the template's; its events are the template's callbacks.</para>
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);
    private List<AnimationTransition> _transitions = new();
    private HashSet<string> _triggers = new(StringComparer.Ordinal);
    // A copy's own objects in place of the template's, as (template's, copy's) pairs: an
    // animation drives a handful of objects, few enough to look through in order every frame.
    private (SceneObject From, SceneObject To)[]? _targetMap;
    private SceneObject? _boundRoot;
    private AnimationState? _current;

    /// <summary>The state now playing, or null before the first one is entered.</summary>
    public string? CurrentState => _current?.Name;

    /// <summary>Seconds since the current state was entered.</summary>
    public float StateTime { get; private set; }

    /// <summary>The state entered at start; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Multiplier on game time.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Called with a state's name each time it is entered.</summary>
    public Action<string>? StateEntered { get; set; }

    public IReadOnlyCollection<AnimationState> States => _states.Values;

    public AnimationState AddState(string name, float length = 0f)
    {
        var state = new AnimationState(name, length);
        _states[name] = state;
        DefaultState ??= name;
        return state;
    }

    public AnimationState? GetState(string name) => _states.TryGetValue(name, out var s) ? s : null;

    /// <summary>From <paramref name="from"/>, trigger <paramref name="trigger"/> leads to <paramref name="to"/>.</summary>
    public Animator AddTransition(string from, string trigger, string to)
    {
        _transitions.Add(new AnimationTransition(from, trigger, to));
        _triggers.EnsureCapacity(_transitions.Count); // so that setting a trigger in play allocates nothing
        return this;
    }

    /// <summary>From whatever state is playing, trigger <paramref name="trigger"/> leads to <paramref name="to"/>.</summary>
    public Animator AddAnyStateTransition(string trigger, string to)
    {
        _transitions.Add(new AnimationTransition(null, trigger, to));
        _triggers.EnsureCapacity(_transitions.Count);
        return this;
    }

    public void SetTrigger(string trigger) => _triggers.Add(trigger);

    public void ResetTrigger(string trigger) => _triggers.Remove(trigger);

    public bool IsTriggerSet(string trigger) => _triggers.Contains(trigger);

    /// <summary>Enters a state at once, without a trigger.</summary>
    public void Play(string state)
    {
        EnsureBound();
        Enter(state);
        if (_current is not null) ApplyTracks(_current, StateTime);
    }

    public override void Awake() => _boundRoot ??= sceneObject;

    public override void Start()
    {
        EnsureBound();
        if (_current is null && DefaultState is not null) Enter(DefaultState);
    }

    public override void Update() => Tick(World.Time.DeltaTime * Speed);

    /// <summary>One step of the machine: take at most one transition, then play on by <paramref name="dt"/> seconds.</summary>
    public void Tick(float dt)
    {
        EnsureBound();
        if (_current is null)
        {
            if (DefaultState is null) return;
            Enter(DefaultState);
        }
        TakeTransition();
        Advance(dt);
    }

    private void TakeTransition()
    {
        if (_triggers.Count == 0 || _current is null) return;
        var from = _current.Name;
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var t in _transitions)
            {
                bool matches = pass == 0 ? t.From == from : t.From is null;
                if (!matches || !_triggers.Contains(t.Trigger)) continue;
                _triggers.Remove(t.Trigger);
                Enter(t.To);
                return;
            }
        }
    }

    private bool Enter(string name)
    {
        if (!_states.TryGetValue(name, out var state))
        {
            World.Log.LogError($"Animator on '{sceneObject.Name}' has no state '{name}'.");
            return false;
        }
        _current = state;
        StateTime = 0f;
        StateEntered?.Invoke(name);
        FireEvents(state, float.NegativeInfinity, 0f);
        return true;
    }

    private void Advance(float dt)
    {
        float remaining = Math.Max(0f, dt);
        for (int guard = 0; guard < 16 && _current is not null && !IsDestroyed; guard++)
        {
            var state = _current;
            float from = StateTime, to = from + remaining;
            bool wraps = state.Next is not null || (state.Loop && state.Length > 0f);
            if (!wraps || to < state.Length)
            {
                StateTime = to;
                if (FireEvents(state, from, to)) ApplyTracks(state, StateTime);
                return;
            }
            // The state plays out: its remaining events, its final pose, then the next state or the loop.
            StateTime = state.Length;
            if (!FireEvents(state, from, state.Length)) return;
            ApplyTracks(state, state.Length);
            remaining = to - state.Length;
            if (state.Next is not null) { if (!Enter(state.Next)) return; }
            else { StateTime = 0f; FireEvents(state, float.NegativeInfinity, 0f); }
            if (remaining <= 0f && _current is not null) { ApplyTracks(_current, StateTime); return; }
        }
    }

    /// <summary>Fires the events in (from, to]; false when an event moved the machine elsewhere.</summary>
    private bool FireEvents(AnimationState state, float from, float to)
    {
        var events = state.EventList;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time <= from || e.Time > to) continue;
            try { e.Callback(); }
            catch (Exception ex) { World.Log.LogError($"Animation event in '{state.Name}' on '{sceneObject.Name}' failed: {ex}"); }
            if (_current != state || IsDestroyed) return false;
        }
        return true;
    }

    private void ApplyTracks(AnimationState state, float time)
    {
        var tracks = state.TrackList;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            track.Apply(MappedTarget(track.Target), time);
        }
    }

    private SceneObject MappedTarget(SceneObject target)
    {
        if (_targetMap is null) return target;
        foreach (var (from, to) in _targetMap)
            if (from == target) return to;
        return target; // a track added after the copy was bound
    }

    // A copy made from a template points its tracks at the copy's own objects.
    private void EnsureBound()
    {
        if (_boundRoot is null || _boundRoot == sceneObject) return;
        var template = _boundRoot;
        _boundRoot = sceneObject;
        int tracks = 0;
        foreach (var state in _states.Values) tracks += state.TrackList.Count;
        var pairs = new (SceneObject From, SceneObject To)[tracks];
        int count = 0;
        foreach (var state in _states.Values)
            foreach (var track in state.TrackList)
            {
                bool known = false;
                for (int i = 0; i < count && !known; i++) known = pairs[i].From == track.Target;
                if (!known) pairs[count++] = (track.Target, HierarchyMap.Remap(template, sceneObject, track.Target));
            }
        if (count < pairs.Length) Array.Resize(ref pairs, count);
        _targetMap = pairs;
    }

    protected override void OnCopyComplete() => EnsureBound();

    protected override void OnCloned()
    {
        _states = new Dictionary<string, AnimationState>(_states, StringComparer.Ordinal);
        _transitions = new List<AnimationTransition>(_transitions);
        _triggers = new HashSet<string>(_transitions.Count, StringComparer.Ordinal);
        _targetMap = null;
        _current = null;
        StateTime = 0f;
    }
}
