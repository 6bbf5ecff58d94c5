using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.TopView;

namespace Norvale;

/// <summary>
/// The geometry of wall lines and segments that the plan, the 3D view and the summary share, and
/// a few small numeric, scene and UI conveniences. A wall line uses positions 0 and 1 only; a 2D
/// value taken from a position is its (x, y).
/// </summary>
public static class Extensions
{
    /// <summary>Positions closer than 1e-5 m count as one (compared squared, as floats).</summary>
    private const float PositionEqualitySqr = 9.99999944e-11f;

    private const float PointFitMargin = 0.1f;

    private const string PositionNotFound = "Renderer does not contain specified position";

    /// <summary>Result buffer of the overlap tests; each test empties it first, so none sees more than 5 colliders.</summary>
    public static readonly Collider2D?[] colliderResultsCache = new Collider2D?[5];

    // ---- Orientation and measures ---------------------------------------------------------

    public static InteractiveObjectOrientation LineOrientation(this LineRenderer renderer) =>
        Orientation(renderer.GetPosition(0), renderer.GetPosition(1));

    public static InteractiveObjectOrientation LineOrientation(this LineSegment lineSegment) =>
        Orientation(lineSegment.Positions[0], lineSegment.Positions[1]);

    public static bool IsHorizontal(this LineSegment lineSegment) =>
        lineSegment.LineOrientation() == InteractiveObjectOrientation.Horizontal;

    public static bool IsHorizontal(this LineRenderer lineSegment) =>
        lineSegment.LineOrientation() == InteractiveObjectOrientation.Horizontal;

    /// <summary>For a 3D wall box: longer along x than along z.</summary>
    public static bool IsHorizontalWall(this Node wall)
    {
        var scale = wall.Transform.LocalScale;
        return scale.X > scale.Z;
    }

    /// <summary>The orientation the line would have with <paramref name="newSecondPosition"/> as its position 1.</summary>
    public static InteractiveObjectOrientation OrientationWithNewPosition(this LineRenderer renderer, Vector3 newSecondPosition) =>
        Orientation(renderer.GetPosition(0), newSecondPosition);

    public static float Length(this LineRenderer renderer) => Vector2.Distance(Flat(renderer.GetPosition(0)), Flat(renderer.GetPosition(1)));

    public static Vector3 MidPoint(this LineRenderer renderer) => (renderer.GetPosition(0) + renderer.GetPosition(1)) / 2f;

    public static Vector3 MidPoint(this LineSegment segment) => (segment.Positions[0] + segment.Positions[1]) / 2f;

    public static Vector3 DefaultPosition(this LineRenderer renderer) => renderer.GetPosition(0);

    public static LineSegment AsSegment(this LineRenderer renderer) => new(renderer.GetPosition(0), renderer.GetPosition(1));

    /// <summary>One end left of x = 0 and one right of it; an end exactly on 0 counts for neither side.</summary>
    public static bool CrossesCenter(this LineSegment lineSegment)
    {
        var left = false;
        var right = false;
        foreach (var p in lineSegment.Positions)
        {
            left |= p.X < 0;
            right |= p.X > 0;
        }

        return left && right;
    }

    public static Vector3 LowerWallPosition(this LineSegment lineSegment) => Extreme(lineSegment, static p => p.Y, smallest: true);

    public static Vector3 UpperWallPosition(this LineSegment lineSegment) => Extreme(lineSegment, static p => p.Y, smallest: false);

    public static Vector3 LeftWallPosition(this LineSegment lineSegment) => Extreme(lineSegment, static p => p.X, smallest: true);

    public static Vector3 RightWallPosition(this LineSegment lineSegment) => Extreme(lineSegment, static p => p.X, smallest: false);

    // ---- Lookup of positions --------------------------------------------------------------

    /// <summary>0 or 1 for the line position equal to <paramref name="position"/>; 1 when both are; -1 when neither.</summary>
    public static int GetPositionIndex(this LineRenderer renderer, Vector3 position)
    {
        var index = -1;
        for (var i = 0; i < 2; i++)
        {
            if (AreEqual(renderer.GetPosition(i), position))
            {
                index = i;
            }
        }

        return index;
    }

    /// <summary>The line's other end; position 0 when both ends equal <paramref name="position"/>.</summary>
    public static Vector3 GetOtherPosition(this LineRenderer renderer, Vector3 position) =>
        OtherPosition(renderer.GetPosition(0), renderer.GetPosition(1), position);

    /// <summary>The segment's other end; position 0 when both ends equal <paramref name="position"/>.</summary>
    public static Vector3 GetOtherPosition(this LineSegment renderer, Vector3 position) =>
        OtherPosition(renderer.Positions[0], renderer.Positions[1], position);

