using Coordination;
using Seesaw.Engine.Audio;
using Seesaw.Engine.Core;

/// <summary>Applies the sound switch to its own audio source and, when both are set, to the jump and collect sounds.</summary>
public sealed class EnableSounds : Component
{
    public GameManager? gameManager;
    public AudioSource? audioSource;
    public AudioSource? jumpSound;
    public AudioSource? collectSound;

    public override void Start()
    {
        gameManager = GameManager.Of(World);
        audioSource = GetComponent<AudioSource>();
        refreshSounds();
    }

    public void refreshSounds()
    {
        if (gameManager is null) return;
        bool mute = !gameManager.soundOn;
        if (audioSource is not null) audioSource.mute = mute;
        if (jumpSound is null || collectSound is null) return;
        jumpSound.mute = mute;
        collectSound.mute = mute;
    }
}
