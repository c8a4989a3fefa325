using Seesaw.Engine.Animation;
using Seesaw.Engine.Core;

namespace LevelMap;

/// <summary>Shows a map dialog: with its pop-in when its frame has one, else at once.</summary>
public static class Dialogs
{
    /// <summary>The state of a dialog's animator that pops its card in.</summary>
    public const string PopInState = "PopIn";

    public static void Show(SceneObject dialog)
    {
        dialog.SetActive(true);
        if (dialog.GetComponent<Animator>() is { } pop && pop.GetState(PopInState) is not null) pop.Play(PopInState);
    }
}
