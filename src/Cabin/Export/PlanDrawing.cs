using System.Numerics;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Vocabulary;

namespace Norvale.Export;

/// <summary>
/// The plan as its renderers draw it, taken from the engine instance's registered sets: lines
/// with their widths, filled shapes and meshes, sprites and world text, in the renderer's
/// drawing order, in world metres. Whatever the plan draws comes out, without code per kind of
/// object; only the editing marks (selection, invalid places, gizmos) are left off the paper.
/// </summary>
public sealed class PlanDrawing
{
    /// <summary>Paper keeps a line and a text legible at every scale, as the screen keeps them a few pixels.</summary>
    public const float MinLineWidth = 0.1f;
    public const float MinLineHeight = 1.6f;

    private readonly List<Item> items = new();
    private readonly PlanFonts fonts;

    private PlanDrawing(PlanFonts fonts)
    {
        this.fonts = fonts;
    }

    public Vector2 Min { get; private set; } = new(float.MaxValue);

    public Vector2 Max { get; private set; } = new(float.MinValue);

    public bool IsEmpty => items.Count == 0;

    public int Count => items.Count;

    /// <summary>What the main camera of <paramref name="registry"/> shows of the plan, now.</summary>
    public static PlanDrawing Capture(RenderRegistry registry, PlanFonts fonts)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var drawing = new PlanDrawing(fonts);
        var camera = registry.MainCamera;
        var order = 0;
        var meshes = new List<Item>();
        var flat = new List<Item>();

        foreach (var renderer in Members(registry.Meshes))
        {
            var filter = renderer.Node.GetComponent<MeshFilter>();
            if (filter?.SharedMesh is { } mesh && Drawn(camera, renderer.Node, renderer.SortingOrder))
            {
                var world = renderer.Transform.LocalToWorldMatrix;
                var vertices = mesh.ReadVertices();
                var points = new Vector2[vertices.Length];
                for (var i = 0; i < points.Length; i++)
                {
                    points[i] = Flat(Vector3.Transform(vertices[i], world));
                }

                meshes.Add(new MeshItem(points, mesh.ReadTriangles().ToArray(), renderer.SharedMaterial?.Color ?? Color.White, renderer.SortingOrder, renderer.Transform.Position.Z, order++));
            }
        }

        foreach (var line in Members(registry.Lines))
        {
            if (line.PositionCount >= 2 && Drawn(camera, line.Node, line.SortingOrder))
            {
                var points = new Vector2[line.PositionCount];
                var z = 0f;
                for (var i = 0; i < points.Length; i++)
                {
                    var p = line.GetWorldPosition(i);
                    points[i] = Flat(p);
                    z += p.Z;
                }

                var keeper = line.Node.GetComponent<MinimumScreenSizeBehaviour>();
                var width = keeper?.Line == line ? keeper.WorldSize : (line.StartWidth + line.EndWidth) / 2;
                var tint = line.SharedMaterial?.Color ?? Color.White;
                flat.Add(new LineItem(points, width, line.StartColor * tint, line.Loop, line.SortingOrder, z / points.Length, order++));
            }
        }

        foreach (var sprite in Members(registry.Sprites))
        {
            if (sprite.Sprite is { } picture && Drawn(camera, sprite.Node, sprite.SortingOrder))
            {
                var size = sprite.Size;
                var pivot = picture.Pivot;
                float x0 = -pivot.X * size.X, x1 = (1f - pivot.X) * size.X;
                float y0 = -pivot.Y * size.Y, y1 = (1f - pivot.Y) * size.Y;
                if (sprite.FlipX)
                {
                    (x0, x1) = (-x0, -x1);
                }

                if (sprite.FlipY)
                {
                    (y0, y1) = (-y0, -y1);
                }

                var world = sprite.Transform.LocalToWorldMatrix;
                Vector2 Corner(float x, float y) => Flat(Vector3.Transform(new Vector3(x, y, 0), world));
                var colour = sprite.Color * (sprite.SharedMaterial?.Color ?? Color.White);
                var plain = picture == PlanShapes.UnitSquare || picture.Texture.Name == PlanShapes.UnitSquare.Texture.Name;
                flat.Add(new SpriteItem(Corner(x0, y1), Corner(x1, y1), Corner(x0, y0), Corner(x1, y0), plain ? null : picture, colour, sprite.SortingOrder, sprite.Transform.Position.Z, order++));
            }
        }

        foreach (var label in Members(registry.Labels))
        {
            if (label.Text.Length > 0 && Drawn(camera, label.Node, label.SortingOrder))
            {
                var world = label.Transform.LocalToWorldMatrix;
                var origin = Vector3.Transform(Vector3.Zero, world);
                var up = Vector3.TransformNormal(Vector3.UnitY, world);
                var keeper = label.Node.GetComponent<MinimumScreenSizeBehaviour>();
                var size = keeper?.Text == label ? keeper.WorldSize : label.FontSize;
                var lineHeight = size * Flat(up).Length();
                var lines = label.Text.Split('\n');
                var blockWidth = lines.Max(l => PlanText.Width(fonts, l, lineHeight, false));
                flat.Add(new LabelItem(label.Text, Flat(origin), Vector2.Normalize(Flat(up)), lineHeight, new Vector2(blockWidth, lines.Length * lineHeight), label.Alignment, label.Color, label.SortingOrder, origin.Z, order++));
            }
        }

