using System.Numerics;
using Game.Layout;
using Scenes;
using Seesaw.Engine.Core;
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

    // Level 1 with other rules (and, when given, other grid rows), started and run to its first frame.
    private static World LevelWith(TempFolder folder, LevelSettings settings, params string[] rows)
    {
        var (world, _) = PlayTestGame.WithManager(folder.Path, 1);
        world.Scenes.LoadNow(PlayScene.Name);
        world.FindObjectOfType<Game.Movement.LevelPlay>()!.levels[0] = settings;
        if (rows.Length > 0) world.FindObjectOfType<Candies>()!.layouts[0].layout!.layout = rows;
        world.Step();
        return world;
    }

    // Released at the start, the left box drops onto the still see-saw and throws the right one.
    private static Game.Movement.velocityOnBounce RunToFirstThrow(World world)
    {
        var right = PlayTestGame.Box(world, "RightBox");
        Assert.True(world.RunUntil(() => right.isInAir, 5), "no throw");
        return right;
    }

    [Theory]
    [InlineData(LevelSettings.MinBoardLength)]
    [InlineData(LevelSettings.MaxBoardLength)]
    public void A_resting_box_sits_wholly_on_the_board_at_every_length(float length)
    {
        using var folder = new TempFolder();
        var world = LevelWith(folder, new LevelSettings(length));
        var left = PlayTestGame.Box(world, "LeftBox");
        var right = PlayTestGame.Box(world, "RightBox");
        float half = length / 2, box = SeeSawRig.BoxSize / 2;

        Assert.InRange(MathF.Abs(right.cube!.LocalPosition.X) + box, 0, half); // at the start
        RunToFirstThrow(world);
        Assert.Equal(left.cubeOnSeesaw, left.cube!.Parent);                     // after a landing
        Assert.InRange(MathF.Abs(left.cube.LocalPosition.X) + box, 0, half);
        foreach (var b in new[] { left, right })
        {
            Assert.InRange(b.cubeOnSeesawPosition.X + box, 0, half);
            Assert.InRange(b.cubeRaisedFromSeesawPosition.X + box, 0, half);
        }
    }

    // A throw's sideways speed grows with the level's throw factor; a faster pace runs the same
    // flight in less time: every speed up by the pace, the pull by its square, the top as high.
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(1f, 1.5f)]
    [InlineData(1.5f, 1.25f)]
    public void Throw_and_pace_set_how_far_and_how_fast_a_box_flies(float throwFactor, float pace)
    {
        using var folder = new TempFolder();
        var world = LevelWith(folder, new LevelSettings(4.6f, throwFactor, pace));
        var thrown = RunToFirstThrow(world);
        var v = thrown.rb!.velocity;
        double thrownAt = world.Time.Time;
        float thrownFrom = thrown.cube!.WorldPosition.Y;
        float top = float.NegativeInfinity;
        world.RunUntil(() => { top = MathF.Max(top, thrown.cube!.WorldPosition.Y); return thrown.rb!.velocity.Y <= 0; }, 3);

        // The first landing, out on the raised end of the tipped board, gives the widest throw: 1.2.
        var tuned = new Game.Movement.velocityOnBounce();
        PlayContent.LoadDefault().ApplyTuning(tuned);
        float up = tuned.throwUpSpeed, pull = world.FindObjectOfType<Game.Movement.LevelPlay>()!.gravity;
        Assert.Equal(1.2f * throwFactor * pace, v.X, 3);
        Assert.Equal(up * pace, v.Y, 3);
        Assert.Equal(up / pull / pace, world.Time.Time - thrownAt, 1);
        // The same top at every pace (the physics' fixed steps lose a little of it, more at a faster pace).
        Assert.InRange(top, thrownFrom + up * up / (2 * pull) - 0.3f, thrownFrom + up * up / (2 * pull));
    }

    [Fact]
    public void Wind_carries_a_flying_box_sideways_and_leaves_a_resting_one_alone()
    {
        float Drift(float wind, out float restingX)
        {
            using var folder = new TempFolder();
            var world = LevelWith(folder, new LevelSettings(4.6f, Wind: wind));
            var thrown = RunToFirstThrow(world);
            float from = thrown.cube!.WorldPosition.X;
            world.Run(1f);
            restingX = PlayTestGame.Box(world, "LeftBox").cube!.LocalPosition.X;
            return thrown.cube.WorldPosition.X - from;
        }

        float calm = Drift(0, out float calmRest), windy = Drift(1.5f, out float windyRest);
        Assert.Equal(0.5f * 1.5f * 1f * 1f, windy - calm, 1); // half the pull times the time squared
        Assert.Equal(calmRest, windyRest);
    }

    [Fact]
    public void A_bumper_turns_a_flight_back_down_and_away()
    {
        using var folder = new TempFolder();
        // One bumper, placed below by the grid and moved into the thrown box's way once it flies.
        var world = LevelWith(folder, new LevelSettings(4.6f), "*..................", "..................O");
        var bumper = world.FindObjectOfType<Bumpers>()!.placed.Single();
        Assert.Equal(velocityOnBounceTag, bumper.Tag);
        var thrown = RunToFirstThrow(world);
        var at = thrown.cube!.WorldPosition;
        var v = thrown.rb!.velocity;
        // Half a second on, it would be here, going up and right: the bumper waits just above and left of that.
        float t = 0.5f;
        var ahead = at + v * t + 0.5f * world.Physics.Gravity * t * t;
        bumper.WorldPosition = ahead + new Vector3(-0.3f, 0.6f, 0);

        world.Run(t + 0.1f);

        var after = thrown.rb.velocity;
        Assert.True(after.Y < 0, $"still going up at {after}");          // it bounced off the bumper's underside
        Assert.True(after.X >= thrown.velocityOffBumper - 1e-3f, $"not knocked aside: {after}");
    }

    private const string velocityOnBounceTag = Game.Movement.velocityOnBounce.BumperTag;
}
