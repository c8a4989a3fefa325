using System.Numerics;
using System.Runtime.CompilerServices;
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

    // What the picture holds: its view and its meshes, in order, with the frame each has looked so since.
    private readonly List<(MeshRenderer Renderer, long Since)> _inPicture = new();
    private StillView _pictureView;
    private bool _hasPicture;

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

        if (_hasPicture && view == _pictureView && Holds(_inPicture, meshes) && (ui?.HoldsPicture ?? _pictureUiCount == 0)) return StillPlan.Reuse;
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
    private readonly List<(MeshRenderer Renderer, long Since)> _taking = new();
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

    private static void Remember(List<(MeshRenderer Renderer, long Since)> set, ReadOnlySpan<SceneMesh> meshes)
    {
        set.Clear();
        foreach (ref readonly var mesh in meshes)
            if (mesh.InPicture) set.Add((mesh.Renderer, mesh.StillSince));
    }

    private static bool Holds(List<(MeshRenderer Renderer, long Since)> set, ReadOnlySpan<SceneMesh> meshes)
    {
        int n = 0;
        foreach (ref readonly var mesh in meshes)
        {
            if (!mesh.InPicture) continue;
            if (n == set.Count) return false;
            var (renderer, since) = set[n++];
            if (!ReferenceEquals(renderer, mesh.Renderer) || since != mesh.StillSince) return false;
        }
        return n == set.Count;
    }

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
