using Coordination;
using Seesaw.Engine.Core;
using Seesaw.Platform.Ads;

/// <summary>The after-game ad scene: shows the placement service's default ad as it starts; Continue leads on.</summary>
public sealed class TransitionToNextScene : Component
{
    public override void Start() => AdServices.Placements(World).Show();

    public void LoadLevelMap() => GameManager.Of(World)?.LoadNextLevel();
}
