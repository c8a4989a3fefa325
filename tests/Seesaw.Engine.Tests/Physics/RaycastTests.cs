/*
 * Checks ray tests against box volumes, both on a single BoxVolume and through the physics world's
 * nearest pick. Ground supplies a moved, turned and stretched box, so a ray must be handled in the
 * box's own space to give the right answer. Each test then casts vertical rays whose result can be
 * worked out by hand.
 */
using System.Numerics;
using Seesaw.Engine.Core;
using Seesaw.Engine.Physics;

namespace Seesaw.Engine.Tests.Physics;

public class RaycastTests
{
    private static BoxVolume Ground(World world)
    {
        var ground = world.CreateObject("ground");
        ground.LocalPosition = new Vector3(0, -1, 0);
        ground.LocalEulerAngles = new Vector3(0, 0, 10); // turned, and scaled, to exercise the box transform
        ground.LocalScale = new Vector3(2, 1, 1);
        var volume = ground.AddComponent<BoxVolume>();
        // With the x scale of 2 the slab is 20 units long in the world, so a ray at x = 3 meets it
        // and one at x = 30 does not.
        volume.Size = new Vector3(10, 1, 4);
        return volume;
    }

    [Fact]
    public void A_ray_hits_the_volume_surface_and_misses_away_from_it()
    {
        var world = new World();
        var ground = Ground(world);
        var down = new Ray(new Vector3(3, 10, 0), -Vector3.UnitY);
        Assert.True(ground.Raycast(down, out var hit));
        // The hit lies on the turned top face: its local y is half the size.
        Matrix4x4.Invert(ground.sceneObject.WorldMatrix, out var inv);
        Assert.Equal(0.5f, Vector3.Transform(hit.Point, inv).Y, 3);
        // The ray goes straight down from y = 10 with a unit direction, so the distance equals the
        // drop in height.
        Assert.Equal(10 - hit.Point.Y, hit.Distance, 3);

        Assert.False(ground.Raycast(new Ray(new Vector3(3, 10, 0), Vector3.UnitY), out _)); // pointing away
        Assert.False(ground.Raycast(new Ray(new Vector3(30, 10, 0), -Vector3.UnitY), out _)); // past its end
        Assert.False(ground.Raycast(down, out _, maxDistance: 5)); // length limit given
        // An inactive object must not be hit, even by the ray that hit it above.
        ground.sceneObject.SetActive(false);
        Assert.False(ground.Raycast(down, out _));
    }

    [Fact]
    public void PickNearest_returns_the_closest_object_along_the_ray()
    {
        var world = new World();
        Ground(world);
        var candy = world.CreateObject("candy");
        candy.LocalPosition = new Vector3(0, 2, 0);
        // The candy is a trigger and was created after the ground, so the pick must accept
        // triggers and go by distance, not by creation order.
        candy.AddComponent<BoxVolume>().IsTrigger = true;
        var ray = new Ray(new Vector3(0, 10, 0), -Vector3.UnitY);
        Assert.Equal("candy", world.Physics.PickNearest(ray)?.Name);
        Assert.Null(world.Physics.PickNearest(new Ray(new Vector3(100, 10, 0), -Vector3.UnitY)));
    }
}
