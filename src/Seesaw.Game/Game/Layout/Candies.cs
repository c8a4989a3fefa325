using System.Numerics;
using Coordination;
using Seesaw.Engine.Audio;
using Seesaw.Engine.Core;

namespace Game.Layout;

/// <summary>
/// Places the current level's candies and milestones from its character grid when the level
/// scene starts. The entry at position n − 1 of <see cref="layouts"/> serves level n.
/// </summary>
public sealed class Candies : Component
{
    public CandyLayoutEntry[] layouts = [];
    public float top;
    public float left;
    public float spacingTop;
    public float spacingLeft;
    public float zAxis = 0.8f;
    public HandTutorialPositioner? tutorialPositioner;
    public int cursorTop;
    public int cursorLeft;
    public AudioSource? collectAudioSource;

    /// <summary>False when the current level has no layout to play (see <see cref="loadCandies"/>).</summary>
    public bool HasLayout { get; private set; }

    public override void Start()
    {
        var gameManager = GameManager.Of(World)!;
        loadCandies(gameManager.currentLevel - 1);
        if (!HasLayout)
        {
            // A level nobody laid out cannot be played: say so and go back to the map rather than
            // leave the player in an empty level that can never be won.
            World.Log.LogError($"Level {gameManager.currentLevel} has no layout; it cannot be started. Returning to the map.");
            gameManager.retryLevel = false;
            gameManager.LoadNextLevel();
        }
    }

    public void loadCandies(int level)
    {
        HasLayout = level >= 0 && level < layouts.Length && layouts[level]?.layout is not null;
        if (!HasLayout) return;
        var grid = layouts[level].layout!;
        cursorTop = 0;
        foreach (var row in grid.layout)
        {
            cursorLeft = 0;
            foreach (char cell in row)
            {
                var entry = FirstEntryFor(grid, cell);
                if (entry?.candyTemplate is { } template)
                {
                    var copy = World.Instantiate(template.sceneObject, sceneObject);
                    copy.LocalPosition = new Vector3(left + spacingLeft * cursorLeft, top - spacingTop * cursorTop, zAxis);
                    var placed = copy.GetComponent<Candy>()!;
                    placed.collectAudioSource = collectAudioSource;
                    if (placed is Milestone && tutorialPositioner is { referenceObject: null })
                        tutorialPositioner.referenceObject = copy;
                }
                cursorLeft++;
            }
            cursorTop++;
        }
    }

    // Case matters, and the first entry for a character wins.
    private static CandyEntry? FirstEntryFor(CandyLayout grid, char cell)
    {
        foreach (var entry in grid.candy)
            if (entry.character == cell) return entry;
        return null;
    }
}
