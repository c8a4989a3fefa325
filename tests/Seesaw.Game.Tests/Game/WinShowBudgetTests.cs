/*
 * Plays real levels to their end with an autoplayer and measures the fireworks on the way. A
 * FrameWatcher runs a callback each frame until the results panel appears; the callback keeps
 * running maxima in captured locals, which the asserts read only after the run has ended. One test
 * holds the spark count to its budget, the other compares spark height between two levels.
 */
using Game.Autoplay;
using Scenes;
using Seesaw.Engine.Hosting;
using Seesaw.Engine.Particles;

namespace Game.Tests;

/// <summary>The win show's sparks stay within what the screen can show, however much a level holds.</summary>
public class WinShowBudgetTests
{
    [Fact]
    public void The_busiest_levels_show_keeps_its_sparks_within_the_budget()
    {
        using var folder = new TempFolder();
        var content = PlayScene.ContentOf(TestGame.NewWorld(folder.Path));
        // Level numbers start at 1 and the list at 0, hence the l - 1.
        int busiest = Enumerable.Range(1, content.Levels.Count).MaxBy(l => content.Levels[l - 1].PlacedCount());
        var (world, gm) = PlayTestGame.InLevel(folder.Path, busiest);
        gm.levelComplete = busiest - 1;
        var fireworks = world.AllObjects().Select(o => o.GetComponent<Fireworks>()).OfType<Fireworks>().Single();
        int mostSparks = 0, mostParticles = 0;
        var watcher = new FrameWatcher(() =>
        {
            // Particles from play before the show must not count towards the maxima.
            if (!fireworks.sceneObject.ActiveInHierarchy) return;
            int sparks = 0, all = 0;
            foreach (var system in world.FindObjectsOfType<ParticleSystem>())
            {
                all += system.particleCount;
                // Only systems with a budget hold sparks; the others count in the total alone.
                if (system.budget is not null) sparks += system.particleCount;
            }
            mostSparks = Math.Max(mostSparks, sparks);
            mostParticles = Math.Max(mostParticles, all);
        });

        Assert.True(world.RunUntil(() => world.Find("ResultsPanel") is not null, 180, new AutoPlayer(walkMenus: false), watcher));

        int launched = fireworks.candyFirework.Sum(e => e.candiesShown);
        // With this many rockets, full bursts would together exceed the budget, so staying within
        // it proves the cap works.
        Assert.True(launched > Rockets.SparkBudget / Rockets.SparksPerBurst, $"level {busiest} launched only {launched} rockets: the budget was never tested");
        // The lower bound shows that the cap was nearly reached, not that few sparks flew.
        Assert.InRange(mostSparks, Rockets.SparkBudget * 9 / 10, Rockets.SparkBudget);
        Assert.True(mostParticles <= Rockets.SparkBudget + launched, $"{mostParticles} particles at once"); // and one shell a rocket
    }

    [Fact]
    public void Rockets_burst_as_high_on_a_fast_windy_level_as_on_the_first()
    {
        // The levels' own pull (their pace and wind) is for the boxes: the show must not fly under it.
        using var folder = new TempFolder();
        var content = PlayScene.ContentOf(TestGame.NewWorld(folder.Path));
        int fastest = Enumerable.Range(1, content.Levels.Count)
            .MaxBy(l => content.Levels[l - 1].Play.Pace + Math.Abs(content.Levels[l - 1].Play.Wind));
        // Strong wind alone could win the MaxBy: pace 1.0 with wind -0.5 scores 1.5 and beats pace
        // 1.3 with wind 0.1.
        Assert.True(content.Levels[fastest - 1].Play.Pace > 1.2f, "no fast level to compare with");

        float first = HighestSparkAboveLaunch(folder.Path, 1), fast = HighestSparkAboveLaunch(folder.Path, fastest);
        Assert.True(first > 4f, $"level 1's sparks rose only {first:0.0} units");
        Assert.InRange(fast / first, 0.85f, 1.15f);
    }

    private static float HighestSparkAboveLaunch(string dataDir, int level)
    {
        // Each level gets its own subfolder, so the two runs share no save.
        var (world, gm) = PlayTestGame.InLevel(Path.Combine(dataDir, $"level{level}"), level);
        gm.levelComplete = level - 1;
        var fireworks = world.AllObjects().Select(o => o.GetComponent<Fireworks>()).OfType<Fireworks>().Single();
        // If no spark is ever seen this stays at negative infinity, and the caller's check on the
        // first level fails.
        float highest = float.NegativeInfinity;
        var watcher = new FrameWatcher(() =>
        {
            if (!fireworks.sceneObject.ActiveInHierarchy) return;
            // Measured from the launch point, so heights compare across levels wherever the show
            // stands.
            float launch = fireworks.sceneObject.WorldPosition.Y;
            foreach (var system in world.FindObjectsOfType<ParticleSystem>())
                if (system.budget is not null)
                    foreach (ref readonly var spark in system.Particles) highest = Math.Max(highest, spark.Position.Y - launch);
        });
        Assert.True(world.RunUntil(() => world.Find("ResultsPanel") is not null, 180, new AutoPlayer(walkMenus: false), watcher));
        return highest;
    }

    private sealed class FrameWatcher(Action watch) : IFrameDriver
    {
        public void BeforeFrame(Seesaw.Engine.Core.World world) => watch();
    }
}
