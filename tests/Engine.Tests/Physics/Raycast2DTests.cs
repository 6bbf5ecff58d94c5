/*
 * Checks 2D raycasts and closest points: hit order, distances, normals, layer masks, and the edge
 * cases of zero length and zero direction. Box places a collider in the engine instance that the
 * host field starts for each test, and the theories feed rows of plain numbers to one small scene
 * each. A ray that misses gives a hit whose Collider is null, so the tests look at that before
 * reading the distance.
 */
using System.Numerics;
using Norvale.Engine.Physics;
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Physics;

public sealed class Raycast2DTests : IDisposable
{
    private readonly HeadlessHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    private static BoxCollider2D Box(string name, float x, float y, float w, float h, float angle = 0, int layer = 0)
    {
        var node = new Node(name) { Layer = layer };
        node.Transform.Position = new Vector3(x, y, 0);
        node.Transform.EulerAngles = new Vector3(0, 0, angle);
        var box = node.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(w, h);
        return box;
    }

    [Fact]
    public void HitsAreSortedByDistanceAndStartInsideIsDistanceZero()
    {
        // Created far to near; the ray starts inside "own".
        Box("far", 6, 0, 1, 1);
        var circleNode = new Node("circle");
        circleNode.Transform.Position = new Vector3(3, 0.5f, 0);
        circleNode.AddComponent<CircleCollider2D>().Radius = 1;
        Box("turned", 1.5f, 0, 1, 1, angle: 45);
        Box("own", 0, 0, 0.5f, 0.5f);
        var hits = new RaycastHit2D[5];

        // The direction has length 2 but only sets where the ray points; distances below are in
        // world units. At y = 0 the circle, centred 0.5 higher, is entered sqrt(1 - 0.25) = 0.866
        // before x = 3, at about 2.134.
        var count = Physics2D.RaycastNonAlloc(Vector2.Zero, new Vector2(2, 0), hits, 10);

        Assert.Equal(4, count);
        Assert.Equal(new[] { "own", "turned", "circle", "far" }, hits.Take(count).Select(h => h.Collider!.Node.Name));
        Assert.Equal(0, hits[0].Distance);
        Assert.Equal(Vector2.Zero, hits[0].Point);
        Assert.Equal(1.5f - MathF.Sqrt(0.5f), hits[1].Distance, 4); // the turned box's corner
        Assert.Equal(3 - MathF.Sqrt(0.75f), hits[2].Distance, 4);
        Assert.Equal(5.5f, hits[3].Distance, 4);
        // Fraction is the distance divided by the ray's maximum length: 5.5 / 10.
        Assert.Equal(0.55f, hits[3].Fraction, 4);
        Assert.Equal(new Vector2(-1, 0), hits[3].Normal);
        Assert.Equal(new Vector2(5.5f, 0), hits[3].Point);

        // The nearest only, and a buffer of two keeps the two nearest.
        Assert.Equal("own", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Collider!.Node.Name);
        var two = new RaycastHit2D[2];
        // Four colliders are hit, and the two kept are the nearest, though "far" and "circle" were
        // created first.
        Assert.Equal(2, Physics2D.RaycastNonAlloc(Vector2.Zero, Vector2.UnitX, two));
        Assert.Equal(new[] { "own", "turned" }, two.Select(h => h.Collider!.Node.Name));
    }

    /// <summary>
    /// The target covers x 4 to 6 and y -1 to 1, and its border belongs to it. A start inside gives
    /// distance 0 even for a ray of zero length, while a start outside with no direction gives no
    /// hit.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float?> Rays => new()
    {
        // origin, direction, length -> distance to a 2 x 2 box at (5, 0), or none
        { 0, 0, 1, 0, 10, 4 },
        { 0, 0, 1, 0, 4, 4 },      // ends exactly on the face
        { 0, 0, 1, 0, 3.9f, null },
        { 0, 0, -1, 0, 10, null }, // pointing away
        { 0, 1, 1, 0, 10, 4 },     // grazes the top edge
        { 0, 1.01f, 1, 0, 10, null },
        { 5, 5, 0, -1, 10, 4 },    // from above
        { 5, 0.5f, 0, 1, 0, 0 },   // zero length, inside
        { 0, 0, 0, 0, 10, null },  // no direction, outside
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RayAgainstBox(float ox, float oy, float dx, float dy, float length, float? distance)
    {
        Box("target", 5, 0, 2, 2);

        var hit = Physics2D.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), length);

        // Whether there is a hit is compared first, so a miss is never mistaken for a hit at
        // distance 0.
        Assert.Equal(distance.HasValue, hit.Collider is not null);
        if (distance is { } d)
        {
            Assert.Equal(d, hit.Distance, 4);
        }
    }

    [Fact]
    public void RayFiltersByLayer()
    {
        Box("wall", 2, 0, 1, 1, layer: 8);
        Box("door", 4, 0, 1, 1, layer: 9);

        // The wall is nearer, but the mask excludes it and it does not block the ray.
        Assert.Equal("door", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10, LayerMask.FromLayers(9)).Collider!.Node.Name);
        // The door's near face is at 3.5, beyond the length of 3.
        Assert.Null(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 3, LayerMask.FromLayers(9)).Collider);
    }

    /// <summary>
    /// The point is clamped on each of the box's axes: (3, 5) is outside on both and ends on the
    /// corner, (3, 0) moves along x only.
    /// </summary>
    public static TheoryData<float, float, float, float> ClosestPoints => new()
    {
        // point -> closest point of a 4 x 1 box at (0, 0) turned by 90° (x in [-0.5, 0.5], y in [-2, 2])
        { 3, 0, 0.5f, 0 },
        { 3, 5, 0.5f, 2 },
        { 0.2f, 1, 0.2f, 1 },  // inside: the point itself
        { -1, -1, -0.5f, -1 },
    };

    [Theory]
    [MemberData(nameof(ClosestPoints))]
    public void ClosestPointOfTurnedBox(float x, float y, float cx, float cy)
    {
        var box = Box("b", 0, 0, 4, 1, angle: 90);

        var closest = box.ClosestPoint(new Vector2(x, y));

        Assert.Equal(cx, closest.X, 4);
        Assert.Equal(cy, closest.Y, 4);
    }

    [Fact]
    public void CircleClosestPointAndBounds()
    {
        var node = new Node("c");
        node.Transform.Position = new Vector3(1, 1, -5);
        // Uneven scale does not make an ellipse. The world radius is 1 in both directions,
        // although y is scaled by 1 only, so changing the scale rule would break the bounds below.
        node.Transform.LocalScale = new Vector3(2, 1, 1);
        var circle = node.AddComponent<CircleCollider2D>();

        Assert.Equal(new Vector2(2, 1), circle.ClosestPoint(new Vector2(4, 1)));
        // The bounds keep the node's z of -5 and have no depth, so Min and Max share that z.
        Assert.Equal(new Bounds(new Vector3(1, 1, -5), new Vector3(2, 2, 0)), circle.Bounds);
        Assert.Equal(new Vector3(0, 0, -5), circle.Bounds.Min);
    }
}
