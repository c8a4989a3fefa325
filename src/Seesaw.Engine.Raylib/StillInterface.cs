using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Seesaw.Engine.Raylib;

/// <summary>
/// What an interface element looks like as drawn, beside its text: where it is, its colours, its
/// sizes and angles, its state (a button's hover, press, focus). Two frames with the same look,
/// text and dims over it draw the same pixels.
/// </summary>
internal readonly record struct UiLook(ScreenRect Rect, Rgba First, Rgba Second, Rgba Third, float Alpha, float Size,
    float Angle, float Sweep, int Flags);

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
        public Tint Tint;
        public int Kind;
        public ScreenRect Bounds;
        public char[] Text = [];
        public int TextLength;
        public long ChangedAt, SeenAt;
        public int Hold = StillMeshes.FramesToHold;

        public bool Same(in UiLook look, int kind, ScreenRect bounds, ReadOnlySpan<char> text) =>
            Look == look && Kind == kind && Bounds == bounds && text.SequenceEqual(Text.AsSpan(0, TextLength));

        public void Set(in UiLook look, Tint tint, int kind, ScreenRect bounds, ReadOnlySpan<char> text)
        {
            (Look, Tint, Kind, Bounds) = (look, tint, kind, bounds);
            if (text.Length > Text.Length) Text = new char[Math.Max(text.Length, 2 * Text.Length)];
            text.CopyTo(Text);
            TextLength = text.Length;
        }
    }

    private readonly Dictionary<(object Owner, int Piece), Track> _tracks = new();
    private readonly List<(object Owner, int Piece)> _gone = new();
    private readonly List<ScreenRect> _moving = new(), _live = new(), _shields = new();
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
        _moving.Clear();
        _live.Clear();
        _shields.Clear();
        foreach (var r in moving) _moving.Add(r);
        _current.Clear();
        Hash = 17;
    }

    /// <summary>
    /// The next part in drawing order: <paramref name="owner"/> and <paramref name="piece"/> name it
    /// from frame to frame, the rest is what it looks like. True when it goes into the picture.
    /// <paramref name="shield"/>, for an opaque face that fills those rectangles whole, says that the face keeps
    /// what moves of the 3D scene off its own pixels (the window masks them out of the depth first):
    /// what moves does not keep it, nor what lies wholly inside one of them after it, out of the picture.
    /// </summary>
    public bool Add(object owner, int piece, int kind, ScreenRect bounds, in UiLook look, Tint tint, ReadOnlySpan<char> text, ReadOnlySpan<ScreenRect> shield = default)
    {
        _seen++;
        var key = (owner, piece);
        if (!_tracks.TryGetValue(key, out var track))
        {
            track = new Track { ChangedAt = _frame };
            track.Set(look, tint, kind, bounds, text);
            _tracks.Add(key, track);
        }
        else if (!track.Same(look, kind, bounds, text))
        {
            // Changing again after holding still marks it as one that changes (settling in as it came does not).
            if (_frame - track.ChangedAt > StillMeshes.FramesToHold)
                track.Hold = track.Hold < StillMeshes.FramesToHoldOnceMoved ? StillMeshes.FramesToHoldOnceMoved : Math.Min(track.Hold * 2, StillMeshes.MostFramesToHold);
            track.Set(look, tint, kind, bounds, text);
            track.ChangedAt = _frame;
        }
        else if (track.Tint != tint)
        {
            // A dim over the whole screen came or went: the part must hold again, but it is not one
            // that changes by itself (as meshes when the view changes).
            track.Tint = tint;
            track.ChangedAt = _frame;
        }
        track.SeenAt = _frame;
        bool shielded = !shield.IsEmpty || Inside(bounds, _shields);
        bool inPicture = _frame - track.ChangedAt >= track.Hold && !Overlaps(bounds, _live) && (shielded || !Overlaps(bounds, _moving));
        if (inPicture)
        {
            foreach (var solid in shield) _shields.Add(solid);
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

    private static bool Overlaps(ScreenRect r, List<ScreenRect> rects)
    {
        foreach (var o in rects)
            if (r.X < o.X + o.Width && o.X < r.X + r.Width && r.Y < o.Y + o.Height && o.Y < r.Y + r.Height) return true;
        return false;
    }

    private static bool Inside(ScreenRect r, List<ScreenRect> rects)
    {
        foreach (var o in rects)
            if (r.X >= o.X && r.Y >= o.Y && r.X + r.Width <= o.X + o.Width && r.Y + r.Height <= o.Y + o.Height) return true;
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
