/*
 * Answers sphere, box and ray tests for a box at any rotation. The sphere and ray tests move the
 * question into the box's own frame, centred on it and aligned with its axes, where each axis can
 * be handled separately; results are turned back into world space. The box-to-box test stays in
 * world space and compares projections of both boxes. The conversions rely on the three axes being
 * unit length and perpendicular, so the rotation given must be a unit quaternion.
 */
using System.Numerics;

namespace Norvale.Engine.Physics;

/// <summary>A world-space box: centre, three unit axes and the half size along each.</summary>
internal readonly struct OrientedBox
{
    /// <summary>
    /// A slack in length units added to the overlap limits, so rounding does not part shapes that
    /// just touch; the ray test does not use it.
    /// </summary>
    private const float Tolerance = 1e-5f;

    public readonly Vector3 Center;
    public readonly Vector3 AxisX;
    public readonly Vector3 AxisY;
    public readonly Vector3 AxisZ;
    public readonly Vector3 Half;

    public OrientedBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        // A negative size would put -Half above Half and break the clamp and the ray intervals.
        Half = Vector3.Abs(half);
    }

    /// <summary>
    /// Adds up how far each half axis reaches along the world axes, then doubles it to a full size.
    /// Half (2, 1, 0) turned 45 degrees about Z gives about 4.24 on X and Y.
    /// </summary>
    public Bounds Bounds =>
        new(Center, 2 * (Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z));

    public Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public Vector3 ToWorld(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public Vector3 LocalDirectionToWorld(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    /// <summary>The nearest point of the box in its own frame; the point itself when inside.</summary>
    public Vector3 ClampLocal(Vector3 local) => Vector3.Clamp(local, -Half, Half);

    public Vector3 ClosestPoint(Vector3 world) => ToWorld(ClampLocal(ToLocal(world)));

    public bool OverlapsSphere(Vector3 center, float radius)
    {
        var reach = radius + Tolerance;
        return (center - ClosestPoint(center)).LengthSquared() <= reach * reach;
    }

    /// <summary>Separating-axis test over the 15 axes of two boxes; touching counts.</summary>
    public bool Overlaps(in OrientedBox other)
    {
        var between = other.Center - Center;
        Span<Vector3> mine = stackalloc Vector3[] { AxisX, AxisY, AxisZ };
        Span<Vector3> theirs = stackalloc Vector3[] { other.AxisX, other.AxisY, other.AxisZ };
        for (var i = 0; i < 3; i++)
        {
            if (Separates(mine[i], between, other) || Separates(theirs[i], between, other))
            {
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                // Normalized before testing because the tolerance is a length; an unscaled cross
                // product would shrink the distances compared with it.
                var axis = Vector3.Cross(mine[i], theirs[j]);
                // Parallel edges give no axis of their own; the face axes cover that case.
                if (axis.LengthSquared() > 1e-10f && Separates(Vector3.Normalize(axis), between, other))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// With half sizes 0.5 and centres 1 apart along the axis, 1 &gt; 0.5 + 0.5 + 1e-5 fails, so
    /// touching boxes are not separated.
    /// </summary>
    private bool Separates(Vector3 axis, Vector3 between, in OrientedBox other) =>
        MathF.Abs(Vector3.Dot(between, axis)) > ProjectedRadius(axis) + other.ProjectedRadius(axis) + Tolerance;

    private float ProjectedRadius(Vector3 axis) =>
        Half.X * MathF.Abs(Vector3.Dot(AxisX, axis))
        + Half.Y * MathF.Abs(Vector3.Dot(AxisY, axis))
        + Half.Z * MathF.Abs(Vector3.Dot(AxisZ, axis));

    /// <summary>
    /// Where a ray along the unit <paramref name="direction"/> enters the box within
    /// <paramref name="maxDistance"/>. A ray that starts inside enters nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.Zero;
        var o = ToLocal(origin);
        var v = new Vector3(Vector3.Dot(direction, AxisX), Vector3.Dot(direction, AxisY), Vector3.Dot(direction, AxisZ));
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterNormal = Vector3.Zero;
        for (var axis = 0; axis < 3; axis++)
        {
            var p = o[axis];
            var d = v[axis];
            var h = Half[axis];
            // The ray runs parallel to this pair of faces: it misses if it starts outside them,
            // otherwise they set no limit.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (MathF.Abs(p) > h)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-h - p) / d;
            var t2 = (h - p) / d;
            var near = MathF.Min(t1, t2);
            // The latest entry over the axes is where the ray meets the box; on a tie the earlier
            // axis keeps the normal.
            if (near > enter)
            {
                enter = near;
                var n = Vector3.Zero;
                n[axis] = d > 0 ? -1 : 1;
                enterNormal = n;
            }

            exit = MathF.Min(exit, MathF.Max(t1, t2));
        }

        // A negative entry means the start is inside or the box lies behind; a start on a face
        // heading inward hits at 0.
        if (enter > exit || enter < 0 || enter > maxDistance || float.IsNegativeInfinity(enter))
        {
            return false;
        }

        distance = enter;
        normal = LocalDirectionToWorld(enterNormal);
        return true;
    }
}
