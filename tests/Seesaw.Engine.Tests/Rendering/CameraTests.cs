/*
 * Checks that the camera's conversions between screen, world and viewport agree with one another.
 * The round trip turns a screen point into a ray, takes a point on it and projects that back, so
 * an error in only one direction shows up. The other test pins the absolute directions, which a
 * round trip alone would miss if both conversions were flipped alike.
 */
using System.Numerics;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;

namespace Seesaw.Engine.Tests.Rendering;

public class CameraTests
{
    private static World PortraitWorld() => new(new WorldOptions { Screen = new VirtualScreen(1080, 1920) });

    private static Camera MakeCamera(World world)
    {
        var obj = world.CreateObject("camera");
        obj.LocalPosition = new Vector3(1, 6, 14);
        obj.LocalEulerAngles = new Vector3(-12, 8, 0); // looking a little down and to the side
        return obj.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(1080, 1920, 540, 960)]
    [InlineData(1080, 1920, 0, 0)]
    [InlineData(1080, 1920, 1080, 1920)]
    [InlineData(1080, 1920, 200, 1500)]
    [InlineData(1600, 900, 1600, 0)] // a landscape screen: the camera follows the world's size
    public void Screen_to_ray_to_world_to_screen_round_trips(float width, float height, float sx, float sy)
    {
        var cam = MakeCamera(new World(new WorldOptions { Screen = new VirtualScreen(width, height) }));
        var ray = cam.ScreenPointToRay(new Vector2(sx, sy));
        // The distance of 9 is arbitrary: any point in front along the ray must project to the
        // same pixel.
        var world = ray.GetPoint(9f);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.True(back.Z > 0);
    }

    [Fact]
    public void The_screen_centre_looks_along_forward_and_viewport_y_runs_up()
    {
        var world = PortraitWorld();
        var obj = world.CreateObject("camera");
        obj.LocalPosition = new Vector3(0, 0, 10);
        var cam = obj.AddComponent<Camera>();
        // This is the middle of the 1080 × 1920 screen.
        var ray = cam.ScreenPointToRay(new Vector2(540, 960));
        Assert.Equal(-1f, ray.Direction.Z, 4);
        // A point above the axis shows in the upper half of the screen (small y), upper viewport.
        var above = cam.WorldToScreenPoint(new Vector3(0, 1, 0));
        Assert.True(above.Y < 960);
        Assert.True(cam.ScreenToViewportPoint(above).Y > 0.5f);
        // Z is the depth along the view direction, not the distance to the point: from z = 10 to z
        // = 0 is 10, while the straight line would be about 10.05.
        Assert.Equal(10f, above.Z, 4);
    }
}
