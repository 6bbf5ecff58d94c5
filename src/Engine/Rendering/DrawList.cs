using System.Numerics;
using System.Runtime.InteropServices;

namespace Norvale.Engine.Rendering;

/// <summary>
/// What one camera draws, in the order it is drawn, taken from the instance's
/// <see cref="RenderRegistry"/>: the screen renderer and the plan's export both read it, so
/// they draw the same things in the same order. Solid surfaces (opaque and masked meshes) in
/// creation order; the invisible mask surfaces apart; glass far to near, so nearer panes blend
/// over farther ones; then lines, sprites and world text by sorting order, far to near, then as
/// created. Only what has something to draw is listed (a mesh, two positions, a sprite, a text).
/// A list is refilled in place and allocates nothing once its buffers have grown.
/// </summary>
public sealed class DrawList
{
    private static readonly Comparison<DrawItem> FarToNear = static (a, b) =>
        a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order);

    private static readonly Comparison<DrawItem> FlatOrder = static (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : FarToNear(a, b);

    private readonly List<DrawItem> solid = new();
    private readonly List<DrawItem> masks = new();
    private readonly List<DrawItem> glass = new();
    private readonly List<DrawItem> shades = new();
    private readonly List<DrawItem> flat = new();

    /// <summary>Opaque and masked meshes, in creation order.</summary>
    public ReadOnlySpan<DrawItem> Solid => CollectionsMarshal.AsSpan(solid);

    /// <summary>Meshes of <see cref="MaterialKind.Mask"/>: drawn nowhere, they mark where masked surfaces are left out.</summary>
    public ReadOnlySpan<DrawItem> Masks => CollectionsMarshal.AsSpan(masks);

    /// <summary>See-through meshes, far to near.</summary>
    public ReadOnlySpan<DrawItem> Glass => CollectionsMarshal.AsSpan(glass);

    /// <summary>Meshes of <see cref="MaterialKind.Shade"/>: shadows laid over solid surfaces, in creation order.</summary>
    public ReadOnlySpan<DrawItem> Shades => CollectionsMarshal.AsSpan(shades);

    /// <summary>Lines, sprites and world labels, by sorting order, far to near, then creation.</summary>
    public ReadOnlySpan<DrawItem> Flat => CollectionsMarshal.AsSpan(flat);

    /// <summary>How far a world point lies along the camera's view; with no camera, its z (the plan's view direction).</summary>
    public static float ViewDepth(Camera? camera, Vector3 world) =>
        camera is null ? world.Z : Vector3.Transform(world, camera.ViewMatrix).Z;

    /// <summary>
    /// Fills the list with what <paramref name="camera"/> draws of <paramref name="registry"/> and
    /// <paramref name="filter"/> keeps; a null camera sees every layer and looks along +z.
    /// </summary>
    public void Collect(RenderRegistry registry, Camera? camera, DrawFilter filter)
    {
        ArgumentNullException.ThrowIfNull(registry);
        solid.Clear();
        masks.Clear();
        glass.Clear();
        shades.Clear();
        flat.Clear();
        var order = 0;

        var meshes = registry.Meshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r.Mesh is not { } mesh || !Keeps(camera, filter, r.Node.Layer, r.SortingOrder))
            {
                continue;
            }

            var kind = r.SharedMaterial?.Kind ?? MaterialKind.Opaque;
            var depth = kind == MaterialKind.Glass ? ViewDepth(camera, Vector3.Transform(mesh.Bounds.Center, r.Transform.LocalToWorldMatrix)) : 0f;
            var item = new DrawItem(r, r.SortingOrder, depth, order++);
            (kind switch { MaterialKind.Glass => glass, MaterialKind.Mask => masks, MaterialKind.Shade => shades, _ => solid }).Add(item);
        }

        var lines = registry.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.PositionCount >= 2 && Keeps(camera, filter, line.Node.Layer, line.SortingOrder))
            {
                flat.Add(new DrawItem(line, line.SortingOrder, ViewDepth(camera, Centre(line)), order++));
            }
        }

        var sprites = registry.Sprites;
        for (var i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            if (sprite.Sprite is not null && Keeps(camera, filter, sprite.Node.Layer, sprite.SortingOrder))
            {
                flat.Add(new DrawItem(sprite, sprite.SortingOrder, ViewDepth(camera, sprite.Transform.Position), order++));
            }
        }

        var labels = registry.Labels;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.Text.Length > 0 && Keeps(camera, filter, label.Node.Layer, label.SortingOrder))
            {
                flat.Add(new DrawItem(label, label.SortingOrder, ViewDepth(camera, label.Transform.Position), order++));
            }
        }

        glass.Sort(FarToNear);
        flat.Sort(FlatOrder);
    }

    /// <summary>Lets go of the listed components (a list kept between frames holds no destroyed ones).</summary>
    public void Clear()
    {
        solid.Clear();
        masks.Clear();
        glass.Clear();
        shades.Clear();
        flat.Clear();
    }

    private static bool Keeps(Camera? camera, DrawFilter filter, int layer, int sortingOrder) =>
        (camera is null || camera.DrawsLayer(layer)) && filter.Keeps(layer, sortingOrder);

    private static Vector3 Centre(LineRenderer line)
    {
        var sum = Vector3.Zero;
        for (var i = 0; i < line.PositionCount; i++)
        {
            sum += line.GetWorldPosition(i);
        }

        return sum / line.PositionCount;
    }
}
