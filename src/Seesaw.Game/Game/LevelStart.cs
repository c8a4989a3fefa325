/*
 * Start fetches the game manager that the other methods rely on, so it must run before StartGame.
 * The tutorial path leaves the boxes waiting until a separate call to EnablePlayers.
 */
using System.Globalization;
using Coordination;
using Game.Movement;
using Seesaw.Engine.Core;
using Seesaw.Engine.UI;

namespace Game;

/// <summary>Opens a level: shows its number and releases the boxes, or first shows the slider tutorial once.</summary>
public sealed class LevelStart : Component
{
    public GameManager? gameManager;
    public Label? level;
    public velocityOnBounce? player1;
    public velocityOnBounce? player2;
    public SceneObject? SliderTutorial;
    public SceneObject? ObjectiveTutorial;

    public override void Start()
    {
        gameManager = GameManager.Of(World);
        level!.Text = gameManager!.currentLevel.ToString(CultureInfo.InvariantCulture);
    }

    public void StartGame()
    {
        if (gameManager!.indicateMovingSliderTutorialRun != 0) EnablePlayers();
        else RunSliderTutorial();
    }

    public void RunSliderTutorial()
    {
        SliderTutorial!.SetActive(true);
        // Saved on showing, not on completion: the next StartGame finds 1 and goes straight to
        // EnablePlayers.
        gameManager!.indicateMovingSliderTutorialRun = 1;
        gameManager.Save();
    }

    public void RunGameObjectiveTutorial()
    {
        ObjectiveTutorial!.SetActive(true);
        gameManager!.indicateGameObjectiveTutorialRun = 1;
        gameManager.Save();
    }

    /// <summary>
    /// Each box clears only its own startWait, so both need the call. Call it after the boxes'
    /// Start, which freezes them and disables the see-saw.
    /// </summary>
    public void EnablePlayers()
    {
        player1!.StartGame();
        player2!.StartGame();
    }
}
