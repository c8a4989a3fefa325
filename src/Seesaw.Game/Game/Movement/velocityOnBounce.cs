using System.Numerics;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Audio;
using Seesaw.Engine.Core;
using Seesaw.Engine.Physics;

namespace Game.Movement;

/// <summary>
/// One of the two boxes. A landing on the see-saw tips the board, snaps both boxes to their slots
/// and throws the other box with a sideways speed set by how far the landing was from the ideal
/// spot. Walls knock a flying box back; a drop below <see cref="fallPosition"/> ends play.
/// </summary>
public sealed class velocityOnBounce : Component
{
    // Frozen-axis sets: 14 all positions, 120 z and all rotations, 122 x, z and all rotations.
    private const RigidbodyConstraints HangStill = (RigidbodyConstraints)14;
    /// <summary>How far, in degrees, a landing tips the board towards the landed box.</summary>
    public const float TipAngle = 20.52f;

    public Rigidbody? rb;
    public SceneObject? cubeInAir;
    public SceneObject? cubeOnSeesaw;
    public SceneObject? cube;
    public SceneObject? otherCube;
    public AudioSource? jumpAudioSource;
    public Vector3 cubeOnSeesawPosition;
    public Vector3 cubeRaisedFromSeesawPosition;
    public SceneObject? platform;
    public bool cubeIsLHS;
    public float xVelocityMultiplier = 1.0f;
    public float beginningDistanceFromCenter = 0.8f;
    public Vector2 minMaxFromCenterBeforeCrash = new(0.1f, 1.2f);
    public int trajectoryResolution = 7;
    public velocityOnBounce? otherBox;
    public float velocityOffWall = 1.0f;
    /// <summary>The sideways speed a bumper gives a box it knocks away.</summary>
    public float velocityOffBumper = 2.0f;
    /// <summary>The upward speed of a throw.</summary>
    public float throwUpSpeed = 10f;
    public float fallPosition = 0.2f;
    public SceneObject? seeSaw;
    public bool wait;
    public bool startWait = true;
    public RigidbodyConstraints constrainZ;
    public RigidbodyConstraints constrainX;
    public bool bounceEnabled = true;
    public bool hasFallen;
    public EventList fallen = new();
    public bool isInAir;
    public bool hasLandedAfterDisableAndThrown;

    // After a landing the box does not land again for this long (the board's tip settles).
    private const float GuardPeriod = 0.5f;
    private double _waitEndsAt;

    /// <summary>The throw speed shared by both boxes of this world.</summary>
    public float xVelocity
    {
        get => SharedThrow.Of(World).xVelocity;
        set => SharedThrow.Of(World).xVelocity = value;
    }

    protected override void OnCloned() => fallen = new EventList();

    public override void Start()
    {
        seeSaw!.GetComponent<playerMovement>()!.SetMovementEnabled(false);
        constrainZ = (RigidbodyConstraints)120;
        constrainX = (RigidbodyConstraints)122;
        rb!.constraints = HangStill;
    }

    public void StartGame()
    {
        startWait = false;
        rb!.constraints = constrainX;
        seeSaw!.GetComponent<playerMovement>()!.SetMovementEnabled(true);
    }

    public override void OnTriggerEnter(SceneObject other)
    {
        switch (other.Tag)
        {
            case "platform":
                if (!wait && !startWait) Land();
                break;
            case "leftWall":
                KnockOffWall(velocityOffWall);
                break;
            case "rightWall":
                KnockOffWall(-velocityOffWall);
                break;
            case BumperTag:
                if (isInAir) KnockOffBumper(other);
                break;
        }
    }

    /// <summary>The tag of a bumper in the field.</summary>
    public const string BumperTag = "bumper";

    private void KnockOffBumper(SceneObject bumper)
    {
        var body = cube!.GetComponent<Rigidbody>()!;
        body.velocity = BumperKnock(cube.WorldPosition, bumper.WorldPosition, body.velocity, velocityOffBumper);
    }

    /// <summary>
    /// A bumper bounces a box off its round face: the speed towards the bumper turns round, and the
    /// box leaves sideways at <paramref name="kick"/>, away from the bumper's middle (so it never comes
    /// to rest on one, and a fall turned sideways never shoots across the field).
    /// </summary>
    public static Vector3 BumperKnock(Vector3 box, Vector3 bumper, Vector3 velocity, float kick)
    {
        var normal = new Vector2(box.X - bumper.X, box.Y - bumper.Y);
        normal = normal.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(normal);
        var v = new Vector2(velocity.X, velocity.Y);
        float towards = Vector2.Dot(v, normal);
        if (towards < 0) v -= 2 * towards * normal;
        v.X = Sign(normal.X) * kick;
        return new Vector3(v.X, v.Y, velocity.Z);
    }

