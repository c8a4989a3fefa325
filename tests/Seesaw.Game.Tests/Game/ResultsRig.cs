/*
 * Builds by hand, in a world the caller supplies, the objects a DisplayResults component works
 * with, and wires them to it. Build is the way in: it creates the score system and see-saw, then
 * both panels with their labels, then the results component that refers to them all. The caller
 * keeps the returned rig to trigger results and to read panels and labels directly.
 */
using Seesaw.Engine.Animation;
using Seesaw.Engine.Core;
using Seesaw.Engine.UI;

namespace Game.Tests;

/// <summary>The parts of a level scene that the results need: score system, see-saw, both panels.</summary>
internal sealed class ResultsRig
{
    /// <summary>
    /// The fields are null only until Build has filled them, which it does before it returns the
    /// rig.
    /// </summary>
    public ScoreSystem Score = null!;
    public Animator SeeSaw = null!;
    public DisplayResults Results = null!;
    public SceneObject WonPanel = null!, LostPanel = null!;
    public Label ScoreText = null!, CoinsText = null!, LevelText = null!, LostScoreText = null!, LostLevelText = null!;
    public Button TryAgain = null!;

    public static ResultsRig Build(World world, Action<DisplayResults>? configure = null)
    {
        var rig = new ResultsRig();
        var scoreObj = world.CreateObject("ScoreSystem");
        // Code that looks the score system up by tag, as PlayTestGame.Score does, needs this exact
        // tag.
        scoreObj.Tag = "scoreSystem";
        rig.Score = scoreObj.AddComponent<ScoreSystem>();
        var seeSaw = world.CreateObject("SeeSaw");
        rig.SeeSaw = seeSaw.AddComponent<Animator>();
        rig.SeeSaw.AddState("Idle");
        rig.SeeSaw.AddState("CutScene");
        // The first argument is the trigger and the second the state it leads to, so raising
        // "CutScene" enters that state from any other.
        rig.SeeSaw.AddAnyStateTransition("CutScene", "CutScene");
        rig.Score.seeSaw = seeSaw;

        rig.WonPanel = world.CreateObject("ResultsPanel");
        rig.ScoreText = Text(world, rig.WonPanel, "score");
        rig.CoinsText = Text(world, rig.WonPanel, "coins");
        rig.LevelText = Text(world, rig.WonPanel, "level");
        // Both panels start hidden, so a test that sees one active knows the results code showed
        // it.
        rig.WonPanel.SetActive(false);
        rig.LostPanel = world.CreateObject("LostResultsPanel");
        rig.LostScoreText = Text(world, rig.LostPanel, "lostScore");
        rig.LostLevelText = Text(world, rig.LostPanel, "lostLevel");
        // As a child of the lost panel the button is hidden and shown with it, while its own
        // active flag can still be switched separately.
        rig.TryAgain = world.CreateObject("TryAgainButton", rig.LostPanel).AddComponent<Button>();
        rig.LostPanel.SetActive(false);

        var results = world.CreateObject("Results").AddComponent<DisplayResults>();
        results.ResultsPanel = rig.WonPanel;
        results.LostResultsPanel = rig.LostPanel;
        results.resultsScoreText = rig.ScoreText;
        results.resultsCoinsText = rig.CoinsText;
        results.resultsLevelText = rig.LevelText;
        results.resultsLostScoreText = rig.LostScoreText;
        results.resultsLostLevelText = rig.LostLevelText;
        results.tryAgainButton = rig.TryAgain;
        // This is the same object the score system holds, so both act on one animator.
        results.seeSaw = seeSaw;
        results.adPlacementId = AdIds.AfterGamePlacement;
        results.unitAdPlacementId = "live-interstitial";
        results.unitAdTestPlacementId = "test-interstitial";
        // Runs after all the defaults are set, so a test can replace any of them, such as a
        // placement id or a panel.
        configure?.Invoke(results);
        rig.Results = results;
        return rig;
    }

    /// <summary>
    /// The label becomes a child of the panel, so it is visible only while the panel is.
    /// </summary>
    private static Label Text(World world, SceneObject panel, string name) =>
        world.CreateObject(name, panel).AddComponent<Label>();
}
