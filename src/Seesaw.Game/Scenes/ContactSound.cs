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

/// <summary>The level's own little sounds that the engine's set lacks.</summary>
internal static class PlaySounds
{
    /// <summary>A short wooden knock: a low tone that dies away fast.</summary>
    public static SoundClip Knock()
    {
        int n = SoundSynth.SampleRate * 9 / 100;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SoundSynth.SampleRate;
            s[i] = 0.55f * MathF.Exp(-t * 45f) * (MathF.Sin(2f * MathF.PI * 320f * t) + 0.4f * MathF.Sin(2f * MathF.PI * 810f * t));
        }
        return new SoundClip("knock", s, SoundSynth.SampleRate);
    }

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
