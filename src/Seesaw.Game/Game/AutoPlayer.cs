using System.Numerics;
using Game.Layout;
using Game.Movement;
using Seesaw.Engine.Automation;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;
using Seesaw.Engine.Physics;
using Seesaw.Engine.Rendering;

namespace Game;

/// <summary>
/// The built-in player of <c>--autoplay</c>. In a level it clicks the slider tutorial away, then
/// holds the pointer and slides the see-saw, through the same pointer path a person uses, to the
/// spot under the falling box whose landing throws the other box best: through a star if it can,
/// else through candies and towards the nearest star. On the title and the map it presses Start
/// and the next open level, leaves the results panel (retrying a lost level while it may) and
/// continues after the after-game ad, so a run plays the game through on its own.
/// </summary>
public sealed class AutoPlayer : IFrameDriver
{
    private const float Step = PhysicsWorld.FixedDeltaTime;
    private const int MaxTargets = 512;
    private const float CandidateSpacing = 0.05f;
    /// <summary>Seconds after a throw before the see-saw moves, so it never sweeps into the rising box.</summary>
    private const float SettleAfterThrow = 0.3f;

    private readonly bool _walkMenus;

    private static readonly string[] EndButtonNames = ["ResultsExitButton", "TryAgainButton", "LostMapButton"];
    private readonly SceneObject?[] _endButtons = new SceneObject?[EndButtonNames.Length];

    // Scene references, found again after every scene load.
    private long _sceneLoad = -1;
    private string? _sceneName;
    private playerMovement? _movement;
    private velocityOnBounce[] _boxes = [];
    private LevelStart? _levelStart;
    private Candies? _candies;
    private float _wallInner;
    private double _sceneStart;
    private bool _menuClicked;
    private double _panelSeenAt = double.NaN;

    // Pointer state as this player left it.
    private bool _holding;
    private bool _clickReleasePending;
    private Vector2 _lastPointer = new(float.NaN);

    // The current plan.
    private velocityOnBounce? _plannedBox;
    private Vector3 _plannedVelocity;
    private double _plannedAt;
    private float _targetX;
    private bool _hasTarget;

    private readonly OrientedBox[] _targetBoxes = new OrientedBox[MaxTargets];
    private readonly bool[] _targetIsMilestone = new bool[MaxTargets];
    private readonly bool[] _hit = new bool[MaxTargets];
    private int _targetCount;

    /// <param name="walkMenus">Also press Start on the title, the next open level on the map and Continue after the after-game ad.</param>
    public AutoPlayer(bool walkMenus = true) { _walkMenus = walkMenus; }

    public void BeforeFrame(World world)
    {
        if (world.Scenes.LoadCount != _sceneLoad) OnSceneChanged(world);
        if (_clickReleasePending)
        {
            world.Pointer.Release(world.Pointer.Position);
            _clickReleasePending = false;
            return;
        }
        if (_sceneName == "Play" && EndOfLevelButton() is { } button) LeaveLevel(world, button);
        else if (_sceneName == "Play") PlayLevel(world);
        else if (_walkMenus) WalkMenus(world);
    }

    // The level's results panel: leave it as a player would, after a look at it; a lost level is
    // retried while the panel offers it.
    // The buttons are looked up once per scene and then only asked whether they show: a search by
    // name every frame would allocate, and the player would make the collector run in a steady level.
    private string? EndOfLevelButton()
    {
        for (int i = 0; i < _endButtons.Length; i++)
            if (_endButtons[i] is { IsDestroyed: false, ActiveInHierarchy: true }) return EndButtonNames[i];
        return null;
    }

    private void FindEndOfLevelButtons(World world)
    {
        Array.Clear(_endButtons);
        foreach (var obj in world.AllObjects())
        {
            int i = Array.IndexOf(EndButtonNames, obj.Name);
            if (i >= 0 && _endButtons[i] is null) _endButtons[i] = obj;
        }
    }

    private void LeaveLevel(World world, string button)
    {
        if (_holding) { world.Pointer.Release(world.Pointer.Position); _holding = false; return; }
        if (double.IsNaN(_panelSeenAt)) _panelSeenAt = world.Time.Time;
        if (_menuClicked || world.Time.Time - _panelSeenAt < 0.8) return;
        if (ScriptRunner.CentreOf(world, button) is not { } at) return;
        Click(world, at);
        _menuClicked = true;
    }

    private void OnSceneChanged(World world)
    {
        _sceneLoad = world.Scenes.LoadCount;
        _sceneName = world.Scenes.ActiveScene?.Name;
        _sceneStart = world.Time.Time;
        _menuClicked = false;
        _panelSeenAt = double.NaN;
        _movement = world.FindObjectOfType<playerMovement>();
        _boxes = _movement?.disablePlayerBoxes ?? [];
        _levelStart = world.FindObjectOfType<LevelStart>();
        _wallInner = WallInner(world);
        _candies = world.FindObjectOfType<Candies>();
        FindEndOfLevelButtons(world);
        _plannedBox = null;
        _hasTarget = false;
        if (_holding) { world.Pointer.Release(world.Pointer.Position); _holding = false; }
        _lastPointer = new Vector2(float.NaN);
    }

