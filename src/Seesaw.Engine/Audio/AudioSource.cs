using Seesaw.Engine.Core;

namespace Seesaw.Engine.Audio;

/// <summary>A short sound made by code: mono samples in −1..1.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, float[] samples, int sampleRate = 22050)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
}

/// <summary>Where played sounds go: the window's audio device, or nowhere.</summary>
public interface IAudioOutput
{
    void Play(SoundClip clip, float volume);
}

/// <summary>Plays a clip on request unless muted.</summary>
public sealed class AudioSource : Component
{
    public SoundClip? clip { get; set; }
    public bool mute { get; set; }
    public float volume { get; set; } = 1f;

    /// <summary>How many times this source has played (muted plays are not counted).</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (mute || clip is null) return;
        PlayCount++;
        World.GetService<IAudioOutput>()?.Play(clip, volume);
    }
}
