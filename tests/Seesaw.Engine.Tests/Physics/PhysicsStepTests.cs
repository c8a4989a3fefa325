/*
 * Checks how the physics world moves bodies: gravity and velocity in fixed steps, per-axis
 * freezing, and parenting. Each test builds its own World, adds a Rigidbody through Body, advances
 * with Step or StepFrame, then reads velocity and WorldPosition. Nothing is shared between tests,
 * so every expected number counts steps from a fresh world.
 */
using System.Numerics;
using Seesaw.Engine.Core;
using Seesaw.Engine.Physics;

namespace Seesaw.Engine.Tests.Physics;

public class PhysicsStepTests
{

    private static Rigidbody Body(World world, Vector3 at, Vector3 velocity, RigidbodyConstraints constraints = 0)
    {
        var obj = world.CreateObject("body");
        obj.LocalPosition = at;
        var body = obj.AddComponent<Rigidbody>();
        body.velocity = velocity;
        body.constraints = constraints;
        return body;
    }

    [Fact]
    public void Gravity_integrates_in_fixed_steps_and_runs_repeat_exactly()
    {
        // Each call builds a new world, so the two traces can match only if stepping itself
        // repeats. The comparison is exact, with no float tolerance.
        Vector3[] Run()
        {
            var world = new World();
            var body = Body(world, Vector3.Zero, new Vector3(1, 2, 0));
            var trace = new Vector3[90];
            for (int i = 0; i < trace.Length; i++)
            {
                world.StepFrame(i % 3 == 0 ? 2 * Frames.Frame : Frames.Frame); // uneven frames
                trace[i] = body.sceneObject.WorldPosition;
            }
            return trace;
        }
        Assert.Equal(Run(), Run());

        var w = new World();
        var b = Body(w, Vector3.Zero, Vector3.Zero);
        w.Step(60);
        Assert.Equal(60, w.Physics.StepCount);
        Assert.Equal(-9.81f, b.velocity.Y, 3);
        // Semi-implicit Euler: y = -g·dt²·(1 + 2 + … + 60).
        Assert.Equal(-9.81f / 3600f * 1830f, b.sceneObject.WorldPosition.Y, 3);

        // A frame of double length must be caught up with two steps, taking the count from 60 to
        // 62.
        w.StepFrame(2 * Frames.Frame);
        Assert.Equal(62, w.Physics.StepCount);
    }

    [Theory]
    [InlineData(0, true, true, true)]
    [InlineData(120, true, true, false)] // flying: z frozen
    [InlineData(122, false, true, false)] // resting: only vertical
    [InlineData(14, false, false, false)] // waiting for the start
    public void Frozen_axes_neither_move_nor_gain_speed(int constraints, bool xMoves, bool yMoves, bool zMoves)
    {
        var world = new World();
        var body = Body(world, Vector3.Zero, new Vector3(1, 1, 1), (RigidbodyConstraints)constraints);
        // Thirty steps are half a second, so a free y velocity ends at 1 - 9.81 · 0.5 = -3.905. By
        // then y has fallen to about -0.77, clear of the zero that the check below reads as not
        // moved.
        world.Step(30);
        var p = body.sceneObject.WorldPosition;
        Assert.Equal(xMoves, p.X != 0);
        Assert.Equal(yMoves, p.Y != 0);
        Assert.Equal(zMoves, p.Z != 0);
        Assert.Equal(yMoves ? 1 - 9.81f * 0.5f : 0f, body.velocity.Y, 3);
        Assert.Equal(xMoves ? 1f : 0f, body.velocity.X);
    }

    [Fact]
    public void A_body_under_a_moving_parent_is_carried_along()
    {
        var world = new World();
        var carrier = world.CreateObject("carrier");
        // Freezing stops the body's own motion, so only the carrier can account for the 3 in x.
        var body = Body(world, Vector3.Zero, Vector3.Zero, RigidbodyConstraints.FreezePosition);
        body.sceneObject.SetParent(carrier, keepWorldPosition: false);
        body.sceneObject.LocalPosition = new Vector3(0, 1, 0);
        carrier.LocalPosition = new Vector3(3, 0, 0);
        world.Step();
        Assert.Equal(new Vector3(3, 1, 0), body.sceneObject.WorldPosition);
    }
}
