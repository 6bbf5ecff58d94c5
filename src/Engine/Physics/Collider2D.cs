using System.Numerics;

namespace Norvale.Engine.Physics;

/// <summary>
/// A 2D collision shape on a node. Its world shape follows the node's transform as it is at the
/// moment of a query: position, rotation about z and lossy scale. Only enabled colliders on
/// active nodes take part in queries.
/// </summary>
public abstract class Collider2D : Behaviour, IPoseDependent
{
    private ComponentSet<Collider2D>? registeredIn;
    private ColliderGrid? grid;
    private Vector2 offset;
    private Shape2D cachedShape;
    private bool cachedShapeValid;

    private protected Collider2D()
    {
    }

    /// <summary>A trigger is reported by queries only when they ask for triggers.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the node's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (offset != value)
            {
                offset = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>World axis-aligned bounding box of the shape (computed also while disabled).</summary>
    public Bounds Bounds => WorldShape().Bounds(Transform.Position.Z);

    /// <summary>True when this collider takes part in queries and contains the point (edges included).</summary>
    public bool OverlapPoint(Vector2 point) => registeredIn is not null && WorldShape().Contains(point);

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when it lies inside.</summary>
    public Vector2 ClosestPoint(Vector2 point) => WorldShape().ClosestPoint(point);

    /// <summary>
    /// Writes the other colliders that touch or overlap this one and pass <paramref name="filter"/>
    /// into <paramref name="results"/>, in creation order, at most its length; returns the count.
    /// A collider that takes no part in queries overlaps nothing.
    /// </summary>
    public int Overlap(ContactFilter2D filter, Collider2D?[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (registeredIn is null)
        {
            return 0;
        }

        ref readonly var shape = ref WorldShape();
        var count = 0;
        var near = grid!.Candidates(shape.Center - shape.Extents, shape.Center + shape.Extents, registeredIn.Items);
        for (var i = 0; i < near.Count && count < results.Length; i++)
        {
            var other = near[i];
            if (other != this && filter.Passes(other) && other.WorldShape().Overlaps(shape))
            {
                results[count++] = other;
            }
        }

        return count;
    }

    /// <summary>
    /// The shape in world space, from the node's current transform. Kept until this node's pose
    /// (or an ancestor's) or this collider's own shape changes: every query of a plan asks for
    /// every collider's shape, and a dragged wall must not make the others compute theirs again.
    /// </summary>
    internal ref readonly Shape2D WorldShape()
    {
        if (!cachedShapeValid)
        {
            // Reads the world matrix, which leaves the pose fresh: its next change is told to us.
            cachedShape = ComputeWorldShape();
            cachedShapeValid = true;
        }

        return ref cachedShape;
    }

    /// <summary>True while the world shape from the last query is still valid.</summary>
    internal bool ShapeCached => cachedShapeValid;

    /// <summary>True while the collider takes part in queries.</summary>
    internal bool InQueries => registeredIn is not null;

    /// <summary>The grid cells the collider is filed in (see <see cref="ColliderGrid"/>).</summary>
    internal ColliderGrid.CellRange GridCells { get; set; } = ColliderGrid.CellRange.None;

    /// <summary>Waiting to be filed again at the grid's next query.</summary>
    internal bool GridMoved { get; set; }

    /// <summary>The grid query that last took this collider, so each query takes it once.</summary>
    internal int GridStamp { get; set; }

    void IPoseDependent.PoseChanged() => ShapeChanged();

    private protected abstract Shape2D ComputeWorldShape();

    /// <summary>Called by a shape setting that changed (size, radius, offset).</summary>
    private protected void ShapeChanged()
    {
        cachedShapeValid = false;
        grid?.MarkMoved(this);
    }

    /// <summary>Centre, unit x axis in the plane and lossy scale of a local point of this node.</summary>
    private protected (Vector2 Center, Vector2 AxisX, Vector2 Scale) Placement()
    {
        var t = Transform;
        var center = t.TransformPoint(new Vector3(Offset, 0));
        var rotation = t.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var axis = new Vector2(right.X, right.Y);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Turned edge-on about y: take the plane direction from the up axis instead.
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            axis = new Vector2(up.Y, -up.X);
        }

        var scale = t.LossyScale;
        return (new Vector2(center.X, center.Y), Vector2.Normalize(axis), new Vector2(scale.X, scale.Y));
    }

    protected internal sealed override void OnEnable()
    {
        registeredIn = Node.Runtime.Set<Collider2D>();
        registeredIn.Add(this);
        grid = Node.Runtime.Service<ColliderGrid>();
        grid.MarkMoved(this);
    }

    protected internal sealed override void OnDisable()
    {
        registeredIn?.Remove(this);
        registeredIn = null;
        grid?.Remove(this);
        grid = null;
    }
}
