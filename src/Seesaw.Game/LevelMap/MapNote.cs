using Seesaw.Engine.Core;
using Seesaw.Engine.UI;

namespace LevelMap;

/// <summary>A short line on the map that answers a press that does nothing else (a locked level), then goes.</summary>
public sealed class MapNote : Component
{
    /// <summary>The line's label, and what is shown while a note is up (the label and its backing; scene settings).</summary>
    public Label? label;
    public SceneObject? shown;

    /// <summary>The map's switch set (scene setting): a dialog that takes the map also takes the note away.</summary>
    public DisableControls? controls;

    /// <summary>Seconds a note stays.</summary>
    public float seconds = 2.2f;

    private float left;

    public void Show(string text)
    {
        if (label is null) return;
        label.Text = text;
        (shown ?? label.sceneObject).SetActive(true);
        left = seconds;
    }

    public override void Update()
    {
        if (left <= 0 || label is null) return;
        left -= World.Time.DeltaTime;
        if (controls is { IsOn: false }) left = 0;
        if (left <= 0) (shown ?? label.sceneObject).SetActive(false);
    }
}
