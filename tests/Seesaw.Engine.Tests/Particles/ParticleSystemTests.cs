/*
 * Checks particle systems by their observable state: counts, positions, velocities, size and
 * colour after known stretches of game time. Worlds are given a seed, so spread and random
 * lifetimes repeat from run to run. Where a test needs exact emission it turns playOnAwake off and
 * calls Emit itself; elsewhere the system's own burst or rate does the work. The last test joins
 * three systems through one ParticleBudget, which takes room from older bursts when a new one
 * needs it.
 */
using System.Numerics;
using Seesaw.Engine.Core;
using Seesaw.Engine.Particles;
using Seesaw.Engine.Rendering;

namespace Seesaw.Engine.Tests.Particles;

public class ParticleSystemTests
{
    // A rocket as the fireworks use it: one particle that rises and dies; sub-emitter 1 bursts where it dies.
    private static SceneObject RocketTemplate(World world)
    {
        var rocket = world.CreateObject("rocket");
        // The template stays inactive so that it does not play itself. A copy of it has to be
        // activated before it does anything.
        rocket.SetActive(false);
        var system = rocket.AddComponent<ParticleSystem>();
        system.burstCount = 1;
        system.startLifetime = 1f;
        system.startSpeed = 6f;
        system.spreadAngle = 5f;
        system.gravityModifier = 0.3f;
        rocket.AddComponent<ParticleRenderer>();

        var trail = world.CreateObject("trail", rocket).AddComponent<ParticleSystem>();
        trail.startLifetime = 0.3f;
        trail.startSpeed = 0.5f;
        // Sub-emitters are numbered in the order they are added, so the trail is 0 and the burst
        // below is 1. The children are made in the same order, and the test relies on both.
        system.AddSubEmitter(trail, SubEmitterType.Birth).Rate = 30f;

        var burst = world.CreateObject("burst", rocket).AddComponent<ParticleSystem>();
        burst.burstCount = 40;
        burst.startLifetime = 0.8f;
        burst.spreadAngle = 180f;
        burst.startSpeed = 3f;
        system.AddSubEmitter(burst, SubEmitterType.Death);
        return rocket;
    }

    [Fact]
    public void A_rocket_copy_bursts_through_its_own_death_sub_emitter()
    {
        var world = new World(new WorldOptions { Seed = 3 });
        var template = RocketTemplate(world);
        var candyLook = new Material(Rgba.Hex(0xFF3366));
        var copy = world.Instantiate(template);
        copy.SetActive(true);
        var rocket = copy.GetComponent<ParticleSystem>()!;
        copy.GetComponent<ParticleRenderer>()!.Material = candyLook; // shared, as a candy's look
        var burst = rocket.GetSubEmitterSystem(1)!;
        // The copy's sub-emitter must point at the copy's own child. A link still aimed at the
        // template would make its burst fire instead.
        Assert.Same(copy.Children[1], burst.sceneObject);

        world.Run(0.5f);
        Assert.Equal(1, rocket.particleCount);
        Assert.True(rocket.Particles[0].Position.Y > 1f, "the rocket rises");
        Assert.True(rocket.GetSubEmitterSystem(0)!.particleCount > 0, "it leaves a trail");
        Assert.Equal(0, burst.particleCount);

        // At 1.1 s the rocket's one-second life is over and the burst is about 0.1 s old, well
        // inside its 0.8 s, so its 40 particles are still there.
        world.Run(0.6f);
        Assert.Equal(0, rocket.particleCount);
        Assert.Equal(40, burst.particleCount);
        Assert.Equal(0, template.GetComponent<ParticleSystem>()!.GetSubEmitterSystem(1)!.particleCount);
        Assert.Same(candyLook, burst.Renderer!.Material); // the burst is drawn with the rocket's material

        // By 2.1 s the burst has outlived its 0.8 s as well, and with nothing left to emit the
        // rocket no longer counts as playing.
        world.Run(1f);
        Assert.Equal(0, burst.particleCount);
        Assert.False(rocket.isPlaying);
    }

    [Fact]
    public void Emission_is_deterministic_with_a_seed_and_capped_by_the_pool()
    {
        // Runs one fountain of sparks in a world of its own and returns the positions. A rate of
        // 600 over 0.5 s asks for about 300 particles on top of the burst, so the pool of 50 is
        // sure to be full.
        Vector3[] Sparks(int seed)
        {
            var world = new World(new WorldOptions { Seed = seed });
            var system = world.CreateObject("sparks").AddComponent<ParticleSystem>();
            system.burstCount = 10;
            system.rateOverTime = 600f;
            system.maxParticles = 50;
            system.spreadAngle = 90f;
            world.Run(0.5f);
            Assert.Equal(50, system.particleCount);
            return system.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Sparks(7), Sparks(7));
        // A different seed must give different positions, or the equality above could hold simply
        // because the seed was ignored.
        Assert.NotEqual(Sparks(7), Sparks(8));
    }

    [Fact]
    public void Particles_leave_along_the_emitter_as_it_is_turned_now_also_when_something_above_it_turns()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var holder = world.CreateObject("holder");
        var system = world.CreateObject("jet", holder).AddComponent<ParticleSystem>();
        // With no play on start and no spread, the only particles are those emitted below, and
        // each leaves exactly along the emitter's direction.
        system.playOnAwake = false;
        system.spreadAngle = 0f;
        system.startSpeed = 2f;
        world.Step();

