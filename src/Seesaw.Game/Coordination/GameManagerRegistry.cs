using Seesaw.Engine.Core;

namespace Coordination;

/// <summary>The one registered game manager of a world (start-up registers it); reach it through <see cref="GameManager.Of"/>.</summary>
internal sealed class GameManagerRegistry
{
    public GameManager? manager;

    public static GameManagerRegistry Of(World world) => world.GetOrAdd<GameManagerRegistry>();

    /// <summary>The registered manager while it is alive.</summary>
    public static GameManager? Registered(World world) =>
        world.GetService<GameManagerRegistry>()?.manager is { IsDestroyed: false } m ? m : null;
}
