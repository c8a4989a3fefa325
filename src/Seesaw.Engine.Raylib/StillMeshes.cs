using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Seesaw.Engine.Rendering;

namespace Seesaw.Engine.Raylib;

/// <summary>A mesh the frame will draw, in drawing order, with what it is drawn from.</summary>
internal struct SceneMesh(MeshRenderer renderer, in Matrix4x4 placed, Rgba colour)
{
    public readonly MeshRenderer Renderer = renderer;
    /// <summary>Its unit shape's size and its object's world matrix together.</summary>
    public readonly Matrix4x4 Placed = placed;
    public readonly Rgba Colour = colour;
    public readonly MeshShape Shape = renderer.Shape;
    /// <summary>Whether it is drawn into the still picture rather than every frame.</summary>
    public bool InPicture;
    /// <summary>The frame since which it, and the view, have looked as they do now.</summary>
    public long StillSince;
    /// <summary>Not in the picture but hidden whole by what is drawn over the scene: not drawn over the picture.</summary>
    public bool Covered;
}

/// <summary>What the view looks through: anything in it changed, every mesh looks different.</summary>
internal readonly record struct StillView(Vector3 Eye, Quaternion Turn, float FieldOfView, float Aspect, float Near, float Far,
    Rgba SkyTop, Rgba SkyBottom, Tint Tint, int Width, int Height);

/// <summary>What the frame does with the still picture.</summary>
internal enum StillPlan
{
    /// <summary>Everything is drawn as it is, no picture.</summary>
    DrawAll,
    /// <summary>The picture holds what is still: put it back, draw the rest over it.</summary>
    Reuse,
    /// <summary>Begin a new picture with the sky, then draw everything as it is.</summary>
    TakeSky,
    /// <summary>Draw what is still into the picture begun the frame before, then everything as it is;
    /// from the next frame on the picture is put back.</summary>
    TakeMeshes,
    /// <summary>Meshes left the picture or came into it: draw the sky and what is still again into
    /// the picture only where they are or were (<see cref="StillMeshes.Changed"/>), then put it back.</summary>
    Patch,
}

/// <summary>
/// Tells which meshes have held still (the same place, size, shape and colour, the view unchanged)
/// for a few frames, and so can be drawn once into a picture that is put back each frame instead.
/// Drawing them before the rest must leave the picture as drawn in order: a see-through mesh goes
/// in only if nothing drawn every frame comes before it, an opaque one only if nothing see-through
/// drawn every frame comes before it (opaque meshes are drawn without blending, so among them the
/// depth alone decides what shows). A picture is made only once its set of meshes has held a few
/// frames too, so a scene that keeps changing does not pay for a picture every frame, and is taken
/// over two frames (the sky, then the meshes), so no one frame pays for all of it. A mesh that moves
/// again after holding still must hold still longer before it goes in, twice as long each time: what
/// keeps moving now and then (the seesaw the player steers) is likely to move again, and each move
/// out of the picture costs a new one.
/// </summary>
internal sealed class StillMeshes
{
    /// <summary>Frames a mesh, and then the picture's set of meshes, must stay unchanged.</summary>
    public const int FramesToHold = 3;

    /// <summary>Frames a mesh that has moved again after holding still must stay unchanged; twice as
    /// many for each time more, up to <see cref="MostFramesToHold"/>.</summary>
    public const int FramesToHoldOnceMoved = 60;
    public const int MostFramesToHold = 60 * 16;

    private sealed class Track
    {
        public Matrix4x4 Placed;
        public Rgba Colour;
        public MeshShape Shape;
        public long ChangedAt, SeenAt;
        /// <summary>The frame it was last among the still meshes, and since when it had been still then.</summary>
        public long StillAt, StillSince;
        /// <summary>Frames it must stay unchanged before it goes into the picture.</summary>
        public int Hold = FramesToHold;
    }

    private readonly Dictionary<MeshRenderer, Track> _tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _gone = new();
    private long _frame;
    private StillView _view;
    private long _viewChangedAt;

    // The set of still meshes as last seen, and since when it has been that set.
    private int _setCount, _setHash;
    private long _setChangedAt;

    // What the picture holds: its view and its meshes, in order, with the frame each has looked so
    // since and where it was then.
    private readonly List<PictureMesh> _inPicture = new();
    private StillView _pictureView;
    private bool _hasPicture;

    /// <summary>Whether a change to the picture's meshes may be drawn into it where they are or were
    /// (<see cref="StillPlan.Patch"/>) rather than a new picture taken.</summary>
    public bool Patches { get; set; } = true;

