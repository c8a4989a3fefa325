using System.Numerics;
using Game.Layout;
using Game.Movement;
using Seesaw.Engine.Core;
using Seesaw.Engine.Physics;

namespace Game.Autoplay;

/// <summary>
/// Looks at the level each frame and remembers what is drawn: the boxes, the see-saw's board, the
/// walls and the stars, by place and shape. This is the only part of the person-like player that
/// reads the scene, and it copies nothing else into what it remembers.
/// </summary>
internal sealed class PersonEyes
{
    private readonly SightMemory _memory;
    private SceneObject? _boxA, _boxB;
    private BoxVolume? _board;
    private float _boxHalfSize;
    private float _wallInnerX;
    private Candies? _candies;

    public PersonEyes(SightMemory memory) => _memory = memory;

    /// <summary>Finds the level's drawn parts; false outside a level.</summary>
    public bool Open(World world, playerMovement? movement)
    {
        _memory.Clear();
        var boxes = movement?.disablePlayerBoxes ?? [];
        if (boxes.Length < 2 || boxes[0].platform?.GetComponent<BoxVolume>() is not { } board)
        {
            _boxA = _boxB = null;
            return false;
        }
        _boxA = boxes[0].cube;
        _boxB = boxes[1].cube;
        _board = board;
        _boxHalfSize = _boxA?.GetComponent<BoxVolume>()?.Size.X / 2 ?? 0.4f;
        var wall = world.FindWithTag("rightWall")?.GetComponent<BoxVolume>();
        _wallInnerX = wall is null ? 6.25f : wall.WorldBox.Center.X - wall.WorldBox.HalfExtents.X;
        _candies = world.FindObjectOfType<Candies>();
        return _boxA is not null && _boxB is not null;
    }

    public void Record(World world)
    {
        if (_boxA is null || _boxB is null || _board is null) return;
        var sight = _memory.Next();
        sight.Time = world.Time.Time;
        sight.BoxA = Flat(_boxA.WorldPosition);
        sight.BoxB = Flat(_boxB.WorldPosition);
        sight.BoxHalfSize = _boxHalfSize;
        var board = _board.WorldBox;
        sight.BoardCentre = Flat(board.Center);
        sight.BoardTilt = MathF.Atan2(board.AxisX.Y, board.AxisX.X);
        sight.BoardHalfLength = board.HalfExtents.X;
        sight.BoardHalfThickness = board.HalfExtents.Y;
        sight.WallInnerX = _wallInnerX;
        sight.ClearStars();
        if (_candies is null) return;
        var shown = _candies.sceneObject.Children;
        for (int i = 0; i < shown.Count; i++)
        {
            var candy = shown[i];
            if (candy.ActiveInHierarchy && !candy.IsDestroyed && candy.GetComponent<Milestone>() is not null)
                sight.AddStar(Flat(candy.WorldPosition));
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
