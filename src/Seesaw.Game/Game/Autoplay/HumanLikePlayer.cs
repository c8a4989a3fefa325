using System.Numerics;
using Game.Movement;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;
using Seesaw.Engine.Rendering;

namespace Game.Autoplay;

/// <summary>
/// How well a <see cref="HumanLikePlayer"/> plays. <see cref="At"/> spreads one number from 0 (a
/// first-timer) to 1 (a practised player); 0.5 is the default, a newcomer who has got the idea.
/// </summary>
/// <param name="ReactionSeconds">Mean time from seeing a change (a throw, a wall knock) to moving the hand.</param>
/// <param name="ReactionSpread">The reaction time varies evenly by this much either side of the mean.</param>
/// <param name="AimError">Standard deviation, in world units, of where the see-saw ends up against where it was meant to be.</param>
/// <param name="HandSpeed">Fastest the hand slides the see-saw, in world units a second (the field is 12.5 wide).</param>
/// <param name="EdgeMargin">How far inside the board's ends the player dares to let a box come down.</param>
/// <param name="DaringMargin">How near the board's ends the player lets a box come down when only that sends it through a star.</param>
/// <param name="Greed">Points of candy (a candy's points factor each) more than a comfortable catch's that tempt the player to dare.</param>
/// <param name="MisjudgeChance">Share of catches where the player misreads the fall (a glance away, a wrong guess).</param>
/// <param name="MisjudgeError">Standard deviation of the aim on such a catch, in world units.</param>
public sealed record HumanSkill(float ReactionSeconds, float ReactionSpread, float AimError, float HandSpeed, float EdgeMargin,
    float DaringMargin, float Greed, float MisjudgeChance, float MisjudgeError)
{
    public const float DefaultLevel = 0.5f;

    public static HumanSkill Default { get; } = At(DefaultLevel);

    public static HumanSkill At(float level)
    {
        float s = Math.Clamp(level, 0f, 1f);
        return new HumanSkill(
            ReactionSeconds: Lerp(0.25f, 0.15f, s),
            ReactionSpread: 0.05f,
            AimError: Lerp(0.6f, 0.15f, s),
            HandSpeed: Lerp(8f, 20f, s),
            EdgeMargin: Lerp(0.9f, 0.45f, s),
            DaringMargin: 0.1f,
            Greed: 4f,
            MisjudgeChance: Lerp(0.06f, 0.01f, s),
            MisjudgeError: 1.5f);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>
/// A stand-in for a person, for measuring how hard the levels are. It plans each catch like the
/// built-in <see cref="AutoPlayer"/> but plays it as a hand would: it reacts to a throw or a wall
/// knock only after a reaction time, foresees no wall knock, puts the see-saw where it meant to
/// with a random error (now and then a misjudged fall with a much larger one), and slides it at a
/// hand's speed, all through the same pointer path as the
/// mouse. Its random choices come from its own seed, so a run repeats exactly.
/// </summary>
public sealed class HumanLikePlayer : IFrameDriver
{
    /// <summary>How quickly the hand closes on where it aims: it covers most of the way in this many seconds.</summary>
    private const float HandLag = 0.08f;
    /// <summary>How much more often a fully hurried catch is misjudged than a calm one.</summary>
    private const float HurryWeight = 4f;

    private readonly HumanSkill _skill;
    private readonly Random _random;

    private long _sceneLoad = -1;
    private playerMovement? _movement;
    private velocityOnBounce[] _boxes = [];
    private ThrowPlanner? _planner;

    private readonly HeldPointer _hand = new();
    private float _handX;

    private velocityOnBounce? _seenBox;
    private float _seenVelocityX;
    private double _reactAt = double.NaN;
    private float _aimX;
    private bool _hasAim;

    public HumanLikePlayer(int seed, HumanSkill? skill = null)
    {
        _skill = skill ?? HumanSkill.Default;
        _random = new Random(seed);
    }

    public void BeforeFrame(World world)
    {
        if (world.Scenes.LoadCount != _sceneLoad) OnSceneChanged(world);
        if (_movement is null || _planner is null || _boxes.Length < 2 || world.MainCamera is not { } camera) return;

        var falling = FallingBox();
        if (falling is null || falling.startWait || !_movement.enabled) return;

        // A new flight, or a knock that changed its way: look again after a reaction time.
        float vx = falling.rb!.velocity.X;
        if (falling != _seenBox || MathF.Abs(vx - _seenVelocityX) > 0.05f)
        {
            _seenBox = falling;
            _reactAt = world.Time.Time + _skill.ReactionSeconds + (_random.NextSingle() * 2 - 1) * _skill.ReactionSpread;
        }
        _seenVelocityX = vx;

        if (!double.IsNaN(_reactAt) && world.Time.Time >= _reactAt)
        {
            _reactAt = double.NaN;
            _hasAim = Choose(world, falling, out float planned, out float fallSeconds);
            if (_hasAim) _aimX = planned + Gaussian() * AimError(MathF.Abs(planned - _handX), fallSeconds);
        }
        if (!_hasAim) return;
        MoveHand(world, camera);
    }

    private void OnSceneChanged(World world)
    {
        _sceneLoad = world.Scenes.LoadCount;
        _movement = world.Scenes.ActiveScene?.Name == "Play" ? world.FindObjectOfType<playerMovement>() : null;
        _boxes = _movement?.disablePlayerBoxes ?? [];
        _planner = _movement is null ? null : new ThrowPlanner(world, _movement);
        _handX = _movement?.sceneObject.WorldPosition.X ?? 0;
        _seenBox = null;
        _hasAim = false;
        _reactAt = double.NaN;
        _hand.Release(world);
    }

    private velocityOnBounce? FallingBox()
    {
        foreach (var box in _boxes)
            if (box.cube!.Parent == box.cubeInAir) return box;
        return null;
    }

    // The hand closes on its aim quickly at first and never faster than the skill allows.
    private void MoveHand(World world, Camera camera)
    {
        float dt = (float)world.Time.DeltaTime;
        float range = _movement!.movementRange;
        float aim = Math.Clamp(_aimX, -range, range);
        float step = (aim - _handX) * MathF.Min(1f, dt / HandLag);
        float most = _skill.HandSpeed * dt;
        _handX += Math.Clamp(step, -most, most);

        _hand.HoldAt(world, _movement.ScreenPointFor(camera, _handX));
    }

    // A comfortable catch, unless only a daring one (nearer the board's end) sends the box through a
    // star or through enough more candy to tempt the player; with no comfortable catch in sight, a player still lunges for any catch at all.
    private bool Choose(World world, velocityOnBounce falling, out float planned, out float fallSeconds)
    {
        var planner = _planner!;
        bool comfortable = planner.Plan(world, falling, _skill.EdgeMargin, out planned, foreseeWalls: false);
        fallSeconds = planner.FallSeconds;
        if (comfortable && planner.ReachesMilestone) return true;
        float comfortableScore = comfortable ? planner.BestScore : float.NegativeInfinity;
        if (planner.Plan(world, falling, _skill.DaringMargin, out float daring, foreseeWalls: false)
            && (planner.ReachesMilestone || planner.BestScore >= comfortableScore + _skill.Greed))
        {
            planned = daring;
            fallSeconds = planner.FallSeconds;
            return true;
        }
        if (comfortable) return true;
        bool any = planner.Plan(world, falling, 0f, out planned, foreseeWalls: false);
        fallSeconds = planner.FallSeconds;
        return any;
    }

    // A hurried move is a less accurate one: the error grows with the share of the time left that
    // the hand needs to get there, and so does the chance of misjudging the fall altogether.
    private float AimError(float distance, float secondsLeft)
    {
        float hurry = Math.Clamp(distance / (_skill.HandSpeed * MathF.Max(secondsLeft, 0.05f)), 0f, 1f);
        bool misjudged = _random.NextSingle() < _skill.MisjudgeChance * (1 + HurryWeight * hurry);
        return (misjudged ? _skill.MisjudgeError : _skill.AimError) * (1 + hurry);
    }

    // A standard normal draw (Box-Muller).
    private float Gaussian()
    {
        double u = 1.0 - _random.NextDouble();
        double v = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }
}
