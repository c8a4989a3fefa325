using System.Numerics;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Scenes;

/// <summary>
/// A dialog's frame (the title's quit question): a dimmed backdrop that takes the pointer, a rounded card with a title, and
/// a short pop-in that plays each time the dialog opens. The card's children sit in screen units
/// relative to the card's centre.
/// </summary>
internal sealed record DialogFrame(SceneObject Root, SceneObject Card, Animator Pop)
{
    public static DialogFrame Build(World world, string name, Vector2 centre, Vector2 size, string title, Rgba top, Rgba bottom)
    {
        var backdrop = UiKit.FullScreen(world, name, UiKit.Dim);
        backdrop.BlocksPointer = true;
        var root = backdrop.sceneObject;
        var card = UiKit.Place(world, name + "Card", centre, root);
        var image = card.AddComponent<Image>();
        image.Size = size;
        image.Shape = ImageShape.Rounded;
        image.Color = top;
        image.GradientBottom = bottom;
        image.Shadow = true;
        UiKit.Text(world, name + "Title", new Vector2(0, -size.Y / 2 + 95), title, 84, UiKit.Accent, outline: true, parent: card);
        var pop = root.AddComponent<Animator>();
        pop.AddState(LevelMap.Dialogs.PopInState, 0.3f)
            .Scale(card, Ease.OutBack, (0f, new Vector3(0.85f)), (0.3f, Vector3.One))
            .Fade(root, Ease.OutQuad, (0f, 0f), (0.2f, 1f));
        root.SetActive(false);
        return new DialogFrame(root, card, pop);
    }

    /// <summary>Shows the dialog and pops its card in.</summary>
    public void Open()
    {
        Root.SetActive(true);
        Pop.Play(LevelMap.Dialogs.PopInState);
    }

    public Button AddButton(World world, string name, Vector2 at, Vector2 size, string text, Rgba colour, float fontSize = 56) =>
        UiKit.PushButton(world, name, at, size, text, colour, fontSize, Card);
}
