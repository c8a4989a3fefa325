using System.Numerics;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Scenes;

/// <summary>The level's panel at the top (level, score, stars and the pause button) and the "Level N" banner.</summary>
internal sealed record PlayHud(SceneObject Hud, Label LevelText, Label ScoreText, Label MilestoneText, SceneObject Banner, Button PauseButton)
{
    public const string PauseButtonName = "PauseButton";

    public static PlayHud Build(World world)
    {
        var hud = world.CreateObject("LevelHud"); // not "Hud": scripts wait for the map's header by that name
        UiKit.RoundedPanel(world, "HudPanel", new Vector2(Anchor.CentreX, 150), new Vector2(Anchor.PanelWidth, 210), UiKit.Panel).sceneObject.SetParent(hud, false);
        (string Caption, string Name, float X)[] slots = [("LEVEL", "LevelText", 170), ("SCORE", "ScoreText", 470), ("STARS", "MilestoneText", 770)];
        var labels = new Label[3];
        for (int i = 0; i < 3; i++)
        {
            var caption = UiKit.Text(world, slots[i].Name + "Caption", new Vector2(slots[i].X, 95), slots[i].Caption, 40, UiKit.AccentText, parent: hud);
            caption.Size = new Vector2(320, 60);
            labels[i] = UiKit.Text(world, slots[i].Name, new Vector2(slots[i].X, 175), "", 84, UiKit.Ink, parent: hud);
            labels[i].Size = new Vector2(320, 110);
        }
        var banner = UiKit.Text(world, "LevelBanner", new Vector2(Anchor.CentreX, 760), "", 130, UiKit.Cream, outline: true, parent: hud);
        banner.Size = new Vector2(Anchor.PanelWidth, 180);
        banner.sceneObject.SetActive(false);

        // A pause a mouse-only player can reach: two bars on a round button at the panel's end.
        var pause = UiKit.PushButton(world, PauseButtonName, new Vector2(965, 150), new Vector2(120, 120), "", UiKit.Periwinkle, parent: hud);
        foreach (float x in new[] { -17f, 17f })
            UiKit.Shape(world, PauseButtonName + "Bar", new Vector2(x, 0), new Vector2(20, 56), ImageShape.Rounded, Rgba.White, pause.sceneObject);
        return new PlayHud(hud, labels[0], labels[1], labels[2], banner.sceneObject, pause);
    }
}
