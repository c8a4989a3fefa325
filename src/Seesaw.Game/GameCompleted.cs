using Coordination;
using Seesaw.Engine.Core;

/// <summary>Shows the all-levels-complete message on a trophy press, once every level was complete when the scene started.</summary>
public sealed class GameCompleted : Component
{
    private GameManager? gameManager;
    public int numberOfLevels;
    public SceneObject? gameCompleteMessage;
    private bool completed;

    public bool IsCompleted => completed;

    public override void Start()
    {
        gameManager = GameManager.Of(World);
        completed = gameManager is not null && gameManager.levelComplete >= numberOfLevels;
    }

    public void ClickedTrophy()
    {
        if (!completed || gameCompleteMessage is null) return;
        // Through the message's own component when it has one, so the map's controls are off behind it.
        if (gameCompleteMessage.GetComponent<LevelMap.MessageDialog>() is { } message) message.Open();
        else LevelMap.Dialogs.Show(gameCompleteMessage);
    }
}
