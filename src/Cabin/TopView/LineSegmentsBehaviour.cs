using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;

namespace Norvale.TopView;

/// <summary>
/// Splits a wall into the pieces between the walls that cross it and the doors and windows in it;
/// the dimension labels show the length of each piece. Recomputed whenever the wall's hub
/// announces a change.
/// </summary>
public sealed class LineSegmentsBehaviour : Behaviour
{
    // Colliders found on the wall; shared by all walls (recomputes never nest) and grown when full.
    private static Collider2D?[] found = new Collider2D?[32];

    // Every piece this wall ever needed; the first LineSegments.Count of them are in use. A
    // recompute rewrites them in place, so a drag allocates nothing.
    private readonly List<LineSegment> pieces = new();
    private readonly List<Vector2> points = new();

    // What the pieces were last computed from: the area's version and the wall's ends.
    private (long Version, Vector3 P0, Vector3 P1, LayerMask Layers)? computedFor;

    /// <summary>
    /// The pieces in ascending order along the wall's axis; one list per enable, refilled in place.
    /// The pieces themselves are reused by the next recompute.
    /// </summary>
    public List<LineSegment> LineSegments { get; private set; } = new();

    /// <summary>How often the pieces were computed anew; equal between two raises means the same pieces.</summary>
    public long Recomputes { get; private set; }

    /// <summary>The wall's own collider, never a split (set by the wall template).</summary>
    public Collider2D? Collider;

    /// <summary>The wall's line (set by the wall template).</summary>
    public LineRenderer Line = null!;

    /// <summary>The wall's hub; without one the segments are computed on enable only.</summary>
    public UpdateHubBehaviour? UpdateHub;

    /// <summary>Layers of the colliders that split the wall: walls, doors and windows.</summary>
    public LayerMask IntersectionsLayers;

    /// <summary>
    /// Raised after every recomputation with <see cref="LineSegments"/> itself; the list and its
    /// pieces are rewritten by the next one, so copy what you keep.
    /// </summary>
    public event Action<List<LineSegment>> SegmentsChanged = delegate { };

    /// <summary>
    /// Recomputes the segments and raises <see cref="SegmentsChanged"/>. Where neither the wall
    /// nor anything in its area moved since the last recompute, the pieces are kept as they are
    /// (a drag announces every step to every wall; only the walls near it have anything to redo).
    /// </summary>
    public void GetLineSegments()
    {
        var p0 = Line.GetPosition(0);
        var p1 = Line.GetPosition(1);
        var version = Physics2D.AreaVersion(Flat(p0), Flat(p1));
        if (computedFor is { } last && last.Version == version && last.P0 == p0 && last.P1 == p1 && last.Layers == IntersectionsLayers)
        {
            SegmentsChanged(LineSegments);
            return;
        }

        computedFor = (version, p0, p1, IntersectionsLayers);
        Recomputes++;
        LineSegments.Clear();
        var colliders = FindColliders(Flat(p0), Flat(p1));
        // The wall's own collider lies on its line and is always found; it alone splits nothing.
        if (!FoundOtherThanOwn(colliders))
        {
            AddPiece(p0, p1);
        }
        else
        {
            var sorted = GetIntersectPositions(colliders);
            for (var i = 1; i < sorted.Count; i++)
            {
                AddPiece(new Vector3(sorted[i - 1], 0), new Vector3(sorted[i], 0));
            }
        }

        // The shared buffer should not keep removed walls alive.
        colliders.Clear();

        SegmentsChanged(LineSegments);
    }

    /// <summary>
    /// The wall's ends and the split points of the colliders (its own skipped), sorted along the
    /// wall's axis; equal keys keep their order and duplicates stay. The list is this wall's own
    /// and is refilled by the next call.
    /// </summary>
    public List<Vector2> GetIntersectPositions(ReadOnlySpan<Collider2D?> colliders)
    {
        points.Clear();
        points.Add(Flat(Line.GetPosition(0)));
        var orientation = Line.LineOrientation();
        foreach (var collider in colliders)
        {
            if (collider is null || collider == Collider)
            {
                continue;
            }

            if (!AddLineColliderPoint(collider, points, orientation))
            {
                AddDoorColliderPoints(collider, points, orientation);
            }
        }

        points.Add(Flat(Line.GetPosition(1)));
        SortStable(points, orientation == InteractiveObjectOrientation.Horizontal);
        return points;
    }

