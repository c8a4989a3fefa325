using System.Globalization;
using Seesaw.Engine.Core;
using Seesaw.Engine.UI;

namespace Coordination;

/// <summary>
/// The title's question when the cloud's record and this computer's differ in progress: both side
/// by side (levels completed, coins, lives, when each was saved), and "KeepLocalButton" or
/// "KeepCloudButton". The record not kept is set aside by the caller, never deleted.
/// </summary>
public sealed class CloudConflictDialog : Component
{
    /// <summary>The dialog's root, shown while it asks (scene setting).</summary>
    public SceneObject? root;

    /// <summary>Its pop-in, played as it opens (scene settings).</summary>
    public Seesaw.Engine.Animation.Animator? pop;

    public string popState = "";

    /// <summary>This computer's side and the cloud's (scene settings).</summary>
    public Label? localText;

    public Label? cloudText;

    private Action<bool>? answered;

    /// <summary>The question is showing.</summary>
    public bool IsAsking => answered is not null;

    /// <summary>Asks; <paramref name="keepCloud"/> hears the answer once (true: the cloud's record).</summary>
    public void Ask(GameDataEntry mine, DateTime? mineSavedAt, GameDataEntry? cloud, DateTime? cloudSavedAt, Action<bool> keepCloud)
    {
        answered = keepCloud;
        if (localText is not null) localText.Text = Describe(mine, mineSavedAt);
        if (cloudText is not null) cloudText.Text = cloud is null ? "No cloud save yet:\na new game" : Describe(cloud, cloudSavedAt);
        root?.SetActive(true);
        if (popState.Length > 0) pop?.Play(popState);
    }

    /// <summary>"KeepCloudButton".</summary>
    public void KeepCloud() => Answer(true);

    /// <summary>"KeepLocalButton".</summary>
    public void KeepLocal() => Answer(false);

    private void Answer(bool keepCloud)
    {
        var then = answered;
        if (then is null) return;
        answered = null;
        root?.SetActive(false);
        then(keepCloud);
    }

    public static string Describe(GameDataEntry record, DateTime? savedAt) =>
        string.Create(CultureInfo.CurrentCulture,
            $"Levels completed: {record._levelComplete}\nCoins: {record._coins:N0}\nLives: {record._lives}\nSaved:\n{(savedAt is { } at ? at.ToString("g", CultureInfo.CurrentCulture) : "time not known")}");
}
