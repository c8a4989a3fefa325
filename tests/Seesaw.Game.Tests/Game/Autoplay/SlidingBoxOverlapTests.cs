/*
 * Holds SlidingBoxOverlap to the answers of OrientedBox.Overlaps. One test prepares it once with
 * two turned boxes, then slides one of them to random places and compares both answers at each.
 * The other checks SameShape, which tells boxes that differ only in place from boxes with another
 * turn or size.
 */
using Game.Autoplay;
using System.Numerics;
using Seesaw.Engine.Physics;

namespace Game.Tests;

public class SlidingBoxOverlapTests
{
    private static OrientedBox Turned(Vector3 center, float degrees, Vector3 half)
    {
        // The turn is about Z: at 90 degrees the first axis becomes (0, 1, 0) and the second (-1,
        // 0, 0), so the axes stay unit length and square to each other.
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return new OrientedBox(center, new Vector3(c, s, 0), new Vector3(-s, c, 0), Vector3.UnitZ, half);
    }

    // The planner's prepared test must say what the physics says at every place, touching and
    // near-touching ones included, or its plans would stop matching play.
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(25f, 0f, 0f)]
    [InlineData(25f, 0f, 0.01f)]
    [InlineData(-12.5f, 40f, 0f)]
    [InlineData(90f, 33f, 0.01f)]
    public void Agrees_with_the_full_test_wherever_the_boxes_are(float turnA, float turnB, float tolerance)
    {
        var a = Turned(Vector3.Zero, turnA, new Vector3(0.5f, 0.3f, 0.5f));
        // Prepared at (5, 5, 0) but tested at the origin, so an answer that leaned on the centres
        // seen by Prepare would disagree.
        var b = Turned(new Vector3(5, 5, 0), turnB, new Vector3(0.25f, 0.4f, 0.25f));
        var test = new SlidingBoxOverlap();
        test.Prepare(a, b);
        var random = new Random(7);
        int overlapping = 0;
        for (int i = 0; i < 4000; i++)
        {
            var offsetA = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, 0) * 1.5f;
            var atA = a.Moved(offsetA);
            var atB = b.Moved(new Vector3(-5, -5, 0));
            bool expected = OrientedBox.Overlaps(atA, atB, tolerance);
            Assert.Equal(expected, test.Overlaps(atA.Center, atB.Center, tolerance));
            if (expected) overlapping++;
        }
        Assert.InRange(overlapping, 200, 3800); // both answers were asked for
    }

    [Fact]
    public void Boxes_have_the_same_shape_only_with_the_same_turn_and_size()
    {
        var box = Turned(Vector3.Zero, 10f, Vector3.One);
        Assert.True(SlidingBoxOverlap.SameShape(box, box.Moved(new Vector3(3, 4, 0))));
        // Half a degree is already another shape.
        Assert.False(SlidingBoxOverlap.SameShape(box, Turned(Vector3.Zero, 10.5f, Vector3.One)));
        Assert.False(SlidingBoxOverlap.SameShape(box, Turned(Vector3.Zero, 10f, new Vector3(1, 1, 1.01f))));
    }
}
