using Seesaw.Engine.Core;

namespace Game.Layout;

/// <summary>
/// A target of the level: every milestone placed must be reached to win. Anything that touches
/// it counts; it scores like a candy of its kind and then goes.
/// </summary>
public sealed class Milestone : Candy
{
    public override void Start()
    {
        base.Start();
        scoreSystem!.MilestoneCount();
    }

    public override void OnTriggerEnter(SceneObject other)
    {
        scoreSystem!.ScoreCandy(this);
        scoreSystem.ScoreMilestone();
        World.Destroy(sceneObject);
    }
}
