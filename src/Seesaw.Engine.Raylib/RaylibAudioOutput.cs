using System.Runtime.InteropServices;
using Raylib_cs;
using Seesaw.Engine.Audio;
using Seesaw.Engine.Services;

namespace Seesaw.Engine.Raylib;

/// <summary>
/// Plays synthesized clips on the sound device. Opening the device may fail (no sound card,
/// a virtual display): then every play is silent and nothing else changes.
/// The device opens on a worker thread, since finding it can take longer than the whole first
/// frame; plays before it is open are silent. Clips are uploaded once and kept until
/// <see cref="Dispose"/>. Call from the window's thread.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<SoundClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly GameLog? _log;
    private readonly Task _opening;
    private volatile bool _ready;
    private bool _opened;

    public RaylibAudioOutput(GameLog? log = null)
    {
        _log = log;
        _opening = Task.Run(Open);
    }

    private void Open()
    {
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            _opened = true;
            _ready = Raylib_cs.Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            _ready = false;
        }
        if (!_ready) _log?.Log("No audio device: sounds are off.");
    }

    /// <summary>False when there is no sound device (or not yet); plays are then silent.</summary>
    public bool IsReady => _opening.IsCompleted && _ready;

    public void Play(SoundClip clip, float volume)
    {
        if (!IsReady) return;
        try
        {
            if (!_sounds.TryGetValue(clip, out var sound))
            {
                sound = Upload(clip);
                _sounds[clip] = sound;
            }
            Raylib_cs.Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
            Raylib_cs.Raylib.PlaySound(sound);
        }
        catch (Exception e)
        {
            // A sound must never end the game.
            _ready = false;
            _log?.LogError("Audio failed, sounds are off: " + e.Message);
        }
    }

    private static unsafe Sound Upload(SoundClip clip)
    {
        var samples = clip.Samples;
        short* data = (short*)NativeMemory.Alloc((nuint)Math.Max(1, samples.Length), sizeof(short));
        try
        {
            for (int i = 0; i < samples.Length; i++)
                data[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length, // frames: one channel
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return Raylib_cs.Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    public void Dispose()
    {
        _opening.Wait();
        if (IsReady)
            foreach (var sound in _sounds.Values) Raylib_cs.Raylib.UnloadSound(sound);
        _sounds.Clear();
        if (_opened && Raylib_cs.Raylib.IsAudioDeviceReady()) Raylib_cs.Raylib.CloseAudioDevice();
        _opened = false;
        _ready = false;
    }
}
