using System.Numerics;
using Game;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;

namespace Scenes;

/// <summary>
/// The level's scenery, in the land of the map that holds the level: the ground and the hills (a
/// meadow, candy land's pink hills, the beach's sand and sea, the summit's snow and mountains), the
/// track the see-saw slides along, a few flowers, sweets, shells or snow mounds, and clouds; on a
/// windy level a flag shows which way and how hard the wind blows.
/// </summary>
internal static class PlayBackdrop
{
    /// <summary>One land's colours: its ground, its near and far hills, and the little things scattered in front.</summary>
    private sealed record Land(Rgba Ground, Rgba HillNear, Rgba HillFar, Rgba[] Dots, Rgba Hearts);

    // In the map's order: meadow, candy land, beach, snowy summit.
    private static readonly Land[] Lands =
    [
        new(UiKit.Grass, UiKit.HillNear, UiKit.HillFar, [Rgba.White, UiKit.Pink, UiKit.Sun], UiKit.Marigold),
        new(UiKit.LandCandy, UiKit.Pink, UiKit.Plum, [UiKit.Cherry, UiKit.Mint, UiKit.Tangerine], Rgba.White),
        new(UiKit.LandBeach, UiKit.River, UiKit.Mint, [UiKit.Shell, Rgba.White, UiKit.Stepstone], UiKit.Shell),
        new(UiKit.LandSnow, UiKit.Mountain, UiKit.Ice, [Rgba.White, UiKit.Frost, UiKit.Ice], Rgba.White),
    ];

    /// <param name="land">The map's land of the level: 0 the meadow … 3 the summit.</param>
    /// <param name="wind">The level's wind: a flag shows it when it blows.</param>
    public static void Build(World world, int land, float wind)
    {
        var look = Lands[Math.Clamp(land, 0, Lands.Length - 1)];
        var grass = world.CreateObject("Grass");
        // Ground that runs from behind the see-saw to under the camera, so its lit top fills the screen's foot.
        grass.LocalPosition = new Vector3(0, -1.5f, 3.5f);
        UiKit.Mesh(grass, MeshShape.Box, new Vector3(40, 3f, 17), look.Ground);
        if (land == 2)
        {
            // The sea behind the beach, flat to the horizon, with a dune in front of it.
            var sea = world.CreateObject("Sea");
            sea.LocalPosition = new Vector3(0, -0.4f, -14f);
            UiKit.Mesh(sea, MeshShape.Box, new Vector3(60, 1f, 14), look.HillNear);
            var dune = world.CreateObject("Dune");
            dune.LocalPosition = new Vector3(5, -2.6f, -9f);
            UiKit.Mesh(dune, MeshShape.Sphere, new Vector3(14, 6, 4), look.Ground.Shade(0.92f));
        }
        else
        {
            var hills = world.CreateObject("Hills");
            hills.LocalPosition = new Vector3(-4, -3f, -12f);
            UiKit.Mesh(hills, land == 3 ? MeshShape.Diamond : MeshShape.Sphere, land == 3 ? new Vector3(16, 16, 4) : new Vector3(16, 9, 4), look.HillNear);
            var hills2 = world.CreateObject("Hills2");
            hills2.LocalPosition = new Vector3(7, -3.5f, -14f);
            UiKit.Mesh(hills2, land == 3 ? MeshShape.Diamond : MeshShape.Sphere, land == 3 ? new Vector3(18, 20, 4) : new Vector3(18, 10, 4), look.HillFar);
            if (land == 3)
            {
                // Snow on the peaks: a small diamond whose top is the peak's, as wide as the slopes there.
                foreach (var (x, peak, z, size) in new[] { (-4f, 5f, -11.8f, 3.2f), (7f, 6.5f, -13.8f, 3.6f) })
                {
                    var cap = world.CreateObject("SnowCap");
                    cap.LocalPosition = new Vector3(x, peak - size / 2, z);
                    UiKit.Mesh(cap, MeshShape.Diamond, new Vector3(size, size, 4.2f), Rgba.White);
                }
            }
        }
        // The track the see-saw slides along, as wide as its reach, and a few small things in front.
        var track = world.CreateObject("SlideTrack");
        track.LocalPosition = new Vector3(0, 0.02f, 0);
        UiKit.Mesh(track, MeshShape.Box, new Vector3(2 * (4f + SeeSawRig.BoardSize.X / 2), 0.06f, 1.0f), UiKit.SandPath);
        (float X, float Z)[] spots =
            [(-4.6f, 1.4f), (-1.9f, 2.2f), (1.2f, 1.6f), (3.9f, 2.6f), (-3.3f, 4.2f), (0.2f, 5.0f), (2.6f, 4.4f), (-1.4f, 7.0f), (1.9f, 7.8f), (-5.0f, -1.6f), (4.4f, -1.8f)];
        int f = 0;
        foreach (var (x, z) in spots)
        {
            var flower = world.CreateObject("Flower" + ++f);
            flower.LocalPosition = new Vector3(x, 0.06f, z);
            // Flat discs: a sphere costs the window many times more to draw, and these are only seen from above.
            UiKit.Mesh(flower, MeshShape.Cylinder, new Vector3(0.34f, 0.06f, 0.34f), look.Dots[f % look.Dots.Length]);
            var heart = world.CreateObject("FlowerHeart", flower);
            heart.LocalPosition = new Vector3(0, 0.04f, 0);
            UiKit.Mesh(heart, MeshShape.Cylinder, new Vector3(0.13f, 0.04f, 0.13f), look.Hearts);
        }
        BuildLandmarks(world, land);

        // High up, clear of the field: between the top of a throw and the score panel.
        (Vector3 At, float Size)[] clouds = [(new(-4.5f, 18.4f, -9), 2.2f), (new(4.2f, 17.6f, -10), 2.8f), (new(-0.5f, 19.6f, -12), 2f)];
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
        if (wind != 0) BuildWindFlag(world, wind);
    }

