using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;

namespace Seesaw;

/// <summary>Ties the game to a world: its scenes, services and the first scene.</summary>
internal static class GameSetup
{
    public static void Configure(World world)
    {
        // Wired once the game's scenes land.
    }

    public static IFrameDriver CreateAutoPlayer(World world) => throw new NotSupportedException("--autoplay is not available yet.");
}
