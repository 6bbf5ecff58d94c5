/*
 * Tests how DrawList.Collect sorts the registry's renderers into separate lists for one camera and
 * one filter. Small helpers build a mesh, line, sprite or label at a given z, and Drawn turns a
 * resulting span into an array that can be compared with the expected order. The camera stands at
 * z = -10, so an item at z has a depth of z + 10. One further test leaves the list aside and
 * checks the corners and texture coordinates of a sprite's quad.
 */
using System.Numerics;
using Norvale.Engine.Rendering;
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Rendering;

/// <summary>
/// The one extraction of what a camera draws, which the screen and the export both follow: what
/// is listed, in which order, and what a filter leaves out.
/// </summary>
public sealed class DrawListTests : IDisposable
{
    private readonly HeadlessHost host = new(withDataFolder: false);
    private readonly Camera camera;

    public DrawListTests()
    {
        var node = new Node("camera");
        // Not turned, the camera looks along +z, so a larger z is farther away.
        node.Transform.Position = new Vector3(0, 0, -10);
        camera = node.AddComponent<Camera>();
        camera.Orthographic = true;
    }

    public void Dispose() => host.Dispose();

    private RenderRegistry Registry => host.Runtime.Service<RenderRegistry>();

    [Fact]
    public void MeshesGoByKindAndFlatItemsBySortingOrderThenFarToNearThenCreation()
    {
        // The meshes are created with their kinds mixed, so the lists below can only come from the
        // material. Opaque and Masked both go to the solid list; Mask, which cuts an opening, has
        // a list of its own.
        var wall = MeshAt("wall", 0, MaterialKind.Opaque);
        var glassFar = MeshAt("far pane", 5, MaterialKind.Glass);
        var opening = MeshAt("opening", 0, MaterialKind.Mask);
        var door = MeshAt("door", -3, MaterialKind.Masked);
        var glassNear = MeshAt("near pane", 1, MaterialKind.Glass);
        var shade = MeshAt("shade", 0, MaterialKind.Shade);
        new Node("empty").AddComponent<MeshRenderer>(); // no mesh: nothing to draw

        // Created first but drawn last, because sorting order 3 outranks both depth and creation.
        var lineOnTop = Line("line on top", 0, sortingOrder: 3);
        // Shares sorting order 1 with the near label, so depth decides: 14 for the sprite comes
        // before 8 for the label.
        var farSprite = Sprite("far sprite", 4, sortingOrder: 1);
        var nearLabel = Label("near label", -2, sortingOrder: 1, "Bench");
        // The twins agree in sorting order and depth, which leaves creation as the only thing to
        // tell them apart.
        var firstTwin = Sprite("twin 1", 0, sortingOrder: 2);
        var secondTwin = Sprite("twin 2", 0, sortingOrder: 2);
        // This label and the two renderers after it have nothing to show: no text, no sprite, and
        // a line of a single point. They are registered all the same, so Collect has to skip them.
        Label("blank", 0, sortingOrder: 0, string.Empty);
        new Node("no picture").AddComponent<SpriteRenderer>();
        new Node("one point").AddComponent<LineRenderer>().PositionCount = 1;

        var list = new DrawList();
        list.Collect(Registry, camera, DrawFilter.Everything);

        Assert.Equal(new Behaviour[] { wall, door }, Drawn(list.Solid));
        Assert.Equal(new Behaviour[] { opening }, Drawn(list.Masks));
        Assert.Equal(new Behaviour[] { glassFar, glassNear }, Drawn(list.Glass));
        Assert.Equal(new Behaviour[] { shade }, Drawn(list.Shades));
        Assert.Equal(new Behaviour[] { farSprite, nearLabel, firstTwin, secondTwin, lineOnTop }, Drawn(list.Flat));
        // The far sprite at z = 4 seen from z = -10, compared to three decimals.
        Assert.Equal(14f, list.Flat[0].Depth, 3);

        // Filled again in place: what left the registry leaves the list.
        farSprite.Node.SetActive(false);
        list.Collect(Registry, camera, DrawFilter.Everything);
        Assert.Equal(new Behaviour[] { nearLabel, firstTwin, secondTwin, lineOnTop }, Drawn(list.Flat));
    }

