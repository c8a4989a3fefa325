using Seesaw.Engine.Animation;
using Seesaw.Engine.Core;
using Seesaw.Engine.UI;

namespace Game.Tests;

/// <summary>
/// The results panels of the real "Play" scene and what they show, found by the names a player's
/// clicks and a script's dump use, so a panel wired to the wrong label shows here too.
/// </summary>
internal sealed class PlayPanels
{
    private readonly World _world;

    private PlayPanels(World world) => _world = world;

    public static PlayPanels Of(World world) => new(world);

    public ScoreSystem Score => Named("ScoreSystem").GetComponent<ScoreSystem>()!;
    public Animator SeeSaw => Named("SeeSaw").GetComponent<Animator>()!;
    public DisplayResults Results => Named("Results").GetComponent<DisplayResults>()!;

    public SceneObject WonPanel => Named("ResultsPanel");
    public SceneObject LostPanel => Named("LostResultsPanel");
    public string ScoreText => Text("ResultsScoreText");
    public string CoinsText => Text("ResultsCoinsText");
    public string LevelText => Text("ResultsLevelText");
    public string LostScoreText => Text("LostScoreText");
    public string LostLevelText => Text("LostLevelText");
    /// <summary>Whether the lost panel offers another try (its button shows, the no-lives line does not).</summary>
    public bool RetryOffered
    {
        get
        {
            bool button = Named("TryAgainButton").ActiveSelf, line = Named("NoLivesText").ActiveSelf;
            Assert.NotEqual(button, line);
            return button;
        }
    }

    private string Text(string name) => Named(name).GetComponent<Label>()!.Text;

    // Inactive objects too: the panels are built hidden.
    private SceneObject Named(string name) =>
        _world.AllObjects().FirstOrDefault(o => o.Name == name && !o.IsDestroyed)
        ?? throw new InvalidOperationException($"the level scene has no object '{name}'");
}
