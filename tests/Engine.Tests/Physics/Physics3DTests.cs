/*
 * Checks 3D raycasts and overlap queries against box colliders, with expected values worked out by
 * hand for tilted and turned boxes. Box creates a node in the engine instance that the host field
 * starts for each test, and sets the dimensions through the node's scale. Ray results come sorted
 * by distance, whereas a short overlap buffer is filled in creation order. Masks, ray length,
 * disabled colliders and inactive nodes are covered as well.
 */
using System.Numerics;
using Norvale.Engine.Physics;
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Physics;

public sealed class Physics3DTests : IDisposable
{
    private readonly HeadlessHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The collider keeps its default size of one unit, so scale is also the box's full world size
    /// before turning.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3 scale, Vector3 euler = default, int layer = 0)
    {
        var node = new Node(name) { Layer = layer };
        node.Transform.Position = position;
        node.Transform.EulerAngles = euler;
        node.Transform.LocalScale = scale;
        return node.AddComponent<BoxCollider>();
    }

    [Fact]
    public void UpwardRayMeasuresRotatedRoofSlab()
    {
        // A slab 4 wide, 0.2 thick, tilted 30° about z, centred 3 m up.
        Box("roof", new Vector3(0, 3, 0), new Vector3(4, 0.2f, 4), new Vector3(0, 0, 30), layer: 5);
        // At x = 1 the slab's middle plane is at 3 + tan 30° = 3.577. Measured vertically, half
        // its thickness is 0.1 / cos 30° = 0.115, so the ray meets the underside at about 3.462.
        // That is also why a length of 2 finds nothing.
        var tan = MathF.Tan(MathF.PI / 6);
        var halfThickness = 0.1f / MathF.Cos(MathF.PI / 6);

        Assert.True(Physics3D.Raycast(new Vector3(1, 0, 0), Vector3.UnitY, out var hit, float.PositiveInfinity, LayerMask.FromLayers(5)));
        Assert.Equal(3 + tan - halfThickness, hit.Distance, 4);
        Assert.Equal(hit.Distance, hit.Point.Y, 4);
        // The face hit is the underside, so its normal points down, against the ray.
        Assert.Equal(-MathF.Cos(MathF.PI / 6), hit.Normal.Y, 4);

        Assert.False(Physics3D.Raycast(new Vector3(1, 0, 0), Vector3.UnitY, out _, float.PositiveInfinity, LayerMask.FromLayers(4)));
        Assert.False(Physics3D.Raycast(new Vector3(1, 0, 0), Vector3.UnitY, out _, 2));
        Assert.False(Physics3D.Raycast(new Vector3(3, 0, 0), Vector3.UnitY, out _)); // beside the slab
        // A ray that starts inside a box does not report it.
        Assert.False(Physics3D.Raycast(new Vector3(0, 3, 0), Vector3.UnitY, out _));
    }

    [Fact]
    public void RaycastNonAllocSortsByDistanceAndKeepsTheNearest()
    {
        // Created from far to near, so creation order is the reverse of the expected order and
        // cannot pass for sorting.
        for (var i = 6; i >= 1; i--)
        {
            Box($"wall{i}", new Vector3(0, 1, i * 2), new Vector3(4, 2, 0.1f));
        }

        var results = new RaycastHit[5];
        // The direction has length 3, yet distances are in world units: the first wall's near face
        // is at 2 - 0.05 = 1.95, not at a third of that.
        var ray = new Ray(new Vector3(0, 1, 0), new Vector3(0, 0, 3));

        var count = Physics3D.RaycastNonAlloc(ray, results, 20);

        Assert.Equal(5, count);
        Assert.Equal(new[] { "wall1", "wall2", "wall3", "wall4", "wall5" }, results.Select(h => h.Collider!.Node.Name));
        Assert.Equal(1.95f, results[0].Distance, 4);
        Assert.Equal(new Vector3(0, 0, -1), results[0].Normal);
        // Near faces lie at 1.95, 3.95 and 5.95, and the fourth at 7.95 is beyond 6.5.
        Assert.Equal(3, Physics3D.RaycastNonAlloc(ray, results, 6.5f));
        Assert.Equal(6, Physics3D.RaycastAll(ray).Length);
        Assert.Equal("wall1", Physics3D.RaycastAll(ray)[0].Collider!.Node.Name);
    }

    [Fact]
    public void SphereAndBoxOverlapsAreExactForTurnedBoxes()
    {
        // A wall 4 long along x, 0.2 thick, turned 90° about y: it runs along z at x = 0.
        var wall = Box("wall", new Vector3(0, 1, 0), new Vector3(4, 2, 0.2f), new Vector3(0, 90, 0), layer: 3);
        var walls = LayerMask.FromLayers(3);

        // The wall's face is at x = 0.1, so a sphere of radius 0.2 centred at 0.3 just touches it,
        // and one at 0.31 misses by 0.01.
        Assert.Equal(new[] { wall }, Physics3D.OverlapSphere(new Vector3(0.3f, 1, 1.9f), 0.2f, walls));
        Assert.Empty(Physics3D.OverlapSphere(new Vector3(0.31f, 1, 1.9f), 0.2f, walls));
        Assert.Empty(Physics3D.OverlapSphere(new Vector3(0, 1, 2.3f), 0.2f, walls)); // past the end
        Assert.Empty(Physics3D.OverlapSphere(new Vector3(0, 1, 0), 1, LayerMask.FromLayers(2)));

        // A box turned 45° about y whose bounding box reaches the wall but whose body does not.
        var halfDiagonal = MathF.Sqrt(0.5f) * 0.5f;
        // The size argument holds half extents: 0.25 makes a cube of side 0.5, whose corner
        // reaches 0.354 towards the wall after the turn. The centre leaves a gap of 0.02 here and
        // an overlap of 0.02 in the next call.
        Assert.Empty(Physics3D.OverlapBox(new Vector3(0.1f + halfDiagonal + 0.02f, 1, 0), new Vector3(0.25f), EulerMath.FromEuler(0, 45, 0)));
        Assert.Equal(new[] { wall }, Physics3D.OverlapBox(new Vector3(0.1f + halfDiagonal - 0.02f, 1, 0), new Vector3(0.25f), EulerMath.FromEuler(0, 45, 0)));

        var buffer = new BoxCollider?[1];
        Box("second", new Vector3(0, 1, 0), Vector3.One);
        // Both boxes contain the sphere. The count is what was stored, not what was found, and the
        // wall takes the slot as the older one.
        Assert.Equal(1, Physics3D.OverlapSphereNonAlloc(new Vector3(0, 1, 0), 0.1f, buffer));
        Assert.Same(wall, buffer[0]);

        var bounds = wall.Bounds;
        Assert.Equal(0.2f, bounds.Size.X, 4);
        Assert.Equal(2, bounds.Size.Y, 4);
        Assert.Equal(4, bounds.Size.Z, 4);
    }

    [Fact]
    public void DisabledBoxOrInactiveNodeIsNotFound()
    {
        var box = Box("b", Vector3.Zero, Vector3.One);
        box.Enabled = false;
        Assert.Empty(Physics3D.OverlapSphere(Vector3.Zero, 1));
        Assert.False(Physics3D.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _));

        // Enabled goes back on first, so the inactive node alone must hide the box in the next
        // check.
        box.Enabled = true;
        box.Node.SetActive(false);
        Assert.Empty(Physics3D.OverlapBox(Vector3.Zero, Vector3.One));

        box.Node.SetActive(true);
        Assert.True(Physics3D.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 4);
    }
}
