using System.Numerics;
using System.Runtime.CompilerServices;
using Game.Layout;
using Game.Movement;
using Seesaw.Engine.Core;
using Seesaw.Engine.Physics;

namespace Game.Autoplay;

/// <summary>
/// Works out where to hold the see-saw for the falling box's landing: it steps the fall as the
/// physics does for every see-saw position along the track, and the throw that landing gives the
/// other box, and picks the one through a star if it can, else through candies and towards the
/// nearest star. The built-in players share it; they differ in how well they carry the plan out.
/// </summary>
public sealed class ThrowPlanner
{
    private const float Step = PhysicsWorld.FixedDeltaTime;
    private const int MaxTargets = 1024;
    private const float CandidateSpacing = 0.05f;
    // The search over spots is bounded by a count, not by the float step alone: a range far past the
    // walls' would otherwise take for ever, and one where the step no longer moves the spot, never end.
    private const int MaxCandidates = 400;

    private readonly playerMovement _movement;
    private readonly Candies? _candies;
    private readonly Bumpers? _bumpers;

    // The level's bumpers, and which of them a stepped box is touching (a knock comes as a touch begins).
    private const int MaxBumpers = 16;
    private readonly OrientedBox[] _bumperBoxes = new OrientedBox[MaxBumpers];
    private readonly bool[] _touchingBumper = new bool[MaxBumpers];
    private int _bumperCount;
    private float _wind;
    private readonly float _wallInner;

    private readonly OrientedBox[] _targetBoxes = new OrientedBox[MaxTargets];
    private readonly int[] _milestoneTargets = new int[MaxTargets]; // the stars among the targets
    private int _milestoneCount;
    private readonly float[] _targetX = new float[MaxTargets];
    private readonly float[] _targetY = new float[MaxTargets];
    private readonly bool[] _targetIsMilestone = new bool[MaxTargets];
    private readonly int[] _targetWorth = new int[MaxTargets];
    private readonly bool[] _hit = new bool[MaxTargets];
    private int _targetCount;
    private float _targetReach; // the largest target's bounding radius

    private const int MaxFallSteps = 600;
    private readonly Vector3[] _fallOffsets = new Vector3[MaxFallSteps];
    private readonly bool[] _fallDescending = new bool[MaxFallSteps];
    private int _fallStepCount;
    private readonly int[] _stepsNearBoard = new int[MaxFallSteps];
    private int _stepsNearBoardCount;

    // The fall only moves the box and the spots only move the board, and a throw only moves the
    // thrown box: their tests against the board and the targets are prepared once per plan, one
    // for each turn and size of target (a level has a few); a target of a shape beyond those is
    // tested in full.
    private const int MaxShapes = 16;
    private readonly SlidingBoxOverlap _fallOnBoard = new();
    private readonly SlidingBoxOverlap[] _flightOnShape = new SlidingBoxOverlap[MaxShapes];
    private readonly int[] _targetShape = new int[MaxTargets];
    private readonly int[] _shapeOwner = new int[MaxShapes]; // a target of each shape, to compare others with
    private int _shapeCount;

    // Every throw of a plan starts at the same height with the same upward speed (only its x and
    // its sideways speed differ), so it is at the same height at each step: the targets near
    // enough in height at each step, in x order, are listed once per plan. Steps beyond the
    // room here fall back to looking through all the targets near in x.
    private const int BandRoom = 16384;
    private readonly int[] _bandTargets = new int[BandRoom];
    private readonly float[] _bandX = new float[BandRoom]; // their centres' x, side by side for the search
    private readonly int[] _bandStart = new int[MaxFallSteps];
    private readonly int[] _bandCount = new int[MaxFallSteps];
    private int _bandedSteps;
    private bool _bandsBuilt;
    private int _bandsStartY; // the start height's bits the bands were listed for

    public ThrowPlanner(World world, playerMovement movement)
    {
        _movement = movement;
        for (int i = 0; i < MaxShapes; i++) _flightOnShape[i] = new SlidingBoxOverlap();
        _candies = world.FindObjectOfType<Candies>();
        _bumpers = world.FindObjectOfType<Bumpers>();
        _wallInner = WallInner(world);
    }

    /// <summary>Seconds from the last plan until the falling box meets the board at the chosen spot.</summary>
    public float FallSeconds { get; private set; }

    /// <summary>How good the last plan's throw is: 100 a star, a candy its points factor, less the way to the nearest star left.</summary>
    public float BestScore { get; private set; }

