/*
 * Pins down the conventions of Transform and EulerMath: rotation order and direction, conversion
 * between local and world values, change tracking, and what reparenting does to pose and scale.
 * The tests build small node trees, set one value and read another that has to follow from it.
 * Results are compared through Near, because composed rotations and scales do not come out exact.
 */
using System.Numerics;
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance, so the tolerance covers all three components together. Used on angles
    /// it compares plain numbers: 359.99 is not near 0, though the turn is almost the same.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]   // z turns x into +y
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]   // y turns z into +x
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]  // x turns z into -y
    [InlineData(0f, 0f, 30f, 1f, 0f, 0f, 0.8660254f, 0.5f, 0f)]
    public void EulerAnglesFollowTheWorldConvention(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        // In the row of 30 degrees the x axis becomes (cos 30, sin 30, 0), or (0.866, 0.5, 0).
        var q = EulerMath.FromEuler(ex, ey, ez);
        Near(new Vector3(rx, ry, rz), Vector3.Transform(new Vector3(vx, vy, vz), q));
    }

    // A reader that keeps what it computed from many nodes asks which of them moved since it read.
    [Theory]
    [InlineData("nothing", false, false)]
    [InlineData("the node moved", true, false)]
    [InlineData("its parent turned", true, false)]
    [InlineData("its grandparent was scaled", true, false)]
    [InlineData("it got another parent", true, false)]
    [InlineData("its sibling moved", false, false)]
    [InlineData("its child moved", false, false)]
    [InlineData("the same position set again", false, false)]
    [InlineData("the line's end moved", false, true)]
    [InlineData("the line's end set where it was", false, false)]
    [InlineData("the line widened", false, true)]
    public void APoseAndADrawingTellWhetherTheyChangedSinceACount(string change, bool poseChanged, bool drawingChanged)
    {
        var grandparent = new Node("grandparent");
        var parent = new Node("parent", grandparent);
        var node = new Node("node", parent);
        var sibling = new Node("sibling", parent);
        var child = new Node("child", node);
        var other = new Node("other");
        var line = node.AddComponent<Norvale.Engine.Rendering.LineRenderer>();
        line.SetPosition(1, new Vector3(1, 0, 0));
        node.Transform.LocalPosition = new Vector3(1, 2, 0);
        // Read after the whole setup, so that the setup's own changes are not news. The positions
        // set just above are the ones that the two "set again" rows repeat.
        var since = host.Runtime.ChangeCount;

        Action act = change switch
        {
            "nothing" => static () => { },
            "the node moved" => () => node.Transform.Position += Vector3.UnitX,
            "its parent turned" => () => parent.Transform.EulerAngles = new Vector3(0, 0, 30),
            "its grandparent was scaled" => () => grandparent.Transform.LocalScale = new Vector3(2, 2, 2),
            "it got another parent" => () => node.SetParent(other),
            "its sibling moved" => () => sibling.Transform.Position += Vector3.UnitX,
            "its child moved" => () => child.Transform.Position += Vector3.UnitX,
            "the same position set again" => () => node.Transform.LocalPosition = new Vector3(1, 2, 0),
            "the line's end moved" => () => line.SetPosition(1, new Vector3(2, 0, 0)),
            "the line's end set where it was" => () => line.SetPosition(1, new Vector3(1, 0, 0)),
            _ => () => line.EndWidth = 3,
        };
        act();

        // A pose changes with the node and with its ancestors, but not with a sibling or a child.
        // The drawing is tracked apart from it: moving the node leaves the line's own points as
        // they were.
        Assert.Equal(poseChanged, node.Transform.PoseChangedSince(since));
        Assert.Equal(drawingChanged, line.DrawingChangedSince(since));
        // Whatever it was, it is not news to a reader who came after it.
        var now = host.Runtime.ChangeCount;
        Assert.False(node.Transform.PoseChangedSince(now) || line.DrawingChangedSince(now));
    }

    [Fact]
    public void EulerOrderIsZThenXThenY()
    {
        // z first turns x into y; x then turns y into z; y then turns z into x.
        var q = EulerMath.FromEuler(90, 90, 90);
        // The order shows in the result: turning about x, then y, then z would leave x alone, take
        // it to -z and keep it there.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, q));
    }

    /// <summary>
    /// The x angles stay within 90 degrees of zero (350 is -10) because a rotation has two sets of
    /// angles: (x, y, z) equals (180 - x, y + 180, z + 180). Beyond that range the other set could
    /// come back.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 0f, 270f)]
    [InlineData(350f, 200f, 5f)]
    [InlineData(45f, 315f, 180f)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z)
    {
        var back = EulerMath.ToEuler(EulerMath.FromEuler(x, y, z));
        Near(new Vector3(x, y, z), back, 1e-2f);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 359.9999f));
    }

    [Fact]
    public void NegativeAnglesReadBackWrapped()
    {
        var node = new Node("n");
        node.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        Near(new Vector3(0, 0, 270), node.Transform.LocalEulerAngles, 1e-2f);
    }

    [Fact]
    public void ChildFollowsParentPositionRotationAndScale()
    {
        var parent = new Node("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.EulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new Node("child", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // The local (1, 0, 0) is scaled to (2, 0, 0), turned to (0, 2, 0) and moved by (1, 2, 3),
        // which gives (1, 4, 3).
        Near(new Vector3(1, 4, 3), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        // The same steps undone in reverse order.
        Near(new Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(new Vector3(1, 4, 3)));

        // This is the parent's own position, so the local position must become zero; after that
        // the child goes wherever the parent goes.
        child.Transform.Position = new Vector3(1, 2, 3);
        Near(Vector3.Zero, child.Transform.LocalPosition);

        parent.Transform.Position = Vector3.Zero;
        Near(Vector3.Zero, child.Transform.Position);
    }

    [Fact]
    public void SetParentKeepsOrResetsTheWorldPose()
    {
        var parent = new Node("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        var a = new Node("a");
        a.Transform.Position = new Vector3(1, 1, 0);
        var b = new Node("b");
        b.Transform.Position = new Vector3(1, 1, 0);

        a.SetParent(parent, worldPositionStays: true);
        b.SetParent(parent, worldPositionStays: false);

        Near(new Vector3(1, 1, 0), a.Transform.Position);
        // To keep a world size of 1 under a parent stretched by 2 in x, the node's local x scale
        // has to become 0.5.
        Near(new Vector3(1, 1, 1), a.Transform.LossyScale);
        // Node b keeps its local values, which now count from the parent: 5 + 2 * 1 = 7 in x.
        Near(new Vector3(7, 1, 0), b.Transform.Position);
        // Node a is already a child of parent, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(a));
    }

    [Fact]
    public void WorldPositionsSetUnderAMovingParentLandWhereAsked()
    {
        var grand = new Node("grand");
        var parent = new Node("parent", grand);
        var child = new Node("child", parent);
        var target = new Vector3(1, 2, 3);

        // Each change of an ancestor must reach the inverse that placing the child uses.
        var changes = new Action[]
        {
            () => { },
            () => parent.Transform.Position = new Vector3(4, 0, 0),
            () => grand.Transform.EulerAngles = new Vector3(0, 0, 90),
            () => parent.Transform.LocalScale = new Vector3(2, 2, 2),
            () => grand.Transform.Position = new Vector3(-3, 1, 0),
            () => parent.SetParent(null),
        };

        // The changes add up: each works on the tree that the earlier ones left, and the child is
        // placed after each, so an inverse kept from the round before would put it in the wrong
        // place.
        foreach (var change in changes)
        {
            change();
            child.Transform.Position = target;
            Near(target, child.Transform.Position);
            // The position is checked through the parent's inverse as well, so an error that
            // cancels out on the way back to world space is still seen.
            Near(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(target));
        }
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(270f)]
    [InlineData(0f)]
    [InlineData(180f)]
    public void ReparentingUnderAnUnevenlyScaledParentKeepsTheWorldSizeWhenTurnedByRightAngles(float turn)
    {
        // A door 0.9 wide, 2 high, 0.2 deep, turned to stand in a side wall of size (0.044, 2.1, 4).
        var wall = new Node("wall");
        wall.Transform.Position = new Vector3(1.95f, 1.05f, 0);
        wall.Transform.LocalScale = new Vector3(0.044f, 2.1f, 4f);
        var door = new Node("door");
        door.Transform.Position = new Vector3(1.95f, 1, 0.5f);
        door.Transform.EulerAngles = new Vector3(0, turn, 0);
        door.Transform.LocalScale = new Vector3(0.9f, 2f, 0.2f);
        // Taken before reparenting: one corner depends on position, rotation and scale at once, so
        // it shows a fault in any of them.
        var corner = door.Transform.TransformPoint(new Vector3(0.5f, 0.5f, 0.5f));

        door.SetParent(wall, worldPositionStays: true);

        // At 90 degrees the door's width lies along the wall's z, so its local x scale becomes 0.9
        // / 4 = 0.225, and its depth lies along x, giving 0.2 / 0.044, about 4.55. Turned by other
        // than right angles, the uneven scale would skew the door, which no scale per axis can
        // undo.
        Near(new Vector3(0.9f, 2f, 0.2f), door.Transform.LossyScale);
        Near(corner, door.Transform.TransformPoint(new Vector3(0.5f, 0.5f, 0.5f)));
        door.SetParent(null, worldPositionStays: true);
        // Without a parent local and world scale are the same, so the round trip must end at the
        // size it began with.
        Near(new Vector3(0.9f, 2f, 0.2f), door.Transform.LocalScale);
    }

    [Fact]
    public void TheWorldScaleOfATurnedChildFollowsTheParentAxisItLiesAlongAndKeepsAMirror()
    {
        var parent = new Node("parent");
        // The sign belongs to the axis and moves with it: the child's z gets -2. Its x points
        // along the parent's negative z and still gets +5, since the direction of an axis does not
        // count as a mirror.
        parent.Transform.LocalScale = new Vector3(-2, 3, 5);
        var child = new Node("child", parent);
        child.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        child.Transform.LocalScale = new Vector3(1, 1, 1);

        // The child's x lies along the parent's z, its z along the parent's mirrored x.
        Near(new Vector3(5, 3, -2), child.Transform.LossyScale);
    }
}
