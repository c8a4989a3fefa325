using System.Numerics;
using Coordination;
using Seesaw.Engine.Core;
using Seesaw.Engine.Physics;
using Seesaw.Engine.Rendering;

namespace Game.Movement;

/// <summary>
/// Sets the current level's rules when the level starts: the see-saw's board length (its contact
/// volume and its look, with the boxes' slots kept on it), how far throws go sideways, how fast
/// flights run and the wind that pulls a flying box aside.
/// </summary>
public sealed class LevelPlay : Component
{
    /// <summary>The settings of level n at position n − 1; a level past the end keeps the board as built.</summary>
    public LevelSettings[] levels = [];
    public SceneObject? board;
    public velocityOnBounce[] boxes = [];
    /// <summary>The see-saw: its reach grows as its board shortens, so the board's end still comes as near the walls.</summary>
    public playerMovement? movement;
    /// <summary>Downward pull on a flying box at pace 1, in world units per second squared.</summary>
    public float gravity = 9.81f;
    /// <summary>How far in from the board's end a box's slot lies at least: half a box, so a resting box sits wholly on the board.</summary>
    public float slotInset = 0.4f;

    private Vector3 _gravityBefore;
    private bool _gravitySet;

    public override void Start()
    {
        int level = GameManager.Of(World)?.currentLevel ?? 1;
        if (level < 1 || level > levels.Length || board is null) return;
        var settings = levels[level - 1];
        SizeBoard(settings.BoardLength);
        foreach (var box in boxes) ApplyPace(box, settings);
        _gravityBefore = World.Physics.Gravity;
        _gravitySet = true;
        World.Physics.Gravity = new Vector3(settings.Wind, -gravity * settings.Pace * settings.Pace, 0);
    }

    // Physics is the world's, and the next scene must not inherit this level's wind.
    public override void OnDestroy() => EndRules();

    /// <summary>Gives the world back the pull it had before the level: once the level is over no box
    /// flies by its rules, and the win show's rockets should rise as they do on every level, not
    /// under the level's pace and wind.</summary>
    public void EndRules()
    {
        if (_gravitySet) World.Physics.Gravity = _gravityBefore;
        _gravitySet = false;
    }

    /// <summary>The x of a box's slot on a board of this length: where the rig put it, or nearer the middle
    /// when the board is too short for that.</summary>
    public static float SlotX(float builtSlot, float boardLength, float inset) => MathF.Min(builtSlot, boardLength / 2 - inset);

    private void SizeBoard(float length)
    {
        var volume = board!.GetComponent<BoxVolume>()!;
        // A box that flies down along a wall can still be caught: the board's end reaches as far out as the built board's did.
        if (movement is not null) movement.movementRange += (volume.Size.X - length) / 2;
        volume.Size = volume.Size with { X = length };
        if (board.GetComponent<MeshRenderer>() is { } mesh) mesh.Size = mesh.Size with { X = length };

        foreach (var box in boxes)
        {
            float slot = SlotX(box.cubeOnSeesawPosition.X, length, slotInset);
            box.cubeOnSeesawPosition.X = slot;
            box.cubeRaisedFromSeesawPosition.X = SlotX(box.cubeRaisedFromSeesawPosition.X, length, slotInset);
            // Each box keeps its side: the resting one moves along the board, the hanging one above its half.
            var cube = box.cube!;
            float side = box.cubeIsLHS ? -1 : 1;
            cube.LocalPosition = cube.LocalPosition with { X = side * slot };
        }
    }

    // A faster pace runs the same flight in less time: every speed grows with it, the pull with its square.
    private static void ApplyPace(velocityOnBounce box, LevelSettings settings)
    {
        box.throwUpSpeed *= settings.Pace;
        box.xVelocityMultiplier *= settings.Throw * settings.Pace;
        box.velocityOffWall *= settings.Pace;
        box.velocityOffBumper *= settings.Pace;
    }
}
