/*
 * Drives playerMovement and its link to velocityOnBounce in a small world built by hand instead of
 * the play scene. The Paddle helper sets up a camera, a ground volume and the paddle, and runs one
 * frame. The pointer tests project a known point on the ground to the screen with ScreenAt, put
 * the pointer there, step one frame and read where the paddle ended up. The last test needs no
 * pointer and checks only the flags that switching the paddle sets.
 */
using System.Numerics;
using Game.Tests;
using Seesaw.Engine.Core;
using Seesaw.Engine.Physics;
using Seesaw.Engine.Rendering;

namespace Game.Movement.Tests;

public class PaddleTests
{
    // A camera looking at a ground block that fills only the lower half of the screen.
    private static (World World, playerMovement Paddle, Camera Camera) Paddle(TempFolder folder)
    {
        var world = new World(new WorldOptions { Screen = Scenes.GameSettings.Screen });
        var cam = world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.LocalPosition = new Vector3(0, 0, 20);
        var camera = cam.AddComponent<Camera>();
        var ground = world.CreateObject("Ground");
        // Centred at -6 and 10 high, the block spans y -11 to -1, so a pointer aimed at y = -3
        // hits it and one at y = 5 passes above.
        ground.LocalPosition = new Vector3(0, -6, 0);
        var volume = ground.AddComponent<BoxVolume>();
        volume.Size = new Vector3(40, 10, 1);
        volume.IsTrigger = true;
        var seeSaw = world.CreateObject("SeeSaw");
        seeSaw.LocalPosition = new Vector3(0, 1, 0);
        var paddle = seeSaw.AddComponent<playerMovement>();
        paddle.ground = volume;
        world.Step();
        return (world, paddle, camera);
    }

    /// <summary>
    /// z = 0.5 is the face of the ground block nearest the camera, so the ray through this pixel
    /// meets the ground at the same x that was asked for.
    /// </summary>
    private static Vector2 ScreenAt(Camera camera, float x, float y) { var s = camera.WorldToScreenPoint(new Vector3(x, y, 0.5f)); return new Vector2(s.X, s.Y); }

    /// <summary>
    /// The range is 4 to either side: 6 is cut to 4 and -6 to -4, while 2.5 lies inside and is
    /// followed exactly.
    /// </summary>
    [Theory]
    [InlineData(6f, 4f)]
    [InlineData(-6f, -4f)]
    [InlineData(2.5f, 2.5f)]
    public void The_held_pointer_moves_the_paddle_within_its_range(float groundX, float expected)
    {
        using var folder = new TempFolder();
        var (world, paddle, camera) = Paddle(folder);
        world.Pointer.Press(ScreenAt(camera, groundX, -3));
        world.Step();
        var at = paddle.sceneObject.WorldPosition;
        Assert.Equal(expected, at.X, 3);
        Assert.Equal((1f, 0f), (at.Y, at.Z)); // height and depth stay
    }

    [Fact]
    public void A_pointer_off_the_ground_a_released_pointer_and_a_disabled_paddle_leave_it_alone()
    {
        using var folder = new TempFolder();
        var (world, paddle, camera) = Paddle(folder);
        world.Pointer.Press(ScreenAt(camera, 3, 5)); // above the ground block: the ray misses
        world.Step();
        Assert.Equal(0f, paddle.sceneObject.WorldPosition.X);

        // The pointer is still held and now over the ground at a reachable x, so only the disabled
        // paddle can explain a position of 0.
        world.Pointer.MoveTo(ScreenAt(camera, 3, -3));
        paddle.SetMovementEnabled(false);
        world.Step();
        Assert.Equal(0f, paddle.sceneObject.WorldPosition.X);

        paddle.SetMovementEnabled(true);
        world.Pointer.Release(ScreenAt(camera, 3, -3));
        world.Step();
        Assert.Equal(0f, paddle.sceneObject.WorldPosition.X);
    }

    [Fact]
    public void Switching_the_paddle_switches_bouncing_on_every_listed_box()
    {
        using var folder = new TempFolder();
        var (world, paddle, _) = Paddle(folder);
        var a = world.CreateObject("A").AddComponent<velocityOnBounce>();
        var b = world.CreateObject("B").AddComponent<velocityOnBounce>();
        paddle.disablePlayerBoxes = [a, b];
        // One box is switched off first, so finding it on afterwards proves that enabling the
        // paddle reached it.
        b.SetActive(false);

        paddle.SetMovementEnabled(true);
        Assert.True(a.bounceEnabled && b.bounceEnabled);
        paddle.DisablePlayerMovement();
        Assert.False(paddle.enabled);
        Assert.False(a.bounceEnabled || b.bounceEnabled);
    }
}
