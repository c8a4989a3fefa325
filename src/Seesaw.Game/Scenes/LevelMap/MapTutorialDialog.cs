using System.Numerics;
using LevelMap;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Scenes;

/// <summary>The map tutorial of the first visit: how to open a level and move the map; a click anywhere dismisses it.</summary>
internal static class MapTutorialDialog
{
    public static void Build(LevelMapRig rig)
    {
        var world = rig.World;
        var frame = DialogFrame.Build(world, "LevelSelectorTutorial", new Vector2(Anchor.CentreX, 700), new Vector2(860, 560), "", UiKit.DialogCard, UiKit.DialogCard);
        var (dialog, card) = (frame.Root, frame.Card);
        var tutorial = dialog.AddComponent<MapTutorial>();
        UiKit.Text(world, "TutorialTitle", new Vector2(0, -190), "Welcome to the map!", 68, UiKit.Accent, outline: true, parent: card);
        UiKit.Text(world, "TutorialText", new Vector2(0, -20), "Click a level to play it.\nDrag the map up and down\nto see the way ahead.", 48, UiKit.Ink, parent: card).Size = new Vector2(800, 200);
        var ok = UiKit.Shape(world, "TutorialGotIt", new Vector2(0, 190), new Vector2(380, 110), ImageShape.Rounded, UiKit.AccentGreen, card, shadow: true);
        UiKit.Text(world, "TutorialGotItText", Vector2.Zero, "Got it!", 56, Rgba.White, outline: true, parent: ok.sceneObject);

        // The arrow follows the next level's button on the map.
        var arrow = LevelMapArt.WorldText(world, "TutorialArrow", dialog, Vector3.Zero, "↓", 150, new Vector2(160, 170), UiKit.Sun).sceneObject;

        // A click anywhere on the screen dismisses it.
        var dismiss = UiKit.Place(world, "LevelSelectorTutorialButton", world.Screen.Size / 2, dialog).AddComponent<Button>();
        dismiss.Size = world.Screen.Size;
        dismiss.Alpha = 0f;
        dismiss.OnClick.AddListener(tutorial.Dismiss, tutorial);
        dismiss.Role = ButtonRole.Back;
        dismiss.OnClick.AddListener(rig.Sounds.Play, rig.Sounds);

        tutorial.disableControls = rig.Controls;
        // Built after the daily reward dialog: on a first visit that is also a new day, that waits behind the tutorial.
        tutorial.dialogAfter = rig.Init.DailyRewardDialog;
        tutorial.arrow = arrow;
        tutorial.levels = rig.Levels.ToArray();
        rig.Init.LevelSelectorTutorial = dialog;
    }
}
