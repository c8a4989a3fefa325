using Seesaw.Engine.Audio;
using Seesaw.Engine.Core;

namespace Scenes;

/// <summary>
/// Plays a shared sound when something begins to touch this object (a star's chime, a wall's knock).
/// On a star it must come before the star's own component, which removes the star on contact.
/// </summary>
public sealed class ContactSound : Component
{
    public AudioSource? sound;

    public override void OnTriggerEnter(SceneObject other) => sound?.Play();
}

/// <summary>Sound sources of the level.</summary>
internal static class PlaySounds
{
    /// <summary>A sound source that follows the player's sound switch.</summary>
    public static AudioSource Source(World world, string name, SoundClip clip, float volume = 1f)
    {
        var obj = world.CreateObject(name);
        var source = obj.AddComponent<AudioSource>();
        source.clip = clip;
        source.volume = volume;
        obj.AddComponent<EnableSounds>();
        return source;
    }
}
