/*
 * Lets AutoPlayer play levels 1 to 17 and writes the world's log and a summary to the test output
 * for a person to read. Nothing is asserted, so only an exception fails a run.
 */
using Game;
using Xunit.Abstractions;

namespace Seesaw.Game.Tests.Play;

public class AutoplaySmoke(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)]
    [InlineData(10)] [InlineData(11)] [InlineData(12)] [InlineData(13)] [InlineData(14)] [InlineData(15)] [InlineData(16)] [InlineData(17)]
    public void Smoke(int level)
    {
        using var folder = new TempFolder();
        var (world, gm) = PlayTestGame.InLevel(folder.Path, level);
        var player = new AutoPlayer(walkMenus: false) { Trace = true };
        // Leaving the "Play" scene ends the run early; otherwise the limit of 120 does.
        bool left = PlayTestGame.RunUntil(world, () => world.Scenes.ActiveScene!.Name != "Play", 120, player);
        foreach (var l in world.Log.Lines) output.WriteLine(l.ToString());
        output.WriteLine($"left={left} t={world.Time.Time} levelComplete={gm.levelComplete} plans={player.Plans}");
    }
}
