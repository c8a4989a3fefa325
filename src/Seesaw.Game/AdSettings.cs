using Seesaw.Engine.Core;

/// <summary>
/// The game's ad settings, on the game manager's object: which ad service serves the ads and the
/// game's id with the placement service. The placement names are carried for configuration only.
/// </summary>
public sealed class AdSettings : Component
{
    public string gameId = "seesaw-desktop";
    public bool testMode;
    public string afterGameAd = "Game_Finish";
    public string addLifeWithAd = "rewardedVideo";
    public bool useUnitAds;
}
