using System.Numerics;

namespace Norvale.Engine.Physics;

/// <summary>
/// 2D collision queries against the colliders of the current engine instance. Queries see the
/// transforms as they are now; there is no simulation step to wait for.
/// <para>
/// Geometry is exact: boxes are tested by separating axes, circles as circles. Touching counts:
/// a point on an edge is inside, and shapes that share only an edge or a corner overlap (within
/// 1e-5 m, so that float rounding of a turned box does not decide a contact).
/// </para>
/// <para>
/// Forms that take a results array write at most its length, in creation order of the colliders
/// (by distance for ray casts), leave the rest of the array alone and allocate nothing. A missing
/// layer mask means every layer. Triggers are reported while <see cref="QueriesHitTriggers"/> is on.
/// </para>
/// </summary>
public static class Physics2D
{
    private static List<Collider2D> Colliders => Runtime.Current.Set<Collider2D>().Items;

    private static ColliderGrid Grid => Runtime.Current.Service<ColliderGrid>();

    // The colliders near a box, in creation order: the broad phase leaves the order and the hits as a scan of all would give them.
    private static List<Collider2D> Near(Vector2 min, Vector2 max) => Grid.Candidates(min, max, Colliders);

    private static List<Collider2D> AlongRay(Vector2 origin, Vector2 unit, float length)
    {
        if (!float.IsFinite(length))
        {
            return Colliders;
        }

        var end = origin + (unit * length);
        return Near(Vector2.Min(origin, end), Vector2.Max(origin, end));
    }

    private static Physics2DSettings Settings => Runtime.Current.Service<Physics2DSettings>();

    /// <summary>Whether the queries of this class report triggers; on by default.</summary>
    public static bool QueriesHitTriggers
    {
        get => Settings.QueriesHitTriggers;
        set => Settings.QueriesHitTriggers = value;
    }

    /// <summary>
    /// A number that grows whenever a collider comes into, leaves, moves in or changes its shape in
    /// the axis-aligned rectangle with corners <paramref name="pointA"/> and <paramref name="pointB"/>
    /// (a layer change does not count). Equal numbers at two times mean that an area query there
    /// would answer the same, so a result computed from one can be kept.
    /// </summary>
    public static long AreaVersion(Vector2 pointA, Vector2 pointB) =>
        Grid.AreaVersion(Vector2.Min(pointA, pointB), Vector2.Max(pointA, pointB));

    /// <summary>The number <see cref="AreaVersion"/> of the whole plane: the count of the last change anywhere.</summary>
    public static long Version => Grid.Version;

    /// <summary>
    /// A rectangle that holds every change counted by <see cref="AreaVersion"/> after
    /// <paramref name="version"/> (<paramref name="min"/> beyond <paramref name="max"/> where there
    /// was none), so that a reader of many areas asks only those it touches. False where this is
    /// not known (the changes go back further than kept, or one reached everywhere): then each
    /// area must be asked itself.
    /// </summary>
    public static bool ChangedSince(long version, out Vector2 min, out Vector2 max) =>
        Grid.ChangedSince(version, out min, out max);

    public static Collider2D? OverlapPoint(Vector2 point, LayerMask? layerMask = null) =>
        First(new Query(point), layerMask);

