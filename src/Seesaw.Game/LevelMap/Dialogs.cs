using System.Numerics;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Core;

namespace LevelMap;

/// <summary>Shows a dialog: with a pop-in when it has one, else at once.</summary>
public static class Dialogs
{
    public static void Show(SceneObject dialog)
    {
        if (dialog.GetComponent<PopIn>() is { } pop) pop.Show();
        else dialog.SetActive(true);
    }
}

/// <summary>Grows a dialog from a little smaller to its full size with a slight overshoot when it is shown.</summary>
public sealed class PopIn : Component
{
    public float duration = 0.25f;
    public float startScale = 0.8f;
    /// <summary>The part that grows (the card); the dialog's own object when not set.</summary>
    public SceneObject? card;
    private float elapsed = -1f;

    public void Show()
    {
        elapsed = 0f;
        Target.LocalScale = new Vector3(startScale, startScale, 1f);
        sceneObject.SetActive(true);
    }

    public override void Update()
    {
        if (elapsed < 0f) return;
        elapsed += World.Time.DeltaTime;
        float t = Math.Min(1f, elapsed / duration);
        float scale = startScale + (1f - startScale) * Easing.Apply(Ease.OutBack, t);
        Target.LocalScale = new Vector3(scale, scale, 1f);
        if (t >= 1f) elapsed = -1f;
    }

    private SceneObject Target => card ?? sceneObject;
}
