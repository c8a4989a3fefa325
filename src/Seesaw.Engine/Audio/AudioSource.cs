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

    /// <summary>Length in seconds.</summary>
    public float Duration => Samples.Length / (float)SampleRate;
}

/// <summary>Where played sounds go: the window's audio device, or nowhere.</summary>
public interface IAudioOutput
{
    void Play(SoundClip clip, float volume);
}

/// <summary>
/// Plays a clip on request unless muted. Sound goes to the world's <see cref="IAudioOutput"/>
/// service; with none registered (headless, tests, no device) playing is silent but still counted.
/// </summary>
public sealed class AudioSource : Component
{
    private double _startedAt = double.NegativeInfinity;

    public SoundClip? clip { get; set; }
    public bool mute { get; set; }

    /// <summary>0..1.</summary>
    public float volume { get; set; } = 1f;

    /// <summary>Plays the clip when the scene starts.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>How many times this source has played (muted plays are not counted).</summary>
    public int PlayCount { get; private set; }

    /// <summary>True while the last clip played is still sounding, by game time.</summary>
    public bool isPlaying => clip is not null && World.Time.Time - _startedAt < clip.Duration;

    public override void Start()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        if (clip is { } c) PlayOneShot(c);
    }

    /// <summary>Plays another clip through this source (same mute and volume).</summary>
    public void PlayOneShot(SoundClip oneShot, float volumeScale = 1f)
    {
        if (mute || IsDestroyed) return;
        PlayCount++;
        _startedAt = World.Time.Time;
        World.GetService<IAudioOutput>()?.Play(oneShot, Math.Clamp(volume * volumeScale, 0f, 1f));
    }
}
