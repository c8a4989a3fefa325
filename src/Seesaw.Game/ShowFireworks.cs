using Game;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Core;

/// <summary>The win animation's hooks: start and hide the show, and hand over to the results.</summary>
public sealed class ShowFireworks : Component
{
    public Fireworks? fireworks;
    public SceneObject? seeSaw;
    public ScoreSystem? scoreSystem;
    /// <summary>The level's rules, ended as the show starts.</summary>
    public Game.Movement.LevelPlay? levelPlay;

    public void showFireworks()
    {
        if (fireworks is null || scoreSystem is null) return;
        levelPlay?.EndRules();
        fireworks.sceneObject.SetActive(true);
        fireworks.BeginFireworks(scoreSystem.candies);
        World.SceneDetail = WinShowDetail; // until the results panel comes in front, or the scene goes
    }

    /// <summary>What the frame log calls the frames of the show.</summary>
    public const string WinShowDetail = "WinShow";

    public void hideFireworks() => fireworks?.sceneObject.SetActive(false);

    public void FireworksEnded() => seeSaw?.GetComponent<Animator>()?.SetTrigger(SeeSawStates.Triggers.DisplayResults);
}