    public static int OverlapPointNonAlloc(Vector2 point, Collider2D?[] results, LayerMask? layerMask = null) =>
        Fill(new Query(point), results, layerMask);

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>, turned by <paramref name="angle"/> degrees.</summary>
    public static Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle, LayerMask? layerMask = null) =>
        First(new Query(Shape2D.Box(center, size, angle)), layerMask);

    public static int OverlapBoxNonAlloc(Vector2 center, Vector2 size, float angle, Collider2D?[] results, LayerMask? layerMask = null) =>
        Fill(new Query(Shape2D.Box(center, size, angle)), results, layerMask);

    /// <summary>Every collider in the box, without a limit, as a new array.</summary>
    public static Collider2D[] OverlapBoxAll(Vector2 center, Vector2 size, float angle, LayerMask? layerMask = null) =>
        All(new Query(Shape2D.Box(center, size, angle)), layerMask);

    /// <summary>Every collider in the box into <paramref name="results"/> (cleared first), without allocating; returns the count.</summary>
    public static int OverlapBoxAll(Vector2 center, Vector2 size, float angle, List<Collider2D> results, LayerMask? layerMask = null) =>
        All(new Query(Shape2D.Box(center, size, angle)), results, layerMask);

    public static Collider2D? OverlapCircle(Vector2 center, float radius, LayerMask? layerMask = null) =>
        First(new Query(Shape2D.Circle(center, radius)), layerMask);

    public static int OverlapCircleNonAlloc(Vector2 center, float radius, Collider2D?[] results, LayerMask? layerMask = null) =>
        Fill(new Query(Shape2D.Circle(center, radius)), results, layerMask);

    /// <summary>The axis-aligned rectangle with opposite corners <paramref name="pointA"/> and <paramref name="pointB"/>; it may be flat.</summary>
    public static Collider2D? OverlapArea(Vector2 pointA, Vector2 pointB, LayerMask? layerMask = null) =>
        First(new Query(Shape2D.Area(pointA, pointB)), layerMask);

    public static int OverlapAreaNonAlloc(Vector2 pointA, Vector2 pointB, Collider2D?[] results, LayerMask? layerMask = null) =>
        Fill(new Query(Shape2D.Area(pointA, pointB)), results, layerMask);

    /// <summary>Every collider in the area, without a limit, as a new array.</summary>
    public static Collider2D[] OverlapAreaAll(Vector2 pointA, Vector2 pointB, LayerMask? layerMask = null) =>
        All(new Query(Shape2D.Area(pointA, pointB)), layerMask);

    /// <summary>Every collider in the area into <paramref name="results"/> (cleared first), without allocating; returns the count.</summary>
    public static int OverlapAreaAll(Vector2 pointA, Vector2 pointB, List<Collider2D> results, LayerMask? layerMask = null) =>
        All(new Query(Shape2D.Area(pointA, pointB)), results, layerMask);

    /// <summary>
    /// The nearest hit of a ray along <paramref name="direction"/> (any length) within
    /// <paramref name="distance"/>; the default value when nothing is hit. A ray that starts
    /// inside a collider hits it at distance 0.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, LayerMask? layerMask = null)
    {
        var nearest = default(RaycastHit2D);
        var unit = Unit(direction);
        var length = Length(distance);
        var colliders = AlongRay(origin, unit, length);
        var hitTriggers = QueriesHitTriggers;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (Passes(c, layerMask, hitTriggers)
                && c.WorldShape().Raycast(origin, unit, length, out var d, out var normal)
                && (nearest.Collider is null || d < nearest.Distance))
            {
                nearest = Hit(c, origin, unit, d, normal, length);
            }
        }

        return nearest;
    }

    /// <summary>Hits of a ray into <paramref name="results"/>, nearest first (ties in creation order); returns the count.</summary>
    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, LayerMask? layerMask = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        var unit = Unit(direction);
        var length = Length(distance);
        var colliders = AlongRay(origin, unit, length);
        var hitTriggers = QueriesHitTriggers;
        var count = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (results.Length > 0
                && Passes(c, layerMask, hitTriggers)
                && c.WorldShape().Raycast(origin, unit, length, out var d, out var normal))
            {
                count = InsertByDistance(results, count, Hit(c, origin, unit, d, normal, length));
            }
        }

        return count;
    }

    private static int InsertByDistance(RaycastHit2D[] results, int count, RaycastHit2D hit) =>
        HitOrder.Insert(results, count, hit, static h => h.Distance);

    private static RaycastHit2D Hit(Collider2D c, Vector2 origin, Vector2 unit, float d, Vector2 normal, float length) =>
        new(c, origin + unit * d, normal, d, float.IsPositiveInfinity(length) || length == 0 ? 0 : d / length);

    private static Vector2 Unit(Vector2 direction) =>
        direction.LengthSquared() > 0 ? Vector2.Normalize(direction) : Vector2.Zero;

    // A negative or NaN length casts nothing beyond the origin.
    private static float Length(float distance) => distance >= 0 ? distance : 0;

    private static bool Passes(Collider2D c, LayerMask? layerMask, bool hitTriggers) =>
        (hitTriggers || !c.IsTrigger) && (layerMask is not { } mask || mask.Contains(c.Node.Layer));

    private static Collider2D? First(in Query query, LayerMask? layerMask)
    {
        var colliders = Near(query.Min, query.Max);
        var hitTriggers = QueriesHitTriggers;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (Passes(c, layerMask, hitTriggers) && query.Hits(c))
            {
                return c;
            }
        }

        return null;
    }

    private static int Fill(in Query query, Collider2D?[] results, LayerMask? layerMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        var colliders = Near(query.Min, query.Max);
        var hitTriggers = QueriesHitTriggers;
        var count = 0;
        for (var i = 0; i < colliders.Count && count < results.Length; i++)
        {
            var c = colliders[i];
            if (Passes(c, layerMask, hitTriggers) && query.Hits(c))
            {
                results[count++] = c;
            }
        }

        return count;
    }

    private static Collider2D[] All(in Query query, LayerMask? layerMask)
    {
        var found = Settings.Scratch;
        All(query, found, layerMask);
        var array = found.ToArray();
        found.Clear();
        return array;
    }

    private static int All(in Query query, List<Collider2D> results, LayerMask? layerMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var colliders = Near(query.Min, query.Max);
        var hitTriggers = QueriesHitTriggers;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (Passes(c, layerMask, hitTriggers) && query.Hits(c))
            {
                results.Add(c);
            }
        }

        return results.Count;
    }

    /// <summary>A point or a shape to test colliders against.</summary>
    private readonly struct Query
    {
        private readonly Shape2D shape;
        private readonly Vector2 point;
        private readonly bool isPoint;

        public Query(Vector2 point)
        {
            this.point = point;
            isPoint = true;
            shape = default;
            Min = point;
            Max = point;
        }

        public Query(Shape2D shape)
        {
            this.shape = shape;
            point = default;
            isPoint = false;
            Min = shape.Center - shape.Extents;
            Max = shape.Center + shape.Extents;
        }

        /// <summary>The corners of the box around what is tested.</summary>
        public Vector2 Min { get; }

        public Vector2 Max { get; }

        public bool Hits(Collider2D c) => isPoint ? c.WorldShape().Contains(point) : c.WorldShape().Overlaps(shape);
    }
}
