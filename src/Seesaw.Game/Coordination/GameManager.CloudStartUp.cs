using System.Diagnostics;
using Seesaw.Engine.UI;

namespace Coordination;

// Start-up with cloud save on: sign in, then read the player's node. Whatever goes wrong (the
// player declines, the service is down or silent, the node cannot be loaded) ends on the title
// with Retry and Play offline, never in a bar that waits for ever.
public sealed partial class GameManager
{
    /// <summary>How long the cloud may take to answer during start-up (the sign-in dialog's own time does not count).</summary>
    public TimeSpan cloudAnswerTimeout = TimeSpan.FromSeconds(15);

    /// <summary>The title's "RetryButton" and "PlayOfflineButton", shown on a cloud problem (scene settings).</summary>
    public Button? retryButton;

    public Button? playOfflineButton;

    /// <summary>The title's start control, hidden while Retry and Play offline stand in its place (scene setting).</summary>
    public Button? startButton;

    private bool cloudStartUp;
    private bool recordChosen; // the cloud's record has been weighed against this computer's in this start-up
    private bool cloudProblemShown;
    private readonly Stopwatch cloudWait = new();

    private void BeginCloudStartUp()
    {
        cloudStartUp = true;
        recordChosen = false;
        dm.SideRecordFromThisComputer = false;
        cloudWait.Restart();
        var signIn = dm.userManager ?? UserManager.Registered(World) ?? World.FindObjectOfType<UserManager>();
        if (signIn is null)
        {
            World.Log.LogError("Cloud save needs the sign-in component (UserManager), and the scene has none");
            CloudStartUpFailed("Cloud save cannot sign you in here.");
            return;
        }
        dm.userManager ??= signIn;
        // A retry after a failed read does not ask the player to sign in again.
        if (signIn.user is not null)
        {
            SignedIn();
            return;
        }
        signIn.TrySignIn(SignedIn, _ => CloudStartUpFailed("Signing in to cloud save did not work."));
    }

    // Per frame, from Update: the service gets a fixed time to answer, the player all the time they need.
    private void WatchCloudStartUp()
    {
        if (!cloudStartUp) return;
        if (dm.userManager?.WaitingForPlayer == true || conflictDialog?.IsAsking == true) cloudWait.Restart();
        else if (cloudWait.Elapsed > cloudAnswerTimeout)
        {
            World.Log.LogError($"The cloud save service did not answer within {cloudAnswerTimeout.TotalSeconds:0} s");
            CloudStartUpFailed("The cloud save service did not answer.");
        }
    }

    private void CloudStartUpFailed(string problem)
    {
        if (!cloudStartUp) return;
        cloudStartUp = false;
        // Whatever is still under way must not change the game once the player has been asked.
        dm.userManager?.GiveUp();
        dm.CancelCloudRead();
        cloudProblemShown = true;
        World.Log.LogError("Cloud save start-up stopped: " + problem);
        if (statusText is not null) statusText.Text = problem + "\nRetry, or play offline with this machine's save.";
        startButton?.sceneObject.SetActive(false);
        retryButton?.sceneObject.SetActive(true);
        playOfflineButton?.sceneObject.SetActive(true);
    }

    private void HideCloudProblem()
    {
        cloudProblemShown = false;
        if (statusText is not null) statusText.Text = "";
        retryButton?.sceneObject.SetActive(false);
        playOfflineButton?.sceneObject.SetActive(false);
        startButton?.sceneObject.SetActive(true);
    }

    /// <summary>The question asked when the cloud's record and this computer's differ (scene setting).</summary>
    public CloudConflictDialog? conflictDialog;

    // The cloud has answered (null: no node yet). Whatever this computer holds that the cloud does
    // not is either sent (the cloud is only behind) or put to the player; nothing is dropped unasked.
    private void ChooseRecord(GameDataEntry? cloud)
    {
        recordChosen = true;
        var path = dm.PlayerNodePath!;
        var node = dm.Outbox.Find(path);
        var local = dm.LocalRecord();
        var here = new ThisComputer(local, dm.LocalRecordSavedAt, dm.LocalRecordSavedOnline, node,
            node is null ? null : dm.OwedRecord(node), node?.OwedSavedAt ?? default);
        var choice = CloudRecordChoice.Decide(cloud, here, ToEntry(), out var mine, out var mineSavedAt);
        dm.CloudShowed(path, cloud is null ? CloudOutbox.NoNode : CloudOutbox.Fingerprint(cloud));
        switch (choice)
        {
            case CloudStartChoice.SendOwed:
                World.Log.Log("Cloud save: this computer's record is newer than the cloud's; it is sent");
                dm.SideRecordFromThisComputer = true;
                bool fileBehind = local is null || CloudOutbox.Fingerprint(local) != CloudOutbox.Fingerprint(mine!);
                ApplyRecord(mine!);
                if (fileBehind) dm.WriteLocalOnly(ToEntry());
                dm.SendOwed(path, mine!.ToDictionary(), mineSavedAt ?? DateTime.Now);
                break;
            case CloudStartChoice.Ask when conflictDialog is not null:
                World.Log.Log("Cloud save: the cloud's record and this computer's differ; asking which to keep");
                conflictDialog.Ask(mine!, mineSavedAt, cloud, dm.CloudSavedAt?.LocalDateTime, keepCloud =>
                {
                    if (keepCloud) KeepCloudRecord(cloud);
                    else KeepThisComputersRecord(mine!, cloud);
                });
                break;
            case CloudStartChoice.Ask:
                // No one to ask (a world without the title's dialog): the cloud's record, with this computer's kept aside.
                KeepCloudRecord(cloud);
                break;
            default:
                UseCloudRecord(cloud);
                break;
        }
    }

    private void KeepCloudRecord(GameDataEntry? cloud)
    {
        World.Log.Log("Cloud save: keeping the cloud's record; this computer's is kept aside");
        dm.KeepLocalAside();
        UseCloudRecord(cloud);
    }

    private void KeepThisComputersRecord(GameDataEntry mine, GameDataEntry? cloud)
    {
        World.Log.Log("Cloud save: keeping this computer's record; the cloud's is kept aside");
        if (cloud is not null) dm.KeepCloudAside(cloud);
        dm.SideRecordFromThisComputer = true;
        ApplyRecord(mine);
        Save();
    }

    // The cloud's record is played, and is this computer's from now on too.
    private void UseCloudRecord(GameDataEntry? cloud)
    {
        if (cloud is null)
        {
            KeepNewPlayerValues();
            return;
        }
        var local = dm.LocalRecord();
        bool differs = local is null || CloudOutbox.Fingerprint(local) != CloudOutbox.Fingerprint(cloud);
        ApplyRecord(cloud);
        if (differs) dm.WriteLocalOnly(ToEntry());
    }

    /// <summary>"RetryButton": start-up again from the sign-in (or the read, once signed in).</summary>
    public void Retry()
    {
        if (!cloudProblemShown) return;
        HideCloudProblem();
        SetProgress(25);
        CommitSwitchAndSignIn();
    }

    /// <summary>"PlayOfflineButton": cloud save goes off (also in the save file) and the local record is played.</summary>
    public void PlayOffline()
    {
        if (!cloudProblemShown) return;
        HideCloudProblem();
        if (toggleButton is not null) toggleButton.currentSetting = false;
        World.Log.Log("Playing offline: cloud save is switched off");
        dm.SetCloudToggleState(false, SwitchWritten);
        SignedIn();
    }
}
