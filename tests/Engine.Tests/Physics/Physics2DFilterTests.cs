/*
 * Checks which colliders the 2D queries report and in what order, given layer masks, triggers,
 * disabled or inactive colliders and short buffers. xUnit creates a new instance of the class for
 * each test, so the host field gives every test its own engine instance, which Dispose ends. Box
 * puts colliders into the current instance, and the order of its calls is the creation order the
 * assertions rely on. Names turns a filled buffer and its count into node names for comparison.
 */
using System.Numerics;
using Norvale.Engine.Physics;
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Physics;

/// <summary>What the queries report: layers, triggers, inactive colliders, buffer limits and order.</summary>
public sealed class Physics2DFilterTests : IDisposable
{
    private const int WallLayer = 8;
    private const int DoorLayer = 9;

    private readonly HeadlessHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    private static BoxCollider2D Box(string name, float x, float y, float w = 1, float h = 1, int layer = 0, bool trigger = false)
    {
        var node = new Node(name) { Layer = layer };
        node.Transform.Position = new Vector3(x, y, -5);
        var box = node.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(w, h);
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Slots from count onwards are not part of the result and may be null; a null before count
    /// would throw here.
    /// </summary>
    private static string[] Names(Collider2D?[] results, int count) => results.Take(count).Select(c => c!.Node.Name).ToArray();

    [Fact]
    public void FiveEntryBufferTakesTheFirstFiveInCreationOrder()
    {
        // Seven boxes along the wall; the third is switched off and on again and keeps its place.
        var boxes = Enumerable.Range(0, 7).Select(i => Box($"b{i}", i * 0.5f, 0)).ToArray();
        boxes[2].Enabled = false;
        boxes[2].Enabled = true;
        var cache = new Collider2D?[5];

        // The area has no height, yet it still overlaps. All seven boxes touch x from 0 to 3, so
        // two have to be left out of the buffer.
        var count = Physics2D.OverlapAreaNonAlloc(new Vector2(0, 0), new Vector2(3, 0), cache, LayerMask.Everything);

        Assert.Equal(5, count);
        Assert.Equal(new[] { "b0", "b1", "b2", "b3", "b4" }, Names(cache, count));
        Assert.Equal(7, Physics2D.OverlapAreaAll(new Vector2(0, 0), new Vector2(3, 0)).Length);
        Assert.Equal(7, Physics2D.OverlapBoxAll(new Vector2(1.5f, 0), new Vector2(3, 0.1f), 0).Length);

        var shorter = new Collider2D?[2];
        // At x = 0.25 only b0 (-0.5 to 0.5) and b1 (0 to 1) cover the point; b2 starts at 0.5.
        Assert.Equal(2, Physics2D.OverlapPointNonAlloc(new Vector2(0.25f, 0), shorter));
        Assert.Equal(new[] { "b0", "b1" }, Names(shorter, 2));
        // An empty buffer gives 0 rather than an exception, although b0 lies in the circle.
        Assert.Equal(0, Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 1, Array.Empty<Collider2D?>()));
    }

    [Fact]
    public void LayerMaskTriggersAndInactiveNodesFilterEveryQuery()
    {
        var wall = Box("wall", 0, 0, layer: WallLayer);
        var door = Box("door", 0, 0, layer: DoorLayer);
        Box("zone", 0, 0, trigger: true);
        var off = Box("off", 0, 0);
        off.Enabled = false;
        var hidden = Box("hidden", 0, 0);
        hidden.Node.SetActive(false);
        var parent = new Node("parent");
        parent.SetActive(false);
        var child = new Node("child", parent);
        child.AddComponent<BoxCollider2D>();
        var removed = Box("removed", 0, 0);
        EngineObject.DestroyImmediate(removed.Node);
        var cache = new Collider2D?[5];

        Assert.Equal(new[] { "wall", "door", "zone" }, Names(cache, Physics2D.OverlapPointNonAlloc(Vector2.Zero, cache)));
        Assert.Equal(new[] { "door" }, Names(cache, Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 0.1f, cache, LayerMask.FromLayers(DoorLayer))));
        // Wall and door both pass the mask; the single result is the one created first.
        Assert.Same(wall, Physics2D.OverlapBox(Vector2.Zero, Vector2.One, 30, LayerMask.FromLayers(WallLayer, DoorLayer)));
        Assert.Null(Physics2D.OverlapArea(Vector2.Zero, Vector2.One, LayerMask.Nothing));
        Assert.False(off.OverlapPoint(Vector2.Zero));

