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
        source.clip = SoundSynth.Jump();
        source.volume = 0.5f;

        source.mute = true;
        source.Play();
        Assert.Empty(output.Played);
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
        source.clip = SoundSynth.FireworkPop();
        source.Play();
        Assert.Equal(1, source.PlayCount);
    }

    [Fact]
    public void Every_synthesized_clip_is_short_audible_and_ends_in_silence()
    {
        foreach (var name in SoundSynth.Names)
        {
            var clip = SoundSynth.ByName(name)!;
            Assert.InRange(clip.Duration, 0.03f, 0.8f);
            Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
            Assert.True(clip.Samples.Max(MathF.Abs) > 0.1f, $"{name} is too quiet");
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.02f, $"{name} ends with a click");
        }
        Assert.Null(SoundSynth.ByName("nothing"));
    }
}