    private void WalkMenus(World world)
    {
        if (_menuClicked || world.Time.Time - _sceneStart < 1.0) return;
        string? name = _sceneName switch
        {
            "Title" => "StartButton",
            "Level" => NextLevelButton(world),
            "AfterGameAd" => world.Find("AdCard") is null ? "ContinueButton" : null,
            _ => null,
        };
        if (name is null || ScriptRunner.CentreOf(world, name) is not { } at) return;
        Click(world, at);
        _menuClicked = true;
    }

    private static string? NextLevelButton(World world)
    {
        var manager = world.FindWithTag("GameController")?.GetComponent<Coordination.GameManager>();
        if (manager is null) return null;
        for (int level = manager.levelComplete + 1; level >= 1; level--)
            if (world.Find("Level" + level) is not null) return "Level" + level;
        return null;
    }

    private void Click(World world, Vector2 at)
    {
        world.Pointer.MoveTo(at);
        world.Pointer.Press(at);
        _clickReleasePending = true;
    }

    // ---- in a level ----

    private void PlayLevel(World world)
    {
        if (_movement is null || _boxes.Length < 2 || world.MainCamera is not { } camera) return;

        if (_levelStart?.SliderTutorial is { ActiveInHierarchy: true } tutorial)
        {
            if (_holding) { world.Pointer.Release(world.Pointer.Position); _holding = false; return; }
            var s = camera.WorldToScreenPoint(tutorial.WorldPosition);
            Click(world, new Vector2(s.X, s.Y));
            return;
        }

        var falling = FallingBox();
        if (falling is null || falling.startWait || !_movement.enabled) return;

        var body = falling.rb!;
        bool newFlight = falling != _plannedBox;
        bool knocked = !newFlight && MathF.Abs(body.velocity.X - _plannedVelocity.X) > 0.05f;
        if (newFlight || knocked)
        {
            _hasTarget = Plan(world, falling, out _targetX);
            _plannedBox = falling;
            _plannedAt = world.Time.Time;
        }
        _plannedVelocity = PredictNextVelocity(world, body);
        if (!_hasTarget) return;
        if (falling.isInAir && world.Time.Time - _plannedAt < SettleAfterThrow) return;
        HoldAt(world, camera, _targetX);
    }

    // What the body's velocity will read after the coming step, so a wall knock shows as a change.
    private static Vector3 PredictNextVelocity(World world, Rigidbody body)
    {
        var free = body.FreeAxes;
        var v = body.velocity * free;
        if (body.useGravity) v += world.Physics.Gravity * free * Step;
        return v;
    }

    private velocityOnBounce? FallingBox()
    {
        foreach (var box in _boxes)
            if (box.cube!.Parent == box.cubeInAir) return box;
        return null;
    }

    private void HoldAt(World world, Camera camera, float x)
    {
        var ground = _movement!.ground!.WorldBox;
        float frontZ = ground.Center.Z + ground.HalfExtents.Z;
        var screen = camera.WorldToScreenPoint(new Vector3(x, ground.Center.Y, frontZ));
        var at = new Vector2(screen.X, screen.Y);
        if (!_holding)
        {
            world.Pointer.MoveTo(at);
            world.Pointer.Press(at);
            _holding = true;
            _lastPointer = at;
            return;
        }
        if (Vector2.DistanceSquared(at, _lastPointer) < 0.01f) return;
        world.Pointer.MoveTo(at);
        _lastPointer = at;
    }

    // ---- planning ----

