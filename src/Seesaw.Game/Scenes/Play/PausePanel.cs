/*
 * Builds the pause card under a full-screen backdrop, then hands the overlay, its note and its
 * buttons to a PauseControl, whose Resume and LeaveToMap methods answer the clicks. The caller
 * supplies the see-saw's animator, the results and the objects for stopOnLeave, and gets the
 * control back.
 */
using System.Numerics;
using Game;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Core;
using Seesaw.Engine.UI;

namespace Scenes;

/// <summary>The level's pause overlay and the component that opens it; built last, so it covers the level and its HUD.</summary>
internal static class PausePanel
{
    public static PauseControl Build(World world, Animator seeSaw, DisplayResults results, SceneObject[] stopOnLeave)
    {
        var backdrop = UiKit.FullScreen(world, PauseControl.OverlayName, UiKit.Dim);
        backdrop.BlocksPointer = true;
        var overlay = backdrop.sceneObject;
        UiKit.RoundedPanel(world, "PauseCard", new Vector2(Anchor.CentreX, 930), new Vector2(860, 860), UiKit.WonCard).sceneObject.SetParent(overlay, false);
        UiKit.Text(world, "PauseTitle", new Vector2(Anchor.CentreX, 610), "Paused", 110, UiKit.Accent, outline: true, parent: overlay);
        UiKit.Text(world, "PauseHint", new Vector2(Anchor.CentreX, 730), "Press P or Esc to play on", 48, UiKit.Ink, parent: overlay);

        var resume = UiKit.PushButton(world, PauseControl.ResumeButtonName, new Vector2(Anchor.CentreX, 890), new Vector2(560, 150), "Resume", UiKit.AccentGreen, 64, overlay);
        resume.Role = ButtonRole.Main | ButtonRole.Back;
        var map = UiKit.PushButton(world, PauseControl.MapButtonName, new Vector2(Anchor.CentreX, 1080), new Vector2(400, 130), "Map", UiKit.Accent, 56, overlay);
        // Starts empty and goes to the control as leaveNote. At 130 high it spans y 1175 to 1305,
        // between the Map button's foot at 1145 and the card's at 1360.
        var note = UiKit.Text(world, "PauseLeaveNote", new Vector2(Anchor.CentreX, 1240), "", 42, UiKit.Berry, parent: overlay);
        note.Size = new Vector2(780, 130);

        // The control sits on an object of its own, outside the overlay, so hiding the overlay
        // does not deactivate it too.
        var control = world.CreateObject("PauseControl").AddComponent<PauseControl>();
        control.overlay = overlay;
        control.leaveNote = note;
        control.resumeButton = resume;
        control.mapButton = map;
        control.seeSaw = seeSaw;
        control.results = results;
        control.stopOnLeave = stopOnLeave;
        resume.OnClick.AddListener(control.Resume, control);
        map.OnClick.AddListener(control.LeaveToMap, control);
        overlay.SetActive(false);
        return control;
    }
}
