using System.Numerics;
using Game.Tests;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Audio;
using Seesaw.Engine.Core;

namespace Game.Movement.Tests;

public class BouncingBoxTests
{
    [Theory]
    // Defaults B = 0.8, M = 1.2, R = 7: the error is brought to the nearest 1.2 / 7.
    [InlineData(-0.8f, 0.8f, 1.2f, 7, 0f)]
    [InlineData(0.8f, 0.8f, 1.2f, 7, 0f)]
    [InlineData(0.5f, 0.8f, 1.2f, 7, 0.342857f)]      // 1.75 steps → 2, with the offset
    [InlineData(-0.5f, 0.8f, 1.2f, 7, -0.342857f)]
    [InlineData(1.1f, 0.8f, 1.2f, 7, -0.342857f)]     // farther out than B: against the offset
    [InlineData(0f, 0.8f, 1.2f, 7, 0.857143f)]        // the origin counts as positive x
    [InlineData(2.0f, 0.8f, 1.2f, 7, -1.2f)]
    // In 32-bit floats these come out exactly 3.5 and 17.5 steps, so they round to 4 and 18;
    // worked in doubles they would be 3.4999998 and 17.4999995 and round down.
    [InlineData(0.2f, 0.8f, 1.2f, 7, 0.685714f)]
    [InlineData(3.8f, 0.8f, 1.2f, 7, -3.085714f)]
    // An exact half step goes to the even neighbour: 2.5 → 2 and 3.5 → 4.
    [InlineData(0.375f, 1f, 1f, 4, 0.5f)]
    [InlineData(0.125f, 1f, 1f, 4, 1.0f)]
    public void Landing_error_sets_the_throw_speed(float x, float ideal, float maxError, int resolution, float expected)
    {
        Assert.Equal(expected, velocityOnBounce.ThrowSpeed(x, ideal, maxError, resolution, 1f), 5);
    }

    private static (World World, velocityOnBounce Left, velocityOnBounce Right) Released(TempFolder folder)
    {
        var (world, _) = PlayTestGame.InLevel(folder.Path, 1);
        var left = PlayTestGame.Box(world, "LeftBox");
        var right = PlayTestGame.Box(world, "RightBox");
        Assert.True(world.RunUntil(() => !left.startWait, 3));
        return (world, left, right);
    }

    // Puts the box at a local x on the board's slot frame, as a landing would find it.
    private static void PlaceOnBoard(velocityOnBounce box, float localX)
    {
        var frame = box.cubeOnSeesaw!.WorldMatrix;
        box.cube!.WorldPosition = Vector3.Transform(new Vector3(localX, 0.6f, 0), frame);
    }

