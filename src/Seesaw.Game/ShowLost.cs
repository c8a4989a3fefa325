using Game;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Core;
using Seesaw.Engine.UI;

/// <summary>The loss animation's hooks: the loss sequence's button, and the hand-over to the lost panel.</summary>
public sealed class ShowLost : Component
{
    public Button? button;
    public SceneObject? seeSaw;

    public void showLostButton() => button?.sceneObject.SetActive(true);

    public void hideLostButton() => button?.sceneObject.SetActive(false);

    public void LostAnimEnded() => seeSaw?.GetComponent<Animator>()?.SetTrigger(SeeSawStates.Triggers.DisplayScore);
}
