using System.Numerics;
using System.Runtime.CompilerServices;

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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Overlaps(in OrientedBox a, in OrientedBox b, float tolerance = 0f)
    {
        // The sphere test inline at the caller: it settles nearly every call.
        var d = b.Center - a.Center;
        float reach = a.BoundingRadius + b.BoundingRadius + tolerance;
        if (d.LengthSquared() > reach * reach) return false;
        return OverlapsAlongAxes(a, b, d, tolerance);
    }

    private static bool OverlapsAlongAxes(in OrientedBox a, in OrientedBox b, Vector3 d, float tolerance)
    {
        // Written out axis by axis: this runs for every pair that passes the sphere test. The
        // answer does not depend on the order of the axes, only the time does: a big flat volume
        // that every sphere test passes (the ground, a wall) is told apart from a box along its
        // own faces, so the bigger box's faces go first.
        ref readonly var big = ref b.BoundingRadius > a.BoundingRadius ? ref b : ref a;
        ref readonly var small = ref b.BoundingRadius > a.BoundingRadius ? ref a : ref b;
        if (SeparatedAlong(a, b, d, big.AxisX, tolerance)) return false;
        if (SeparatedAlong(a, b, d, big.AxisY, tolerance)) return false;
        if (SeparatedAlong(a, b, d, big.AxisZ, tolerance)) return false;
        if (SeparatedAlong(a, b, d, small.AxisX, tolerance)) return false;
        if (SeparatedAlong(a, b, d, small.AxisY, tolerance)) return false;
        if (SeparatedAlong(a, b, d, small.AxisZ, tolerance)) return false;
        if (SeparatedAlongEdges(a, b, d, a.AxisX, b.AxisX, tolerance)) return false;
        if (SeparatedAlongEdges(a, b, d, a.AxisX, b.AxisY, tolerance)) return false;
        if (SeparatedAlongEdges(a, b, d, a.AxisX, b.AxisZ, tolerance)) return false;
        if (SeparatedAlongEdges(a, b, d, a.AxisY, b.AxisX, tolerance)) return false;
        if (SeparatedAlongEdges(a, b, d, a.AxisY, b.AxisY, tolerance)) return false;
        if (SeparatedAlongEdges(a, b, d, a.AxisY, b.AxisZ, tolerance)) return false;
        if (SeparatedAlongEdges(a, b, d, a.AxisZ, b.AxisX, tolerance)) return false;
        if (SeparatedAlongEdges(a, b, d, a.AxisZ, b.AxisY, tolerance)) return false;
        if (SeparatedAlongEdges(a, b, d, a.AxisZ, b.AxisZ, tolerance)) return false;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SeparatedAlong(in OrientedBox a, in OrientedBox b, Vector3 d, Vector3 axis, float tolerance) =>
        MathF.Abs(Vector3.Dot(d, axis)) - a.ProjectedRadius(axis) - b.ProjectedRadius(axis) > tolerance;

    // Along the cross product of two edges; nearly parallel edges give no axis.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SeparatedAlongEdges(in OrientedBox a, in OrientedBox b, Vector3 d, Vector3 edgeA, Vector3 edgeB, float tolerance)
    {
        var c = Vector3.Cross(edgeA, edgeB);
        float len = c.Length();
        if (len < 1e-5f) return false;
        return SeparatedAlong(a, b, d, c / len, tolerance);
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
        // The solid's axes, the body's, then the edges' cross products: on a tie the first one wins.
        if (!PushAlong(body, solid, d, solid.AxisX, freeAxes, ref bestCost, ref push)) return false;
        if (!PushAlong(body, solid, d, solid.AxisY, freeAxes, ref bestCost, ref push)) return false;
        if (!PushAlong(body, solid, d, solid.AxisZ, freeAxes, ref bestCost, ref push)) return false;
        if (!PushAlong(body, solid, d, body.AxisX, freeAxes, ref bestCost, ref push)) return false;
        if (!PushAlong(body, solid, d, body.AxisY, freeAxes, ref bestCost, ref push)) return false;
        if (!PushAlong(body, solid, d, body.AxisZ, freeAxes, ref bestCost, ref push)) return false;
        if (!PushAlongEdges(body, solid, d, solid.AxisX, body.AxisX, freeAxes, ref bestCost, ref push)) return false;
        if (!PushAlongEdges(body, solid, d, solid.AxisX, body.AxisY, freeAxes, ref bestCost, ref push)) return false;
        if (!PushAlongEdges(body, solid, d, solid.AxisX, body.AxisZ, freeAxes, ref bestCost, ref push)) return false;
        if (!PushAlongEdges(body, solid, d, solid.AxisY, body.AxisX, freeAxes, ref bestCost, ref push)) return false;
        if (!PushAlongEdges(body, solid, d, solid.AxisY, body.AxisY, freeAxes, ref bestCost, ref push)) return false;
        if (!PushAlongEdges(body, solid, d, solid.AxisY, body.AxisZ, freeAxes, ref bestCost, ref push)) return false;
        if (!PushAlongEdges(body, solid, d, solid.AxisZ, body.AxisX, freeAxes, ref bestCost, ref push)) return false;
        if (!PushAlongEdges(body, solid, d, solid.AxisZ, body.AxisY, freeAxes, ref bestCost, ref push)) return false;
        if (!PushAlongEdges(body, solid, d, solid.AxisZ, body.AxisZ, freeAxes, ref bestCost, ref push)) return false;
        return !float.IsPositiveInfinity(bestCost);
    }

    // One candidate axis of the push-out; false when it separates the boxes (no contact).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool PushAlong(in OrientedBox body, in OrientedBox solid, Vector3 d, Vector3 axis, Vector3 freeAxes,
        ref float bestCost, ref Vector3 push)
    {
        float dist = Vector3.Dot(d, axis);
        float overlap = body.ProjectedRadius(axis) + solid.ProjectedRadius(axis) - MathF.Abs(dist);
        if (overlap <= 0f) return false;
        var outward = dist >= 0f ? axis : -axis;
        var along = outward * freeAxes;
        float len2 = along.LengthSquared();
        if (len2 < 1e-6f) return true;
        // Moving s along 'along' raises the separation on this axis by s·|along|.
        float cost = overlap / MathF.Sqrt(len2);
        if (cost < bestCost)
        {
            bestCost = cost;
            push = along * (overlap / len2);
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool PushAlongEdges(in OrientedBox body, in OrientedBox solid, Vector3 d, Vector3 edgeSolid, Vector3 edgeBody,
        Vector3 freeAxes, ref float bestCost, ref Vector3 push)
    {
        var c = Vector3.Cross(edgeSolid, edgeBody);
        float len = c.Length();
        if (len < 1e-5f) return true;
        return PushAlong(body, solid, d, c / len, freeAxes, ref bestCost, ref push);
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
