using Coordination;
using Seesaw.Engine.Core;
using Seesaw.Engine.Physics;
using Seesaw.Engine.Rendering;

namespace Game.Movement;

/// <summary>
/// Sizes the see-saw's board (its contact volume and its look) to the current level's board length
/// when the level starts: a shorter board leaves less room for a hand's error under a falling box.
/// </summary>
public sealed class LevelPlay : Component
{
    /// <summary>The settings of level n at position n − 1; a level past the end keeps the board as built.</summary>
    public LevelSettings[] levels = [];
    public SceneObject? board;

    public override void Start()
    {
        int level = GameManager.Of(World)?.currentLevel ?? 1;
        if (level < 1 || level > levels.Length || board is null) return;
        float length = levels[level - 1].BoardLength;
        var volume = board.GetComponent<BoxVolume>()!;
        volume.Size = volume.Size with { X = length };
        if (board.GetComponent<MeshRenderer>() is { } mesh) mesh.Size = mesh.Size with { X = length };
    }
}