    /// <summary>The last plan's throw passes through a star.</summary>
    public bool ReachesMilestone { get; private set; }

    /// <summary>
    /// Chooses the see-saw's x for the falling box's landing; false when no spot catches it.
    /// <paramref name="edgeMargin"/> keeps the landing that far inside the board's ends. Without
    /// <paramref name="foreseeWalls"/> the boxes are thought to fly on past the walls, as a person
    /// sees a throw before it meets one.
    /// </summary>
    public bool Plan(World world, velocityOnBounce falling, float edgeMargin, out float bestX, bool foreseeWalls = true)
    {
        bestX = 0;
        var thrown = falling.otherBox!;
        var board = falling.platform!;
        var seeSaw = _movement.sceneObject;
        var boardVolume = board.GetComponent<BoxVolume>()!;
        var fallingVolume = TriggerOf(falling.cube!);
        var thrownVolume = TriggerOf(thrown.cube!);
        if (fallingVolume is null || thrownVolume is null) return false;
        CollectTargets();
        CollectBumpers();

        float g = world.Physics.Gravity.Y;
        _wind = world.Physics.Gravity.X;
        float range = _movement.movementRange;
        float currentX = seeSaw.WorldPosition.X;
        var boardBox = boardVolume.WorldBox;
        var slotOrigin = falling.cubeOnSeesaw!.WorldPosition;
        float halfBoard = boardBox.HalfExtents.X;
        float wallInner = foreseeWalls ? _wallInner : float.PositiveInfinity;

        var fallBox = fallingVolume.WorldBox;
        var fallVelocity = falling.rb!.velocity * falling.rb.FreeAxes;
        var fallFree = falling.rb.FreeAxes;

        // The fall does not depend on where the see-saw waits: it is stepped once, and each spot
        // only looks for the first step that meets its board.
        StepFall(fallBox, fallVelocity, fallFree, g, falling.fallPosition, wallInner, falling.velocityOffWall, falling.velocityOffBumper);
        // Moving the board sideways leaves its height alone, so the steps near enough in height to
        // meet it are the same for every spot: found once here.
        FindStepsNearBoard(fallBox, boardBox);
        _fallOnBoard.Prepare(fallBox, boardBox);

        // What does not depend on the spot: the board's tilt at the landing, and the thrown box's
        // raised slot on the board tipped the other way.
        float angle = board.LocalEulerAngles.Z * MathF.PI / 180f;
        float cosAngle = MathF.Cos(angle), sinAngle = MathF.Sin(angle);
        float tip = (falling.cubeIsLHS ? velocityOnBounce.TipAngle : -velocityOnBounce.TipAngle) * MathF.PI / 180f;
        var raised = falling.cubeRaisedFromSeesawPosition;
        if (!falling.cubeIsLHS) raised.X = -raised.X;
        var raisedOffset = new Vector3(raised.X * MathF.Cos(tip) - raised.Y * MathF.Sin(tip), raised.X * MathF.Sin(tip) + raised.Y * MathF.Cos(tip), raised.Z);
        var thrownBox = thrownVolume.WorldBox;
        PrepareFlightTests(Rotated(thrownBox, Vector3.Zero, tip));
        _bandsBuilt = false;

        float bestScore = float.NegativeInfinity;
        bool found = false;
        float p = -range;
        for (int candidate = 0; candidate < MaxCandidates && p <= range + 1e-4f; candidate++, p += CandidateSpacing)
        {
            float shift = p - currentX;
            var boardAt = boardBox.Moved(new Vector3(shift, 0, 0));
            if (!FirstLanding(fallBox, boardAt, out var landed, out int fallSteps))
                continue;

            // Where the box comes down on the board, in the board's frame (as the landing measures it).
            var origin = slotOrigin + new Vector3(shift, 0, 0);
            var d = landed - origin;
            float localX = d.X * cosAngle + d.Y * sinAngle;
            if (MathF.Abs(localX) > halfBoard - edgeMargin) continue; // an edge landing is too close to a miss
            float vx = velocityOnBounce.ThrowSpeed(localX, falling.beginningDistanceFromCenter,
                falling.minMaxFromCenterBeforeCrash.Y, falling.trajectoryResolution, falling.xVelocityMultiplier);

            var start = origin + raisedOffset;
            var startBox = Rotated(thrownBox, start, tip);
            float score = ScoreThrow(startBox, new Vector3(vx, thrown.throwUpSpeed, 0), g, wallInner, thrown.velocityOffWall, thrown.velocityOffBumper, out float landX, out int milestones);
            // Keep the next catch within reach (a throw that reaches the last stars wins whatever comes
            // down after it), and keep the see-saw near where it is when all else is equal.
            if (MathF.Abs(landX) > range + halfBoard - 0.4f && milestones < _milestoneCount) score -= 1000;
            score -= 0.01f * MathF.Abs(shift);
            if (score > bestScore) { bestScore = score; bestX = p; found = true; FallSeconds = fallSteps * Step; ReachesMilestone = milestones > 0; BestScore = score; }
        }
        return found;
    }