    /// <summary>Marks which of this frame's <paramref name="meshes"/> (in drawing order) belong in the
    /// picture, and says what to do with it. Allocates nothing once the scene's meshes are known.</summary>
    public StillPlan Update(Span<SceneMesh> meshes, in StillView view)
    {
        Mark(meshes, view);
        return Plan(meshes, view, null);
    }

    /// <summary>Marks which of this frame's <paramref name="meshes"/> (in drawing order) belong in the
    /// picture; <see cref="Plan"/> then says what to do with it.</summary>
    public void Mark(Span<SceneMesh> meshes, in StillView view)
    {
        _frame++;
        if (_frame == 1 || view != _view) { _view = view; _viewChangedAt = _frame; }
        bool drawnBefore = false, seeThroughBefore = false;
        int count = 0, hash = 17;
        for (int i = 0; i < meshes.Length; i++)
        {
            ref var mesh = ref meshes[i];
            if (!_tracks.TryGetValue(mesh.Renderer, out var track))
            {
                track = new Track { Placed = mesh.Placed, Colour = mesh.Colour, Shape = mesh.Shape, ChangedAt = _frame };
                _tracks.Add(mesh.Renderer, track);
            }
            else if (track.Placed != mesh.Placed || track.Colour != mesh.Colour || track.Shape != mesh.Shape)
            {
                // Moving again after holding still marks it as one that moves (settling into place as it came does not).
                if (_frame - track.ChangedAt > FramesToHold)
                    track.Hold = track.Hold < FramesToHoldOnceMoved ? FramesToHoldOnceMoved : Math.Min(track.Hold * 2, MostFramesToHold);
                (track.Placed, track.Colour, track.Shape, track.ChangedAt) = (mesh.Placed, mesh.Colour, mesh.Shape, _frame);
            }
            track.SeenAt = _frame;
            mesh.StillSince = Math.Max(track.ChangedAt, _viewChangedAt);
            bool opaque = mesh.Colour.A == 255;
            long held = _frame - track.ChangedAt, heldWithView = _frame - mesh.StillSince;
            bool still = held >= track.Hold && heldWithView >= FramesToHold;
            mesh.InPicture = still && (!drawnBefore || (opaque && !seeThroughBefore));
            if (mesh.InPicture)
            {
                (track.StillAt, track.StillSince) = (_frame, mesh.StillSince);
                count++;
                hash = HashCode.Combine(hash, RuntimeHelpers.GetHashCode(mesh.Renderer), mesh.StillSince);
            }
            else
            {
                drawnBefore = true;
                seeThroughBefore |= !opaque;
            }
        }
        ForgetGone(meshes.Length);
        _markedCount = count;
        _markedHash = hash;
    }

    private int _markedCount, _markedHash;

    /// <summary>What to do with the picture, for the meshes <see cref="Mark"/> marked and the interface
    /// parts <paramref name="ui"/> put in it this frame (none when null).</summary>
    public StillPlan Plan(ReadOnlySpan<SceneMesh> meshes, in StillView view, StillInterface? ui)
    {
        int count = _markedCount + (ui?.Count ?? 0);
        int hash = ui is null ? _markedHash : HashCode.Combine(_markedHash, ui.Count, ui.Hash);
        if (count != _setCount || hash != _setHash) (_setCount, _setHash, _setChangedAt) = (count, hash, _frame);

        if (_hasPicture && view == _pictureView && (ui?.HoldsPicture ?? _pictureUiCount == 0))
        {
            if (Holds(_inPicture, meshes)) return StillPlan.Reuse;
            if (Patches && PatchFinds(meshes)) return StillPlan.Patch;
        }
        if (count == 0 || _frame - _setChangedAt < FramesToHold)
        {
            _skyTaken = false;
            return StillPlan.DrawAll;
        }
        if (_skyTaken && view == _takingView && Holds(_taking, meshes) && (ui?.HoldsTaking ?? _takingUiCount == 0))
        {
            _skyTaken = false;
            return StillPlan.TakeMeshes;
        }
        // The picture is begun with this frame's set; the next frame finishes it if the set holds.
        _hasPicture = false;
        Remember(_taking, meshes);
        ui?.BeginTaking();
        _takingUiCount = ui?.Count ?? 0;
        _takingView = view;
        _skyTaken = true;
        return StillPlan.TakeSky;
    }

    // Interface parts in the picture being taken and in the one put back.
    private int _takingUiCount, _pictureUiCount;

    // The picture being taken: its sky drawn, for this set of meshes and this view.
    private readonly List<PictureMesh> _taking = new();
    private StillView _takingView;
    private bool _skyTaken;