    [Fact]
    public void TheCamerasMaskAndTheFilterBothLeaveThingsOut()
    {
        var kept = Sprite("kept", 0, sortingOrder: 40);
        // Differs from "kept" only in its sorting order, 8, which the filter below names.
        Sprite("mark", 0, sortingOrder: 8);
        var gizmo = Sprite("gizmo", 0, sortingOrder: 1);
        gizmo.Node.Layer = 12;
        var hidden = Line("hidden", 0, sortingOrder: 1);
        hidden.Node.Layer = 3;
        var negative = Sprite("under everything", 0, sortingOrder: -5);
        // All layer bits but bit 3, so the camera leaves out "hidden" on its own, whatever the
        // filter says.
        camera.CullingMask = new LayerMask(~(1 << 3));

        // The filter drops things in two ways: by layer, here 12 for the gizmo, and by sorting
        // order, here 8 and 9. An item has to pass the camera's mask and both of these.
        var paper = DrawFilter.Without(new LayerMask(~(1 << 12)), 8, 9);
        var list = new DrawList();
        list.Collect(Registry, camera, paper);
        Assert.Equal(new Behaviour[] { negative, kept }, Drawn(list.Flat));

        // With no camera every layer is seen, looking along +z.
        list.Collect(Registry, null, DrawFilter.Everything);
        // All five items are back, including the ones on layers 3 and 12, as neither a camera mask
        // nor a filter applies.
        Assert.Equal(5, list.Flat.Length);
        Assert.Contains(hidden, Drawn(list.Flat));
        // Sorting orders that can be left out have an upper limit, and 64 lies beyond it.
        Assert.Throws<ArgumentOutOfRangeException>(() => DrawFilter.Without(LayerMask.Everything, 64));
    }

    [Theory]
    // pivot, flipX, flipY → where the picture's top-left and bottom-right corners land (x, y)
    [InlineData(0.5f, 0.5f, false, false, -1f, 0.5f, 1f, -0.5f)]
    [InlineData(0f, 0f, false, false, 0f, 1f, 2f, 0f)]
    [InlineData(0f, 0f, true, false, 0f, 1f, -2f, 0f)]
    [InlineData(0.5f, 0.5f, false, true, -1f, -0.5f, 1f, 0.5f)]
    public void ASpritesQuadFollowsItsPivotSizeAndMirroring(float px, float py, bool flipX, bool flipY, float tlx, float tly, float brx, float bry)
    {
        var texture = new Texture2D(8, 4);
        var renderer = new Node("s").AddComponent<SpriteRenderer>();
        // The cut-out is 4 by 2 pixels at 2 pixels per unit, so the quad is 2 by 1 units. With the
        // pivot in the middle it spans x -1 to 1 and y -0.5 to 0.5; with the pivot at 0, 0 it
        // spans 0 to 2 and 0 to 1. Flipping mirrors around the pivot, which sends the right edge
        // from 2 to -2.
        renderer.Sprite = Norvale.Engine.Rendering.Sprite.Create(texture, new PixelRect(2, 0, 4, 2), new Vector2(px, py), 2f);
        renderer.FlipX = flipX;
        renderer.FlipY = flipY;
        renderer.Transform.Position = new Vector3(10, 0, 3);

        var quad = SpriteQuad.Of(renderer);
        Assert.Equal(new Vector3(10 + tlx, tly, 3), quad.TopLeft);
        Assert.Equal(new Vector3(10 + brx, bry, 3), quad.BottomRight);
        // The cut-out as fractions of the 8 by 4 texture: 2/8 to 6/8 across and 0/4 to 2/4 up.
        // They stay the same in every row, since flipping swaps the corners and not the
        // coordinates.
        Assert.Equal((0.25f, 0f, 0.75f, 0.5f), (quad.U0, quad.V0, quad.U1, quad.V1));
    }

    /// <summary>
    /// A span cannot be used with LINQ, so the drawn objects are copied out by hand. The array also
    /// keeps its contents when the list is filled again.
    /// </summary>
    private static Behaviour[] Drawn(ReadOnlySpan<DrawItem> items)
    {
        var drawn = new Behaviour[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            drawn[i] = items[i].Drawn;
        }

        return drawn;
    }

    private static MeshRenderer MeshAt(string name, float z, MaterialKind kind)
    {
        var node = new Node(name);
        node.Transform.Position = new Vector3(0, 0, z);
        var mesh = new Mesh();
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
        mesh.SetTriangles([0, 1, 2]);
        node.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material { Kind = kind };
        return renderer;
    }

    /// <summary>
    /// The depth goes into the two points while the node stays where it was created, unlike in the
    /// sprite and label helpers, which move the node.
    /// </summary>
    private static LineRenderer Line(string name, float z, int sortingOrder)
    {
        var line = new Node(name).AddComponent<LineRenderer>();
        // The count comes first because SetPosition writes to an index that must already exist.
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(-1, 0, z));
        line.SetPosition(1, new Vector3(1, 0, z));
        line.SortingOrder = sortingOrder;
        return line;
    }

    private static SpriteRenderer Sprite(string name, float z, int sortingOrder)
    {
        var sprite = new Node(name).AddComponent<SpriteRenderer>();
        sprite.Sprite = Norvale.Engine.Rendering.Sprite.Create(new Texture2D(2, 2));
        sprite.Transform.Position = new Vector3(0, 0, z);
        sprite.SortingOrder = sortingOrder;
        return sprite;
    }

    private static TextLabel Label(string name, float z, int sortingOrder, string text)
    {
        var label = new Node(name).AddComponent<TextLabel>();
        label.Text = text;
        label.Transform.Position = new Vector3(0, 0, z);
        label.SortingOrder = sortingOrder;
        return label;
    }
}
