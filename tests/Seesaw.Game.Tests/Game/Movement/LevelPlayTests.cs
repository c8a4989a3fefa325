using Seesaw.Engine.Physics;
using Seesaw.Engine.Rendering;

namespace Game.Tests.Movement;

public class LevelPlayTests
{
    // The board a box lands on is the level's own, in what the boxes touch and in what the player sees.
    [Theory]
    [InlineData(1)]
    [InlineData(17)]
    public void A_level_plays_on_a_board_of_its_own_length(int level)
    {
        float length = PlayContent.LoadDefault().Levels[level - 1].Play.BoardLength;
        using var folder = new TempFolder();
        var (world, _) = PlayTestGame.InLevel(folder.Path, level);
        var board = world.Find("Board")!;
        Assert.Equal(length, board.GetComponent<BoxVolume>()!.Size.X);
        Assert.Equal(length, board.GetComponent<MeshRenderer>()!.Size.X);
    }

    [Fact]
    public void The_shipped_boards_shorten_from_the_first_level_to_the_last()
    {
        var boards = PlayContent.LoadDefault().Levels.Select(l => l.Play.BoardLength).ToList();
        Assert.True(boards[^1] < boards[0], string.Join(", ", boards));
    }
}
