using Coordination;
using Game.Movement;
using Seesaw.Engine.Core;

namespace Game.Tests;

/// <summary>Level worlds in a test's own folder, through the kit's start-up, and what level tests look at.</summary>
public static class PlayTestGame
{
    /// <summary>The map after start-up with <paramref name="level"/> chosen; nothing loaded in "Play" yet.</summary>
    public static (World World, GameManager Gm) WithManager(string dataFolder, int level, bool sliderTutorialSeen = true)
    {
        var game = TestGame.OnMap(gm =>
        {
            gm.currentLevel = level;
            gm.indicateMovingSliderTutorialRun = sliderTutorialSeen ? 1 : 0;
            gm.indicateGameObjectiveTutorialRun = sliderTutorialSeen ? 1 : 0;
        }, new GameStart { Folder = dataFolder });
        return (game.World, game.Gm);
    }

    /// <summary>The level scene of <paramref name="level"/>, after its first frame.</summary>
    public static (World World, GameManager Gm) InLevel(string dataFolder, int level, bool sliderTutorialSeen = true)
    {
        var game = TestGame.InLevel(level, start: new GameStart { Folder = dataFolder }, sliderTutorialSeen: sliderTutorialSeen);
        return (game.World, game.Gm);
    }

    public static velocityOnBounce Box(World world, string name) => world.Find(name)!.GetComponent<velocityOnBounce>()!;

    public static ScoreSystem Score(World world) => world.FindWithTag("scoreSystem")!.GetComponent<ScoreSystem>()!;
}
