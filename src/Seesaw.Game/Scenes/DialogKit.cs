using System.Numerics;
using LevelMap;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Scenes;

/// <summary>The frame every map dialog shares: a dimmed screen that takes the pointer and a card that pops in.</summary>
internal static class DialogKit
{
    public static readonly Vector2 Centre = new(540, 960);

    /// <summary>A hidden dialog object at the screen's origin, its dim, and its card at the centre.</summary>
    public static (SceneObject Dialog, SceneObject Card) Frame(World world, string name, Vector2 cardSize, Vector2? cardCentre = null)
    {
        var dialog = world.CreateObject(name);
        var dim = UiKit.FullScreen(world, name + "Dim", Rgba.Hex(0x2A1E46, 140), dialog);
        dim.BlocksPointer = true;
        var card = UiKit.Shape(world, name + "Card", cardCentre ?? Centre, cardSize, ImageShape.Rounded, Rgba.Hex(0xFFF8EC), dialog, shadow: true);
        var pop = dialog.AddComponent<PopIn>();
        pop.card = card.sceneObject;
        dialog.SetActive(false);
        return (dialog, card.sceneObject);
    }

    public static Button Button(World world, SceneObject parent, string name, Vector2 at, Vector2 size, string text, Rgba color, float fontSize)
    {
        var button = UiKit.Place(world, name, at, parent).AddComponent<Button>();
        button.Size = size;
        button.Text = text;
        button.Color = color;
        button.FontSize = fontSize;
        return button;
    }
}
