/*
 * Compares OrientedBox's overlap and push-out tests with a plainly written separating-axis version
 * on thousands of random box pairs. CandidateAxes lists the directions to try and Radius measures
 * a box along one of them; PlainOverlaps and PlainPushOut build their answers from these two. The
 * comparison is exact, so the order of axes and of the float operations in these helpers is part
 * of what is checked and must not be rearranged.
 */
using System.Numerics;
using Seesaw.Engine.Physics;

namespace Seesaw.Engine.Tests.Physics;

public class OrientedBoxTests
{
    // The separating-axis test in its plain form: the boxes' face axes, then the cross products of
    // their edges. The step's written-out tests must give the very same answers, bit for bit, or
    // play would drift.
    private static IEnumerable<Vector3> CandidateAxes(OrientedBox a, OrientedBox b)
    {
        for (int i = 0; i < 3; i++) yield return a.Axis(i);
        for (int i = 0; i < 3; i++) yield return b.Axis(i);
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len = c.Length();
                // Nearly parallel edges give a cross product close to zero, whose direction is
                // only rounding noise; the axis is left out instead of being divided by that
                // length.
                if (len >= 1e-5f) yield return c / len;
            }
    }

    /// <summary>
    /// Half the length of the box's shadow on a unit axis. A box with half extents (1, 1, 1) gives
    /// 1 along its own X axis, and about 1.41 along a line midway between its X and Y axes.
    /// </summary>
    private static float Radius(OrientedBox box, Vector3 axis) =>
        box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) +
        box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) +
        box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    private static bool PlainOverlaps(OrientedBox a, OrientedBox b, float tolerance)
    {
        var d = b.Center - a.Center;
        float reach = a.BoundingRadius + b.BoundingRadius + tolerance;
        // If even the spheres around the boxes are apart, no axis needs trying. Squared lengths
        // save a square root.
        if (d.LengthSquared() > reach * reach) return false;
        foreach (var axis in CandidateAxes(a, b))
            if (MathF.Abs(Vector3.Dot(d, axis)) - Radius(a, axis) - Radius(b, axis) > tolerance) return false;
        return true;
    }

    private static bool PlainPushOut(OrientedBox body, OrientedBox solid, Vector3 free, out Vector3 push)
    {
        push = Vector3.Zero;
        var d = body.Center - solid.Center;
        float reach = body.BoundingRadius + solid.BoundingRadius;
        // Touching counts as apart here, through >= and the overlap <= 0 test below, while
        // PlainOverlaps with tolerance 0 counts it as overlapping.
        if (d.LengthSquared() >= reach * reach) return false;
        float best = float.PositiveInfinity;
        // The solid's axes come first. Since only a strictly lower cost replaces the best, the
        // earlier axis wins a tie, so swapping the arguments could change the push.
        foreach (var axis in CandidateAxes(solid, body))
        {
            float dist = Vector3.Dot(d, axis);
            float overlap = Radius(body, axis) + Radius(solid, axis) - MathF.Abs(dist);
            if (overlap <= 0f) return false;
            // Points from the solid towards the body, then drops the components the body may not
            // move in.
            var along = (dist >= 0f ? axis : -axis) * free;
            float len2 = along.LengthSquared();
            // No useful movement is possible along this axis, so it can't supply the push; its
            // overlap was still tested above and could have shown the boxes apart.
            if (len2 < 1e-6f) continue;
            float cost = overlap / MathF.Sqrt(len2);
            // Stretches the allowed part until it clears the whole overlap. With axis (0.6, 0.8,
            // 0), only y free and an overlap of 0.4, along is (0, 0.8, 0) and len2 is 0.64, so the
            // push is 0.5 in y, which is also the cost.
            if (cost < best) { best = cost; push = along * (overlap / len2); }
        }
        // Still infinite when no axis could be used, as with free = (0, 0, 0): the boxes overlap
        // but there is no push.
        return !float.IsPositiveInfinity(best);
    }

    private static OrientedBox RandomBox(Random random, bool turned)
    {
        float F(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var angles = turned ? new Vector3(F(-180, 180), F(-180, 180), F(-180, 180)) : Vector3.Zero;
        // Some boxes turn about z only, as the see-saw's board does, so edges run parallel too.
        if (turned && random.Next(3) == 0) angles = new Vector3(0, 0, angles.Z);
        const float toRad = MathF.PI / 180f;
        // Vectors multiply from the left in System.Numerics, so the box is scaled first, then
        // turned, then moved.
        var world = Matrix4x4.CreateScale(F(0.5f, 2f), F(0.5f, 2f), F(0.5f, 2f))
            * Matrix4x4.CreateFromYawPitchRoll(angles.Y * toRad, angles.X * toRad, angles.Z * toRad)
            * Matrix4x4.CreateTranslation(F(-2, 2), F(-2, 2), F(-1, 1));
        return OrientedBox.FromLocal(Vector3.Zero, new Vector3(F(0.2f, 2f), F(0.2f, 2f), F(0.2f, 2f)), world);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Overlap_and_push_out_give_the_plain_tests_answers_bit_for_bit(bool aTurned, bool bTurned)
    {
        // The fixed seed gives the same boxes on each run, so a mismatch can be repeated.
        var random = new Random(11);
        int overlapping = 0, pushed = 0;
        var frees = new[] { Vector3.One, new Vector3(1, 1, 0), new Vector3(0, 1, 0), Vector3.Zero };
        for (int n = 0; n < 4000; n++)
        {
            var a = RandomBox(random, aTurned);
            var b = RandomBox(random, bTurned);
            float tolerance = n % 2 == 0 ? 0f : 0.01f;
            bool expected = PlainOverlaps(a, b, tolerance);
            Assert.Equal(expected, OrientedBox.Overlaps(a, b, tolerance));
            // The added offset keeps the vector from being zero when the centres coincide, which
            // Normalize would turn into NaN.
            var probe = Vector3.Normalize(a.Center - b.Center + new Vector3(0.1f, 0.2f, 0.3f));
            Assert.Equal(Radius(a, probe), a.ProjectedRadius(probe));
            if (expected) overlapping++;

            var free = frees[n % frees.Length];
            bool expectedPush = PlainPushOut(a, b, free, out var expectedMove);
            Assert.Equal(expectedPush, OrientedBox.TryPushOut(a, b, free, out var move));
            if (!expectedPush) continue;
            pushed++;
            Assert.Equal(expectedMove, move); // exact: Vector3 equality compares every bit that matters
        }
        // Both answers occur often enough for the comparison to mean something.
        Assert.InRange(overlapping, 400, 3600);
        // Every fourth round uses the zero free vector and can't push, so no more than 3000 of the
        // 4000 rounds can count here.
        Assert.InRange(pushed, 200, 3600);
    }
}