    /// <summary>Writes positions 0 and 1 into a two-element array; a missing or shorter array is left alone.</summary>
    public static void CopyToArray(this LineRenderer renderer, ref Vector3[]? positions)
    {
        if (positions is null || positions.Length < 2)
        {
            return;
        }

        if (positions.Length > 2)
        {
            throw new ArgumentException("Array length should be equal to 2");
        }

        positions[0] = renderer.GetPosition(0);
        positions[1] = renderer.GetPosition(1);
    }

    // ---- Range and point tests ------------------------------------------------------------

    /// <summary>True when <paramref name="v1"/> lies strictly between the two bounds, in either order.</summary>
    public static bool IsInRange(float v1, float v2, float v3) =>
        v2 < v3 ? v1 > v2 && v1 < v3 : v1 > v3 && v1 < v2;

    /// <summary>Both segment ends strictly inside the line's extent along the line's axis.</summary>
    public static bool IsSegmentOnLine(this LineRenderer renderer, LineSegment segment)
    {
        var horizontal = renderer.IsHorizontal();
        var a0 = Axis(renderer.GetPosition(0), horizontal);
        var a1 = Axis(renderer.GetPosition(1), horizontal);
        return IsInRange(Axis(segment.Positions[0], horizontal), a0, a1)
            && IsInRange(Axis(segment.Positions[1], horizontal), a0, a1);
    }

    /// <summary>The point's coordinate along the line's axis lies strictly between the line's ends; the other coordinate is not looked at.</summary>
    public static bool IsPointOnLine(this LineRenderer renderer, Vector2 point)
    {
        var horizontal = renderer.IsHorizontal();
        return IsInRange(horizontal ? point.X : point.Y, Axis(renderer.GetPosition(0), horizontal), Axis(renderer.GetPosition(1), horizontal));
    }

    /// <summary>The end nearer to the point in 2D; position 0 on a tie.</summary>
    public static Vector3 ClosestPosition(this LineRenderer renderer, Vector2 point)
    {
        var p0 = renderer.GetPosition(0);
        var p1 = renderer.GetPosition(1);
        return Vector2.Distance(point, Flat(p0)) > Vector2.Distance(point, Flat(p1)) ? p1 : p0;
    }

    /// <summary>On the line and more than 10 cm from its nearer end.</summary>
    public static bool PointFitsOnLine(this LineRenderer renderer, Vector2 point) =>
        renderer.IsPointOnLine(point) && Vector2.Distance(Flat(renderer.ClosestPosition(point)), point) > PointFitMargin;

    // ---- Overlap tests --------------------------------------------------------------------

    /// <summary>
    /// Any collider of the layers in a box along the line: the line's length by
    /// <paramref name="boxSize"/> across it, centred on its midpoint. The line's own collider counts.
    /// </summary>
    public static bool OverlapsBox(this LineRenderer renderer, LayerMask WallObjects, float boxSize)
    {
        colliderResultsCache.Clear();
        var length = renderer.Length();
        var size = renderer.IsHorizontal() ? new Vector2(length, boxSize) : new Vector2(boxSize, length);
        return Physics2D.OverlapBoxNonAlloc(Flat(renderer.MidPoint()), size, 0f, colliderResultsCache, WallObjects) > 0;
    }

    /// <summary><see cref="OverlapsBox"/> found a collider that is not the line's own or under its node.</summary>
    public static bool OverlapsLayerAsBox(this LineRenderer renderer, LayerMask WallObjects, float boxSize) =>
        renderer.OverlapsBox(WallObjects, boxSize) && AnyForeignResult(renderer);

