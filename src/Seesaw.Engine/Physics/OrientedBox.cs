using System.Numerics;

namespace Seesaw.Engine.Physics;

/// <summary>A box in world space: a centre, three unit axes and the half extent along each.</summary>
public readonly struct OrientedBox
{
    public OrientedBox(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 halfExtents)
    {
        Center = center;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
        HalfExtents = halfExtents;
        BoundingRadius = halfExtents.Length();
    }

    private OrientedBox(in OrientedBox like, Vector3 center)
    {
        this = like;
        Center = center;
    }

    public Vector3 Center { get; }
    public Vector3 AxisX { get; }
    public Vector3 AxisY { get; }
    public Vector3 AxisZ { get; }
    public Vector3 HalfExtents { get; }

    public Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public OrientedBox Moved(Vector3 offset) => new(this, Center + offset);

    /// <summary>A box of the given local centre and size under a world matrix (row-vector convention).</summary>
    public static OrientedBox FromLocal(Vector3 localCenter, Vector3 size, in Matrix4x4 world)
    {
        var center = Vector3.Transform(localCenter, world);
        var r0 = new Vector3(world.M11, world.M12, world.M13);
        var r1 = new Vector3(world.M21, world.M22, world.M23);
        var r2 = new Vector3(world.M31, world.M32, world.M33);
        float l0 = r0.Length(), l1 = r1.Length(), l2 = r2.Length();
        var ax = l0 > 1e-9f ? r0 / l0 : Vector3.UnitX;
        var ay = l1 > 1e-9f ? r1 / l1 : Vector3.UnitY;
        var az = l2 > 1e-9f ? r2 / l2 : Vector3.UnitZ;
        var half = new Vector3(MathF.Abs(size.X) * l0, MathF.Abs(size.Y) * l1, MathF.Abs(size.Z) * l2) * 0.5f;
        return new OrientedBox(center, ax, ay, az, half);
    }

    /// <summary>Half the box's extent along a unit direction.</summary>
    public float ProjectedRadius(Vector3 axis) =>
        HalfExtents.X * MathF.Abs(Vector3.Dot(AxisX, axis)) +
        HalfExtents.Y * MathF.Abs(Vector3.Dot(AxisY, axis)) +
        HalfExtents.Z * MathF.Abs(Vector3.Dot(AxisZ, axis));

    /// <summary>Radius of the sphere around the box, for a quick reject (kept, as the box is tested far more often than made).</summary>
    public float BoundingRadius { get; }

    /// <summary>
    /// Separating-axis test on the 15 candidate axes. Boxes closer than <paramref name="tolerance"/>
    /// count as overlapping, so a box resting exactly on another keeps touching it.
    /// </summary>
    public static bool Overlaps(in OrientedBox a, in OrientedBox b, float tolerance = 0f)
    {
        var d = b.Center - a.Center;
        float reach = a.BoundingRadius + b.BoundingRadius + tolerance;
        if (d.LengthSquared() > reach * reach) return false;
        for (int i = 0; i < 15; i++)
        {
            if (!CandidateAxis(a, b, i, out var axis)) continue;
            float gap = MathF.Abs(Vector3.Dot(d, axis)) - a.ProjectedRadius(axis) - b.ProjectedRadius(axis);
            if (gap > tolerance) return false;
        }
        return true;
    }

    /// <summary>
    /// The smallest move of <paramref name="body"/> that separates it from <paramref name="solid"/>,
    /// using only the axes where <paramref name="freeAxes"/> is 1 (frozen axes are 0).
    /// False when they do not overlap or the body cannot move out along its free axes.
    /// </summary>
    public static bool TryPushOut(in OrientedBox body, in OrientedBox solid, Vector3 freeAxes, out Vector3 push)
    {
        push = Vector3.Zero;
        var d = body.Center - solid.Center;
        float reach = body.BoundingRadius + solid.BoundingRadius;
        if (d.LengthSquared() >= reach * reach) return false;
        float bestCost = float.PositiveInfinity;
        for (int i = 0; i < 15; i++)
        {
            if (!CandidateAxis(solid, body, i, out var axis)) continue;
            float dist = Vector3.Dot(d, axis);
            float overlap = body.ProjectedRadius(axis) + solid.ProjectedRadius(axis) - MathF.Abs(dist);
            if (overlap <= 0f) return false; // a separating axis: no contact
            var outward = dist >= 0f ? axis : -axis;
            var along = outward * freeAxes;
            float len2 = along.LengthSquared();
            if (len2 < 1e-6f) continue;
            // Moving s along 'along' raises the separation on this axis by s·|along|.
            float cost = overlap / MathF.Sqrt(len2);
            if (cost < bestCost)
            {
                bestCost = cost;
                push = along * (overlap / len2);
            }
        }
        return !float.IsPositiveInfinity(bestCost);
    }

    // Axes 0-2: a's, 3-5: b's, 6-14: their cross products (skipped when nearly parallel).
    private static bool CandidateAxis(in OrientedBox a, in OrientedBox b, int index, out Vector3 axis)
    {
        if (index < 3) { axis = a.Axis(index); return true; }
        if (index < 6) { axis = b.Axis(index - 3); return true; }
        int k = index - 6;
        var c = Vector3.Cross(a.Axis(k / 3), b.Axis(k % 3));
        float len = c.Length();
        if (len < 1e-5f) { axis = default; return false; }
        axis = c / len;
        return true;
    }

    /// <summary>Ray entry distance, or false on a miss (a ray starting inside does not hit).</summary>
    public bool Raycast(in Ray ray, float maxDistance, out float distance)
    {
        distance = 0f;
        float tMin = 0f, tMax = maxDistance;
        var p = Center - ray.Origin;
        bool inside = true;
        for (int i = 0; i < 3; i++)
        {
            var axis = Axis(i);
            float h = i == 0 ? HalfExtents.X : i == 1 ? HalfExtents.Y : HalfExtents.Z;
            float e = Vector3.Dot(axis, p);
            float f = Vector3.Dot(axis, ray.Direction);
            if (MathF.Abs(e) > h) inside = false;
            if (MathF.Abs(f) > 1e-9f)
            {
                float t1 = (e + h) / f, t2 = (e - h) / f;
                if (t1 > t2) (t1, t2) = (t2, t1);
                if (t1 > tMin) tMin = t1;
                if (t2 < tMax) tMax = t2;
                if (tMin > tMax) return false;
            }
            else if (-e - h > 0f || -e + h < 0f) return false;
        }
        if (inside) return false;
        distance = tMin;
        return true;
    }
}
