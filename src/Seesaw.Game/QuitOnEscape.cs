using Seesaw.Engine.Core;
using Seesaw.Engine.Input;

/// <summary>
/// Escape on the title asks before quitting: it opens the quit dialog, whose own buttons quit or
/// stay (Escape again, as a back button, stays).
/// </summary>
public sealed class QuitOnEscape : Component
{
    public SceneObject? dialog;

    public override void Update()
    {
        if (dialog is null || dialog.ActiveSelf) return;
        if (World.Keyboard.TakePress(Key.Escape)) Open();
    }

    public void Open() => dialog?.SetActive(true);

    public void Close() => dialog?.SetActive(false);
}
