/*
 * Checks the geometry of 2D overlap queries: turned, scaled and offset boxes, shapes that just
 * touch or just miss, and transforms changed between queries. The Box and Circle helpers build
 * nodes in the engine instance that the host field starts for each test. Theory data comes from
 * static members, which xUnit reads without that instance, so rows hold plain numbers or delegates
 * that run the query later, inside the test. Touching counts as overlapping throughout.
 */
using System.Numerics;
using Norvale.Engine.Physics;
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Physics;

public sealed class Physics2DTests : IDisposable
{
    private readonly HeadlessHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    private static BoxCollider2D Box(float x, float y, float w, float h, float angle = 0, int layer = 0, string name = "box")
    {
        var node = new Node(name) { Layer = layer };
        node.Transform.Position = new Vector3(x, y, -5);
        node.Transform.EulerAngles = new Vector3(0, 0, angle);
        var box = node.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(w, h);
        return box;
    }

    private static CircleCollider2D Circle(float x, float y, float r)
    {
        var node = new Node("circle");
        node.Transform.Position = new Vector3(x, y, 0);
        var circle = node.AddComponent<CircleCollider2D>();
        circle.Radius = r;
        return circle;
    }

    public static TheoryData<float, float, bool> PointsAroundTurnedBox => new()
    {
        // A 4 x 1 box at (1, 1) turned by 90°: it spans x in [0.5, 1.5], y in [-1, 3].
        { 1f, 1f, true },
        { 1.5f, 2.9f, true },  // on the long edge
        { 0.5f, -1f, true },   // a corner
        { 1f, 3f, true },      // on the short edge
        { 1.51f, 1f, false },
        { 2.5f, 1f, false },   // inside where the box would be unturned
        { 1f, 3.01f, false },
    };

    [Theory]
    [MemberData(nameof(PointsAroundTurnedBox))]
    public void OverlapPointSeesTurnedBoxWithEdgesInside(float x, float y, bool inside)
    {
        var box = Box(1, 1, 4, 1, angle: 90);

        // The same point goes through the scene-wide query and the collider's own test, which must
        // agree on edges and corners too.
        Assert.Equal(inside, Physics2D.OverlapPoint(new Vector2(x, y)) == box);
        Assert.Equal(inside, box.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void ScaleOffsetAndParentTurnShapeTheBox()
    {
        var parent = new Node("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new Node("child", parent);
        child.Transform.LocalScale = new Vector3(1, 0.5f, 1);
        // The box's x size is 2 x 1 x 2 = 4 and its y size 2 x 0.5 x 2 = 2, from size, child scale
        // and parent scale. The parent's quarter turn swaps the axes, so the world box covers x 9
        // to 11 and y 0 to 4.
        var box = child.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 2);
        box.Offset = new Vector2(1, 0);

        // World: centre (10, 2) (offset 1 along the parent's turned x, doubled), 4 along y, 2 along x.
        var bounds = box.Bounds;
        Assert.Equal(10, bounds.Center.X, 4);
        Assert.Equal(2, bounds.Center.Y, 4);
        Assert.Equal(2, bounds.Size.X, 4);
        Assert.Equal(4, bounds.Size.Y, 4);
        Assert.True(box.OverlapPoint(new Vector2(10.99f, 3.99f)));
        Assert.False(box.OverlapPoint(new Vector2(11.1f, 2)));
    }

    [Fact]
    public void QueriesSeeTransformsAsTheyAreNow()
    {
        var box = Box(0, 0, 1, 1);
        Assert.Same(box, Physics2D.OverlapPoint(Vector2.Zero));

        box.Transform.Position = new Vector3(5, 0, 0);
        box.Size = new Vector2(0.5f, 0.5f);

        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        // The box now spans 4.75 to 5.25, so the point lies on its edge. An old size of 1 would
        // reach 5.5 and also cover the 5.3 tested next.
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(5.25f, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5.3f, 0)));
    }

    // The collider: 2 x 2 at the origin turned by 45°: corners sqrt(2) out along the axes,
    // edges 1 out along the diagonals. (Edge, Edge) is a unit step along the diagonal. The
    // bounding boxes overlap in every case.
    private static readonly float Corner = MathF.Sqrt(2);
    /// <summary>
    /// The square root of 0.5 is about 0.7071, so (Edge, Edge) has length 1 and a factor before it
    /// is a distance from the origin.
    /// </summary>
    private static readonly float Edge = MathF.Sqrt(0.5f);

    /// <summary>
    /// Each row delays its query in a delegate, because the collider does not exist until the test
    /// body creates it. The collider holds the points with |x| + |y| up to about 1.414: the area
    /// starting at (1.2, 1.2) has a sum of 2.4 and misses, while the flat line at y = 0.5 crosses
    /// it for |x| up to about 0.914.
    /// </summary>
    public static TheoryData<string, Func<Collider2D?>, bool> ShapesAgainstTurnedBox => new()
    {
        { "box touching the corner", () => Physics2D.OverlapBox(new Vector2(Corner + 0.5f, 0), Vector2.One, 0), true },
        { "box just past the corner", () => Physics2D.OverlapBox(new Vector2(Corner + 0.51f, 0), Vector2.One, 0), false },
        // Turned 45° too, its edge parallel to the collider's and 0.05 away.
        { "turned box between the corners", () => Physics2D.OverlapBox(new Vector2(2.05f * Edge, 2.05f * Edge), new Vector2(2, 2), 45), false },
        { "circle touching the edge", () => Physics2D.OverlapCircle(new Vector2(2 * Edge, 2 * Edge), 1f), true },
        { "circle just off the edge", () => Physics2D.OverlapCircle(new Vector2(2 * Edge, 2 * Edge), 0.99f), false },
        { "flat area through the box", () => Physics2D.OverlapArea(new Vector2(-3, 0.5f), new Vector2(3, 0.5f)), true },
        { "area beside the corner", () => Physics2D.OverlapArea(new Vector2(1.2f, 1.2f), new Vector2(3, 3)), false },
    };

    [Theory]
    [MemberData(nameof(ShapesAgainstTurnedBox))]
    public void OverlapShapesAgainstTurnedBoxAreExact(string query, Func<Collider2D?> overlap, bool hits)
    {
        var box = Box(0, 0, 2, 2, angle: 45);

        // Has to come after the Box call, as the delegate queries the scene as it is when it runs.
        var found = overlap();

        Assert.True(hits == (found == box), query);
    }
}