    /// <summary>Chooses the see-saw's x for the falling box's landing; false when no spot catches it.</summary>
    private bool Plan(World world, velocityOnBounce falling, out float bestX)
    {
        bestX = 0;
        var thrown = falling.otherBox!;
        var board = falling.platform!;
        var seeSaw = _movement!.sceneObject;
        var boardVolume = board.GetComponent<BoxVolume>()!;
        var fallingVolume = TriggerOf(falling.cube!);
        var thrownVolume = TriggerOf(thrown.cube!);
        if (fallingVolume is null || thrownVolume is null) return false;
        CollectTargets();

        float g = world.Physics.Gravity.Y;
        float range = _movement.movementRange;
        float currentX = seeSaw.WorldPosition.X;
        var boardBox = boardVolume.WorldBox;
        var slotOrigin = falling.cubeOnSeesaw!.WorldPosition;
        float halfBoard = boardBox.HalfExtents.X;
        float wallInner = _wallInner;

        var fallBox = fallingVolume.WorldBox;
        var fallVelocity = falling.rb!.velocity * falling.rb.FreeAxes;
        var fallFree = falling.rb.FreeAxes;

        float bestScore = float.NegativeInfinity;
        bool found = false;
        for (float p = -range; p <= range + 1e-4f; p += CandidateSpacing)
        {
            float shift = p - currentX;
            var boardAt = boardBox.Moved(new Vector3(shift, 0, 0));
            if (!SimulateFall(fallBox, fallVelocity, fallFree, boardAt, g, falling.fallPosition, wallInner, falling.velocityOffWall, out var landed))
                continue;

            // Where the box comes down on the board, in the board's frame (as the landing measures it).
            var origin = slotOrigin + new Vector3(shift, 0, 0);
            float angle = board.LocalEulerAngles.Z * MathF.PI / 180f;
            var d = landed - origin;
            float localX = d.X * MathF.Cos(angle) + d.Y * MathF.Sin(angle);
            if (MathF.Abs(localX) > halfBoard - 0.45f) continue; // an edge landing is too close to a miss
            float vx = velocityOnBounce.ThrowSpeed(localX, falling.beginningDistanceFromCenter,
                falling.minMaxFromCenterBeforeCrash.Y, falling.trajectoryResolution, falling.xVelocityMultiplier);

            // The thrown box starts from its raised slot on the board tipped the other way.
            float tip = (falling.cubeIsLHS ? velocityOnBounce.TipAngle : -velocityOnBounce.TipAngle) * MathF.PI / 180f;
            var raised = falling.cubeRaisedFromSeesawPosition;
            if (!falling.cubeIsLHS) raised.X = -raised.X;
            var start = origin + new Vector3(raised.X * MathF.Cos(tip) - raised.Y * MathF.Sin(tip), raised.X * MathF.Sin(tip) + raised.Y * MathF.Cos(tip), raised.Z);
            var startBox = Rotated(thrownVolume.WorldBox, start, tip);
            float score = ScoreThrow(startBox, new Vector3(vx, 10, 0), g, wallInner, thrown.velocityOffWall, out float landX);
            // Keep the next catch easy, and keep the see-saw near where it is when all else is equal.
            if (MathF.Abs(landX) > range + halfBoard - 0.4f) score -= 50;
            score -= 0.01f * MathF.Abs(shift);
            if (score > bestScore) { bestScore = score; bestX = p; found = true; }
        }
        return found;
    }

    private static BoxVolume? TriggerOf(SceneObject box)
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
            _targetCount++;
        }
    }

    // Steps the falling box as the physics does until it meets the board; false if it drops past it.
    private static bool SimulateFall(OrientedBox box, Vector3 v, Vector3 free, OrientedBox board, float g,
        float fallHeight, float wallInner, float offWall, out Vector3 landed)
    {
        landed = default;
        var offset = Vector3.Zero;
        for (int i = 0; i < 600; i++)
        {
            v.Y += g * free.Y * Step;
            v *= free;
            offset += v * Step;
            var moved = box.Moved(offset);
            if (moved.Center.Y < fallHeight) return false;
            float reach = moved.ProjectedRadius(Vector3.UnitX);
            if (moved.Center.X + reach >= wallInner) v.X = -offWall;
            else if (moved.Center.X - reach <= -wallInner) v.X = offWall;
            if (v.Y < 0 && OrientedBox.Overlaps(moved, board, 0.01f))
            {
                landed = moved.Center;
                return true;
            }
        }
        return false;
    }

    // Flies the thrown box until it is back at its start height; stars count most, then candies.
    private float ScoreThrow(OrientedBox box, Vector3 v, float g, float wallInner, float offWall, out float landX)
    {
        Array.Clear(_hit, 0, _targetCount);
        float startY = box.Center.Y;
        var offset = Vector3.Zero;
        int milestones = 0, candies = 0;
        landX = box.Center.X;
        for (int i = 0; i < 600; i++)
        {
            v.Y += g * Step;
            offset += v * Step;
            var moved = box.Moved(offset);
            landX = moved.Center.X;
            if (v.Y < 0 && moved.Center.Y < startY) break;
            float reach = moved.ProjectedRadius(Vector3.UnitX);
            if (moved.Center.X + reach >= wallInner) v.X = -offWall;
            else if (moved.Center.X - reach <= -wallInner) v.X = offWall;
            for (int t = 0; t < _targetCount; t++)
            {
                if (_hit[t] || !OrientedBox.Overlaps(moved, _targetBoxes[t], 0f)) continue;
                _hit[t] = true;
                if (_targetIsMilestone[t]) milestones++; else candies++;
            }
        }

        // Towards the nearest star that this throw leaves.
        float nearest = float.PositiveInfinity;
        for (int t = 0; t < _targetCount; t++)
        {
            if (!_targetIsMilestone[t] || _hit[t]) continue;
            nearest = MathF.Min(nearest, MathF.Abs(_targetBoxes[t].Center.X - landX));
        }
        float toward = float.IsPositiveInfinity(nearest) ? 0 : nearest;
        return 100f * milestones + 1f * candies - 0.5f * toward;
    }
}
