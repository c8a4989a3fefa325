using System.Numerics;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;

namespace Seesaw.Engine.Animation;

/// <summary>What a property track drives on its target object.</summary>
public enum TrackProperty
{
    /// <summary>Local position (x, y, z).</summary>
    Position,
    /// <summary>Local rotation in degrees (x, y, z).</summary>
    Rotation,
    /// <summary>Local scale (x, y, z).</summary>
    Scale,
    /// <summary>The object's active flag (x above 0.5 is shown); never blended.</summary>
    Visible,
    /// <summary>Colour (r, g, b, a in 0..1) of the object's mesh renderer material, image, label or button.</summary>
    Color,
    /// <summary>Opacity (x, 0..1) of the object's user-interface widget.</summary>
    Alpha,
}

/// <summary>One keyframe: a time within the state and a value (unused components are 0).</summary>
public readonly record struct Keyframe(float Time, Vector4 Value);

/// <summary>Drives one property of one object through keyframes while its state plays.</summary>
public sealed class PropertyTrack
{
    private readonly List<Keyframe> _keys = new();

    public PropertyTrack(SceneObject target, TrackProperty property, Ease ease)
    {
        Target = target;
        Property = property;
        Ease = property == TrackProperty.Visible ? Ease.Step : ease;
    }

    public SceneObject Target { get; }
    public TrackProperty Property { get; }
    public Ease Ease { get; }
    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>Adds a keyframe; keys are kept in time order.</summary>
    public PropertyTrack Key(float time, Vector4 value)
    {
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > time) i--;
        _keys.Insert(i, new Keyframe(time, value));
        return this;
    }

    /// <summary>The value at a time: held before the first key and after the last.</summary>
    public Vector4 Sample(float time)
    {
        var keys = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_keys);
        if (keys.Length == 0) return Vector4.Zero;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value; // a finished state holds its last pose, frame after frame
        for (int i = 1; i < keys.Length; i++)
        {
            ref readonly var b = ref keys[i];
            if (time >= b.Time) continue;
            ref readonly var a = ref keys[i - 1];
            float span = b.Time - a.Time;
            float t = span <= 0f ? 1f : (time - a.Time) / span;
            return Vector4.Lerp(a.Value, b.Value, Easing.Apply(Ease, t));
        }
        return keys[^1].Value;
    }

    internal void Apply(SceneObject target, float time)
    {
        if (_keys.Count == 0 || target.IsDestroyed) return;
        var v = Sample(time);
        switch (Property)
        {
            case TrackProperty.Position: target.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TrackProperty.Rotation: target.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case TrackProperty.Scale: target.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TrackProperty.Visible:
                bool show = v.X > 0.5f;
                if (target.ActiveSelf != show) target.SetActive(show);
                break;
            case TrackProperty.Color: ApplyColor(target, ToRgba(v)); break;
            case TrackProperty.Alpha:
                // Index loops: a foreach over the read-only list would allocate every frame a track plays.
                var all = target.Components;
                for (int i = 0; i < all.Count; i++)
                    if (all[i] is UI.UiElement e && !e.IsDestroyed) e.Alpha = Math.Clamp(v.X, 0f, 1f);
                break;
        }
    }

    private static void ApplyColor(SceneObject target, Rgba color)
    {
        var all = target.Components;
        for (int k = 0; k < all.Count; k++)
        {
            var c = all[k];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                // The material is shared: every renderer that shares it takes the colour.
                case MeshRenderer r: r.Material.Color = color; break;
                case UI.Image i: i.Color = color; break;
                case UI.Label l: l.Color = color; break;
                case UI.Button b: b.Color = color; break;
            }
        }
    }

    public static Vector4 FromRgba(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public static Rgba ToRgba(Vector4 v) => new(ToByte(v.X), ToByte(v.Y), ToByte(v.Z), ToByte(v.W));

    private static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0f, 255f);
}

/// <summary>A callback at a time within a state (an animation event).</summary>
public readonly record struct AnimationEvent(float Time, Action Callback);

/// <summary>
/// A state of an <see cref="Animator"/>: a length in seconds, timed events, property tracks and
/// an optional next state entered once the length has played. Built with the chaining methods.
/// </summary>
public sealed class AnimationState
{
    private readonly List<AnimationEvent> _events = new();
    private readonly List<PropertyTrack> _tracks = new();

    internal AnimationState(string name, float length)
    {
        Name = name;
        Length = length;
    }

    public string Name { get; }
    public float Length { get; set; }

    /// <summary>Entered automatically when this state has played its length; null holds the last pose.</summary>
    public string? Next { get; set; }

    /// <summary>Plays again from the start after its length (ignored when <see cref="Next"/> is set).</summary>
    public bool Loop { get; set; }

    public IReadOnlyList<AnimationEvent> Events => _events;
    public IReadOnlyList<PropertyTrack> Tracks => _tracks;

    // The lists themselves, for the animator's every-frame loops (no interface calls).
    internal List<AnimationEvent> EventList => _events;
    internal List<PropertyTrack> TrackList => _tracks;

    /// <summary>Calls <paramref name="callback"/> when the state's time reaches <paramref name="time"/> (0 = on entry).</summary>
    public AnimationState OnTime(float time, Action callback)
    {
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > time) i--;
        _events.Insert(i, new AnimationEvent(time, callback));
        return this;
    }

    public AnimationState Then(string nextState) { Next = nextState; return this; }

    public AnimationState Looping() { Loop = true; return this; }

    public AnimationState AddTrack(PropertyTrack track) { _tracks.Add(track); return this; }

    public AnimationState Move(SceneObject target, Ease ease, params (float Time, Vector3 Value)[] keys) =>
        Vector3Track(target, TrackProperty.Position, ease, keys);

    public AnimationState Rotate(SceneObject target, Ease ease, params (float Time, Vector3 Degrees)[] keys) =>
        Vector3Track(target, TrackProperty.Rotation, ease, keys);

    public AnimationState Scale(SceneObject target, Ease ease, params (float Time, Vector3 Value)[] keys) =>
        Vector3Track(target, TrackProperty.Scale, ease, keys);

    public AnimationState Visible(SceneObject target, params (float Time, bool Shown)[] keys)
    {
        var track = new PropertyTrack(target, TrackProperty.Visible, Ease.Step);
        foreach (var (t, shown) in keys) track.Key(t, new Vector4(shown ? 1f : 0f, 0, 0, 0));
        return AddTrack(track);
    }

    public AnimationState Tint(SceneObject target, Ease ease, params (float Time, Rgba Color)[] keys)
    {
        var track = new PropertyTrack(target, TrackProperty.Color, ease);
        foreach (var (t, c) in keys) track.Key(t, PropertyTrack.FromRgba(c));
        return AddTrack(track);
    }

    public AnimationState Fade(SceneObject target, Ease ease, params (float Time, float Alpha)[] keys)
    {
        var track = new PropertyTrack(target, TrackProperty.Alpha, ease);
        foreach (var (t, a) in keys) track.Key(t, new Vector4(a, 0, 0, 0));
        return AddTrack(track);
    }

    private AnimationState Vector3Track(SceneObject target, TrackProperty property, Ease ease, (float Time, Vector3 Value)[] keys)
    {
        var track = new PropertyTrack(target, property, ease);
        foreach (var (t, v) in keys) track.Key(t, new Vector4(v, 0f));
        return AddTrack(track);
    }
}

/// <summary>A move to another state when a trigger is set; <see cref="From"/> null means from any state.</summary>
public sealed record AnimationTransition(string? From, string Trigger, string To);
