using System.Numerics;
using Coordination;
using Seesaw.Engine.Core;

namespace Game.Layout;

/// <summary>
/// Places the current level's bumpers when the level starts: a copy of <see cref="bumperTemplate"/>
/// on every bumper cell of the grid, laid out as the candies are. A flying box that touches one is
/// knocked aside (the box does that, as it does at a wall).
/// </summary>
public sealed class Bumpers : Component
{
    public Candies? candies;
    public SceneObject? bumperTemplate;

    /// <summary>The bumpers placed in this level, in reading order.</summary>
    public List<SceneObject> placed = [];

    public override void Start()
    {
        if (candies is null || bumperTemplate is null) return;
        int level = (GameManager.Of(World)?.currentLevel ?? 1) - 1;
        if (level < 0 || level >= candies.layouts.Length || candies.layouts[level]?.layout is not { } grid) return;
        for (int row = 0; row < grid.layout.Length; row++)
        {
            var cells = grid.layout[row];
            for (int column = 0; column < cells.Length; column++)
            {
                if (cells[column] != PlayContent.BumperCharacter) continue;
                var bumper = World.Instantiate(bumperTemplate, sceneObject);
                bumper.LocalPosition = new Vector3(candies.left + candies.spacingLeft * column, candies.top - candies.spacingTop * row, candies.zAxis);
                placed.Add(bumper);
            }
        }
    }
}
