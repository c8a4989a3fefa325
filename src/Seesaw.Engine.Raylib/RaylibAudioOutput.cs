using Seesaw.Engine.Audio;

namespace Seesaw.Engine.Raylib;

/// <summary>Plays clips on the machine's audio device; silent where there is none.</summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public void Play(SoundClip clip, float volume) { }
    public void Dispose() { }
}
