using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Seesaw.Engine.Raylib;

/// <summary>
/// What an interface element looks like as drawn, beside its text: where it is, its colours, its
/// sizes and angles, its state (a button's hover, press, focus) and the dims over it. Two frames
/// with the same look and text draw the same pixels.
/// </summary>
internal readonly record struct UiLook(ScreenRect Rect, Rgba First, Rgba Second, Rgba Third, float Alpha, float Size,
    float Angle, float Sweep, int Flags, Tint Tint);

/// <summary>
/// Tells which parts of the interface (an element's shadow, face, gloss, a line of text's edges or
/// letters) have held still for a few frames, and so can be drawn once into the still picture with
/// the sky and the still meshes instead of every frame. The picture is put back before anything
/// live is drawn, so a part goes in only when nothing drawn live before it overlaps it: neither
/// what moves of the 3D scene (its rectangles on screen) nor an interface part before it that stays
/// live. Parts are given in drawing order, each frame. A part that changes again after holding
/// still must hold longer before it goes back in, twice as long each time, as meshes do: each
/// change of a part in the picture costs a new picture.
/// </summary>
internal sealed class StillInterface
{
    private sealed class Track
    {
        public UiLook Look;
        public int Kind;
        public ScreenRect Bounds;
        public char[] Text = [];
        public int TextLength;
        public long ChangedAt, SeenAt;
        public int Hold = StillMeshes.FramesToHold;

        public bool Same(in UiLook look, int kind, ScreenRect bounds, ReadOnlySpan<char> text) =>
            Look == look && Kind == kind && Bounds == bounds && text.SequenceEqual(Text.AsSpan(0, TextLength));

        public void Set(in UiLook look, int kind, ScreenRect bounds, ReadOnlySpan<char> text)
        {
            (Look, Kind, Bounds) = (look, kind, bounds);
            if (text.Length > Text.Length) Text = new char[Math.Max(text.Length, 2 * Text.Length)];
            text.CopyTo(Text);
            TextLength = text.Length;
        }
    }

    private readonly Dictionary<(object Owner, int Piece), Track> _tracks = new();
    private readonly List<(object Owner, int Piece)> _gone = new();
    private readonly List<ScreenRect> _live = new();
    private long _frame;
    private int _seen;

    // This frame's parts in the picture, in drawing order, with the frame each has looked so since.
    private readonly List<((object Owner, int Piece) Key, long Since)> _current = new();
    // What the picture being taken and the picture put back hold.
    private readonly List<((object Owner, int Piece) Key, long Since)> _taking = new(), _inPicture = new();

    /// <summary>Parts in the picture this frame.</summary>
    public int Count => _current.Count;

    /// <summary>A hash of this frame's parts in the picture and since when each has looked so.</summary>
    public int Hash { get; private set; }

    /// <summary>Begins a frame whose live 3D (meshes that move, particles) may draw inside <paramref name="moving"/>
    /// (interface units).</summary>
    public void BeginFrame(ReadOnlySpan<ScreenRect> moving)
    {
        _frame++;
        _seen = 0;
        _live.Clear();
        foreach (var r in moving) _live.Add(r);
        _current.Clear();
        Hash = 17;
    }

    /// <summary>
    /// The next part in drawing order: <paramref name="owner"/> and <paramref name="piece"/> name it
    /// from frame to frame, the rest is what it looks like. True when it goes into the picture.
    /// </summary>
    public bool Add(object owner, int piece, int kind, ScreenRect bounds, in UiLook look, ReadOnlySpan<char> text)
    {
        _seen++;
        var key = (owner, piece);
        if (!_tracks.TryGetValue(key, out var track))
        {
            track = new Track { ChangedAt = _frame };
            track.Set(look, kind, bounds, text);
            _tracks.Add(key, track);
        }
        else if (!track.Same(look, kind, bounds, text))
        {
            // Changing again after holding still marks it as one that changes (settling in as it came does not).
            if (_frame - track.ChangedAt > StillMeshes.FramesToHold)
                track.Hold = track.Hold < StillMeshes.FramesToHoldOnceMoved ? StillMeshes.FramesToHoldOnceMoved : Math.Min(track.Hold * 2, StillMeshes.MostFramesToHold);
            track.Set(look, kind, bounds, text);
            track.ChangedAt = _frame;
        }
        track.SeenAt = _frame;
        bool inPicture = _frame - track.ChangedAt >= track.Hold && !OverlapsLive(bounds);
        if (inPicture)
        {
            _current.Add((key, track.ChangedAt));
            Hash = HashCode.Combine(Hash, key, track.ChangedAt);
        }
        else _live.Add(bounds);
        return inPicture;
    }

    /// <summary>Ends the frame: parts no longer drawn are let go of once they outnumber those that are.</summary>
    public void EndFrame()
    {
        if (_tracks.Count <= 2 * _seen + 64) return;
        foreach (var (key, track) in _tracks)
            if (track.SeenAt != _frame) _gone.Add(key);
        foreach (var key in _gone) _tracks.Remove(key);
        _gone.Clear();
    }

    private bool OverlapsLive(ScreenRect r)
    {
        foreach (var live in _live)
            if (r.X < live.X + live.Width && live.X < r.X + r.Width && r.Y < live.Y + live.Height && live.Y < r.Y + r.Height) return true;
        return false;
    }

    /// <summary>Whether this frame's parts in the picture are the ones the picture put back holds.</summary>
    public bool HoldsPicture => Same(_inPicture);

    /// <summary>Whether this frame's parts in the picture are the ones the picture being taken holds.</summary>
    public bool HoldsTaking => Same(_taking);

    /// <summary>A new picture is begun with this frame's parts.</summary>
    public void BeginTaking()
    {
        _taking.Clear();
        _taking.AddRange(_current);
    }

    /// <summary>The picture begun now holds its parts: it is put back from the next frame on.</summary>
    public void Taken()
    {
        _inPicture.Clear();
        _inPicture.AddRange(_taking);
    }

    private bool Same(List<((object Owner, int Piece) Key, long Since)> set)
    {
        if (set.Count != _current.Count) return false;
        for (int i = 0; i < set.Count; i++)
            if (!ReferenceEquals(set[i].Key.Owner, _current[i].Key.Owner) || set[i].Key.Piece != _current[i].Key.Piece || set[i].Since != _current[i].Since) return false;
        return true;
    }
}
