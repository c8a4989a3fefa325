using Seesaw.Engine.Core;
using Seesaw.Engine.Input;

/// <summary>
/// Escape asks before quitting: it opens the quit dialog, whose own buttons quit or stay (Escape
/// again, as a back button, stays). On the level map it asks only while the map is free (no dialog
/// in front) and holds the map's controls while the question is up.
/// </summary>
public sealed class QuitOnEscape : Component
{
    public SceneObject? dialog;
    /// <summary>The map's switch set; none on the title.</summary>
    public DisableControls? controls;

    public override void Update()
    {
        if (dialog is null || dialog.ActiveSelf || controls is { IsOn: false }) return;
        if (World.Keyboard.TakePress(Key.Escape)) Open();
    }

    public void Open()
    {
        controls?.Disable();
        dialog?.SetActive(true);
    }

    public void Close()
    {
        dialog?.SetActive(false);
        controls?.Enable();
    }
}
