/*
 * Lays out a plain thank-you card in one pass: camera, background, panel, texts, a row of candy
 * dots and a button. Build keeps no state of its own; leaving the scene is the work of the
 * TransitionToNextScene component, which the button's click calls.
 */
using System.Numerics;
using Coordination;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Scenes;

/// <summary>
/// The hand-over scene after a level: the placement service's default ad shows as it starts, and
/// "ContinueButton" leads on to a replay or the level map.
/// </summary>
public static class AfterGameAdScene
{
    public const string Name = SceneNames.AfterGameAd;

    public static void Build(World world)
    {
        UiKit.SkyCamera(world, Vector3.Zero);

        UiKit.Background(world, "Background");
        UiKit.RoundedPanel(world, "AfterGamePanel", new Vector2(Anchor.CentreX, 900), new Vector2(860, 760), UiKit.Panel);
        UiKit.Text(world, "AfterGameTitle", new Vector2(Anchor.CentreX, 680), "Sweet!", 120, UiKit.Accent, outline: true);
        UiKit.Text(world, "AfterGameText", new Vector2(Anchor.CentreX, 860), "Thanks for watching.\nReady for the next round?", 52, UiKit.Ink)
            .Size = new Vector2(780, 160);
        var candyRow = new[] { UiKit.Berry, UiKit.Gold, UiKit.AccentGreen, UiKit.Periwinkle };
        // The centres fall at x = 390, 490, 590 and 690, so four dots balance around 540; another
        // colour in the row would need a new start value to stay centred.
        for (int i = 0; i < candyRow.Length; i++)
        {
            var dot = UiKit.Place(world, "AfterGameCandy" + i, new Vector2(390 + 100 * i, 1010)).AddComponent<Image>();
            dot.Size = new Vector2(64, 64);
            dot.Shape = i % 2 == 0 ? ImageShape.Circle : ImageShape.Rounded;
            dot.Color = candyRow[i];
            dot.Shadow = true;
        }

        // Made before the button, because the click listener below needs the component to call.
        var transition = world.CreateObject("AfterGameAd").AddComponent<TransitionToNextScene>();
        var continueButton = UiKit.PushButton(world, "ContinueButton", new Vector2(Anchor.CentreX, 1160), new Vector2(520, 150), "Continue", UiKit.AccentGreen);
        continueButton.Role = ButtonRole.Main;
        continueButton.OnClick.AddListener(transition.LoadLevelMap, transition);
    }
}
