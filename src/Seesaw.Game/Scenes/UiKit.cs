using System.Numerics;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Scenes;

/// <summary>The palette and the small widget builders the scenes share.</summary>
internal static class UiKit
{
    public static readonly Rgba SkyTop = Rgba.Hex(0x6EC6FF);
    public static readonly Rgba SkyBottom = Rgba.Hex(0xFFE3B3);
    public static readonly Rgba Accent = Rgba.Hex(0xFF7A45);
    public static readonly Rgba AccentGreen = Rgba.Hex(0x43C06B);
    public static readonly Rgba Berry = Rgba.Hex(0xE8547A);
    public static readonly Rgba Panel = Rgba.Hex(0xFFFFFF, 225);
    public static readonly Rgba Ink = Rgba.Hex(0x3B2F5C);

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

    public static Button PushButton(World world, string name, Vector2 at, Vector2 size, string text, Rgba color, float fontSize = 64)
    {
        var button = Place(world, name, at).AddComponent<Button>();
        button.Size = size;
        button.Text = text;
        button.Color = color;
        button.FontSize = fontSize;
        return button;
    }
}
