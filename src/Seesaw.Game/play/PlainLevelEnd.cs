using System.Globalization;
using Coordination;
using Seesaw.Engine.Core;
using Seesaw.Engine.Timing;
using Seesaw.Engine.UI;

namespace Game;

/// <summary>
/// A plain end of a level until the results panels arrive: one line on screen, then back to the
/// map. The see-saw's "Fireworks" and "LostGame" animations call it; replace this component and
/// its one binding in the Play scene with the celebration and the results.
/// </summary>
public sealed class PlainLevelEnd : Component
{
    public Label? endText;
    public ScoreSystem? scoreSystem;
    /// <summary>Seconds the line shows before the map comes back.</summary>
    public float showSeconds = 1.5f;

    private bool _ended;

    public void ShowWon()
    {
        if (_ended) return;
        _ended = true;
        int level = scoreSystem!.currentLevel - 1;
        Show(string.Create(CultureInfo.InvariantCulture, $"Level {level} complete!"));
        StartCoroutine(Leave(won: true));
    }

    public void ShowLost()
    {
        if (_ended) return;
        _ended = true;
        Show("The box fell!");
        StartCoroutine(Leave(won: false));
    }

    private void Show(string text)
    {
        endText!.Text = text;
        endText.sceneObject.SetActive(true);
    }

    private IEnumerator<object?> Leave(bool won)
    {
        yield return Wait.Seconds(showSeconds);
        var gameManager = FindWithTag("GameController")!.GetComponent<GameManager>()!;
        if (won)
        {
            scoreSystem!.FinishGame(); // books the earnings and saves
        }
        else
        {
            // Leaving a lost level costs a life unless unlimited lives are running.
            if (!gameManager.isLivesUnlimited()) gameManager.AddLives(-1);
            gameManager.Save();
        }
        gameManager.LoadNextLevel();
    }
}