    // Two things that say which land this is, either side of the field's foot: lollipops, palms or firs.
    private static void BuildLandmarks(World world, int land)
    {
        if (land == 0) return; // the meadow's hills and flowers say it already
        foreach (float x in new[] { -5.6f, 5.7f })
        {
            var foot = world.CreateObject("Landmark");
            foot.LocalPosition = new Vector3(x, 0, -3.5f);
            switch (land)
            {
                case 1:
                    Piece(world, foot, MeshShape.Cylinder, new Vector3(0.2f, 2.4f, 0.2f), Rgba.White, new Vector3(0, 1.2f, 0));
                    Piece(world, foot, MeshShape.Cylinder, new Vector3(1.6f, 0.3f, 1.6f), x < 0 ? UiKit.Cherry : UiKit.Mint, new Vector3(0, 2.7f, 0), rotX: 90);
                    Piece(world, foot, MeshShape.Cylinder, new Vector3(0.75f, 0.32f, 0.75f), Rgba.White, new Vector3(0, 2.7f, 0.05f), rotX: 90);
                    break;
                case 2:
                    Piece(world, foot, MeshShape.Box, new Vector3(0.35f, 3.6f, 0.35f), UiKit.PalmTrunk, new Vector3(0, 1.8f, 0), rotZ: x < 0 ? -8 : 8);
                    for (int i = 0; i < 5; i++)
                        Piece(world, foot, MeshShape.Diamond, new Vector3(0.4f, 2.2f, 0.15f), UiKit.PalmLeaf, new Vector3(x < 0 ? 0.25f : -0.25f, 3.7f, 0), rotZ: -80 + i * 40);
                    break;
                default:
                    Piece(world, foot, MeshShape.Box, new Vector3(0.3f, 0.8f, 0.3f), UiKit.Bark, new Vector3(0, 0.4f, 0));
                    for (int tier = 0; tier < 3; tier++)
                        Piece(world, foot, MeshShape.Diamond, new Vector3(2.2f - tier * 0.5f, 1.4f, 0.6f), UiKit.Fir, new Vector3(0, 1.2f + tier * 0.8f, 0));
                    break;
            }
        }
    }

    // A pole by the wall the wind blows from, its flag streaming downwind, longer the harder it blows.
    private static void BuildWindFlag(World world, float wind)
    {
        float from = wind > 0 ? -1 : 1;
        var pole = world.CreateObject("WindFlag");
        pole.LocalPosition = new Vector3(from * 5.3f, 14.6f, -1.5f);
        Piece(world, pole, MeshShape.Cylinder, new Vector3(0.08f, 1.6f, 0.08f), UiKit.Wood, Vector3.Zero);
        float strength = Math.Clamp(MathF.Abs(wind) / (float)LevelSettings.MaxWind, 0.2f, 1f);
        float length = 0.5f + 1.1f * strength;
        // A calm wind lets the flag hang; a strong one holds it out straight.
        float droop = (1 - strength) * 35f;
        var flag = world.CreateObject("WindFlagCloth", pole);
        flag.LocalPosition = new Vector3(0, 0.55f, 0);
        flag.LocalEulerAngles = new Vector3(0, 0, wind > 0 ? -droop : droop);
        Piece(world, flag, MeshShape.Box, new Vector3(length, 0.42f, 0.04f), UiKit.Accent, new Vector3(-from * length / 2, 0, 0));
    }

    private static void Piece(World world, SceneObject parent, MeshShape shape, Vector3 size, Rgba color, Vector3 at, float rotX = 0, float rotZ = 0)
    {
        var part = world.CreateObject(parent.Name + "Part", parent);
        part.LocalPosition = at;
        part.LocalEulerAngles = new Vector3(rotX, 0, rotZ);
        UiKit.Mesh(part, shape, size, color);
    }
}
