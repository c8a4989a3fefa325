using System.Numerics;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Scenes;

/// <summary>
/// The reward pop-up: "Prize!", the reward's picture and "You have won …!" over a dim, popping in,
/// holding, fading and ending with the event that calls its user back.
/// </summary>
internal static class RewardPopup
{
    public const float Length = 2.2f;

    /// <summary>
    /// A pop-up of its own for one user (the daily dialog, the wheel), so that the end of one never
    /// calls the other's handler. Its card stands at <paramref name="centre"/> in the parent's units
    /// (the screen's without a parent); its buttons are switched off while it plays.
    /// </summary>
    public static CollectRewards Build(World world, string name, SceneObject? parent, Vector2 centre, SceneObject? hud, params Button[] disableButtons)
    {
        var holder = world.CreateObject(name + "Holder", parent);
        var popup = UiKit.Place(world, name, Vector2.Zero, holder);
        // The dim covers the whole screen wherever the holder stands.
        var origin = holder.WorldPosition;
        var dim = UiKit.FullScreen(world, name + "Dim", UiKit.Dim.WithAlpha(90), popup);
        dim.sceneObject.LocalPosition = new Vector3(-origin.X, -origin.Y, 0);
        dim.BlocksPointer = true;
        var card = UiKit.Shape(world, name + "Card", centre, new Vector2(780, 620), ImageShape.Rounded, UiKit.WonCard, popup, shadow: true);
        card.GradientBottom = UiKit.WonBand;
        UiKit.Text(world, name + "Title", new Vector2(0, -235), "Prize!", 80, UiKit.Accent, outline: true, parent: card.sceneObject);
        UiKit.Shape(world, name + "Glow", new Vector2(0, -40), new Vector2(280, 280), ImageShape.Circle, UiKit.RewardGlow, card.sceneObject);
        var image = DailyRewardDialog.PictureBadge(world, name + "Image", card.sceneObject, new Vector2(0, -40), 190, RewardContent.Pictures["coin"]);
        var text = UiKit.Text(world, name + "Text", new Vector2(0, 190), "", 56, UiKit.Ink, parent: card.sceneObject);
        text.Size = new Vector2(740, 100);

        var collect = holder.AddComponent<CollectRewards>();
        collect.disableButtons = disableButtons;
        collect.hud = hud;
        collect.collectRewardImage = image;
        collect.collectRewardText = text;

        var animator = holder.AddComponent<Animator>();
        animator.AddState("Hidden").Visible(popup, (0f, false));
        animator.AddState("Show", Length)
            .Visible(popup, (0f, true), (Length, false))
            .Scale(card.sceneObject, Ease.OutBack, (0f, new Vector3(0.4f, 0.4f, 1f)), (0.35f, Vector3.One))
            .Fade(popup, Ease.InQuad, (0f, 1f), (Length - 0.35f, 1f), (Length, 0f))
            .OnTime(Length, collect.enableControls)
            .Then("Hidden");
        animator.AddAnyStateTransition(CollectRewards.DisplayRewardsTrigger, "Show");
        popup.SetActive(false);
        return collect;
    }
}
