using Coordination;
using Seesaw.Engine.Core;

/// <summary>
/// The game's ad settings, on the game manager's object: which ad service serves the ads and the
/// game's id with the placement service. The placement names are carried for configuration only.
/// </summary>
public sealed class AdSettings : Component
{
    public string gameId = AdIds.GameId;
    public bool testMode;
    public string afterGameAd = AdIds.AfterGamePlacement;
    public string addLifeWithAd = AdIds.AddLifePlacement;
    public bool useUnitAds;

    /// <summary>The ad settings beside the game manager (see <see cref="GameManager.Of"/>).</summary>
    public static AdSettings? Of(World world) => GameManager.Of(world)?.GetComponent<AdSettings>();
}
