using Seesaw.Engine.Core;

namespace Scenes;

/// <summary>The game's scenes by name (<see cref="SeesawGame.CreateWorld"/> registers them).</summary>
public static class SeesawScenes
{
    /// <summary>The scene the game starts in.</summary>
    public const string FirstScene = TitleScene.Name;

    internal static void RegisterAll(World world)
    {
        world.Scenes.Register(TitleScene.Name, TitleScene.Build);
        world.Scenes.Register(LevelMapScene.Name, LevelMapScene.Build);
        world.Scenes.Register(PlayScene.Name, PlayScene.Build);
        world.Scenes.Register(AfterGameAdScene.Name, AfterGameAdScene.Build);
    }
}