        Physics2D.QueriesHitTriggers = false;
        Assert.Equal(new[] { "wall", "door" }, Names(cache, Physics2D.OverlapPointNonAlloc(Vector2.Zero, cache)));
        // On layer 0 this leaves only the trigger and boxes that are disabled, inactive or
        // destroyed, so the ray finds nothing.
        Assert.Null(Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX, 10, LayerMask.FromLayers(0)).Collider);

        // Enabling again and reactivating bring colliders back.
        off.Enabled = true;
        hidden.Node.SetActive(true);
        // The zone stays out because triggers are still off. Switching a collider back on does not
        // move it to the end of the order.
        Assert.Equal(new[] { "wall", "door", "off", "hidden" }, Names(cache, Physics2D.OverlapPointNonAlloc(Vector2.Zero, cache)));
        Assert.True(door.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void TriggerSettingBelongsToTheEngineInstance()
    {
        Physics2D.QueriesHitTriggers = false;
        // The inner host becomes the current instance and starts with the default, true. Once it
        // is disposed the outer host is current again, and the last line reads that host's own
        // false.
        using (new HeadlessHost(withDataFolder: false))
        {
            Assert.True(Physics2D.QueriesHitTriggers);
        }

        Assert.False(Physics2D.QueriesHitTriggers);
    }

    [Fact]
    public void ColliderOverlapUsesContactFilterAndLeavesItselfOut()
    {
        var footprint = Box("footprint", 0, 0, 1, 1, layer: DoorLayer);
        // The wall reaches down to y = 0.6 - 0.11 = 0.49 and the footprint up to 0.5, so they
        // overlap by just 0.01.
        Box("wall", 0, 0.6f, 4, 0.22f, layer: WallLayer);
        Box("other door", 0.9f, 0, 1, 1, layer: DoorLayer);
        Box("trigger", 0, 0, 3, 3, layer: DoorLayer, trigger: true);
        Box("far wall", 0, 3, 4, 0.22f, layer: WallLayer);
        var cache = new Collider2D?[5];

        var walls = ContactFilter2D.ForLayers(LayerMask.FromLayers(WallLayer));
        Assert.Equal(new[] { "wall" }, Names(cache, footprint.Overlap(walls, cache)));

        // A layer filter leaves triggers out even while QueriesHitTriggers is true; UseTriggers on
        // the filter decides for this call.
        var objects = ContactFilter2D.ForLayers(LayerMask.FromLayers(WallLayer, DoorLayer));
        Assert.Equal(new[] { "wall", "other door" }, Names(cache, footprint.Overlap(objects, cache)));
        Assert.Equal(new[] { "wall", "other door", "trigger" }, Names(cache, footprint.Overlap(objects with { UseTriggers = true }, cache)));
        Assert.Equal(new[] { "wall", "other door", "trigger" }, Names(cache, footprint.Overlap(ContactFilter2D.NoFilter, cache)));
        // The default filter lets all the layers used here through, unlike LayerMask.Nothing, but
        // skips triggers.
        Assert.Equal(new[] { "wall", "other door" }, Names(cache, footprint.Overlap(default, cache)));

        footprint.Enabled = false;
        Assert.Equal(0, footprint.Overlap(ContactFilter2D.NoFilter, cache));
    }

    [Fact]
    public void BufferedQueriesAllocateNothing()
    {
        // Twenty boxes overrun the five slots, so the full-buffer case is measured too.
        for (var i = 0; i < 20; i++)
        {
            Box($"b{i}", i * 0.3f, 0, layer: WallLayer);
        }

        var cache = new Collider2D?[5];
        var hits = new RaycastHit2D[5];
        var mask = LayerMask.FromLayers(WallLayer);
        var footprint = Box("probe", 1, 0);
        void RunAll()
        {
            Physics2D.OverlapAreaNonAlloc(new Vector2(0, 0), new Vector2(6, 0), cache, mask);
            Physics2D.OverlapBoxNonAlloc(new Vector2(1, 0), new Vector2(3, 1), 10, cache, mask);
            Physics2D.OverlapCircleNonAlloc(new Vector2(1, 0), 1, cache, mask);
            Physics2D.OverlapPointNonAlloc(new Vector2(1, 0), cache, mask);
            Physics2D.OverlapPoint(new Vector2(1, 0), mask);
            Physics2D.RaycastNonAlloc(new Vector2(-1, 0), Vector2.UnitX, hits, 10, mask);
            Physics2D.Raycast(new Vector2(-1, 0), Vector2.UnitX, 10, mask);
            footprint.Overlap(ContactFilter2D.ForLayers(mask), cache);
        }

        // One run before measuring takes the one-time costs, such as building world shapes, which
        // may allocate and would spoil the exact comparison below.
        RunAll();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            RunAll();
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
