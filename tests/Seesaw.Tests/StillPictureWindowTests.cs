using System.Numerics;
using Raylib_cs;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;
using Seesaw.Engine.Raylib;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Seesaw.Tests;

/// <summary>The still picture the window keeps of the sky and the meshes that hold still, in a real window.</summary>
[Collection(WindowCollection.Name)]
public class StillPictureWindowTests
{
    private const int CandyTakenAt = 40;
    private static readonly int[] LookedAt = [30, 55];

    /// <summary>
    /// A box slides behind a still wall and in front of a still back wall, a see-through pane that
    /// comes after the box in drawing order stands over it, sparks fly behind the wall and a candy is taken: with the picture put
    /// back, every looked-at frame is the picture drawn whole, pixel for pixel (give or take one step
    /// of a channel where the picture's own colour format rounds a blend the other way).
    /// </summary>
    [WindowFact]
    public void A_scene_drawn_over_its_still_picture_is_the_scene_drawn_whole()
    {
        var kept = Frames(keepStillPicture: true, out var uses);
        var whole = Frames(keepStillPicture: false, out _);
        Assert.All(LookedAt, frame => Assert.Equal("kept", uses[frame]));
        foreach (int frame in LookedAt)
        {
            var (a, b) = (kept[frame], whole[frame]);
            Assert.Equal(b.Length, a.Length);
            int wrong = 0;
            string? first = null;
            for (int i = 0; i < a.Length; i++)
            {
                if (Math.Abs(a[i].R - b[i].R) <= 1 && Math.Abs(a[i].G - b[i].G) <= 1 && Math.Abs(a[i].B - b[i].B) <= 1) continue;
                wrong++;
                first ??= $"pixel {i}: {a[i].R},{a[i].G},{a[i].B} instead of {b[i].R},{b[i].G},{b[i].B}";
            }
            Assert.True(wrong == 0, $"frame {frame}: {wrong} pixels differ, first {first}");
        }
        // The candy shows before it is taken and not after (the picture was taken again without it).
        Assert.NotEqual(0, Count(whole[LookedAt[0]], CandyColour));
        Assert.Equal(0, Count(kept[LookedAt[1]], CandyColour));
    }

    private static readonly Rgba CandyColour = new(250, 40, 200);

    private static int Count(Color[] pixels, Rgba colour) =>
        pixels.Count(p => Math.Abs(p.R - colour.R) < 60 && Math.Abs(p.G - colour.G) < 60 && Math.Abs(p.B - colour.B) < 60);

    private static Dictionary<int, Color[]> Frames(bool keepStillPicture, out Dictionary<int, string> uses)
    {
        var world = new World(new WorldOptions { Screen = new VirtualScreen(540, 960), Seed = 7 });
        world.SetService(Style);
        var cam = world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.LocalPosition = new Vector3(0, 0, 20);
        cam.AddComponent<Camera>();
        // Drawing order: the moving box first, then the still meshes, a see-through pane last.
        var box = Mesh(world, "Box", MeshShape.Box, new Vector3(0, 0, -2), new Vector3(3, 3, 3), new Rgba(40, 90, 220));
        Mesh(world, "Wall", MeshShape.Box, new Vector3(-2, 0, 2), new Vector3(4, 6, 1), new Rgba(230, 200, 60));
        Mesh(world, "Back", MeshShape.Box, new Vector3(0, 0, -6), new Vector3(14, 14, 1), new Rgba(90, 160, 90));
        var candy = Mesh(world, "Candy", MeshShape.Sphere, new Vector3(3, 4, 0), new Vector3(2, 2, 2), CandyColour);
        Mesh(world, "Pane", MeshShape.Box, new Vector3(2, -3, 4), new Vector3(4, 3, 0.5f), new Rgba(255, 255, 255, 120));
        var sparks = world.CreateObject("Sparks");
        sparks.LocalPosition = new Vector3(-2, 1, -3);
        var emitter = sparks.AddComponent<Seesaw.Engine.Particles.ParticleSystem>();
        (emitter.looping, emitter.rateOverTime, emitter.startLifetime, emitter.startSpeed) = (true, 60, 1, 1.5f);
        (emitter.spreadAngle, emitter.startSize, emitter.startColor) = (60, 0.6f, new Rgba(255, 120, 0));

        var frames = new Dictionary<int, Color[]>();
        var seen = new Dictionary<int, string>();
        var host = new WindowHost(world, "still picture") { ReportsFocus = false, KeepsStillPicture = keepStillPicture, FewestStillMeshes = 1 };
        int frame = 0;
        host.FrameDrawn = h =>
        {
            frame++;
            seen[frame] = h.StillPictureUse;
            if (!LookedAt.Contains(frame)) return;
            var image = Raylib.LoadImageFromScreen();
            frames[frame] = Colours(image);
            Raylib.UnloadImage(image);
        };
        var driver = new Driver(f =>
        {
            box.LocalPosition = new Vector3(-5 + 0.25f * (f % 40), -2.5f + 0.1f * (f % 7), -2);
            if (f == CandyTakenAt) candy.SetActive(false);
        });
        host.Run(new HostRunOptions { MaxFrames = LookedAt.Max(), Drivers = [driver] });
        uses = seen;
        return frames;
    }

    private static unsafe Color[] Colours(Raylib_cs.Image image)
    {
        var colours = Raylib.LoadImageColors(image);
        try { return new ReadOnlySpan<Color>(colours, image.Width * image.Height).ToArray(); }
        finally { Raylib.UnloadImageColors(colours); }
    }

    private static SceneObject Mesh(World world, string name, MeshShape shape, Vector3 at, Vector3 size, Rgba colour)
    {
        var obj = world.CreateObject(name);
        obj.LocalPosition = at;
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Size = size;
        mesh.Material = new Seesaw.Engine.Rendering.Material(colour);
        return obj;
    }

    private sealed class Driver(Action<int> beforeFrame) : IFrameDriver
    {
        private int _frame;
        public void BeforeFrame(World world) => beforeFrame(++_frame);
    }

    private static readonly UiStyle Style = new()
    {
        LetterboxBars = new Rgba(0, 0, 0), SkyTop = new Rgba(135, 206, 235), SkyBottom = new Rgba(255, 228, 181),
        Shadow = new Rgba(0, 0, 0, 55), ShadowOffset = Vector2.Zero, RoundedShadowOffset = Vector2.Zero,
        CircleShadow = new Rgba(0, 0, 0, 60), CircleShadowOffset = Vector2.Zero, PanelCornerRadius = 10,
        ButtonCornerRadius = 10, ButtonDepth = 4, ButtonSideShade = 0.65f, ButtonGloss = new Rgba(255, 255, 255, 45),
        DisabledGrey = new Rgba(196, 196, 204), DisabledBlend = 0.85f, DisabledText = new Rgba(74, 70, 88),
        PressedScale = 0.95f, PressedShade = 0.85f, HoveredScale = 1.03f, HoveredShade = 1.1f,
        FocusRing = new Rgba(40, 30, 60), FocusRingWidth = 9, FocusEdge = new Rgba(255, 255, 255, 220), FocusEdgeWidth = 4,
        TextShadow = new Rgba(40, 30, 60, 150), TextOutline = new Rgba(40, 30, 60), TextOutlineWidth = 0.045f,
    };
}
