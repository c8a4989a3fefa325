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
    private const int CandyTakenAt = 40, PlankTiltedAt = 44, CandyTakenUnderInterfaceAt = 80, LastFrame = 120;
    private static readonly int[] LookedAt = [30, 55];

    /// <summary>
    /// A box slides behind a still wall and in front of a still back wall, a see-through pane that
    /// comes after the box in drawing order stands over it, sparks fly behind the wall, a candy is
    /// taken and a plank tilts, then holds still until it goes back into the picture, and sparks
    /// nearer than all of it fly over much of the picture (too much for its depth to be put back
    /// under them, so the picture is kept only if they need none): with the
    /// picture put back, and brought up to date only where a mesh left it or came into it, every
    /// looked-at frame and every frame that does so is the picture drawn whole, pixel for pixel
    /// (give or take one step of a channel where the picture's own colour format rounds a blend the
    /// other way), and no change takes the picture anew.
    /// </summary>
    [WindowFact]
    public void A_scene_drawn_over_its_still_picture_is_the_scene_drawn_whole()
    {
        var kept = Frames(keepStillPicture: true, (frame, use) => LookedAt.Contains(frame) || use == "patched", out var uses);
        var whole = Frames(keepStillPicture: false, (frame, _) => kept.ContainsKey(frame), out _);
        Assert.All(LookedAt, frame => Assert.Equal("kept", uses[frame]));
        // The candy going, the plank tilting and the plank back in the picture once it held still.
        Assert.Equal("patched", uses[CandyTakenAt]);
        Assert.Equal("patched", uses[PlankTiltedAt]);
        Assert.Contains(uses, u => u.Key >= PlankTiltedAt + StillMeshes.FramesToHoldOnceMoved && u.Value == "patched");
        int firstTaken = uses.First(u => u.Value == "taken").Key;
        Assert.DoesNotContain(uses, u => u.Key > firstTaken && u.Value is "sky" or "taken");
        foreach (int frame in kept.Keys) AssertSame(kept[frame], whole[frame], $"frame {frame} ({uses[frame]})");
        // The candy shows before it is taken and not after (the picture was brought up to date without it).
        Assert.NotEqual(0, Count(whole[LookedAt[0]], CandyColour));
        Assert.Equal(0, Count(kept[CandyTakenAt], CandyColour));
        Assert.Equal(0, Count(kept[LookedAt[1]], CandyColour));
    }

    /// <summary>
    /// Over the sliding box and the sparks: a card, a title and a text that changes (out
    /// of the picture, and back in once it holds again), a panel that fades in and then holds, a
    /// button the sparks fly behind, a label moving half out from under a large opaque card (which
    /// hides another label whole) and a text on that card, a card the box slides under and its text,
    /// and a candy taken under the panel: with the interface's still parts put back with the picture,
    /// and drawn again into it where the candy was, every looked-at frame is the frame drawn whole.
    /// </summary>
    [WindowFact]
    public void An_interface_partly_in_the_still_picture_is_the_interface_drawn_whole()
    {
        int[] lookedAt = [30, 65, 110]; // the box wholly under the sheltering card, half under it, beside it
        var kept = Frames(keepStillPicture: true, (frame, _) => lookedAt.Contains(frame) || frame == CandyTakenUnderInterfaceAt, out var uses, out var parts, AddInterface, lookedAt.Max());
        var whole = Frames(keepStillPicture: false, (frame, _) => kept.ContainsKey(frame), out _, out _, AddInterface, lookedAt.Max());
        Assert.All(lookedAt, frame => Assert.Equal("kept", uses[frame]));
        // The candy taken under the faded-in panel: the picture brought up to date there, the panel with it.
        Assert.Equal("patched", uses[CandyTakenUnderInterfaceAt]);
        Assert.Equal(7, parts[CandyTakenUnderInterfaceAt]); // as at frame 65: the changed text not yet back
        Assert.All(lookedAt, frame => Assert.True(parts[frame] > 0, $"frame {frame}: no part of the interface in the picture"));
        // The card and its two texts' edges and letters (its shadow, with this style's offset of nought,
        // draws nothing), the sheltering card and its text; the changed text out, then back in with
        // the faded-in panel.
        Assert.Equal([8, 7, 9], lookedAt.Select(frame => parts[frame]));
        foreach (int frame in kept.Keys) AssertSame(kept[frame], whole[frame], $"frame {frame}");
    }

    private static Action<int> AddInterface(World world)
    {
        var root = world.CreateObject("Interface");
        var card = Ui<Seesaw.Engine.UI.Image>(world, root, "Card", new Vector2(150, 150), new Vector2(250, 200));
        (card.Shape, card.Shadow, card.Color, card.GradientBottom) = (ImageShape.Rounded, true, new Rgba(250, 240, 220), new Rgba(230, 210, 180));
        var title = Text(world, root, "Title", new Vector2(150, 100), "Still here");
        var score = Text(world, root, "Score", new Vector2(150, 190), "Score 10");
        var fading = Ui<Seesaw.Engine.UI.Image>(world, root, "Fading", new Vector2(420, 150), new Vector2(150, 100));
        (fading.Shape, fading.Color) = (ImageShape.Rounded, new Rgba(40, 160, 90, 180));
        var button = Ui<Button>(world, root, "Button", new Vector2(120, 420), new Vector2(180, 70));
        (button.Text, button.FontSize) = ("Press", 28);
        // Drawn before the large card: one wholly under it, one moving half out from under it.
        Text(world, root, "Under", new Vector2(150, 860), "hidden");
        var moving = Text(world, root, "Moving", new Vector2(240, 830), "Moving");
        var big = Ui<Seesaw.Engine.UI.Image>(world, root, "Big", new Vector2(150, 825), new Vector2(280, 260));
        (big.Shape, big.Color) = (ImageShape.Rounded, new Rgba(60, 70, 120));
        Text(world, root, "OnBig", new Vector2(150, 780), "On the card");
        // A large opaque card the box slides under, now half out, now wholly under it, and a text on it.
        var shelter = Ui<Seesaw.Engine.UI.Image>(world, root, "Shelter", new Vector2(410, 565), new Vector2(256, 256));
        (shelter.Shape, shelter.Color) = (ImageShape.Rounded, new Rgba(200, 120, 60));
        Text(world, root, "OnShelter", new Vector2(410, 540), "Sheltered");
        return f =>
        {
            fading.Alpha = Math.Min(1f, f / 35f);
            moving.sceneObject.LocalPosition = new Vector3(240 + 2 * (f % 30), 830, 0);
            score.Text = f < 45 ? "Score 10" : "Score 20";
        };
    }

    private static Label Text(World world, SceneObject parent, string name, Vector2 at, string text)
    {
        var label = Ui<Label>(world, parent, name, at, new Vector2(200, 40));
        (label.Text, label.FontSize) = (text, 30);
        return label;
    }

    private static T Ui<T>(World world, SceneObject parent, string name, Vector2 at, Vector2 size) where T : UiElement, new()
    {
        var obj = world.CreateObject(name);
        obj.SetParent(parent);
        obj.LocalPosition = new Vector3(at, 0);
        var e = obj.AddComponent<T>();
        e.Size = size;
        return e;
    }

    private static void AssertSame(Color[] a, Color[] b, string which)
    {
        Assert.Equal(b.Length, a.Length);
        int wrong = 0;
        string? first = null;
        for (int i = 0; i < a.Length; i++)
        {
            if (Math.Abs(a[i].R - b[i].R) <= 1 && Math.Abs(a[i].G - b[i].G) <= 1 && Math.Abs(a[i].B - b[i].B) <= 1) continue;
            wrong++;
            first ??= $"pixel {i % 540},{i / 540}: {a[i].R},{a[i].G},{a[i].B} instead of {b[i].R},{b[i].G},{b[i].B}";
        }
        Assert.True(wrong == 0, $"{which}: {wrong} pixels differ, first {first}");
    }

    private static readonly Rgba CandyColour = new(250, 40, 200);

    private static int Count(Color[] pixels, Rgba colour) =>
        pixels.Count(p => Math.Abs(p.R - colour.R) < 60 && Math.Abs(p.G - colour.G) < 60 && Math.Abs(p.B - colour.B) < 60);

    private static Dictionary<int, Color[]> Frames(bool keepStillPicture, Func<int, string, bool> read, out Dictionary<int, string> uses) =>
        Frames(keepStillPicture, read, out uses, out _, null, LastFrame);

    private static Dictionary<int, Color[]> Frames(bool keepStillPicture, Func<int, string, bool> read, out Dictionary<int, string> uses,
        out Dictionary<int, int> interfaceKept, Func<World, Action<int>>? addInterface, int lastFrame)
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
        // With an interface, the candy lies under its faded-in panel.
        var candy = Mesh(world, "Candy", MeshShape.Sphere, new Vector3(3, addInterface is null ? 4 : 7, 0), new Vector3(2, 2, 2), CandyColour);
        // Without an interface over them: a plank that tilts once, and sparks nearer than every still
        // mesh over much of the picture, drawn over its colour alone.
        var plank = addInterface is null ? Mesh(world, "Plank", MeshShape.Box, new Vector3(4, -1.5f, 0), new Vector3(2, 0.4f, 0.6f), new Rgba(200, 110, 50)) : null;
        Mesh(world, "Pane", MeshShape.Box, new Vector3(2, -3, 4), new Vector3(4, 3, 0.5f), new Rgba(255, 255, 255, 120));
        var sparks = world.CreateObject("Sparks");
        sparks.LocalPosition = new Vector3(-2, 1, -3);
        var emitter = sparks.AddComponent<Seesaw.Engine.Particles.ParticleSystem>();
        (emitter.looping, emitter.rateOverTime, emitter.startLifetime, emitter.startSpeed) = (true, 60, 1, 1.5f);
        (emitter.spreadAngle, emitter.startSize, emitter.startColor) = (60, 0.6f, new Rgba(255, 120, 0));
        if (addInterface is null)
        {
            var near = world.CreateObject("NearSparks");
            near.LocalPosition = new Vector3(-2, -5, 8);
            var nearEmitter = near.AddComponent<Seesaw.Engine.Particles.ParticleSystem>();
            (nearEmitter.looping, nearEmitter.rateOverTime, nearEmitter.startLifetime, nearEmitter.startSpeed) = (true, 40, 1, 3f);
            (nearEmitter.spreadAngle, nearEmitter.startSize, nearEmitter.startColor) = (180, 0.4f, new Rgba(255, 255, 120, 200));
        }

        var everyFrame = addInterface?.Invoke(world);

        var frames = new Dictionary<int, Color[]>();
        var seen = new Dictionary<int, string>();
        var partsKept = new Dictionary<int, int>();
        var host = new WindowHost(world, "still picture") { ReportsFocus = false, KeepsStillPicture = keepStillPicture, FewestStillMeshes = 1 };
        int frame = 0;
        host.FrameDrawn = h =>
        {
            frame++;
            seen[frame] = h.StillPictureUse;
            partsKept[frame] = h.InterfacePartsKept;
            if (!read(frame, h.StillPictureUse)) return;
            var image = Raylib.LoadImageFromScreen();
            frames[frame] = Colours(image);
            Raylib.UnloadImage(image);
        };
        var driver = new Driver(f =>
        {
            box.LocalPosition = new Vector3(-5 + 0.25f * (f % 40), -2.5f + 0.1f * (f % 7), -2);
            if (f == (addInterface is null ? CandyTakenAt : CandyTakenUnderInterfaceAt)) candy.SetActive(false);
            if (f == PlankTiltedAt) plank?.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
            everyFrame?.Invoke(f);
        });
        host.Run(new HostRunOptions { MaxFrames = lastFrame, Drivers = [driver] });
        uses = seen;
        interfaceKept = partsKept;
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
