using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

/// <summary>
/// A two-state button showing one of two pictures. The picture follows <see cref="currentSetting"/>
/// on every drawing pass, however the setting was changed.
/// </summary>
public sealed class ToggleButton : Component
{
    /// <summary>What the button shows for one state: a colour and a caption.</summary>
    public readonly record struct Picture(Rgba Color, string Caption);

    private Image? image;

    /// <summary>Shown while the setting is on (scene setting).</summary>
    public Picture buttonOn = new(Scenes.UiKit.AccentGreen, "On");

    /// <summary>Shown while the setting is off (scene setting).</summary>
    public Picture buttonOff = new(Scenes.UiKit.SwitchOff, "Off");

    /// <summary>The state.</summary>
    public bool currentSetting;

    /// <summary>Where the picture's caption is written, if anywhere (scene setting).</summary>
    public Label? caption;

    public bool SetState
    {
        get => currentSetting;
        set => currentSetting = value;
    }

    public override void Start() => image = GetComponent<Image>();

    /// <summary>Bound to the button's click. Nothing is drawn at once.</summary>
    public void Toggle() => currentSetting = !currentSetting;

    public override void OnGui()
    {
        var picture = currentSetting ? buttonOn : buttonOff;
        if (image is not null) image.Color = picture.Color;
        if (caption is not null) caption.Text = picture.Caption;
    }
}
