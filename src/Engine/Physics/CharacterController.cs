using System.Numerics;

namespace Norvale.Engine.Physics;

/// <summary>
/// An upright capsule that walks among box colliders: <see cref="Move"/> goes as far as the boxes
/// let it and slides along what it meets, so a diagonal walk into a wall keeps its along-wall part.
/// The capsule is not itself a target of queries; boxes on its own node tree are ignored.
/// Height and radius are world sizes (the node's scale does not apply).
/// </summary>
public sealed class CharacterController : Behaviour
{
    // A contact whose normal is within about 45° of up carries the capsule: it is ground.
    private const float GroundNormalY = 0.7f;
    private const int ResolvePasses = 4;

    private readonly List<BoxCollider> nearby = new();

    /// <summary>Total height, both caps included; never less than twice the radius.</summary>
    public float Height { get; set; } = 2f;

    public float Radius { get; set; } = 0.5f;

    /// <summary>Centre of the capsule relative to the node's position, turned with the node.</summary>
    public Vector3 Center { get; set; }

    /// <summary>A surface this close to the capsule, approached by a move, counts as touched.</summary>
    public float SkinWidth { get; set; } = 0.08f;

    /// <summary>Obstacles up to this height above the capsule's bottom are stepped onto while grounded.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Layers of the boxes the capsule collides with.</summary>
    public LayerMask CollisionMask { get; set; } = LayerMask.Everything;

    /// <summary>True when the last <see cref="Move"/> touched something below.</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;

    /// <summary>Where the last <see cref="Move"/> touched something.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Moves the node by <paramref name="motion"/> (world units), stopping at and sliding along boxes.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || !float.IsFinite(motion.X + motion.Y + motion.Z))
        {
            return CollisionFlags.None;
        }

        var start = Transform.Position;
        var wasGrounded = IsGrounded;
        var flags = CollisionFlags.None;
        CollectNearby(start, motion);
        var end = Sweep(start, motion, ref flags);

        var horizontal = new Vector3(motion.X, 0, motion.Z);
        if (wasGrounded && StepOffset > 0 && (flags & CollisionFlags.Sides) != 0 && horizontal.LengthSquared() > 0)
        {
            // Blocked while walking: try up by the step height, across, and back down.
            var stepFlags = CollisionFlags.None;
            var raised = Sweep(start, Vector3.UnitY * StepOffset, ref stepFlags);
            var across = Sweep(raised, horizontal, ref stepFlags);
            var downFlags = CollisionFlags.None;
            var landed = Sweep(across, new Vector3(0, motion.Y - (raised.Y - start.Y), 0), ref downFlags);
            if ((downFlags & CollisionFlags.Below) != 0 && Progress(start, landed, horizontal) > Progress(start, end, horizontal) + 1e-4f)
            {
                end = landed;
                flags = downFlags | (stepFlags & ~CollisionFlags.Below & ~CollisionFlags.Above);
            }
        }

