using Seesaw.Engine.Animation;
using Seesaw.Engine.Core;

/// <summary>Pops up a bare score sign on request (bound in the scene, for trying out the sign).</summary>
public sealed class DisplayScoreDebug : Component
{
    public SceneObject? scoreTemplate;
    public SceneObject? scoreContainer;

    public void DisplayScore()
    {
        if (scoreTemplate is null) return;
        var sign = World.Instantiate(scoreTemplate, scoreContainer);
        sign.SetActive(true);
        sign.GetComponent<Animator>()?.SetTrigger(Fireworks.ShowScoreTrigger);
    }
}
