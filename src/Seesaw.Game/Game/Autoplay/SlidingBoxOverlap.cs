using System.Numerics;
using System.Runtime.CompilerServices;
using Seesaw.Engine.Physics;

namespace Game.Autoplay;

/// <summary>
/// The separating-axis test of two boxes that keep their turns and sizes and only move, with what
/// depends on those alone (the fifteen candidate axes and each box's reach along them) worked out
/// once: the planner tests one flight against the same targets at thousands of places. It adds up
/// exactly what <see cref="OrientedBox.Overlaps"/> does, so both always agree.
/// </summary>
internal sealed class SlidingBoxOverlap
{
    private const int AxisCount = 15;
    private readonly Vector3[] _axes = new Vector3[AxisCount];
    private readonly float[] _reachA = new float[AxisCount];
    private readonly float[] _reachB = new float[AxisCount];
    private int _count;
    private float _boundingA, _boundingB;

    /// <summary>Takes the turns and sizes of <paramref name="a"/> and <paramref name="b"/> (their places do not matter).</summary>
    public void Prepare(in OrientedBox a, in OrientedBox b)
    {
        _count = 0;
        _boundingA = a.BoundingRadius;
        _boundingB = b.BoundingRadius;
        for (int i = 0; i < 3; i++) Add(a, b, a.Axis(i));
        for (int i = 0; i < 3; i++) Add(a, b, b.Axis(i));
        // The edges' cross products; nearly parallel edges give no axis.
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len = c.Length();
                if (len < 1e-5f) continue;
                Add(a, b, c / len);
            }
        // Boxes side by side in a plane are told apart along their in-plane axes far more often
        // than across the plane: those first, for an early answer (the order changes no answer).
        for (int i = 0, j = _count - 1; i < j;)
        {
            if (!IsAcross(_axes[i])) { i++; continue; }
            if (IsAcross(_axes[j])) { j--; continue; }
            (_axes[i], _axes[j]) = (_axes[j], _axes[i]);
            (_reachA[i], _reachA[j]) = (_reachA[j], _reachA[i]);
            (_reachB[i], _reachB[j]) = (_reachB[j], _reachB[i]);
        }
    }

    private static bool IsAcross(Vector3 axis) => axis.X == 0 && axis.Y == 0;

    private void Add(in OrientedBox a, in OrientedBox b, Vector3 axis)
    {
        // An axis met before, or its exact opposite, gives the same gaps to the bit: once is enough.
        for (int i = 0; i < _count; i++)
            if (Same(_axes[i], axis) || Same(_axes[i], -axis)) return;
        _axes[_count] = axis;
        _reachA[_count] = a.ProjectedRadius(axis);
        _reachB[_count] = b.ProjectedRadius(axis);
        _count++;
    }

    /// <summary>Whether boxes of the prepared turns and sizes centred at <paramref name="centerA"/> and <paramref name="centerB"/> overlap (closer than <paramref name="tolerance"/> counts).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Overlaps(Vector3 centerA, Vector3 centerB, float tolerance)
    {
        var d = centerB - centerA;
        float reach = _boundingA + _boundingB + tolerance;
        if (d.LengthSquared() > reach * reach) return false; // settles most calls, inline at the caller
        return OverlapsAlongAxes(d, tolerance);
    }

    private bool OverlapsAlongAxes(Vector3 d, float tolerance)
    {
        for (int i = 0; i < _count; i++)
        {
            float gap = MathF.Abs(Vector3.Dot(d, _axes[i])) - _reachA[i] - _reachB[i];
            if (gap > tolerance) return false;
        }
        return true;
    }

    /// <summary>Whether a box has the turn and size of another, bit for bit (places aside).</summary>
    public static bool SameShape(in OrientedBox x, in OrientedBox y) =>
        Same(x.AxisX, y.AxisX) && Same(x.AxisY, y.AxisY) && Same(x.AxisZ, y.AxisZ) && Same(x.HalfExtents, y.HalfExtents);

    private static bool Same(Vector3 x, Vector3 y) =>
        BitConverter.SingleToInt32Bits(x.X) == BitConverter.SingleToInt32Bits(y.X) &&
        BitConverter.SingleToInt32Bits(x.Y) == BitConverter.SingleToInt32Bits(y.Y) &&
        BitConverter.SingleToInt32Bits(x.Z) == BitConverter.SingleToInt32Bits(y.Z);
}