    [Theory]
    // The left box tips the board its way (+20.52) and rests in the mirrored slot; the right box the other way.
    // Level 1's board is 3.25 long, so its slots sit half a box in from its ends, at ±1.225.
    [InlineData("LeftBox", "RightBox", 20.52f, -1.225f, 1.225f)]
    [InlineData("RightBox", "LeftBox", -20.52f, 1.225f, -1.225f)]
    public void A_landing_tips_the_board_snaps_both_boxes_and_throws_the_other_box(
        string landing, string thrown, float angle, float slotX, float raisedX)
    {
        using var folder = new TempFolder();
        var (world, _, _) = Released(folder);
        var box = PlayTestGame.Box(world, landing);
        var other = PlayTestGame.Box(world, thrown);
        var jump = box.GetComponent<AudioSource>()!;
        other.cube!.SetParent(other.cubeOnSeesaw, keepWorldPosition: false); // the other box rests on the board
        other.cube.LocalPosition = new Vector3(-slotX, 0.5f, 0);
        PlaceOnBoard(box, 0.5f);
        box.cube!.LocalEulerAngles = new Vector3(0, 0, 20.52f); // as it flew off a tipped board
        int playedBefore = jump.PlayCount;

        box.OnTriggerEnter(box.platform!);

        Assert.Equal(angle, box.platform!.LocalEulerAngles.Z, 3);
        Assert.Equal(box.cubeOnSeesaw, box.cube!.Parent);
        Assert.Equal(new Vector3(slotX, 0.5f, 0), box.cube.LocalPosition);
        Assert.Equal(Vector3.Zero, box.cube.LocalEulerAngles); // flat on the board
        Assert.False(box.isInAir);
        Assert.True(box.wait);
        Assert.Equal(playedBefore + 1, jump.PlayCount);
        // The thrown box left from its raised slot on the tipped board, and now flies.
        var raised = Vector3.Transform(new Vector3(raisedX, Scenes.SeeSawRig.RaisedSlot.Y, 0), box.cubeOnSeesaw!.WorldMatrix);
        Assert.True(Vector3.Distance(raised, other.cube!.WorldPosition) < 1e-4f, $"thrown from {other.cube.WorldPosition}, not {raised}");
        Assert.Equal(other.cubeInAir, other.cube.Parent);
        Assert.True(other.isInAir);
        Assert.Equal(0.342857f, other.rb!.velocity.X, 5);
        Assert.Equal(other.throwUpSpeed, other.rb.velocity.Y);
        Assert.Equal((Seesaw.Engine.Physics.RigidbodyConstraints)120, other.rb.constraints);
        var line = world.Log.Lines.Last(l => l.Text.StartsWith("X = ")).Text;
        Assert.EndsWith(" Distance to begin = 0.8", line);
        Assert.Equal(0.5f, float.Parse(line[4..line.IndexOf(' ', 4)], System.Globalization.CultureInfo.InvariantCulture), 4);
        var speed = world.Log.Lines.Last(l => l.Text.StartsWith("xVelocity = ")).Text;
        Assert.Equal(other.rb.velocity.X, float.Parse(speed["xVelocity = ".Length..], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Landings_are_ignored_before_play_starts_and_for_half_a_second_after_a_bounce()
    {
        using var folder = new TempFolder();
        var (world, _) = PlayTestGame.InLevel(folder.Path, 1);
        var left = PlayTestGame.Box(world, "LeftBox");
        var right = PlayTestGame.Box(world, "RightBox");
        Assert.True(left.startWait);
        left.OnTriggerEnter(left.platform!);
        Assert.False(right.isInAir);

        Assert.True(world.RunUntil(() => !left.startWait, 3));
        PlaceOnBoard(left, 0.8f);
        left.OnTriggerEnter(left.platform!);
        Assert.True(right.isInAir);
        right.isInAir = false; // so a second throw would show

        world.Step(25); // 0.42 s
        left.OnTriggerEnter(left.platform!);
        Assert.False(right.isInAir);

        world.Step(6); // past 0.5 s
        Assert.False(left.wait);
        left.OnTriggerEnter(left.platform!);
        Assert.True(right.isInAir);
    }

    [Theory]
    [InlineData("leftWall", 1f)]
    [InlineData("rightWall", -1f)]
    public void A_wall_knocks_the_box_back_keeping_its_vertical_speed(string tag, float expectedX)
    {
        using var folder = new TempFolder();
        var (world, left, _) = Released(folder);
        left.rb!.velocity = new Vector3(-3f, 4f, 0);
        left.OnTriggerEnter(world.FindWithTag(tag)!);
        Assert.Equal(new Vector3(expectedX, 4f, 0), left.rb.velocity);
    }

    [Fact]
    public void A_fall_while_bouncing_raises_LostGame_once_and_calls_fallen_once()
    {
        using var folder = new TempFolder();
        var (world, left, right) = Released(folder);
        int fallen = 0;
        left.fallen.AddListener(() => fallen++);
        var animator = left.seeSaw!.GetComponent<Animator>()!;

        left.rb!.constraints = Seesaw.Engine.Physics.RigidbodyConstraints.FreezeAll;
        left.cube!.WorldPosition = new Vector3(-1.6f, 0.1f, 0);
        world.Step(20);
        right.HasLandedAfterFall(); // the other box's fall raises LostGame again through its own guard…
        world.Step(2);

        Assert.Equal(1, fallen);
        Assert.Equal(1, world.Log.Count("Has Fallen!"));
        Assert.Equal(SeeSawStates.LostGame, animator.CurrentState);
        Assert.True(animator.IsTriggerSet(SeeSawStates.Triggers.LostGame)); // …which the loss state does not take again
        Assert.True(left.hasLandedAfterDisableAndThrown);
    }

    [Fact]
    public void With_bouncing_off_a_landing_stops_the_box_throws_nothing_and_raises_Fireworks()
    {
        using var folder = new TempFolder();
        var (world, left, right) = Released(folder);
        var animator = left.seeSaw!.GetComponent<Animator>()!;
        animator.Play(SeeSawStates.LandAfterFinish);
        left.SetActive(false);
        right.SetActive(false);
        PlaceOnBoard(left, 0.5f);
        left.rb!.velocity = new Vector3(0.3f, -5f, 0);

        left.OnTriggerEnter(left.platform!);
        world.Step();

        Assert.Equal(Vector3.Zero, left.rb.velocity);
        Assert.False(right.isInAir);
        Assert.Equal(0, left.GetComponent<AudioSource>()!.PlayCount);
        Assert.Equal(SeeSawStates.Fireworks, animator.CurrentState);

        // The raised box settles back on the board without a landing of its own: the see-saw stays still.
        int landings = world.Log.Lines.Count(l => l.Text.StartsWith("X = "));
        world.Step(90);
        Assert.Equal(landings, world.Log.Lines.Count(l => l.Text.StartsWith("X = ")));
        Assert.Equal(20.52f, left.platform!.LocalEulerAngles.Z, 3);
        Assert.Equal((left.cubeOnSeesaw, right.cubeOnSeesaw), (left.cube!.Parent, right.cube!.Parent));
    }

    [Fact]
    public void With_bouncing_off_a_drop_raises_Fireworks_not_LostGame()
    {
        using var folder = new TempFolder();
        var (world, left, _) = Released(folder);
        var animator = left.seeSaw!.GetComponent<Animator>()!;
        animator.Play(SeeSawStates.LandAfterFinish);
        left.SetActive(false);
        left.rb!.constraints = Seesaw.Engine.Physics.RigidbodyConstraints.FreezeAll;
        left.cube!.WorldPosition = new Vector3(-1.6f, 0.1f, 0);
        world.Step(5);

        Assert.Equal(SeeSawStates.Fireworks, animator.CurrentState);
        Assert.False(left.hasFallen);
        Assert.Equal(0, world.Log.Count("Has Fallen!"));
    }

    [Fact]
    public void Two_worlds_keep_their_own_throw_speed()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        var (_, leftA, _) = Released(a);
        var (_, leftB, _) = Released(b);
        leftA.xVelocity = 0.5f;
        leftB.xVelocity = -1f;
        Assert.Equal(0.5f, leftA.otherBox!.xVelocity);
        Assert.Equal(-1f, leftB.otherBox!.xVelocity);
    }
}
