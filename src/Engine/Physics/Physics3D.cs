using System.Numerics;

namespace Norvale.Engine.Physics;

/// <summary>
/// 3D collision queries against the box colliders of the current engine instance, at their
/// current transforms. Exact geometry, touching counts as overlapping. A ray reports the
/// surfaces it enters: a box that contains the ray's origin is not hit. A missing layer mask
/// means every layer; forms with a results array write at most its length and allocate nothing.
/// </summary>
public static class Physics3D
{
    internal static List<BoxCollider> Colliders => Runtime.Current.Set<BoxCollider>().Items;

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, LayerMask? layerMask = null) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>The nearest hit within <paramref name="maxDistance"/> (ties: the earlier created box).</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, LayerMask? layerMask = null)
    {
        hit = default;
        var colliders = Colliders;
        var length = Length(maxDistance);
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (Passes(c, layerMask)
                && c.WorldBox().Raycast(ray.Origin, ray.Direction, length, out var d, out var normal)
                && (hit.Collider is null || d < hit.Distance))
            {
                hit = new RaycastHit(c, ray.GetPoint(d), normal, d);
            }
        }

        return hit.Collider is not null;
    }

    /// <summary>Every hit, nearest first, as a new array.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, LayerMask? layerMask = null)
    {
        var colliders = Colliders;
        var found = new List<RaycastHit>();
        var length = Length(maxDistance);
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (Passes(c, layerMask) && c.WorldBox().Raycast(ray.Origin, ray.Direction, length, out var d, out var normal))
            {
                found.Add(new RaycastHit(c, ray.GetPoint(d), normal, d));
            }
        }

        // Stable, so equal distances keep creation order as in the buffered form.
        return found.OrderBy(static h => h.Distance).ToArray();
    }

    /// <summary>The nearest hits into <paramref name="results"/>, sorted by distance; returns the count.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, LayerMask? layerMask = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        var colliders = Colliders;
        var length = Length(maxDistance);
        var count = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (results.Length > 0
                && Passes(c, layerMask)
                && c.WorldBox().Raycast(ray.Origin, ray.Direction, length, out var d, out var normal))
            {
                count = HitOrder.Insert(results, count, new RaycastHit(c, ray.GetPoint(d), normal, d), static h => h.Distance);
            }
        }

        return count;
    }

    /// <summary>Boxes touching the sphere, in creation order, as a new array.</summary>
    public static BoxCollider[] OverlapSphere(Vector3 center, float radius, LayerMask? layerMask = null) =>
        All(new Query(center, radius), layerMask);

    public static int OverlapSphereNonAlloc(Vector3 center, float radius, BoxCollider?[] results, LayerMask? layerMask = null) =>
        Fill(new Query(center, radius), results, layerMask);

    /// <summary>Boxes touching the box of <paramref name="halfExtents"/> turned by <paramref name="orientation"/>, in creation order.</summary>
    public static BoxCollider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, LayerMask? layerMask = null) =>
        All(new Query(new OrientedBox(center, orientation, halfExtents)), layerMask);

    public static BoxCollider[] OverlapBox(Vector3 center, Vector3 halfExtents, LayerMask? layerMask = null) =>
        OverlapBox(center, halfExtents, Quaternion.Identity, layerMask);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Quaternion orientation, BoxCollider?[] results, LayerMask? layerMask = null) =>
        Fill(new Query(new OrientedBox(center, orientation, halfExtents)), results, layerMask);

    internal static bool Passes(BoxCollider c, LayerMask? layerMask) => layerMask is not { } mask || mask.Contains(c.Node.Layer);

    // A negative or NaN length casts nothing.
    private static float Length(float distance) => distance >= 0 ? distance : 0;

    private static BoxCollider[] All(in Query query, LayerMask? layerMask)
    {
        var colliders = Colliders;
        var found = new List<BoxCollider>();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (Passes(c, layerMask) && query.Hits(c))
            {
                found.Add(c);
            }
        }

        return found.ToArray();
    }

    private static int Fill(in Query query, BoxCollider?[] results, LayerMask? layerMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        var colliders = Colliders;
        var count = 0;
        for (var i = 0; i < colliders.Count && count < results.Length; i++)
        {
            var c = colliders[i];
            if (Passes(c, layerMask) && query.Hits(c))
            {
                results[count++] = c;
            }
        }

        return count;
    }

    /// <summary>A sphere or a box to test colliders against.</summary>
    private readonly struct Query
    {
        private readonly OrientedBox box;
        private readonly Vector3 center;
        private readonly float radius;
        private readonly bool isSphere;

        public Query(Vector3 center, float radius)
        {
            this.center = center;
            this.radius = MathF.Abs(radius);
            isSphere = true;
            box = default;
        }

        public Query(OrientedBox box)
        {
            this.box = box;
            center = default;
            radius = 0;
            isSphere = false;
        }

        public bool Hits(BoxCollider c) => isSphere ? c.WorldBox().OverlapsSphere(center, radius) : c.WorldBox().Overlaps(box);
    }
}