        // As the screen draws them: meshes first, far to near; then the flat items by sorting
        // order, far to near, then as created.
        meshes.Sort(static (a, b) => b.Depth != a.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order));
        flat.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder)
            : a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth)
            : a.Order.CompareTo(b.Order));
        drawing.items.AddRange(meshes);
        drawing.items.AddRange(flat);
        foreach (var item in drawing.items)
        {
            item.Extend(drawing);
        }

        return drawing;
    }

    /// <summary>Draws the plan onto <paramref name="canvas"/> where <paramref name="layout"/> puts it.</summary>
    public void Draw(IPlanCanvas canvas, PlanPageLayout layout)
    {
        foreach (var item in items)
        {
            item.Draw(canvas, layout, fonts);
        }
    }

    private static bool Drawn(Camera? camera, Node node, int sortingOrder) =>
        (camera is null || camera.DrawsLayer(node.Layer))
        && node.Layer != PlanLayers.GizmosLayer
        && sortingOrder < PlanDrawOrder.SelectionSortingOrder;

    // A copy: the capture reads components while the sets stay free to change.
    private static List<T> Members<T>(ComponentSet<T> set)
        where T : Component
    {
        var list = new List<T>(set.Count);
        for (var i = 0; i < set.Count; i++)
        {
            list.Add(set[i]);
        }

        return list;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    private void Include(Vector2 point, float radius)
    {
        Min = Vector2.Min(Min, point - new Vector2(radius));
        Max = Vector2.Max(Max, point + new Vector2(radius));
    }

    private abstract record Item(int SortingOrder, float Depth, int Order)
    {
        public abstract void Draw(IPlanCanvas canvas, PlanPageLayout layout, PlanFonts fonts);

        public abstract void Extend(PlanDrawing drawing);
    }

    private sealed record LineItem(Vector2[] Points, float Width, Color Color, bool Loop, int SortingOrder, float Depth, int Order) : Item(SortingOrder, Depth, Order)
    {
        public override void Draw(IPlanCanvas canvas, PlanPageLayout layout, PlanFonts fonts)
        {
            var page = new Vector2[Points.Length];
            for (var i = 0; i < page.Length; i++)
            {
                page[i] = layout.ToPage(Points[i]);
            }

            canvas.StrokePolyline(page, MathF.Max(MinLineWidth, Width * layout.MillimetresPerWorldMetre), Color, Loop);
        }

        public override void Extend(PlanDrawing drawing)
        {
            foreach (var p in Points)
            {
                drawing.Include(p, Width / 2);
            }
        }
    }

    private sealed record SpriteItem(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomLeft, Vector2 BottomRight, Sprite? Picture, Color Color, int SortingOrder, float Depth, int Order) : Item(SortingOrder, Depth, Order)
    {
        public override void Draw(IPlanCanvas canvas, PlanPageLayout layout, PlanFonts fonts)
        {
            if (Picture is null)
            {
                canvas.FillPolygon([layout.ToPage(TopLeft), layout.ToPage(TopRight), layout.ToPage(BottomRight), layout.ToPage(BottomLeft)], Color);
            }
            else
            {
                canvas.DrawImage(Picture.Texture, layout.ToPage(TopLeft), layout.ToPage(TopRight), layout.ToPage(BottomLeft));
            }
        }

        public override void Extend(PlanDrawing drawing)
        {
            drawing.Include(TopLeft, 0);
            drawing.Include(TopRight, 0);
            drawing.Include(BottomLeft, 0);
            drawing.Include(BottomRight, 0);
        }
    }

    private sealed record LabelItem(string Text, Vector2 Origin, Vector2 Up, float LineHeight, Vector2 Block, TextAnchor Alignment, Color Color, int SortingOrder, float Depth, int Order) : Item(SortingOrder, Depth, Order)
    {
        public override void Draw(IPlanCanvas canvas, PlanPageLayout layout, PlanFonts fonts)
        {
            // World y up is page y down; the reading direction is "up" turned a quarter clockwise.
            var upOnPage = new Vector2(Up.X, -Up.Y);
            var direction = new Vector2(-upOnPage.Y, upOnPage.X);
            PlanText.Draw(canvas, fonts, Text, layout.ToPage(Origin), direction, Alignment, MathF.Max(MinLineHeight, LineHeight * layout.MillimetresPerWorldMetre), false, Color);
        }

        // The text block's corners, turned as the label is.
        public override void Extend(PlanDrawing drawing)
        {
            var (ax, ay) = TextAnchorFractions.Of(Alignment);
            var across = new Vector2(Up.Y, -Up.X);
            foreach (var (x, y) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
            {
                drawing.Include(Origin + (across * ((x - ax) * Block.X)) - (Up * ((y - ay) * Block.Y)), 0);
            }
        }
    }

    private sealed record MeshItem(Vector2[] Points, int[] Triangles, Color Color, int SortingOrder, float Depth, int Order) : Item(SortingOrder, Depth, Order)
    {
        public override void Draw(IPlanCanvas canvas, PlanPageLayout layout, PlanFonts fonts)
        {
            for (var t = 0; t + 2 < Triangles.Length; t += 3)
            {
                canvas.FillPolygon([layout.ToPage(Points[Triangles[t]]), layout.ToPage(Points[Triangles[t + 1]]), layout.ToPage(Points[Triangles[t + 2]])], Color);
            }
        }

        public override void Extend(PlanDrawing drawing)
        {
            foreach (var p in Points)
            {
                drawing.Include(p, 0);
            }
        }
    }
}