    private void CollectBumpers()
    {
        _bumperCount = 0;
        if (_bumpers is null) return;
        foreach (var bumper in _bumpers.placed)
        {
            if (_bumperCount == MaxBumpers) break;
            if (bumper.IsDestroyed || !bumper.ActiveInHierarchy || bumper.GetComponent<BoxVolume>() is not { } volume) continue;
            _bumperBoxes[_bumperCount++] = volume.WorldBox;
        }
    }

    private void StartBumperTouches(in OrientedBox box)
    {
        for (int b = 0; b < _bumperCount; b++) _touchingBumper[b] = OrientedBox.Overlaps(box, _bumperBoxes[b], BumperTolerance);
    }

    // As the physics knocks a box off a bumper: when a touch begins. True when one knocked it.
    private bool KnockOffBumpers(in OrientedBox box, ref Vector3 v, float kick)
    {
        bool knocked = false;
        for (int b = 0; b < _bumperCount; b++)
        {
            ref readonly var bumper = ref _bumperBoxes[b];
            bool touching = OrientedBox.Overlaps(box, bumper, BumperTolerance);
            if (touching && !_touchingBumper[b])
            {
                v = velocityOnBounce.BumperKnock(box.Center, bumper.Center, v, kick);
                knocked = true;
            }
            _touchingBumper[b] = touching;
        }
        return knocked;
    }

    // The physics counts volumes this close as touching.
    private const float BumperTolerance = 0.01f;

    /// <summary>The box's contact volume (its trigger), or null.</summary>
    public static BoxVolume? TriggerOf(SceneObject box)
    {
        var components = box.Components; // an index loop: a foreach here would allocate
        for (int i = 0; i < components.Count; i++)
            if (components[i] is BoxVolume { IsTrigger: true } v) return v;
        return null;
    }

    private static float WallInner(World world)
    {
        var wall = world.FindWithTag("rightWall")?.GetComponent<BoxVolume>();
        if (wall is null) return 1e6f;
        var box = wall.WorldBox;
        return box.Center.X - box.HalfExtents.X;
    }

    private static OrientedBox Rotated(OrientedBox like, Vector3 center, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new OrientedBox(center, new Vector3(c, s, 0), new Vector3(-s, c, 0), Vector3.UnitZ, like.HalfExtents);
    }

