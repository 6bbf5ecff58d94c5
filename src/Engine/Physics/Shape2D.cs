using System.Numerics;

namespace Norvale.Engine.Physics;

/// <summary>
/// A world-space 2D shape: an oriented box (centre, two unit axes, half sizes) or a circle
/// (centre, radius in <see cref="Half"/>.X). All tests count touching as overlapping, within
/// <see cref="Tolerance"/> so that rounding of rotated axes does not decide an edge contact.
/// </summary>
internal readonly struct Shape2D
{
    /// <summary>Metres; far below anything the plan draws, far above float rounding at plan sizes.</summary>
    public const float Tolerance = 1e-5f;

    public readonly Vector2 Center;
    public readonly Vector2 AxisX;
    public readonly Vector2 AxisY;
    public readonly Vector2 Half;
    public readonly bool IsCircle;

    /// <summary>A box whose axes are the world's: the bounding-box test decides its own two axes.</summary>
    public readonly bool IsAxisAligned;

    // An axis this close to a world axis is the world axis: a quarter turn leaves cos 90° at about
    // -4e-8, which moves a 10 m edge by far less than the tolerance but would cost every test the
    // full separating-axis work.
    private const float AxisSnap = 1e-6f;

    /// <summary>Half size of the axis-aligned box around the shape; a cheap first test of every overlap.</summary>
    public readonly Vector2 Extents;

    private Shape2D(Vector2 center, Vector2 axisX, Vector2 half, bool isCircle)
    {
        if (MathF.Abs(axisX.X) < AxisSnap)
        {
            axisX = new Vector2(0, MathF.Sign(axisX.Y));
        }
        else if (MathF.Abs(axisX.Y) < AxisSnap)
        {
            axisX = new Vector2(MathF.Sign(axisX.X), 0);
        }

        Center = center;
        AxisX = axisX;
        AxisY = new Vector2(-axisX.Y, axisX.X);
        Half = half;
        IsCircle = isCircle;
        IsAxisAligned = !isCircle && (axisX.X == 0 || axisX.Y == 0);
        Extents = isCircle ? new Vector2(half.X, half.X) : (Vector2.Abs(AxisX) * half.X) + (Vector2.Abs(AxisY) * half.Y);
    }

    public float Radius => Half.X;

    /// <summary>A box of <paramref name="size"/> turned by the unit direction of its x axis.</summary>
    public static Shape2D Box(Vector2 center, Vector2 size, Vector2 axisX) =>
        new(center, axisX, Vector2.Abs(size) * 0.5f, isCircle: false);

    public static Shape2D Box(Vector2 center, Vector2 size, float angleDegrees)
    {
        var radians = angleDegrees * (MathF.PI / 180f);
        return Box(center, size, new Vector2(MathF.Cos(radians), MathF.Sin(radians)));
    }

    public static Shape2D Area(Vector2 a, Vector2 b) =>
        new((a + b) * 0.5f, Vector2.UnitX, Vector2.Abs(b - a) * 0.5f, isCircle: false);

    public static Shape2D Circle(Vector2 center, float radius) =>
        new(center, Vector2.UnitX, new Vector2(MathF.Abs(radius), 0), isCircle: true);

    public Bounds Bounds(float z)
    {
        return new Bounds(new Vector3(Center, z), new Vector3(Extents * 2, 0));
    }

    public bool Contains(Vector2 point)
    {
        var d = point - Center;
        if (IsCircle)
        {
            var r = Radius + Tolerance;
            return d.LengthSquared() <= r * r;
        }

        return MathF.Abs(Vector2.Dot(d, AxisX)) <= Half.X + Tolerance
            && MathF.Abs(Vector2.Dot(d, AxisY)) <= Half.Y + Tolerance;
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector2 ClosestPoint(Vector2 point)
    {
        var d = point - Center;
        if (IsCircle)
        {
            var length = d.Length();
            return length <= Radius ? point : Center + d * (Radius / length);
        }

        var x = Math.Clamp(Vector2.Dot(d, AxisX), -Half.X, Half.X);
        var y = Math.Clamp(Vector2.Dot(d, AxisY), -Half.Y, Half.Y);
        return Center + AxisX * x + AxisY * y;
    }

    public bool Overlaps(in Shape2D other)
    {
        // Most colliders of a plan are far from any one query: their bounding boxes are apart.
        var apart = Vector2.Abs(other.Center - Center) - Extents - other.Extents;
        if (apart.X > Tolerance || apart.Y > Tolerance)
        {
            return false;
        }

        if (IsCircle && other.IsCircle)
        {
            var reach = Radius + other.Radius + Tolerance;
            return (other.Center - Center).LengthSquared() <= reach * reach;
        }

        if (IsCircle || other.IsCircle)
        {
            var circle = IsCircle ? this : other;
            var box = IsCircle ? other : this;
            var gap = circle.Center - box.ClosestPoint(circle.Center);
            var reach = circle.Radius + Tolerance;
            return gap.LengthSquared() <= reach * reach;
        }

        // Separating axes of two boxes: the two edge normals of each. Those of an axis-aligned
        // box are the world axes, which the bounding boxes above have tested already.
        var between = other.Center - Center;
        return (IsAxisAligned || (!Separates(AxisX, between, other) && !Separates(AxisY, between, other)))
            && (other.IsAxisAligned || (!Separates(other.AxisX, between, other) && !Separates(other.AxisY, between, other)));
    }

    private bool Separates(Vector2 axis, Vector2 between, in Shape2D other) =>
        MathF.Abs(Vector2.Dot(between, axis)) > ProjectedRadius(axis) + other.ProjectedRadius(axis) + Tolerance;

    private float ProjectedRadius(Vector2 axis) =>
        Half.X * MathF.Abs(Vector2.Dot(AxisX, axis)) + Half.Y * MathF.Abs(Vector2.Dot(AxisY, axis));

    /// <summary>
    /// Where a ray from <paramref name="origin"/> along the unit <paramref name="direction"/>
    /// first meets the shape within <paramref name="maxDistance"/>. A ray starting inside meets it
    /// at distance 0, at its origin, with the normal facing back along the ray.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0;
        normal = -direction;
        if (Contains(origin))
        {
            return true;
        }

        if (direction == Vector2.Zero)
        {
            return false;
        }

        var o = origin - Center;
        if (IsCircle)
        {
            var b = Vector2.Dot(o, direction);
            var c = o.LengthSquared() - Radius * Radius;
            var disc = b * b - c;
            if (disc < 0)
            {
                return false;
            }

            var t = -b - MathF.Sqrt(disc);
            if (t < 0 || t > maxDistance)
            {
                return false;
            }

            distance = t;
            normal = Vector2.Normalize(o + direction * t);
            return true;
        }

        // Slabs in the box's own frame.
        var lo = new Vector2(Vector2.Dot(o, AxisX), Vector2.Dot(o, AxisY));
        var ld = new Vector2(Vector2.Dot(direction, AxisX), Vector2.Dot(direction, AxisY));
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterNormal = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            var p = axis == 0 ? lo.X : lo.Y;
            var v = axis == 0 ? ld.X : ld.Y;
            var h = axis == 0 ? Half.X : Half.Y;
            var worldAxis = axis == 0 ? AxisX : AxisY;
            if (MathF.Abs(v) < 1e-12f)
            {
                if (MathF.Abs(p) > h + Tolerance)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-h - p) / v;
            var t2 = (h - p) / v;
            var near = MathF.Min(t1, t2);
            var far = MathF.Max(t1, t2);
            if (near > enter)
            {
                enter = near;
                enterNormal = v > 0 ? -worldAxis : worldAxis;
            }

            exit = MathF.Min(exit, far);
        }

        if (enter > exit + Tolerance || enter < 0 || enter > maxDistance)
        {
            return false;
        }

        distance = enter;
        normal = enterNormal;
        return true;
    }
}
