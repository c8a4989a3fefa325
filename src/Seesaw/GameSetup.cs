using Scenes;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;
using Seesaw.Platform.Ads;

namespace Seesaw;

/// <summary>Ties the game to a world: its scenes, services and the first scene.</summary>
internal static class GameSetup
{
    public static void Configure(World world)
    {
        // The desktop stand-ins for the ad services, with their default outcomes (ads fill and play to the end).
        AdServices.Install(world);
        SeesawScenes.RegisterAll(world);
        world.Scenes.LoadNow(SeesawScenes.FirstScene);
    }

    public static IFrameDriver CreateAutoPlayer(World world) => new Game.AutoPlayer();
}
