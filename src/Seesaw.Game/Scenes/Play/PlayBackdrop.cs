using System.Numerics;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;

namespace Scenes;

/// <summary>The level's scenery: the meadow and hills, the track the see-saw slides along, flowers and clouds.</summary>
internal static class PlayBackdrop
{
    public static void Build(World world)
    {
        var grass = world.CreateObject("Grass");
        // A meadow that runs from behind the see-saw to under the camera, so its lit top fills the screen's foot.
        grass.LocalPosition = new Vector3(0, -1.5f, 3.5f);
        UiKit.Mesh(grass, MeshShape.Box, new Vector3(40, 3f, 17), UiKit.Grass);
        var hills = world.CreateObject("Hills");
        hills.LocalPosition = new Vector3(-4, -3f, -12f);
        UiKit.Mesh(hills, MeshShape.Sphere, new Vector3(16, 9, 4), UiKit.HillNear);
        var hills2 = world.CreateObject("Hills2");
        hills2.LocalPosition = new Vector3(7, -3.5f, -14f);
        UiKit.Mesh(hills2, MeshShape.Sphere, new Vector3(18, 10, 4), UiKit.HillFar);
        // The track the see-saw slides along, as wide as its reach, and a few flowers in front.
        var track = world.CreateObject("SlideTrack");
        track.LocalPosition = new Vector3(0, 0.02f, 0);
        UiKit.Mesh(track, MeshShape.Box, new Vector3(2 * (4f + SeeSawRig.BoardSize.X / 2), 0.06f, 1.0f), UiKit.SandPath);
        (float X, float Z, Rgba Colour)[] flowers =
            [(-4.6f, 1.4f, Rgba.White), (-1.9f, 2.2f, UiKit.Pink), (1.2f, 1.6f, UiKit.Sun), (3.9f, 2.6f, Rgba.White),
             (-3.3f, 4.2f, UiKit.Sun), (0.2f, 5.0f, Rgba.White), (2.6f, 4.4f, UiKit.Pink), (-1.4f, 7.0f, UiKit.Pink), (1.9f, 7.8f, Rgba.White),
             (-5.0f, -1.6f, UiKit.Pink), (4.4f, -1.8f, UiKit.Sun)];
        int f = 0;
        foreach (var (x, z, colour) in flowers)
        {
            var flower = world.CreateObject("Flower" + ++f);
            flower.LocalPosition = new Vector3(x, 0.06f, z);
            // Flat discs: a sphere costs the window many times more to draw, and these are only seen from above.
            UiKit.Mesh(flower, MeshShape.Cylinder, new Vector3(0.34f, 0.06f, 0.34f), colour);
            var heart = world.CreateObject("FlowerHeart", flower);
            heart.LocalPosition = new Vector3(0, 0.04f, 0);
            UiKit.Mesh(heart, MeshShape.Cylinder, new Vector3(0.13f, 0.04f, 0.13f), UiKit.Marigold);
        }

        (Vector3 At, float Size)[] clouds = [(new(-4.5f, 14.5f, -8), 2.4f), (new(4f, 12.5f, -9), 3f), (new(-1f, 17f, -10), 2f)];
        int i = 0;
        foreach (var (at, size) in clouds)
        {
            var cloud = world.CreateObject("Cloud" + ++i);
            cloud.LocalPosition = at;
            UiKit.Mesh(cloud, MeshShape.Sphere, new Vector3(size * 1.8f, size, size), Rgba.White);
            var puff = world.CreateObject("Puff", cloud);
            puff.LocalPosition = new Vector3(size * 0.6f, size * 0.25f, 0);
            UiKit.Mesh(puff, MeshShape.Sphere, new Vector3(size * 1.1f, size * 0.9f, size), Rgba.White);
        }
    }
}
