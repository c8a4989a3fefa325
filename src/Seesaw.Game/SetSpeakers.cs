using Coordination;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

/// <summary>The speaker button: flips the sound switch, shows the matching icon and face and remembers the choice.</summary>
public sealed class SetSpeakers : Component
{
    public SceneObject? iconSpeakersOn;
    public SceneObject? iconSpeakersOff;
    /// <summary>The button's face follows the switch too, so its state reads at the header's size.</summary>
    public Button? button;
    public Rgba faceOn;
    public Rgba faceOff;
    public EnableSounds? enableSounds;
    public GameManager? gameManager;

    public override void Start() => gameManager = GameManager.Of(World);

    public void SetSpeakersOn()
    {
        iconSpeakersOff?.SetActive(false);
        iconSpeakersOn?.SetActive(true);
        if (button is not null) button.Color = faceOn;
    }

    public void SetSpeakersOff()
    {
        iconSpeakersOff?.SetActive(true);
        iconSpeakersOn?.SetActive(false);
        if (button is not null) button.Color = faceOff;
    }

    public void ToggleSpeakers()
    {
        if (gameManager is null) return;
        if (gameManager.soundOn)
        {
            SetSpeakersOff();
            gameManager.soundOn = false;
        }
        else
        {
            SetSpeakersOn();
            gameManager.soundOn = true;
        }
        // Comes after the flip, so refresh and save run with the new soundOn.
        enableSounds?.refreshSounds();
        gameManager.Save();
    }
}
