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
        Assert.Null(Physics2D.OverlapPoint(far));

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
        parent.Transform.Position = Vector3.Zero;
        Assert.Equal(new Vector3(3, 3, 3), child.Transform.Position);
    }
}
