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
    private bool cloudProblemShown;
    private readonly Stopwatch cloudWait = new();

    private void BeginCloudStartUp()
    {
        cloudStartUp = true;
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
        if (dm.userManager?.WaitingForPlayer == true) cloudWait.Restart();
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
