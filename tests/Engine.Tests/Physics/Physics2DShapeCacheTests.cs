/*
 * Checks that colliders reuse their world shape between queries and drop it when something that
 * shapes or moves it changes. The tests follow one pattern: a query fills the cache, a change is
 * made, and then either a second query or ShapeCached shows whether the shape was dropped. Changes
 * come through the collider, its own transform, its parent or another Runtime. Each test has its
 * own host, and nodes made without naming a runtime belong to that host's instance.
 */
using System.Numerics;
using Norvale.Engine.Physics;
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Physics;

/// <summary>World shapes are kept between queries; every change that moves a shape must still be seen.</summary>
public sealed class Physics2DShapeCacheTests : IDisposable
{
    private readonly HeadlessHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    [Fact]
    public void QueriesSeeEveryChangeOfSizeOffsetRadiusOwnTransformAndParent()
    {
        var parent = new Node("Parent");
        var node = new Node("Box", parent);
        var box = node.AddComponent<BoxCollider2D>();
        var circle = new Node("Circle").AddComponent<CircleCollider2D>();
        circle.Transform.Position = new Vector3(-10, 0, 0);
        var far = new Vector2(3, 0);
        // This query builds the shapes before the first change. Without it nothing would be cached
        // yet, and the first step could not show a stale shape.
        Assert.Null(Physics2D.OverlapPoint(far));

        // The steps build on each other, so their order matters. The box is at x = 3 when the
        // parent moves to -5, which puts it at -2 and off the point; the scale step changes
        // nothing, and moving the parent back returns the box to 3.
        var changes = new (string What, Action Change, bool Hit)[]
        {
            ("size", () => box.Size = new Vector2(7, 1), true),
            ("size back", () => box.Size = Vector2.One, false),
            ("offset", () => box.Offset = new Vector2(3, 0), true),
            ("offset back", () => box.Offset = Vector2.Zero, false),
            ("own position", () => node.Transform.Position = new Vector3(3, 0, 0), true),
            ("own rotation", () => node.Transform.EulerAngles = new Vector3(0, 0, 90), true),
            ("parent position", () => parent.Transform.Position = new Vector3(-5, 0, 0), false),
            ("parent scale", () => parent.Transform.LocalScale = new Vector3(1, 1, 1), false),
            ("parent back", () => parent.Transform.Position = Vector3.Zero, true),
        };

        foreach (var (what, change, hit) in changes)
        {
            change();
            Assert.True(hit == (Physics2D.OverlapPoint(far) == box), what);
        }

        // The point is 1 away from the circle's centre, beyond the default radius but within 1.5.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-9, 0)));
        circle.Radius = 1.5f;
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(-9, 0)));
    }

    [Fact]
    public void SettingATransformToWhatItIsKeepsItsWorldPose()
    {
        var parent = new Node("Parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        var child = new Node("Child", parent);
        child.Transform.Position = new Vector3(4, 5, 6);
        child.Transform.EulerAngles = new Vector3(0, 0, 90);

        child.Transform.Position = new Vector3(4, 5, 6);
        child.Transform.EulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = Vector3.One;

        Assert.Equal(new Vector3(4, 5, 6), child.Transform.Position);
        // With the parent at (1, 2, 3) the child's local position is (3, 3, 3). Moving the parent
        // to zero exposes it, so a local value altered by the repeated assignments would show
        // here.
        parent.Transform.Position = Vector3.Zero;
        Assert.Equal(new Vector3(3, 3, 3), child.Transform.Position);
    }

    [Fact]
    public void MovingOneNodeDropsOnlyTheShapesThatFollowIt()
    {
        var moved = new Node("Moved").AddComponent<BoxCollider2D>();
        var child = new Node("Child", moved.Node).AddComponent<BoxCollider2D>();
        var other = new Node("Other").AddComponent<BoxCollider2D>();
        other.Transform.Position = new Vector3(5, 0, 0);
        var all = new[] { moved, child, other };

        var steps = new (string What, Action Change, BoxCollider2D[] Dropped)[]
        {
            ("a query", () => { }, []),
            ("parent moved", () => moved.Transform.Position = new Vector3(1, 0, 0), [moved, child]),
            ("child moved", () => child.Transform.LocalPosition = new Vector3(0, 1, 0), [child]),
            ("set to what it is", () => moved.Transform.Position = new Vector3(1, 0, 0), []),
            ("other resized", () => other.Size = new Vector2(2, 2), [other]),
            ("reparented", () => other.Node.SetParent(moved.Node), [other]),
            ("new parent turned", () => moved.Transform.EulerAngles = new Vector3(0, 0, 90), [moved, child, other]),
        };

        foreach (var (what, change, dropped) in steps)
        {
            // Called for its effect: the area covers all three boxes, so each has a cached shape
            // again before the next change. Otherwise a shape dropped in one step would still
            // count as dropped in the next.
            Assert.NotNull(Physics2D.OverlapAreaAll(new Vector2(-20, -20), new Vector2(20, 20)));
            change();
            foreach (var c in all)
            {
                // Passes when exactly one of the two holds: the shape is still cached, or the step
                // lists it as dropped.
                Assert.True(c.ShapeCached != dropped.Contains(c), $"{what}: {c.Node.Name}");
            }
        }

        // What is kept is still right: the turned parent carries the reparented box to (1, 4).
        Assert.Same(other, Physics2D.OverlapPoint(new Vector2(1, 4)));
        // The child sat 1 above the parent at (1, 0); the quarter turn swings it to 1 left of it,
        // which is the origin.
        Assert.Same(child, Physics2D.OverlapPoint(new Vector2(0, 0)));
    }

    [Fact]
    public void AnotherInstanceMovingItsNodesLeavesThisInstanceAlone()
    {
        var mine = new Node("Mine").AddComponent<BoxCollider2D>();
        // Taken before the second runtime gets its node, so creating, moving and resizing there
        // are all covered by the comparison.
        var changes = host.Runtime.ChangeCount;
        var otherRuntime = new Runtime();
        var theirs = new Node(otherRuntime, "Theirs").AddComponent<BoxCollider2D>();
        Assert.Same(mine, Physics2D.OverlapPoint(Vector2.Zero));

        // The foreign box still covers the origin and lies in the area queried below, so it would
        // appear in the result if instances were mixed.
        theirs.Transform.Position = new Vector3(0.2f, 0, 0);
        theirs.Size = new Vector2(3, 3);

        Assert.True(mine.ShapeCached);
        Assert.Equal(changes, host.Runtime.ChangeCount);
        // Queries of the current instance see only its own colliders.
        Assert.Equal(new Collider2D[] { mine }, Physics2D.OverlapAreaAll(new Vector2(-5, -5), new Vector2(5, 5)));
    }
}
