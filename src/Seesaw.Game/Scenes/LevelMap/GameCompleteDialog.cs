/*
 * Builds the message for finishing the whole map as a card with a single closing button, then
 * hands its root to the trophy's controller, so the trophy must be built first.
 */
using System.Numerics;
using LevelMap;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Scenes;

/// <summary>The message the trophy shows once every level is complete.</summary>
internal static class GameCompleteDialog
{
    public static void Build(LevelMapRig rig)
    {
        var world = rig.World;
        var frame = DialogFrame.Build(world, "GameCompleteMessage", world.Screen.Size / 2, new Vector2(860, 700), "", UiKit.DialogCard, UiKit.DialogCard);
        var (dialog, card) = (frame.Root, frame.Card);
        var message = dialog.AddComponent<MessageDialog>();
        message.disableControls = rig.Controls;
        UiKit.Text(world, "GameCompleteStars", new Vector2(0, -230), "★ ★ ★", 90, UiKit.Gold, outline: true, parent: card);
        UiKit.Text(world, "GameCompleteTitle", new Vector2(0, -100), "Every level complete!", 70, UiKit.Accent, outline: true, parent: card);
        // At 800 wide, the box leaves 30 units on each side of the 860-wide dialog.
        UiKit.Text(world, "GameCompleteText", new Vector2(0, 40), $"You finished all {rig.Levels.Count} levels.\nWell done!", 48, UiKit.Ink, parent: card).Size = new Vector2(800, 140);
        var ok = frame.AddButton(world, "GameCompleteCloseButton", new Vector2(0, 230), new Vector2(360, 130), "Hooray!", UiKit.AccentGreen, 60);
        ok.OnClick.AddListener(message.Close, message);
        // The only button added here, so it takes both roles.
        ok.Role = ButtonRole.Main | ButtonRole.Back;
        ok.OnClick.AddListener(rig.Sounds.Play, rig.Sounds);
        // The `!` relies on LevelMapArt.BuildTrophy having set the controller; ordinary level
        // buttons get none there.
        rig.Trophy.gameCompletedController!.gameCompleteMessage = dialog;
    }
}