        // Reads the last particle as the newest, which holds because none dies between the calls:
        // no frame is stepped after the first Emit.
        float LatestVelocityY() => system.Particles[system.particleCount - 1].Velocity.Y;
        system.Emit(1);
        Assert.Equal(2f, LatestVelocityY(), 3);
        system.Emit(1);                           // unturned: the same way
        Assert.Equal(2f, LatestVelocityY(), 3);
        // Half a turn of the parent sends 2 to -2. The emitter's own half turn afterwards adds up
        // to a full one and brings back 2, so a direction kept from an earlier Emit would show at
        // either step.
        holder.LocalEulerAngles = new Vector3(0, 0, 180);
        system.Emit(1);
        Assert.Equal(-2f, LatestVelocityY(), 3);
        system.sceneObject.LocalEulerAngles = new Vector3(0, 0, 180);
        system.Emit(1);
        Assert.Equal(2f, LatestVelocityY(), 3);
        // Along X nothing is left of the velocity in Y, whatever the sign of the turns above.
        system.direction = Vector3.UnitX;
        system.Emit(1);
        Assert.Equal(0f, LatestVelocityY(), 3);
    }

    [Fact]
    public void The_particles_read_have_the_size_and_colour_of_their_age()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var system = world.CreateObject("puff").AddComponent<ParticleSystem>();
        system.burstCount = 3;
        system.startLifetime = 1f;
        system.startSize = 0.4f;
        system.endSizeFactor = 0.5f;
        system.startColor = new Rgba(200, 100, 50, 200);
        world.Step(30);                           // half their life
        foreach (var p in system.Particles)
        {
            // Halfway through life the size factor lies midway between 1 and 0.5, so 0.4 × 0.75 =
            // 0.3.
            Assert.Equal(0.3f, p.Size, 2);
            // Alpha fades from 200 towards 0 and is about 100 at half life, while red, green and
            // blue stay as they were set.
            Assert.InRange(p.Color.A, 95, 105);
            Assert.Equal((200, 100, 50), (p.Color.R, p.Color.G, p.Color.B));
        }
    }

    [Fact]
    public void Particles_read_after_many_unread_steps_are_where_reading_them_every_step_puts_them()
    {
        (Vector3 Position, Vector3 Velocity, float Age)[] Run(bool readEveryStep)
        {
            var world = new World(new WorldOptions { Seed = 11 });
            var system = world.CreateObject("fountain").AddComponent<ParticleSystem>();
            system.rateOverTime = 40f;
            system.duration = 4f;
            system.startLifetime = 3f;
            // Lives differ, so the unread steps have to account for particles that die between two
            // reads and not only move the survivors.
            system.lifetimeRandomness = 0.6f;   // some die along the way, some live on
            system.speedRandomness = 0.5f;
            system.gravityModifier = 0.7f;
            system.maxParticles = 512;
            for (int frame = 0; frame < 300; frame++)   // longer than the step log
            {
                world.Step();
                // Steps from before the change must still count with the old gravity when they are
                // read much later, so catching up with the current value alone would give other
                // positions.
                if (frame == 150) world.Physics.Gravity = new Vector3(0, -3f, 0); // a change of gravity mid-way
                // The read itself is the point, since it brings the particles up to date; the
                // result is not needed.
                if (readEveryStep) _ = system.Particles;
            }
            return system.Particles.ToArray().Select(p => (p.Position, p.Velocity, p.Age)).ToArray();
        }
        var everyStep = Run(readEveryStep: true);
        // Two empty arrays would also be equal, so the comparison needs some particles left alive
        // after the 300 frames.
        Assert.NotEmpty(everyStep);
        // Compared exactly, with no tolerance: catching up late must give the very same numbers as
        // reading at each step.
        Assert.Equal(everyStep, Run(readEveryStep: false));
    }

    [Fact]
    public void Systems_sharing_a_budget_retire_the_oldest_bursts_particles_nearest_their_end_first()
    {
        var world = new World(new WorldOptions { Seed = 5 });
        var budget = new ParticleBudget(100);
        // Makes a silent system with a pool of 60 that draws on the shared budget of 100. Random
        // lifetimes put particles of the same burst at different points of their lives, so there
        // is an order in which to retire them.
        ParticleSystem Burst(string name)
        {
            var system = world.CreateObject(name).AddComponent<ParticleSystem>();
            system.playOnAwake = false;
            system.startLifetime = 2f;
            system.lifetimeRandomness = 0.5f;
            system.maxParticles = 60;
            system.budget = budget;
            return system;
        }
        var first = Burst("first");
        var second = Burst("second");
        var third = Burst("third");
        world.Step();

        first.Emit(60);
        // The half second makes the first burst older than the second, which decides whose
        // particles are given up.
        world.Run(0.5f);
        second.Emit(30);
        float youngestLeftOfFirst() => first.Particles.ToArray().Min(p => p.Life01);
        float oldestOfFirst = first.Particles.ToArray().Max(p => p.Life01);
        float youngestOfFirst = youngestLeftOfFirst();
        // No frame runs between the readings above and the checks below, so a change in Life01 can
        // only come from particles being removed and not from ageing.
        third.Emit(40);                        // 130 wanted: 30 of the oldest burst's go

        Assert.Equal((30, 30, 40), (first.particleCount, second.particleCount, third.particleCount));
        Assert.Equal(100, budget.Live);
        Assert.True(first.Particles.ToArray().Max(p => p.Life01) < oldestOfFirst, "the particles nearest their end went first");
        // The youngest particle of the first burst is still there, so the 30 were taken from the
        // old end.
        Assert.Equal(youngestOfFirst, youngestLeftOfFirst());

        // The pool holds 60 and has 40, so 20 are added. The budget is already full, so the first
        // burst drops from 30 to 10 and the second is left alone.
        third.Emit(60);                        // only 20 fit its pool: the room for them comes from the oldest again
        Assert.Equal((10, 30, 60), (first.particleCount, second.particleCount, third.particleCount));
        Assert.Equal(100, budget.Live);
    }
}
