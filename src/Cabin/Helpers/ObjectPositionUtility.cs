using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.TopView;

namespace Norvale.Helpers;

/// <summary>
/// The free-place search of a piece of furniture over a grid of half the footprint around the
/// wanted point, probing a box of one and a half footprints at each grid point whose footprint
/// lies inside the building. The grid is
/// walked ring by ring outwards (each point's up to eight new neighbours, nearest first), so the
/// place found is the nearest free one, not wherever a first deep branch led; the rings and the
/// probes are bounded, so a plan with no free place left ends the search quickly.
/// </summary>
public sealed class ObjectPositionUtility
{
    /// <summary>Grid rings the walk may go out from the start: 12 m for a 1 m piece.</summary>
    public const int MaxSearchDepth = 24;

    /// <summary>Probe boxes one search may test; a few milliseconds in a crowded plan.</summary>
    public const int MaxProbes = 2500;

    private const float TieTolerance = 1e-5f;

    public readonly Vector3 boundsSize;
    public readonly Vector3 boundsStep;
    public readonly Node Node;
    public readonly BoxCollider2D bounds;
    public readonly LayerMask obstacles;
    private readonly HashSet<Vector3> checkedPositions = [];

    // Reused across searches, so a search allocates nothing once warm.
    private readonly List<Vector3> candidates = new(8);
    private readonly List<Vector3> freeCandidates = [];
    private readonly List<Vector3> freeInRing = [];
    private List<Vector3> ring = [];
    private List<Vector3> nextRing = [];
    private readonly Comparison<Vector3> byNearness;
    private Vector3 origin;
    private int probes;

    public ObjectPositionUtility(Node node, BoxCollider2D bounds, LayerMask obstacles)
    {
        Node = node;
        this.bounds = bounds;
        this.obstacles = obstacles;
        boundsSize = new Vector3(bounds.Size.X * 1.5f, bounds.Size.Y * 1.5f, 0);
        boundsStep = new Vector3(bounds.Size.X * 0.5f, bounds.Size.Y * 0.5f, 0);
        byNearness = CompareNearness;
    }

    /// <summary>Probe boxes the last search tested.</summary>
    public int ProbeCount => probes;

    /// <summary>The nearest free place around <paramref name="position"/>, or none (logged "Error") when the bounded search finds nothing.</summary>
    public Vector3? GetValidPosition(Vector3 position)
    {
        checkedPositions.Clear();
        probes = 0;
        if (boundsStep.X > 0 && boundsStep.Y > 0 && float.IsFinite(position.X) && float.IsFinite(position.Y)
            && GetValidCandidate(position, out var candidate))
        {
            return candidate;
        }

        Debug.Log("Error");
        return null;
    }

    /// <summary>Walks the rings around <paramref name="initialPosition"/>; the first ring with a free point gives the one nearest the piece.</summary>
    internal bool GetValidCandidate(Vector3 initialPosition, out Vector3 candidate)
    {
        candidate = initialPosition;
        ring.Clear();
        ring.Add(initialPosition);
        for (var depth = 0; depth < MaxSearchDepth && ring.Count > 0 && probes < MaxProbes; depth++)
        {
            nextRing.Clear();
            freeInRing.Clear();
            foreach (var point in ring)
            {
                var around = PositionCandidates(point);
                nextRing.AddRange(around);
                freeInRing.AddRange(ValidCandidates(around));
                if (probes >= MaxProbes)
                {
                    break;
                }
            }

            if (freeInRing.Count > 0)
            {
                StableSort(freeInRing);
                candidate = freeInRing[0];
                return true;
            }

            (ring, nextRing) = (nextRing, ring);
        }

        return false;
    }

    /// <summary>The up to 8 grid neighbours of a point not generated before, nearest to the piece first.</summary>
    internal List<Vector3> PositionCandidates(Vector3 initialPosition)
    {
        var list = candidates;
        list.Clear();
        origin = Node.Transform.Position;
        checkedPositions.Add(initialPosition);
        for (var a = -1; a <= 1; a++)
        {
            for (var i = -1; i <= 1; i++)
            {
                var p = new Vector3(initialPosition.X + (a * boundsStep.X), initialPosition.Y + (i * boundsStep.Y), initialPosition.Z);
                if (checkedPositions.Add(p))
                {
                    list.Add(p);
                }
            }
        }

        StableSort(list);
        return list;
    }

    /// <summary>The candidates whose probe box, turned as the piece is, meets no obstacle but the piece itself; in their order.</summary>
    internal List<Vector3> ValidCandidates(List<Vector3> points)
    {
        freeCandidates.Clear();
        var angle = Node.Transform.EulerAngles.Z;
        var size = new Vector2(boundsSize.X, boundsSize.Y);
        var cache = Caches.colliders2DCache;
        var area = Node.Runtime.Service<PlanSession>().WorkingArea;
        var (sin, cos) = MathF.SinCos(angle * MathF.PI / 180f);
        var footprint = bounds.Size;
        var halfX = ((MathF.Abs(cos) * footprint.X) + (MathF.Abs(sin) * footprint.Y)) / 2;
        var halfY = ((MathF.Abs(sin) * footprint.X) + (MathF.Abs(cos) * footprint.Y)) / 2;
        foreach (var c in points)
        {
            // Beyond the outer walls nothing is in the way, and nothing may stand there either.
            if (area is not null && (c.X - halfX < area.LeftBound || c.X + halfX > area.RightBound || c.Y - halfY < area.BottomBound || c.Y + halfY > area.UpperBound))
            {
                continue;
            }

            probes++;
            Array.Clear(cache);
            var count = Physics2D.OverlapBoxNonAlloc(new Vector2(c.X, c.Y), size, angle, cache, obstacles);
            var blocked = false;
            for (var k = 0; k < count; k++)
            {
                if (!ReferenceEquals(cache[k], bounds))
                {
                    blocked = true;
                    break;
                }
            }

            if (!blocked)
            {
                freeCandidates.Add(c);
            }
        }

        Array.Clear(cache);
        return freeCandidates;
    }

    // By distance to the piece, then to the world origin; equal keys keep their generation order.
    // Grid points left and right of the piece are equally near, but not in floats: such
    // differences count as ties.
    private int CompareNearness(Vector3 a, Vector3 b)
    {
        var c = Compare(Vector3.DistanceSquared(a, origin), Vector3.DistanceSquared(b, origin));
        return c != 0 ? c : Compare(a.LengthSquared(), b.LengthSquared());
    }

    private static int Compare(float x, float y) =>
        MathF.Abs(x - y) <= TieTolerance * MathF.Max(1, MathF.Max(MathF.Abs(x), MathF.Abs(y))) ? 0 : x.CompareTo(y);

    // Insertion sort: stable, and at most 8 points.
    private void StableSort(List<Vector3> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && byNearness(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }
}