    /// <summary>Adds where a crossing wall meets this wall's axis; false when the collider is no wall or runs the same way.</summary>
    public bool AddLineColliderPointIfNeeded(Collider2D collider, List<Vector2> positionsList) =>
        AddLineColliderPoint(collider, positionsList, Line.LineOrientation());

    /// <summary>Adds both edges of a box collider (a door, a window, a parallel wall) on this wall's axis.</summary>
    public void AddDoorColliderPointIfNeeded(Collider2D collider, List<Vector2> positionsList) =>
        AddDoorColliderPoints(collider, positionsList, Line.LineOrientation());

    private static bool AddLineColliderPoint(Collider2D collider, List<Vector2> positionsList, InteractiveObjectOrientation orientation)
    {
        var other = collider.GetComponent<LineColliderBehaviour>();
        if (other is null)
        {
            return false;
        }

        var otherOrientation = other.Line.LineOrientation();
        if (otherOrientation == orientation)
        {
            return false;
        }

        var start = positionsList[0];
        var otherStart = other.Line.GetPosition(0);
        positionsList.Add(otherOrientation == InteractiveObjectOrientation.Vertical
            ? new Vector2(otherStart.X, start.Y)
            : new Vector2(start.X, otherStart.Y));
        return true;
    }

    private static void AddDoorColliderPoints(Collider2D collider, List<Vector2> positionsList, InteractiveObjectOrientation orientation)
    {
        if (collider is not BoxCollider2D)
        {
            return;
        }

        var c = collider.Transform.Position;
        var s = collider.Bounds.Size;
        var start = positionsList[0];
        if (orientation == InteractiveObjectOrientation.Horizontal)
        {
            positionsList.Add(new Vector2(c.X - (s.X * 0.5f), start.Y));
            positionsList.Add(new Vector2(c.X + (s.X * 0.5f), start.Y));
        }
        else
        {
            positionsList.Add(new Vector2(start.X, c.Y + (s.Y * 0.5f)));
            positionsList.Add(new Vector2(start.X, c.Y - (s.Y * 0.5f)));
        }
    }

    protected override void OnEnable()
    {
        if (UpdateHub is not null)
        {
            UpdateHub.WallChanged += OnObjectUpdated;
        }

        LineSegments = new List<LineSegment>();
        computedFor = null;
        Recomputes++;
        GetLineSegments();
    }

    protected override void OnDisable()
    {
        if (UpdateHub is not null)
        {
            UpdateHub.WallChanged -= OnObjectUpdated;
        }
    }

    private void OnObjectUpdated(object? payload) => GetLineSegments();

    private Span<Collider2D?> FindColliders(Vector2 a, Vector2 b)
    {
        var count = Physics2D.OverlapAreaNonAlloc(a, b, found, IntersectionsLayers);
        while (count == found.Length)
        {
            found = new Collider2D?[found.Length * 2];
            count = Physics2D.OverlapAreaNonAlloc(a, b, found, IntersectionsLayers);
        }

        return found.AsSpan(0, count);
    }

    private void AddPiece(Vector3 a, Vector3 b)
    {
        var index = LineSegments.Count;
        if (index == pieces.Count)
        {
            pieces.Add(new LineSegment(a, b));
        }
        else
        {
            pieces[index].Set(a, b);
        }

        LineSegments.Add(pieces[index]);
    }

    private bool FoundOtherThanOwn(ReadOnlySpan<Collider2D?> colliders)
    {
        foreach (var collider in colliders)
        {
            if (collider != Collider)
            {
                return true;
            }
        }

        return false;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    // Insertion sort: stable, allocation-free, and the points arrive nearly in order (colliders
    // are reported in creation order, walls mostly drawn along the plan).
    private static void SortStable(List<Vector2> points, bool byX)
    {
        for (var i = 1; i < points.Count; i++)
        {
            var item = points[i];
            var key = byX ? item.X : item.Y;
            var j = i - 1;
            while (j >= 0 && (byX ? points[j].X : points[j].Y) > key)
            {
                points[j + 1] = points[j];
                j--;
            }

            points[j + 1] = item;
        }
    }
}
