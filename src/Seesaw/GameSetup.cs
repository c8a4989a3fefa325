using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;
using Seesaw.Game.Scenes;

namespace Seesaw;

/// <summary>Ties the game to a world: its scenes, services and the first scene.</summary>
internal static class GameSetup
{
    public static void Configure(World world)
    {
        SeesawScenes.RegisterAll(world);
        world.Scenes.LoadNow(SeesawScenes.FirstScene);
    }

    public static IFrameDriver CreateAutoPlayer(World world) => new global::Game.AutoPlayer();
}
