using Scenes;

namespace Scenes.Tests;

public class GameSoundsTests
{
    [Fact]
    public void Every_game_sound_is_short_audible_and_ends_in_silence()
    {
        foreach (var name in GameSounds.Names)
        {
            var clip = GameSounds.ByName(name)!;
            Assert.InRange(clip.Duration, 0.03f, 0.8f);
            Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
            Assert.True(clip.Samples.Max(MathF.Abs) > 0.1f, $"{name} is too quiet");
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.02f, $"{name} ends with a click");
            // The sound device keeps a copy per clip: a new clip for every level would pile up there.
            Assert.Same(clip, GameSounds.ByName(name));
        }
        Assert.Null(GameSounds.ByName("nothing"));
    }
}