    private void CollectTargets()
    {
        _targetCount = 0;
        if (_candies is null) return;
        var children = _candies.sceneObject.Children;
        for (int i = 0; i < children.Count && _targetCount < MaxTargets; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy || child.IsDestroyed) continue;
            var candy = child.GetComponent<Candy>();
            var volume = child.GetComponent<BoxVolume>();
            if (candy is null || volume is null) continue;
            _targetBoxes[_targetCount] = volume.WorldBox;
            _targetIsMilestone[_targetCount] = candy is Milestone;
            _targetWorth[_targetCount] = candy.scoreMultiplier;
            _targetCount++;
        }
        SortTargetsByX();
    }

    // A flight is tested against the targets near its x only (found by halving), so the targets are
    // kept in x order; the counts and the nearest star do not depend on their order.
    private void SortTargetsByX()
    {
        _targetReach = 0;
        for (int i = 0; i < _targetCount; i++)
        {
            var box = _targetBoxes[i];
            bool milestone = _targetIsMilestone[i];
            int worth = _targetWorth[i];
            int j = i - 1;
            for (; j >= 0 && _targetBoxes[j].Center.X > box.Center.X; j--)
            {
                _targetBoxes[j + 1] = _targetBoxes[j];
                _targetIsMilestone[j + 1] = _targetIsMilestone[j];
                _targetWorth[j + 1] = _targetWorth[j];
            }
            _targetBoxes[j + 1] = box;
            _targetIsMilestone[j + 1] = milestone;
            _targetWorth[j + 1] = worth;
            _targetReach = MathF.Max(_targetReach, box.BoundingRadius);
        }
        _milestoneCount = 0;
        for (int i = 0; i < _targetCount; i++)
        {
            (_targetX[i], _targetY[i]) = (_targetBoxes[i].Center.X, _targetBoxes[i].Center.Y);
            if (_targetIsMilestone[i]) _milestoneTargets[_milestoneCount++] = i;
        }
    }

    // Sorts the targets by shape and prepares the flight's test against each shape.
    private void PrepareFlightTests(in OrientedBox flight)
    {
        _shapeCount = 0;
        for (int t = 0; t < _targetCount; t++)
        {
            int shape = -1;
            for (int s = 0; s < _shapeCount; s++)
                if (SlidingBoxOverlap.SameShape(_targetBoxes[_shapeOwner[s]], _targetBoxes[t])) { shape = s; break; }
            if (shape < 0 && _shapeCount < MaxShapes)
            {
                shape = _shapeCount++;
                _shapeOwner[shape] = t;
                _flightOnShape[shape].Prepare(flight, _targetBoxes[t]);
            }
            _targetShape[t] = shape;
        }
    }

    // The first target whose centre is at or right of x.
    private int FirstTargetFrom(float x)
    {
        int lo = 0, hi = _targetCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_targetBoxes[mid].Center.X < x) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    // Steps the falling box as the physics does, until it drops below the fall height (or 600 steps).
    private void StepFall(OrientedBox box, Vector3 v, Vector3 free, float g, float fallHeight, float wallInner, float offWall, float offBumper)
    {
        _fallStepCount = 0;
        var offset = Vector3.Zero;
        StartBumperTouches(box);
        for (int i = 0; i < MaxFallSteps; i++)
        {
            v.Y += g * free.Y * Step;
            v.X += _wind * free.X * Step;
            v *= free;
            offset += v * Step;
            var moved = box.Moved(offset);
            if (moved.Center.Y < fallHeight) return;
            float reach = moved.ProjectedRadius(Vector3.UnitX);
            if (moved.Center.X + reach >= wallInner) v.X = -offWall;
            else if (moved.Center.X - reach <= -wallInner) v.X = offWall;
            if (_bumperCount > 0) KnockOffBumpers(moved, ref v, offBumper);
            _fallOffsets[i] = offset;
            _fallDescending[i] = v.Y < 0;
            _fallStepCount = i + 1;
        }
    }

    // The descending steps of the stepped fall that come near enough in height to meet the board.
    private void FindStepsNearBoard(in OrientedBox box, in OrientedBox board)
    {
        // Steps further off in y than both bounding spheres reach cannot meet the board (a generous
        // margin keeps this well clear of the exact test's rounding).
        float near = (box.BoundingRadius + board.BoundingRadius + 0.01f) * 1.01f + 1e-3f;
        _stepsNearBoardCount = 0;
        for (int i = 0; i < _fallStepCount; i++)
        {
            if (!_fallDescending[i]) continue;
            var moved = box.Moved(_fallOffsets[i]);
            if (MathF.Abs(moved.Center.Y - board.Center.Y) > near) continue;
            _stepsNearBoard[_stepsNearBoardCount++] = i;
        }
    }

    // The first step of the stepped fall that comes down onto the board; false if it drops past it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a hot loop from the first plan on
    private bool FirstLanding(in OrientedBox box, in OrientedBox board, out Vector3 landed, out int steps)
    {
        landed = default;
        steps = 0;
        for (int k = 0; k < _stepsNearBoardCount; k++)
        {
            int i = _stepsNearBoard[k];
            var at = box.Center + _fallOffsets[i]; // the moved box's centre
            if (!_fallOnBoard.Overlaps(at, board.Center, 0.01f)) continue;
            landed = at;
            steps = i + 1;
            return true;
        }
        return false;
    }

    // Whether the flight, moved by offset to at, meets target t; a hit is counted once.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Test(int t, in OrientedBox box, Vector3 offset, Vector3 at, ref int milestones, ref int candies)
    {
        int shape = _targetShape[t];
        if (shape >= 0 ? !_flightOnShape[shape].Overlaps(at, _targetBoxes[t].Center, 0f)
                       : !OrientedBox.Overlaps(box.Moved(offset), _targetBoxes[t], 0f)) return;
        _hit[t] = true;
        if (_targetIsMilestone[t]) milestones++; else candies += _targetWorth[t];
    }

    // Lists, for each step of a throw from startY, the targets that are not further off in height than near.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a hot loop from the first plan on
    private void ListTargetsNearInHeight(float startY, float upwardSpeed, float g, float near)
    {
        _bandsBuilt = true;
        _bandsStartY = BitConverter.SingleToInt32Bits(startY);
        _bandedSteps = 0;
        // Stepped as ScoreThrow steps, so each height comes out the same to the bit.
        var v = new Vector3(0, upwardSpeed, 0);
        var offset = Vector3.Zero;
        var center = new Vector3(0, startY, 0);
        int used = 0;
        for (int i = 0; i < MaxFallSteps; i++)
        {
            v.Y += g * Step;
            offset += v * Step;
            var at = center + offset;
            if (v.Y < 0 && at.Y < startY) return;
            _bandStart[i] = used;
            for (int t = 0; t < _targetCount; t++)
            {
                if (MathF.Abs(_targetY[t] - at.Y) > near) continue;
                if (used == BandRoom) return; // this step and the rest are looked through in full
                _bandX[used] = _targetX[t];
                _bandTargets[used++] = t;
            }
            _bandCount[i] = used - _bandStart[i];
            _bandedSteps = i + 1;
        }
    }

    // The first entry of a step's list whose target's centre is at or right of x.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a hot loop from the first plan on
    private int FirstInBandFrom(int lo, int hi, float x)
    {
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_bandX[mid] < x) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    // Flies the thrown box until it is back at its start height; stars count most, then candies by their worth.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a hot loop from the first plan on
    private float ScoreThrow(OrientedBox box, Vector3 v, float g, float wallInner, float offWall, float offBumper, out float landX, out int milestones)
    {
        Array.Clear(_hit, 0, _targetCount);
        float startY = box.Center.Y;
        var offset = Vector3.Zero;
        milestones = 0;
        int candies = 0;
        landX = box.Center.X;
        // The box only moves, so its reach and its bounding sphere stay as they are.
        float reach = box.ProjectedRadius(Vector3.UnitX);
        // Targets further off in x or y than both bounding spheres reach cannot overlap (a generous
        // margin keeps this well clear of the exact test's rounding).
        float near = (box.BoundingRadius + _targetReach) * 1.01f + 1e-3f;
        var center = box.Center;
        if (!_bandsBuilt) ListTargetsNearInHeight(center.Y, v.Y, g, near);
        int banded = BitConverter.SingleToInt32Bits(center.Y) == _bandsStartY ? _bandedSteps : 0;
        if (_bumperCount > 0) StartBumperTouches(box);
        for (int i = 0; i < 600; i++)
        {
            v.Y += g * Step;
            v.X += _wind * Step;
            offset += v * Step;
            var at = center + offset; // the moved box's centre
            landX = at.X;
            if (v.Y < 0 && at.Y < startY) break;
            if (at.X + reach >= wallInner) v.X = -offWall;
            else if (at.X - reach <= -wallInner) v.X = offWall;
            // A bumper turns the flight's height too, so the heights listed for the plan no longer hold.
            if (_bumperCount > 0 && KnockOffBumpers(box.Moved(offset), ref v, offBumper)) banded = 0;
            float left = at.X - near, right = at.X + near;
            if (i < banded)
            {
                int end = _bandStart[i] + _bandCount[i];
                for (int k = FirstInBandFrom(_bandStart[i], end, left); k < end && _bandX[k] <= right; k++)
                {
                    int t = _bandTargets[k];
                    if (!_hit[t]) Test(t, box, offset, at, ref milestones, ref candies);
                }
                continue;
            }
            for (int t = FirstTargetFrom(left); t < _targetCount && _targetX[t] <= right; t++)
            {
                if (_hit[t] || MathF.Abs(_targetY[t] - at.Y) > near) continue;
                Test(t, box, offset, at, ref milestones, ref candies);
            }
        }

        // Towards the nearest star that this throw leaves.
        float nearest = float.PositiveInfinity;
        for (int m = 0; m < _milestoneCount; m++)
        {
            int t = _milestoneTargets[m];
            if (_hit[t]) continue;
            nearest = MathF.Min(nearest, MathF.Abs(_targetX[t] - landX));
        }
        float toward = float.IsPositiveInfinity(nearest) ? 0 : nearest;
        return 100f * milestones + 1f * candies - 0.5f * toward;
    }
}
