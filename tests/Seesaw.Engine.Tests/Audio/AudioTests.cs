/*
 * Checks when an audio source really plays, using a recording output registered as the world's
 * audio service to capture the clip name and volume that get through, and PlayCount to show
 * whether the call counted.
 */
using Seesaw.Engine.Audio;
using Seesaw.Engine.Core;

namespace Seesaw.Engine.Tests.Audio;

public class AudioTests
{
    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<(string Clip, float Volume)> Played = new();
        public void Play(SoundClip clip, float volume) => Played.Add((clip.Name, volume));
    }

    [Fact]
    public void A_muted_source_does_not_play_and_an_unmuted_one_reaches_the_output()
    {
        var world = new World();
        var output = new RecordingOutput();
        world.SetService<IAudioOutput>(output);
        var source = world.CreateObject("jump").AddComponent<AudioSource>();
        source.clip = SoundSynth.Arpeggio("jump", [440f, 660f], 0.05f, 0.1f, Waveform.Square, 0.3f);
        source.volume = 0.5f;

        source.mute = true;
        source.Play();
        Assert.Empty(output.Played);
        // A muted call is dropped before it is counted, so the later unmuted Play must supply the
        // only recorded entry.
        Assert.Equal(0, source.PlayCount);

        source.mute = false;
        source.Play();
        Assert.Equal(new[] { ("jump", 0.5f) }, output.Played);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Without_an_output_playing_is_silent_and_harmless()
    {
        var world = new World();
        var source = world.CreateObject("pop").AddComponent<AudioSource>();
        source.clip = SoundSynth.Arpeggio("pop", [90f], 0.1f, 0.1f, Waveform.Sine, 0.3f);
        source.Play();
        // The play still counts although no output service was registered, so game code needs no
        // check of its own.
        Assert.Equal(1, source.PlayCount);
    }
}
