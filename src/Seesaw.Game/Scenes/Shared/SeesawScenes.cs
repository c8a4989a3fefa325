using Seesaw.Engine.Automation;
using Seesaw.Engine.Core;

namespace Scenes;

/// <summary>Registers the game's scenes and its part of the dump with a world.</summary>
public static class SeesawScenes
{
    /// <summary>The scene the game starts in.</summary>
    public const string FirstScene = TitleScene.Name;

    public static void RegisterAll(World world)
    {
        world.Scenes.Register(TitleScene.Name, TitleScene.Build);
        world.Scenes.Register(LevelMapScene.Name, LevelMapScene.Build);
        world.Scenes.Register(PlayScene.Name, PlayScene.Build);
        world.Scenes.Register(AfterGameAdScene.Name, AfterGameAdScene.Build);
        world.SetService<IDumpContributor>(new GameStateDump(world));
    }
}
