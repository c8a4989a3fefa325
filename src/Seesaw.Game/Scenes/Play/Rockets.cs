using Seesaw.Engine.Core;
using Seesaw.Engine.Particles;
using Seesaw.Engine.Rendering;

namespace Scenes;

/// <summary>
/// The rocket of the win show: one particle rises and dies, and its death bursts into sparks.
/// Sub-emitter 0 is the rising trail (its own pale renderer), sub-emitter 1 the burst, drawn with
/// the rocket's renderer, whose material the show replaces with the candy's.
/// </summary>
internal static class Rockets
{
    /// <summary>Seconds from launch to burst, at the longest.</summary>
    public const float Lifetime = 1.3f;

    /// <summary>Up to this share of <see cref="Lifetime"/> is taken off a rocket's flight, at random.</summary>
    public const float LifetimeRandomness = 0.2f;

    /// <summary>Seconds a burst's sparks live, at the longest.</summary>
    public const float SparksLifetime = 1.1f;

    private const float TrailRate = 45f, TrailLifetime = 0.45f;

    /// <summary>Sparks in one rocket's burst.</summary>
    public const int SparksPerBurst = 48;

    /// <summary>The most particles one rocket's trail has alive (rate × life, a few more for uneven frames).</summary>
    public const int TrailParticles = 29;

    /// <summary>
    /// The most sparks and trail dots of all rockets alive at once: what a show of a level's worth
    /// of candies has up at its busiest (level 1 peaks at about 700, level 2 at 1,400), enough to
    /// fill the sky above the see-saw. A level with more collected candies launches more often, and
    /// then the oldest bursts' sparks, the smallest on screen, go first (the trails emit every
    /// frame, so they are always the newest); what the show costs to draw stays that of a full sky.
    /// </summary>
    public const int SparkBudget = 1000;

    public static SceneObject BuildTemplate(World world, SceneObject parent)
    {
        var rocket = world.CreateObject("Rocket", parent);
        var body = rocket.AddComponent<ParticleSystem>();
        body.burstCount = 1;
        body.startSpeed = 9f;
        body.speedRandomness = 0.15f;
        body.spreadAngle = 8f;
        body.startLifetime = Lifetime;
        body.lifetimeRandomness = LifetimeRandomness;
        body.gravityModifier = 0.35f;
        body.startSize = 0.35f;
        body.fadeOut = false;
        body.maxParticles = 1;
        var renderer = rocket.AddComponent<ParticleRenderer>();
        renderer.Shape = ParticleShape.Billboard;   // flat and unshaded: the sparks show the candy's colour as it is
        rocket.AddComponent<ShownCandyCounter>();

        var trailObject = world.CreateObject("RocketTrail", rocket);
        var trail = trailObject.AddComponent<ParticleSystem>();
        trail.startSpeed = 0.4f;
        trail.spreadAngle = 180f;
        trail.startLifetime = TrailLifetime;
        trail.startSize = 0.14f;
        trail.endSizeFactor = 0.3f;
        trail.startColor = UiKit.Spark;
        trail.maxParticles = TrailParticles;
        trailObject.AddComponent<ParticleRenderer>().Material = new Material(Rgba.White);

        var burstObject = world.CreateObject("RocketBurst", rocket);
        var burst = burstObject.AddComponent<ParticleSystem>();
        burst.burstCount = SparksPerBurst;
        burst.startSpeed = 4.5f;
        burst.speedRandomness = 0.5f;
        burst.spreadAngle = 180f;
        burst.startLifetime = SparksLifetime;
        burst.lifetimeRandomness = 0.3f;
        burst.gravityModifier = 0.25f;
        // Sparks shrink away instead of fading, so they keep their candy's full colour.
        burst.startSize = 0.28f;
        burst.endSizeFactor = 0.1f;
        burst.fadeOut = false;
        burst.maxParticles = SparksPerBurst; // one burst per rocket
        var budget = new ParticleBudget(SparkBudget);   // shared by every copy of the template
        burst.budget = budget;
        trail.budget = budget;

        body.AddSubEmitter(trail, SubEmitterType.Birth).Rate = TrailRate;
        body.AddSubEmitter(burst, SubEmitterType.Death);
        rocket.SetActive(false);
        return rocket;
    }
}