    private void KnockOffWall(float x)
    {
        var body = cube!.GetComponent<Rigidbody>()!;
        var v = body.velocity;
        body.velocity = new Vector3(x, v.Y, v.Z);
    }

    private void Land()
    {
        rb!.constraints = constrainX;
        cube!.SetParent(cubeOnSeesaw, keepWorldPosition: true);
        // The box lies flat on the board. Keeping the turn it flew with would leave it askew on its
        // slot, a corner dug into the board and lifted out of it, turning further at every tip.
        cube.LocalEulerAngles = Vector3.Zero;
        isInAir = false;

        float x = cube.LocalPosition.X;
        float a = MathF.Abs(x);
        float b = beginningDistanceFromCenter;
        float m = minMaxFromCenterBeforeCrash.Y;
        int r = trajectoryResolution;
        World.Log.Trace("X = {0} Distance to begin = {1}", a, b);
        xVelocity = ThrowSpeed(x, b, m, r, xVelocityMultiplier);

        if (cubeIsLHS)
        {
            platform!.LocalEulerAngles = new Vector3(0, 0, TipAngle);
            cube.LocalPosition = new Vector3(-cubeOnSeesawPosition.X, cubeOnSeesawPosition.Y, cubeOnSeesawPosition.Z);
            otherCube!.LocalPosition = cubeRaisedFromSeesawPosition;
        }
        else
        {
            platform!.LocalEulerAngles = new Vector3(0, 0, -TipAngle);
            cube.LocalPosition = cubeOnSeesawPosition;
            otherCube!.LocalPosition = new Vector3(-cubeRaisedFromSeesawPosition.X, cubeRaisedFromSeesawPosition.Y, cubeRaisedFromSeesawPosition.Z);
        }
        cube.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;

        if (!bounceEnabled)
        {
            HasLandedAfterDisable();
            return;
        }
        otherBox!.BounceOtherBox();
        wait = true;
        jumpAudioSource?.Play();
        _waitEndsAt = World.Time.Time + GuardPeriod;
    }

    /// <summary>
    /// The landing error brought to the nearest of <paramref name="resolution"/> steps over
    /// <paramref name="maxError"/> (an exact half goes to the even step), pointing with the landing
    /// offset when the box came down inside the ideal spot and against it when outside.
    /// </summary>
    public static float ThrowSpeed(float x, float ideal, float maxError, int resolution, float multiplier)
    {
        float a = MathF.Abs(x);
        float d = MathF.Round(MathF.Abs(ideal - a) / maxError * resolution, MidpointRounding.ToEven);
        return Sign(ideal - a) * (maxError * (d / resolution)) * multiplier * Sign(x);
    }

    private static float Sign(float v) => v >= 0 ? 1f : -1f;

    public void BounceOtherBox()
    {
        World.Log.Trace("xVelocity = {0}", xVelocity);
        rb!.constraints = constrainZ;
        rb.velocity = new Vector3(xVelocity, throwUpSpeed, 0);
        cube!.SetParent(cubeInAir, keepWorldPosition: true);
        isInAir = true;
        // Thrown, the box's guard after its own landing is over: a bumper can send it back down
        // within half a second, and that landing must count.
        wait = false;
    }

    public override void Update()
    {
        // The guard after a landing ends here rather than in a timed step, so a landing allocates nothing.
        if (wait && World.Time.Time + 1e-9 >= _waitEndsAt) wait = false;
        if (cube!.WorldPosition.Y >= fallPosition || hasFallen) return;
        if (bounceEnabled)
        {
            World.Log.Log("Has Fallen!");
            hasFallen = true;
            fallen.Invoke();
            HasLandedAfterFall();
        }
        else
        {
            HasLandedAfterDisable();
        }
    }

    public void HasLandedAfterFall()
    {
        if (hasLandedAfterDisableAndThrown) return;
        hasLandedAfterDisableAndThrown = true;
        seeSaw!.GetComponent<Animator>()!.SetTrigger(SeeSawStates.Triggers.LostGame);
    }

    public void HasLandedAfterDisable()
    {
        if (hasLandedAfterDisableAndThrown) return;
        hasLandedAfterDisableAndThrown = true;
        seeSaw!.GetComponent<Animator>()!.SetTrigger(SeeSawStates.Triggers.Fireworks);
    }

    public void SetActive(bool active) => bounceEnabled = active;
}
