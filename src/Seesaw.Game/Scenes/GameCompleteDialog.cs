/*
 * Builds the congratulation shown after the last level: a hidden dialog frame with stars, a title,
 * a line of text and one closing button, handed at the end to the rig's trophy controller.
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
        var (dialog, card) = DialogKit.Frame(world, "GameCompleteMessage", new Vector2(860, 700));
        var message = dialog.AddComponent<MessageDialog>();
        UiKit.Text(world, "GameCompleteStars", new Vector2(0, -230), "★ ★ ★", 90, Rgba.Hex(0xFFC83D), outline: true, parent: card);
        UiKit.Text(world, "GameCompleteTitle", new Vector2(0, -100), "Every level complete!", 70, UiKit.Accent, outline: true, parent: card);
        // The level count is put into the text once, while the dialog is built; later changes to
        // the rig's list would not show.
        UiKit.Text(world, "GameCompleteText", new Vector2(0, 40), $"You finished all {rig.Levels.Count} levels.\nWell done!", 48, UiKit.Ink, parent: card).Size = new Vector2(800, 140);
        var ok = DialogKit.Button(world, card, "GameCompleteCloseButton", new Vector2(0, 230), new Vector2(360, 130), "Hooray!", UiKit.AccentGreen, 60);
        ok.OnClick.AddListener(message.Close, message);
        ok.Role = ButtonRole.Back;
        ok.OnClick.AddListener(rig.Sounds.Play, rig.Sounds);
        // The trophy's controller must already exist when Build runs, as a null here throws.
        rig.Trophy.gameCompletedController!.gameCompleteMessage = dialog;
    }
}
