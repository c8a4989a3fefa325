/// <summary>
/// The game's identifiers with the ad services: the placement service's game id and placement
/// names, and the live and test ad-unit ids. Scenes hand them to the components that show ads.
/// </summary>
public static class AdIds
{
    public const string GameId = "seesaw-desktop";

    /// <summary>Placement of the ad after a finished level.</summary>
    public const string AfterGamePlacement = "Game_Finish";
    /// <summary>Placement of the rewarded ad that pays a life.</summary>
    public const string AddLifePlacement = "rewardedVideo";
    /// <summary>Placement of the rewarded ad that pays a turn of the fortune wheel.</summary>
    public const string WheelSpinPlacement = "wheelSpin";

    public const string InterstitialUnit = "seesaw-interstitial-live";
    public const string InterstitialTestUnit = "seesaw-interstitial-test";
    public const string RewardedUnit = "seesaw-rewarded-live";
    public const string RewardedTestUnit = "seesaw-rewarded-test";

    /// <summary>What each of the game's rewarded ads pays, as its card says it. The ad units serve both the
    /// life and the wheel's turn, so their line names neither.</summary>
    public static void AddCaptions(Seesaw.Platform.Ads.AdStandInSettings ads)
    {
        ads.Captions[AddLifePlacement] = "Watch to the end for 1 free life";
        ads.Captions[WheelSpinPlacement] = "Watch to the end for a free turn of the wheel";
    }
}
