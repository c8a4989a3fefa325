using Seesaw.Engine.Core;

/// <summary>
/// The ad state that outlives a visit of the map: one copy per world (like the game manager's
/// registration), never a process-wide static, so that worlds side by side keep their own.
/// </summary>
public sealed class SharedAdState
{
    /// <summary>The exit callback of the rewarded ad for a life; each registration replaces it.</summary>
    public AdExited? exited;

    /// <summary>The component the exit callback belongs to: once it is gone the callback is never called.</summary>
    public Component? exitedOwner;

    /// <summary>False from a life ad's show until its life has been paid.</summary>
    public bool proposedLivesEnabled = true;

    /// <summary>False from a wheel ad's show until its turn has been paid.</summary>
    public bool proposedSpinsEnabled = true;

    public static SharedAdState Of(World world) => world.GetOrAdd<SharedAdState>();
}