    /// <summary>The picture now holds the sky and this frame's still meshes, as <see cref="Update"/>
    /// marked them, with the interface parts <paramref name="ui"/> put in it: it is put back from the next frame on.</summary>
    public void Taken(StillInterface? ui = null)
    {
        ui?.Taken();
        _inPicture.Clear();
        _inPicture.AddRange(_taking);
        _pictureView = _takingView;
        _pictureUiCount = _takingUiCount;
        _hasPicture = true;
    }

    /// <summary>The picture is gone, or could not be made.</summary>
    public void Forget() => _hasPicture = _skyTaken = false;

    /// <summary>After <see cref="StillPlan.Patch"/>: the places (as the unit shape's placing) of the
    /// meshes that left the picture, as they were in it, and of those that came into it. Outside
    /// them the picture is this frame's still meshes drawn whole already.</summary>
    public ReadOnlySpan<Matrix4x4> Changed => CollectionsMarshal.AsSpan(_changed);

    private readonly List<Matrix4x4> _changed = new();

    /// <summary>The picture was brought up to date where <see cref="Changed"/> says: it holds this
    /// frame's still meshes from now on.</summary>
    public void Patched()
    {
        _inPicture.Clear();
        _inPicture.AddRange(_taking);
        _skyTaken = false;
    }

    /// <summary>
    /// Whether the picture can be brought up to date for this frame's still meshes where they
    /// differ from what it holds (the meshes both have, in the same order, with those that left or
    /// came in between them), noting their places in <see cref="Changed"/> and this frame's set.
    /// </summary>
    private bool PatchFinds(ReadOnlySpan<SceneMesh> meshes)
    {
        _changed.Clear();
        int i = 0;
        foreach (ref readonly var mesh in meshes)
        {
            if (!mesh.InPicture) continue;
            // Those the picture has before this one and no longer holds still have left it.
            while (i < _inPicture.Count && !ReferenceEquals(_inPicture[i].Renderer, mesh.Renderer) && !StillNow(_inPicture[i]))
                _changed.Add(_inPicture[i++].Placed);
            if (i < _inPicture.Count && ReferenceEquals(_inPicture[i].Renderer, mesh.Renderer))
            {
                if (_inPicture[i].Since == mesh.StillSince) { i++; continue; }
                _changed.Add(_inPicture[i++].Placed); // it moved and has held still again: out of its old place
            }
            else if (InPicture(mesh.Renderer)) return false; // the order changed: the picture is taken anew
            _changed.Add(mesh.Placed);
        }
        for (; i < _inPicture.Count; i++)
        {
            if (StillNow(_inPicture[i])) return false; // a mesh still there came before others out of order
            _changed.Add(_inPicture[i].Placed);
        }
        Remember(_taking, meshes);
        return true;
    }

    // Whether a mesh of the picture is among this frame's still meshes as it was in the picture.
    private bool StillNow(in PictureMesh held) => held.Track.StillAt == _frame && held.Track.StillSince == held.Since;

    private bool InPicture(MeshRenderer renderer)
    {
        foreach (var held in _inPicture) if (ReferenceEquals(held.Renderer, renderer)) return true;
        return false;
    }

    private void Remember(List<PictureMesh> set, ReadOnlySpan<SceneMesh> meshes)
    {
        set.Clear();
        foreach (ref readonly var mesh in meshes)
            if (mesh.InPicture) set.Add(new PictureMesh(mesh.Renderer, _tracks[mesh.Renderer], mesh.StillSince, mesh.Placed));
    }

    private static bool Holds(List<PictureMesh> set, ReadOnlySpan<SceneMesh> meshes)
    {
        int n = 0;
        foreach (ref readonly var mesh in meshes)
        {
            if (!mesh.InPicture) continue;
            if (n == set.Count) return false;
            var held = set[n++];
            if (!ReferenceEquals(held.Renderer, mesh.Renderer) || held.Since != mesh.StillSince) return false;
        }
        return n == set.Count;
    }

    /// <summary>A mesh the picture holds: the frame since which it has looked so, and its placing.</summary>
    private readonly record struct PictureMesh(MeshRenderer Renderer, Track Track, long Since, Matrix4x4 Placed);

    // Meshes no longer drawn (destroyed, hidden, out of view, another scene) are let go of once they
    // outnumber those that are.
    private void ForgetGone(int seen)
    {
        if (_tracks.Count <= 2 * seen + 64) return;
        foreach (var (renderer, track) in _tracks)
            if (track.SeenAt != _frame) _gone.Add(renderer);
        foreach (var renderer in _gone) _tracks.Remove(renderer);
        _gone.Clear();
    }
}
