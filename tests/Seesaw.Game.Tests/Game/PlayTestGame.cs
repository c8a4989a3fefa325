using Coordination;
using Game.Movement;
using Scenes;
using Seesaw.Engine.Core;

namespace Game.Tests;

/// <summary>Worlds that open straight into a level, with a game manager as the title leaves it.</summary>
public static class PlayTestGame
{
    /// <summary>A world with the game's scenes and a kept game manager; nothing loaded in "Play" yet.</summary>
    public static (World World, GameManager Gm) WithManager(string dataFolder, int level, bool sliderTutorialSeen = true)
    {
        var world = TestGame.NewWorld(dataFolder);
        SeesawScenes.RegisterAll(world);
        world.Scenes.Register("Bare", _ => { });
        world.Scenes.LoadNow("Bare");
        var (gm, _) = TestGame.Manager(world);
        world.DontDestroyOnLoad(gm.sceneObject);
        gm.currentLevel = level;
        gm.indicateMovingSliderTutorialRun = sliderTutorialSeen ? 1 : 0;
        gm.indicateGameObjectiveTutorialRun = sliderTutorialSeen ? 1 : 0;
        return (world, gm);
    }

    /// <summary>The level scene of <paramref name="level"/>, after its first frame.</summary>
    public static (World World, GameManager Gm) InLevel(string dataFolder, int level, bool sliderTutorialSeen = true)
    {
        var (world, gm) = WithManager(dataFolder, level, sliderTutorialSeen);
        world.Scenes.LoadNow(PlayScene.Name);
        world.Step();
        return (world, gm);
    }

    public static velocityOnBounce Box(World world, string name) => world.Find(name)!.GetComponent<velocityOnBounce>()!;

    public static ScoreSystem Score(World world) => world.FindWithTag("scoreSystem")!.GetComponent<ScoreSystem>()!;
}
