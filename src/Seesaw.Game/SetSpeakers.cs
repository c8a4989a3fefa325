/*
 * Flips the sound from one button: ToggleSpeakers reads soundOn, shows the icon for the opposite
 * state and stores that state in the game manager. Start looks the manager up, and until it is
 * found a press does nothing.
 */
using Coordination;
using Seesaw.Engine.Core;

/// <summary>The speaker button: flips the sound switch, shows the matching icon and remembers the choice.</summary>
public sealed class SetSpeakers : Component
{
    public SceneObject? iconSpeakersOn;
    public SceneObject? iconSpeakersOff;
    public EnableSounds? enableSounds;
    public GameManager? gameManager;

    public override void Start() => gameManager = GameManager.Of(World);

    /// <summary>
    /// Changes the icons only; soundOn is left to the caller.
    /// </summary>
    public void SetSpeakersOn()
    {
        iconSpeakersOff?.SetActive(false);
        iconSpeakersOn?.SetActive(true);
    }

    public void SetSpeakersOff()
    {
        iconSpeakersOff?.SetActive(true);
        iconSpeakersOn?.SetActive(false);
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
