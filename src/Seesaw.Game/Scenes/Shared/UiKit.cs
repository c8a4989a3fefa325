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
    /// <summary>The coins earned, darker than the gold coin beside them so the digits read on the light cards.</summary>
    public static readonly Rgba CoinText = Rgba.Hex(0x9C6200);
    /// <summary>The accent as plain text on a light panel (a caption), dark enough to read without an outline.</summary>
    public static readonly Rgba AccentText = Rgba.Hex(0xD2501A);
    /// <summary>Warnings as plain small text on light cards and the title's sand.</summary>
    public static readonly Rgba BerryText = Rgba.Hex(0xC2185B);
    /// <summary>Score pop-ups: a warm orange that stands out on the pale sky and the clouds.</summary>
    public static readonly Rgba Pop = Rgba.Hex(0xFF6A1F);
    /// <summary>Switched off or spent: the cloud-save switch when off, the board after a loss.</summary>
    public static readonly Rgba Slate = Rgba.Hex(0x8E9AAF);
    /// <summary>A switch's own "off" face before its scene gives it one.</summary>
    public static readonly Rgba SwitchOff = Rgba.Hex(0x9AA5B1);

    // Scenery.
    public static readonly Rgba Wood = Rgba.Hex(0x7A5A3A);
    public static readonly Rgba Plank = Rgba.Hex(0xF2A65A);
    public static readonly Rgba Grass = Rgba.Hex(0x8BD36B);
    public static readonly Rgba HillNear = Rgba.Hex(0x6CC46A);
    public static readonly Rgba HillFar = Rgba.Hex(0x5DB85E);
    public static readonly Rgba SandPath = Rgba.Hex(0xD9B98C);
    public static readonly Rgba Wall = Rgba.Hex(0xB59CE6);
    public static readonly Rgba Skin = Rgba.Hex(0xFFD7B5);
    /// <summary>The edge round each part of the tutorial's hand.</summary>
    public static readonly Rgba SkinEdge = Rgba.Hex(0xC98B63);
    public static readonly Rgba Nail = Rgba.Hex(0xFFEBDD);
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
    /// <summary>Text that warns (no lives left), dark enough to read on the cards.</summary>
    public static readonly Rgba AlertText = Rgba.Hex(0xB8234F);
    /// <summary>A star not earned: an empty place beside the gold ones.</summary>
    public static readonly Rgba StarMissed = Rgba.Hex(0xE3D9C6);

    // Reward pictures: a badge and the symbol on it, one pair per picture.
    public static readonly Rgba CoinBadge = Gold;
    public static readonly Rgba CoinInk = Rgba.Hex(0x8A5A00);
    public static readonly Rgba CoinsBadge = Marigold;
    public static readonly Rgba HeartBadge = Rgba.Hex(0xFFE1EA);
    public static readonly Rgba BombInk = Rgba.Hex(0xFF8C42);
    public static readonly Rgba ZapperInk = Rgba.Hex(0xFFE45C);

    // The level map: its lands from the meadow to the summit, the level buttons, the road and the scenery.
    public static readonly Rgba LandMeadow = Rgba.Hex(0xA5EE86);
    public static readonly Rgba LandCandy = Rgba.Hex(0xFFCFE4);
    public static readonly Rgba LandBeach = Rgba.Hex(0xFFE9A3);
    public static readonly Rgba LandSnow = Rgba.Hex(0xF4FBFF);
    public static readonly Rgba MapButtonOrange = Rgba.Hex(0xFF8A3D);
    public static readonly Rgba MapButtonPink = Rgba.Hex(0xF0508C);
    public static readonly Rgba MapButtonTeal = Rgba.Hex(0x2FB5A5);
    public static readonly Rgba MapButtonBlue = Rgba.Hex(0x5B7CFA);
    /// <summary>The glow behind the next level to play.</summary>
    public static readonly Rgba NextLevelGlow = Rgba.Hex(0xFFF3B0);
    public static readonly Rgba Road = Rgba.Hex(0xE9C48A);
    public static readonly Rgba Stepstone = Rgba.Hex(0xFFF6E2);
    public static readonly Rgba TrophyShade = Rgba.Hex(0xF2A900);
    public static readonly Rgba TrophyRing = Rgba.Hex(0x8FD3FF);
    public static readonly Rgba Timber = Rgba.Hex(0xB0743E);
    public static readonly Rgba Bark = Rgba.Hex(0x7A4A22);
    public static readonly Rgba TreeTrunk = Rgba.Hex(0x9A6136);
    public static readonly Rgba PalmTrunk = Rgba.Hex(0xC08A4E);
    public static readonly Rgba Leaf = Rgba.Hex(0x4FC25E);
    public static readonly Rgba LeafLight = Rgba.Hex(0x63D26F);
    public static readonly Rgba TreeTop = Rgba.Hex(0x3FB24F);
    public static readonly Rgba TreeTopLight = Rgba.Hex(0x6CCB4A);
    public static readonly Rgba PalmLeaf = Rgba.Hex(0x2FAE60);
    public static readonly Rgba Cactus = Rgba.Hex(0x3DAA5C);
    public static readonly Rgba Fir = Rgba.Hex(0x2E8B57);
    public static readonly Rgba FirLight = Rgba.Hex(0x3A9E6A);
    public static readonly Rgba Cherry = Rgba.Hex(0xFF4D6D);
    public static readonly Rgba Plum = Rgba.Hex(0x9B5DE5);
    public static readonly Rgba Mint = Rgba.Hex(0x2EC4B6);
    public static readonly Rgba Tangerine = Rgba.Hex(0xFF8C42);
    public static readonly Rgba Blossom = Rgba.Hex(0xFF7AA8);
    public static readonly Rgba Shell = Rgba.Hex(0xFF9F68);
    public static readonly Rgba Frost = Rgba.Hex(0xCDE7FF);
    public static readonly Rgba Ice = Rgba.Hex(0xB9D7F0);
    public static readonly Rgba Rock = Rgba.Hex(0xC9B8A6);
    public static readonly Rgba River = Rgba.Hex(0x5CC8F2);
    public static readonly Rgba Mountain = Rgba.Hex(0x8FA8D8);
    // The map's header and dialogs.
    public static readonly Rgba DialogCard = Rgba.Hex(0xFFF8EC);
    /// <summary>A day of the week's rewards that is not today (today's is <see cref="Sun"/>).</summary>
    public static readonly Rgba DayTile = Rgba.Hex(0xFFF4E0);
    public static readonly Rgba RewardGlow = Rgba.Hex(0xFFE58A, 200);
    public static readonly Rgba SkyButton = Rgba.Hex(0x4DA3FF);
    public static readonly Rgba SpeakerOffNote = Rgba.Hex(0xD6E6FF);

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
