using System.Globalization;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Core;
using Seesaw.Engine.UI;

/// <summary>The reward pop-up has ended.</summary>
public delegate void ControlsEnabled();

/// <summary>
/// The reward pop-up: shows a reward that has already been paid, with its picture and "You have won
/// 500 coins!", keeps its buttons off while it plays, and when its animation ends gives them back
/// and calls the registered handler. Its object carries the animator with the trigger "displayRewards".
/// </summary>
public sealed class CollectRewards : Component
{
    private ControlsEnabled? controlsEnabled;
    private Component? controlsEnabledOwner;
    public Button[] disableButtons = [];
    public RewardPictureView? collectRewardImage;
    public Label? collectRewardText;
    /// <summary>The map's header: shown over the pop-up, its buttons off, so the player sees the reward land in the stock.</summary>
    public SceneObject? hud;
    private bool hudShownHere;

    /// <summary>The trigger of the pop-up's animator that shows the reward.</summary>
    public const string DisplayRewardsTrigger = "displayRewards";

    public void runCollect(Reward reward)
    {
        collectRewardImage?.Show(reward.RewardImage);
        if (collectRewardText is not null)
            collectRewardText.Text = "You have won " + reward.quantity.ToString(CultureInfo.InvariantCulture) + " " + reward.TextFor(reward.quantity) + "!";
        if (hud is { IsDestroyed: false } && !hud.ActiveSelf)
        {
            hud.SetActive(true);
            hudShownHere = true;
        }
        SetControlsEnabled(false);
        GetComponent<Animator>()?.SetTrigger(DisplayRewardsTrigger);
    }

    public void SetControlsEnabled(bool enabled)
    {
        foreach (var button in disableButtons) button.Interactable = enabled;
        if (hud is { IsDestroyed: false })
            foreach (var button in hud.GetComponentsInChildren<Button>(includeInactive: true)) button.Interactable = enabled;
    }

    /// <summary>The end of the pop-up's animation.</summary>
    public void enableControls()
    {
        World.Log.Log("Calling enabled");
        SetControlsEnabled(true);
        // Back as the dialog behind left it: hidden while that dialog is still open.
        if (hudShownHere && hud is { IsDestroyed: false }) hud.SetActive(false);
        hudShownHere = false;
        // A handler whose dialog is gone is not called.
        if (controlsEnabledOwner is { IsDestroyed: true }) return;
        controlsEnabled?.Invoke();
    }

    public void SetEnabledCallback(ControlsEnabled callback)
    {
        controlsEnabled = callback;
        controlsEnabledOwner = callback.Target as Component;
    }
}
