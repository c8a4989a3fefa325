namespace Seesaw.Platform.Ads;

/// <summary>
/// How the stand-in ad services behave: whether an ad is there to show, whether loading fails,
/// and what the watcher does. Tests and the command line choose them; both services of a world
/// share one instance, and changes take effect with the next load or show.
/// </summary>
public sealed class AdStandInSettings
{
    /// <summary>
    /// The line an ad's card shows under its title, by placement or ad-unit id: what a rewarded ad
    /// pays, in the player's words. An id with no line gets the plain one for its kind; an id is never shown.
    /// </summary>
    public Dictionary<string, string> Captions { get; } = new();

    public const string InterstitialCaption = "The game goes on when the ad ends";
    public const string RewardedCaption = "Watch to the end for your reward";

    internal string CaptionFor(string id, AdCardKind kind) =>
        Captions.TryGetValue(id, out var caption) ? caption : kind == AdCardKind.Rewarded ? RewardedCaption : InterstitialCaption;

    /// <summary>An ad is available. False: loads end in "No fill" and placement shows fail.</summary>
    public bool Fill { get; set; } = true;

    /// <summary>Loads fail with a network error (also placement shows).</summary>
    public bool FailLoad { get; set; }

    /// <summary>The watcher closes the ad as soon as closing is allowed (a rewarded ad is then skipped).</summary>
    public bool Skip { get; set; }

    /// <summary>The watcher closes the ad once it has played to the end. False: the card waits for a close click.</summary>
    public bool CloseAtEnd { get; set; } = true;

    /// <summary>Seconds of game time a load or an initialisation takes.</summary>
    public float LoadDelay { get; set; } = 0.5f;

    /// <summary>Seconds an ad plays.</summary>
    public float AdLength { get; set; } = 5f;

    /// <summary>Seconds after which the close button appears.</summary>
    public float CloseAllowedAfter { get; set; } = 2f;
}
