using System.Numerics;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Scenes;

/// <summary>The palette and the small widget builders the scenes share.</summary>
internal static class UiKit
{
    // ---- the palette: every colour the scenes draw with ----

    // Sky, type and cards.
    public static readonly Rgba SkyTop = Rgba.Hex(0x6EC6FF);
    public static readonly Rgba SkyBottom = Rgba.Hex(0xFFE3B3);
    public static readonly Rgba Ink = Rgba.Hex(0x3B2F5C);
    /// <summary>Outlined headings on the sky.</summary>
    public static readonly Rgba Cream = Rgba.Hex(0xFFF4D6);
    public static readonly Rgba Panel = Rgba.Hex(0xFFFFFF, 225);

    // Accents: buttons, boxes, candies and signs.
    public static readonly Rgba Accent = Rgba.Hex(0xFF7A45);
    public static readonly Rgba AccentGreen = Rgba.Hex(0x43C06B);
    public static readonly Rgba Berry = Rgba.Hex(0xE8547A);
    public static readonly Rgba Blue = Rgba.Hex(0x5B8DEF);
    public static readonly Rgba Periwinkle = Rgba.Hex(0x6C8CFF);
    public static readonly Rgba Grape = Rgba.Hex(0x8E5CF0);
    public static readonly Rgba Gold = Rgba.Hex(0xFFC83D);
    /// <summary>Stars, the see-saw's hub and its flash on a win.</summary>
    public static readonly Rgba Sun = Rgba.Hex(0xFFD23F);
    public static readonly Rgba Pink = Rgba.Hex(0xFF8FB1);
    public static readonly Rgba Marigold = Rgba.Hex(0xFFB627);
    /// <summary>The coins earned, darker than the gold coin beside them so the digits read.</summary>
    public static readonly Rgba CoinText = Rgba.Hex(0xE09A00);
    /// <summary>Score pop-ups: a warm orange that stands out on the pale sky and the clouds.</summary>
    public static readonly Rgba Pop = Rgba.Hex(0xFF6A1F);
    /// <summary>Switched off or spent: the cloud-save switch when off, the board after a loss.</summary>
    public static readonly Rgba Slate = Rgba.Hex(0x8E9AAF);

    // Scenery.
    public static readonly Rgba Wood = Rgba.Hex(0x7A5A3A);
    public static readonly Rgba Plank = Rgba.Hex(0xF2A65A);
    public static readonly Rgba Grass = Rgba.Hex(0x8BD36B);
    public static readonly Rgba HillNear = Rgba.Hex(0x6CC46A);
    public static readonly Rgba HillFar = Rgba.Hex(0x5DB85E);
    public static readonly Rgba SandPath = Rgba.Hex(0xD9B98C);
    public static readonly Rgba Wall = Rgba.Hex(0xB59CE6);
    public static readonly Rgba Skin = Rgba.Hex(0xFFD7B5);
    public static readonly Rgba Stalk = Rgba.Hex(0xC9A46B);
    public static readonly Rgba Spark = Rgba.Hex(0xFFF1B8);

    // Overlays and the results cards.
    /// <summary>Behind the results panels.</summary>
    public static readonly Rgba Dim = Rgba.Hex(0x2B1B4A, 150);
    /// <summary>Behind the paddle tutorial: lighter, the level shows through.</summary>
    public static readonly Rgba TutorialDim = Rgba.Hex(0x1B1035, 110);
    public static readonly Rgba Track = Rgba.Hex(0xFFFFFF, 160);
    public static readonly Rgba WonCard = Rgba.Hex(0xFFFDF5);
    public static readonly Rgba WonBand = Rgba.Hex(0xFFE7B8);
    public static readonly Rgba LostCard = Rgba.Hex(0xFFF7FA);
    public static readonly Rgba LostBand = Rgba.Hex(0xFFD6E2);
    public static readonly Rgba CurtainTop = Rgba.Hex(0xB86BFF);
    public static readonly Rgba CurtainBottom = Rgba.Hex(0x6FD3FF);

    // Reward pictures: a badge and the symbol on it, one pair per picture.
    public static readonly Rgba CoinBadge = Gold;
    public static readonly Rgba CoinInk = Rgba.Hex(0x8A5A00);
    public static readonly Rgba CoinsBadge = Marigold;
    public static readonly Rgba HeartBadge = Rgba.Hex(0xFFE1EA);
    public static readonly Rgba BombInk = Rgba.Hex(0xFF8C42);
    public static readonly Rgba ZapperInk = Rgba.Hex(0xFFE45C);

    public static SceneObject Place(World world, string name, Vector2 at, SceneObject? parent = null)
    {
        var obj = world.CreateObject(name, parent);
        obj.LocalPosition = new Vector3(at, 0);
        return obj;
    }

    /// <summary>An image over the whole virtual screen (backgrounds, dims, curtains).</summary>
    public static Image FullScreen(World world, string name, Rgba color, SceneObject? parent = null)
    {
        var image = Place(world, name, Vector2.Zero, parent).AddComponent<Image>();
        image.Pivot = Vector2.Zero;
        image.Size = world.Screen.Size;
        image.Color = color;
        return image;
    }

    public static Image Background(World world, string name)
    {
        var image = FullScreen(world, name, SkyTop);
        image.GradientBottom = SkyBottom;
        return image;
    }

    /// <summary>The scene's main camera, clearing to the sky gradient.</summary>
    public static Camera SkyCamera(World world, Vector3 position)
    {
        var obj = world.CreateObject("Main Camera");
        obj.Tag = "MainCamera";
        obj.LocalPosition = position;
        var camera = obj.AddComponent<Camera>();
        camera.Background = SkyTop;
        camera.BackgroundBottom = SkyBottom;
        return camera;
    }

    /// <summary>A shaded box, sphere or disc drawn for <paramref name="obj"/>, with a material of its own.</summary>
    public static void Mesh(SceneObject obj, MeshShape shape, Vector3 size, Rgba color)
    {
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Size = size;
        mesh.Material = new Material(color);
    }

    /// <summary>A coloured shape at a point (under a parent, in its units), optionally with a soft shadow.</summary>
    public static Image Shape(World world, string name, Vector2 at, Vector2 size, ImageShape shape, Rgba color,
        SceneObject? parent = null, bool shadow = false)
    {
        var image = Place(world, name, at, parent).AddComponent<Image>();
        image.Size = size;
        image.Shape = shape;
        image.Color = color;
        image.Shadow = shadow;
        return image;
    }

    public static Image RoundedPanel(World world, string name, Vector2 centre, Vector2 size, Rgba color) =>
        Shape(world, name, centre, size, ImageShape.Rounded, color, shadow: true);

    public static Label Text(World world, string name, Vector2 at, string text, float size, Rgba? color = null, bool outline = false, SceneObject? parent = null)
    {
        var label = Place(world, name, at, parent).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? Ink;
        label.Outline = outline;
        label.Size = new Vector2(1000, size * 1.4f);
        return label;
    }

    public static Button PushButton(World world, string name, Vector2 at, Vector2 size, string text, Rgba color, float fontSize = 64,
        SceneObject? parent = null)
    {
        var button = Place(world, name, at, parent).AddComponent<Button>();
        button.Size = size;
        button.Text = text;
        button.Color = color;
        button.FontSize = fontSize;
        return button;
    }
}