    /// <summary><see cref="OverlapsBox"/> found another wall that runs the same way as this one.</summary>
    public static bool OverlapsWallOfSameOrientation(this LineRenderer renderer, LayerMask LineLayer, float boxSize)
    {
        if (!renderer.OverlapsBox(LineLayer, boxSize))
        {
            return false;
        }

        var orientation = renderer.LineOrientation();
        foreach (var collider in colliderResultsCache)
        {
            if (collider is null || renderer.Node.IsSelfOrDescendant(collider.Node))
            {
                continue;
            }

            var other = collider.Node.GetComponentInChildren<LineColliderBehaviour>()?.Line;
            if (other is not null && other.LineOrientation() == orientation)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A foreign collider of the layers in the rectangle spanned by the line's two ends.</summary>
    public static bool OverlapsLayer(this LineRenderer renderer, LayerMask WallObjects)
    {
        colliderResultsCache.Clear();
        return Physics2D.OverlapAreaNonAlloc(Flat(renderer.GetPosition(0)), Flat(renderer.GetPosition(1)), colliderResultsCache, WallObjects) > 0
            && AnyForeignResult(renderer);
    }

    /// <summary>A foreign collider of the layers at the line's midpoint.</summary>
    public static bool MidpointOverlapsLayer(this LineRenderer renderer, LayerMask WallObjects)
    {
        colliderResultsCache.Clear();
        return Physics2D.OverlapPointNonAlloc(Flat(renderer.MidPoint()), colliderResultsCache, WallObjects) > 0
            && AnyForeignResult(renderer);
    }

    // ---- Numeric, scene and UI conveniences -----------------------------------------------

    public static float Half(this float number) => number * 0.5f;

    public static float Quorter(this float number) => number * 0.5f * 0.5f;

    public static float Doubled(this float number) => number + number;

    /// <summary>Empties every element (null, or zero for value types).</summary>
    public static void Clear(this Array array) => Array.Clear(array);

    /// <summary>Asks for the destruction of every child of the node (at the end of the frame).</summary>
    public static Node Clear(this Node node)
    {
        foreach (var child in node.Children)
        {
            EngineObject.Destroy(child);
        }

        return node;
    }

    /// <summary>Gives the node the global scale asked for, whatever its parents' scales.</summary>
    public static void SetGlobalScale(this Node node, Vector3 globalScale)
    {
        var transform = node.Transform;
        transform.LocalScale = Vector3.One;
        var g = transform.LossyScale;
        transform.LocalScale = new Vector3(globalScale.X / g.X, globalScale.Y / g.Y, globalScale.Z / g.Z);
    }

    /// <summary>
    /// Sets the v texture coordinate of the listed vertices: <paramref name="value2"/> for the
    /// first three, <paramref name="value"/> for the rest. u stays as it is.
    /// </summary>
    public static void SetMeshUVS(this Mesh mesh, int[] vertices, float value, float value2)
    {
        if (vertices.Length < 3)
        {
            throw new ArgumentException("At least three vertices are needed", nameof(vertices));
        }

        var uv = mesh.Uv;
        for (var i = 0; i < vertices.Length; i++)
        {
            uv[vertices[i]].Y = i < 3 ? value2 : value;
        }

        mesh.Uv = uv;
    }

    /// <summary>
    /// One of the nodes, chosen uniformly at random. Not an extension method: beside LINQ's
    /// Any() it would turn a yes/no question into a random pick.
    /// </summary>
    public static Node Any(Node[] objects)
    {
        if (objects.Length == 0)
        {
            throw new ArgumentException("There is nothing to choose from", nameof(objects));
        }

        return objects[Random.Shared.Next(0, objects.Length)];
    }

    /// <summary>The first toggle of the group that is on, or null.</summary>
    public static Toggle? GetActive(this ToggleGroup aGroup)
    {
        foreach (var toggle in aGroup.ActiveToggles())
        {
            return toggle;
        }

        return null;
    }

    /// <summary>Calls the action for each element; the enumerator is disposed also when the action throws.</summary>
    public static void ForEach<T>(this IEnumerable<T> source, Action<T> action)
    {
        using var enumerator = source.GetEnumerator();
        while (enumerator.MoveNext())
        {
            action(enumerator.Current);
        }
    }

    /// <summary>The terrace model's catalogue name; null for a value that is no model.</summary>
    public static string? AsString(this TerraceModel model) => model switch
    {
        TerraceModel.None => string.Empty,
        TerraceModel.A or TerraceModel.B or TerraceModel.C => Norvale.Vocabulary.TerraceNames.Models[(int)model - 1].Csv,
        _ => null,
    };

    // ---- Helpers --------------------------------------------------------------------------

    private static InteractiveObjectOrientation Orientation(Vector3 p0, Vector3 p1) =>
        MathF.Abs(p0.X - p1.X) > MathF.Abs(p0.Y - p1.Y) ? InteractiveObjectOrientation.Horizontal : InteractiveObjectOrientation.Vertical;

    private static bool AreEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < PositionEqualitySqr;

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    private static float Axis(Vector3 p, bool horizontal) => horizontal ? p.X : p.Y;

    // The last end that differs wins; with both ends equal to the position it is end 0.
    private static Vector3 OtherPosition(Vector3 p0, Vector3 p1, Vector3 position)
    {
        var found = false;
        var other = 0;
        if (AreEqual(p0, position))
        {
            found = true;
        }

        if (AreEqual(p1, position))
        {
            found = true;
        }
        else
        {
            other = 1;
        }

        if (!found)
        {
            throw new ArgumentException(PositionNotFound);
        }

        return other == 1 ? p1 : p0;
    }

    private static Vector3 Extreme(LineSegment segment, Func<Vector3, float> key, bool smallest)
    {
        var best = smallest ? float.MaxValue : float.MinValue;
        var result = Vector3.Zero;
        foreach (var p in segment.Positions)
        {
            var k = key(p);
            if (smallest ? k < best : k > best)
            {
                best = k;
                result = p;
            }
        }

        return result;
    }

    private static bool AnyForeignResult(LineRenderer renderer)
    {
        foreach (var collider in colliderResultsCache)
        {
            if (collider is not null && !renderer.Node.IsSelfOrDescendant(collider.Node))
            {
                return true;
            }
        }

        return false;
    }
}