        nearby.Clear();
        Transform.Position = end;
        CollisionFlags = flags;
        return flags;
    }

    private static float Progress(Vector3 from, Vector3 to, Vector3 horizontal) =>
        Vector3.Dot(to - from, Vector3.Normalize(horizontal));

    private float EffectiveRadius => MathF.Max(Radius, 1e-3f);

    private Vector3 Sweep(Vector3 position, Vector3 motion, ref CollisionFlags flags)
    {
        // Steps of at most half the radius: a step can never carry the capsule's axis into a box
        // it started clear of, so even thin walls are not passed through.
        var length = motion.Length();
        var count = Math.Max(1, (int)MathF.Ceiling(length / (EffectiveRadius * 0.5f)));
        var step = motion / count;
        for (var i = 0; i < count; i++)
        {
            position += step;
            Resolve(ref position, ref step, motion, ref flags);
        }

        return position;
    }

    private void Resolve(ref Vector3 position, ref Vector3 step, Vector3 motion, ref CollisionFlags flags)
    {
        var radius = EffectiveRadius;
        for (var pass = 0; pass < ResolvePasses; pass++)
        {
            var pushed = false;
            foreach (var box in nearby)
            {
                var (a, b) = Segment(position);
                var (distance, normal) = SegmentToBox(box.WorldBox(), a, b);
                if (distance < radius)
                {
                    position += normal * (radius - distance);
                    flags |= Classify(normal);
                    var into = Vector3.Dot(step, normal);
                    if (into < 0)
                    {
                        // Slide: what is left of the move runs along the surface.
                        step -= normal * into;
                    }

                    pushed = true;
                }
                else if (distance <= radius + SkinWidth && Vector3.Dot(motion, normal) < 0)
                {
                    flags |= Classify(normal);
                }
            }

            if (!pushed)
            {
                break;
            }
        }
    }

    private static CollisionFlags Classify(Vector3 normal) =>
        normal.Y >= GroundNormalY ? CollisionFlags.Below
        : normal.Y <= -GroundNormalY ? CollisionFlags.Above
        : CollisionFlags.Sides;

    /// <summary>The ends of the capsule's axis at a node position.</summary>
    private (Vector3 Bottom, Vector3 Top) Segment(Vector3 position)
    {
        var center = position + Vector3.Transform(Center, Transform.Rotation);
        var halfAxis = MathF.Max(0, Height * 0.5f - EffectiveRadius);
        return (center - Vector3.UnitY * halfAxis, center + Vector3.UnitY * halfAxis);
    }

    // Brute force over every box, narrowed once per move to those the whole move can reach.
    private void CollectNearby(Vector3 position, Vector3 motion)
    {
        nearby.Clear();
        var (a, b) = Segment(position);
        var reach = EffectiveRadius + SkinWidth + StepOffset + 1e-3f;
        var min = Vector3.Min(Vector3.Min(a, b), Vector3.Min(a, b) + motion) - new Vector3(reach);
        var max = Vector3.Max(Vector3.Max(a, b), Vector3.Max(a, b) + motion) + new Vector3(reach);
        var sweep = Bounds.FromMinMax(min, max);
        var colliders = Node.Runtime.Set<BoxCollider>().Items;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (Physics3D.Passes(c, CollisionMask) && !Node.IsSelfOrDescendant(c.Node) && c.Bounds.Intersects(sweep))
            {
                nearby.Add(c);
            }
        }
    }

    /// <summary>
    /// Distance from the segment to the box and the unit direction from the box towards the
    /// segment; a negative distance is the depth of a segment that reaches into the box.
    /// </summary>
    internal static (float Distance, Vector3 Normal) SegmentToBox(in OrientedBox box, Vector3 a, Vector3 b)
    {
        var la = box.ToLocal(a);
        var lb = box.ToLocal(b);
        var ab = lb - la;

        // The squared distance from a point of the segment to the box is convex along the segment,
        // so a ternary search finds its minimum; an alternating projection polishes the result.
        float lo = 0, hi = 1;
        for (var i = 0; i < 40 && hi - lo > 1e-7f; i++)
        {
            var m1 = lo + (hi - lo) / 3;
            var m2 = hi - (hi - lo) / 3;
            if (GapSquared(box, la + ab * m1) <= GapSquared(box, la + ab * m2))
            {
                hi = m2;
            }
            else
            {
                lo = m1;
            }
        }

        var t = (lo + hi) * 0.5f;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared > 0)
        {
            var q = box.ClampLocal(la + ab * t);
            var projected = Math.Clamp(Vector3.Dot(q - la, ab) / lengthSquared, 0, 1);
            if (GapSquared(box, la + ab * projected) < GapSquared(box, la + ab * t))
            {
                t = projected;
            }
        }

        var p = la + ab * t;
        var gap = p - box.ClampLocal(p);
        var distance = gap.Length();
        if (distance > 1e-6f)
        {
            return (distance, Vector3.Normalize(box.LocalDirectionToWorld(gap)));
        }

        // The axis reaches into the box: leave by the nearest face.
        var depth = box.Half - Vector3.Abs(p);
        var axis = depth.X <= depth.Y && depth.X <= depth.Z ? 0 : depth.Y <= depth.Z ? 1 : 2;
        var local = Vector3.Zero;
        local[axis] = p[axis] >= 0 ? 1 : -1;
        return (-depth[axis], box.LocalDirectionToWorld(local));
    }

    private static float GapSquared(in OrientedBox box, Vector3 local) => (local - box.ClampLocal(local)).LengthSquared();
}
