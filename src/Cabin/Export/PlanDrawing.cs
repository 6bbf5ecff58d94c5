/*
 * Captures what the main camera draws as a list of flat items in world metres, and replays them
 * onto a canvas. Capture turns each renderer into an item, then has the items widen Min and Max,
 * from which the caller makes the page layout. Draw walks the items in their captured order, so
 * later ones cover earlier ones, and each item maps its own points to page millimetres through the
 * layout. Minimum sizes are applied only at that point, since they depend on the scale.
 */
using System.Numerics;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Vocabulary;

namespace Norvale.Export;

/// <summary>
/// The plan as its renderers draw it, from the main camera's <see cref="DrawList"/> (the one the
/// screen draws from, in its order): lines with their widths, filled shapes and meshes, sprites
/// and world text, in world metres. Whatever the plan draws comes out, without code per kind of
/// object; only what <see cref="PlanDrawOrder.Paper"/> names (gizmos, editing marks, comment
/// markers) is left off the paper.
/// </summary>
public sealed class PlanDrawing
{
    /// <summary>Paper keeps a line and a text legible at every scale, as the screen keeps them a few pixels.</summary>
    public const float MinLineWidth = 0.1f;
    /// <summary>
    /// In page millimetres, applied after scaling: at 20 mm per metre a text line of 0.05 m would
    /// be 1 mm high and is raised to 1.6.
    /// </summary>
    public const float MinLineHeight = 1.6f;

    private readonly List<Item> items = new();
    private readonly PlanFonts fonts;

    private PlanDrawing(PlanFonts fonts)
    {
        this.fonts = fonts;
    }

    /// <summary>
    /// Starts at the largest float, and Max at the smallest, so the first point included replaces
    /// both. With no items they stay that way, so check IsEmpty before using them.
    /// </summary>
    public Vector2 Min { get; private set; } = new(float.MaxValue);

    public Vector2 Max { get; private set; } = new(float.MinValue);

    public bool IsEmpty => items.Count == 0;

    public int Count => items.Count;

    /// <summary>What the main camera of <paramref name="registry"/> shows of the plan, now: its draw list as paper keeps it.</summary>
    public static PlanDrawing Capture(RenderRegistry registry, PlanFonts fonts)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var drawing = new PlanDrawing(fonts);
        var list = new DrawList();
        list.Collect(registry, registry.MainCamera, PlanDrawOrder.Paper);
        // Solid meshes go in first, then glass, then flat items, so lines, sprites and text land
        // on top of the meshes on paper.
        foreach (var item in list.Solid)
        {
            drawing.items.Add(Mesh((MeshRenderer)item.Drawn));
        }

        foreach (var item in list.Glass)
        {
            drawing.items.Add(Mesh((MeshRenderer)item.Drawn));
        }

        foreach (var item in list.Flat)
        {
            // A kind of renderer without a case here stops the capture with an exception instead
            // of silently missing from the paper.
            drawing.items.Add(item.Drawn switch
            {
                LineRenderer line => Line(line),
                SpriteRenderer sprite => Sprite(sprite),
                TextLabel label => Label(label, fonts),
                _ => throw new InvalidOperationException($"{item.Drawn.GetType().Name} is not drawn flat."),
            });
        }

        // Runs before the drawing is returned, because the layout needs the full bounds before
        // anything can be drawn.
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

    private static MeshItem Mesh(MeshRenderer renderer)
    {
        var mesh = renderer.Mesh!;
        var world = renderer.Transform.LocalToWorldMatrix;
        var vertices = mesh.ReadVertices();
        var points = new Vector2[vertices.Length];
        for (var i = 0; i < points.Length; i++)
        {
            // The vertex is placed in the world first and loses its z only then, so a tilted mesh
            // is projected straight down onto the plan.
            points[i] = Flat(Vector3.Transform(vertices[i], world));
        }

        return new MeshItem(points, mesh.ReadTriangles().ToArray(), renderer.SharedMaterial?.Color ?? Color.White);
    }

    private static LineItem Line(LineRenderer line)
    {
        var points = new Vector2[line.PositionCount];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = Flat(line.GetWorldPosition(i));
        }

        var keeper = line.Node.GetComponent<MinimumScreenSizeBehaviour>();
        // When the node's size keeper looks after this very line, its WorldSize replaces the
        // line's own width. Otherwise the two end widths are averaged, as the canvas strokes with
        // a single width: 0.02 and 0.04 give 0.03.
        var width = keeper?.Line == line ? keeper.WorldSize : (line.StartWidth + line.EndWidth) / 2;
        var tint = line.SharedMaterial?.Color ?? Color.White;
        return new LineItem(points, width, line.StartColor * tint, line.Loop);
    }

    private static SpriteItem Sprite(SpriteRenderer sprite)
    {
        var picture = sprite.Sprite!;
        var quad = SpriteQuad.Of(sprite);
        var colour = sprite.Color * (sprite.SharedMaterial?.Color ?? Color.White);
        // A sprite of the plain unit square is only a coloured area, so it gets no picture and is
        // drawn as a vector polygon. Matching the texture's name also catches other sprite objects
        // made from a texture of that name.
        var plain = picture == PlanShapes.UnitSquare || picture.Texture.Name == PlanShapes.UnitSquare.Texture.Name;
        return new SpriteItem(Flat(quad.TopLeft), Flat(quad.TopRight), Flat(quad.BottomLeft), Flat(quad.BottomRight), plain ? null : picture, colour);
    }

    private static LabelItem Label(TextLabel label, PlanFonts fonts)
    {
        var world = label.Transform.LocalToWorldMatrix;
        var origin = Vector3.Transform(Vector3.Zero, world);
        // TransformNormal leaves out the position, so this vector carries only the label's turn
        // and scale. Its length in the plan scales the text: size 0.3 on a label scaled by 2 gives
        // a line height of 0.6.
        var up = Vector3.TransformNormal(Vector3.UnitY, world);
        var keeper = label.Node.GetComponent<MinimumScreenSizeBehaviour>();
        var size = keeper?.Text == label ? keeper.WorldSize : label.FontSize;
        var lineHeight = size * Flat(up).Length();
        var lines = label.Text.Split('\n');
        // The widest line sets the block's width. Split returns at least one entry even for empty
        // text, so Max has something to work on. Measured as regular weight, which is also how the
        // label is drawn.
        var blockWidth = lines.Max(l => PlanText.Width(fonts, l, lineHeight, false));
        return new LabelItem(label.Text, Flat(origin), Vector2.Normalize(Flat(up)), lineHeight, new Vector2(blockWidth, lines.Length * lineHeight), label.Alignment, label.Color);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    private void Include(Vector2 point, float radius)
    {
        // Grows the bounds by a square around the point, not a circle, so they may be slightly
        // generous but do not cut anything off.
        Min = Vector2.Min(Min, point - new Vector2(radius));
        Max = Vector2.Max(Max, point + new Vector2(radius));
    }

    private abstract record Item
    {
        public abstract void Draw(IPlanCanvas canvas, PlanPageLayout layout, PlanFonts fonts);

        public abstract void Extend(PlanDrawing drawing);
    }

    private sealed record LineItem(Vector2[] Points, float Width, Color Color, bool Loop) : Item
    {
        public override void Draw(IPlanCanvas canvas, PlanPageLayout layout, PlanFonts fonts)
        {
            var page = new Vector2[Points.Length];
            for (var i = 0; i < page.Length; i++)
            {
                page[i] = layout.ToPage(Points[i]);
            }

            // The width becomes millimetres before the minimum applies: 0.002 m at 20 mm per metre
            // is 0.04 and is raised to 0.1.
            canvas.StrokePolyline(page, MathF.Max(MinLineWidth, Width * layout.MillimetresPerWorldMetre), Color, Loop);
        }

        public override void Extend(PlanDrawing drawing)
        {
            foreach (var p in Points)
            {
                // Half the line's width lies on either side of its points.
                drawing.Include(p, Width / 2);
            }
        }
    }

    private sealed record SpriteItem(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomLeft, Vector2 BottomRight, Sprite? Picture, Color Color) : Item
    {
        public override void Draw(IPlanCanvas canvas, PlanPageLayout layout, PlanFonts fonts)
        {
            if (Picture is null)
            {
                // The corners go round the edge, with bottom right before bottom left; in the
                // record's own order the outline would cross itself.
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

    private sealed record LabelItem(string Text, Vector2 Origin, Vector2 Up, float LineHeight, Vector2 Block, TextAnchor Alignment, Color Color) : Item
    {
        public override void Draw(IPlanCanvas canvas, PlanPageLayout layout, PlanFonts fonts)
        {
            // World y up is page y down; the reading direction is "up" turned a quarter clockwise.
            var upOnPage = new Vector2(Up.X, -Up.Y);
            // For an upright label Up is (0, 1), upOnPage is (0, -1) and the direction comes out
            // as (1, 0), reading to the right.
            var direction = new Vector2(-upOnPage.Y, upOnPage.X);
            PlanText.Draw(canvas, fonts, Text, layout.ToPage(Origin), direction, Alignment, MathF.Max(MinLineHeight, LineHeight * layout.MillimetresPerWorldMetre), false, Color);
        }

        // The text block's corners, turned as the label is.
        public override void Extend(PlanDrawing drawing)
        {
            // The anchor as fractions of the block, x along the reading direction and y down from
            // the top line; the label's origin sits at that spot.
            var (ax, ay) = TextAnchorFractions.Of(Alignment);
            var across = new Vector2(Up.Y, -Up.X);
            foreach (var (x, y) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
            {
                // With fractions of 0.5 and a block of 4 by 2, the corners of an upright label lie
                // 2 to either side of the origin and 1 above and below it.
                drawing.Include(Origin + (across * ((x - ax) * Block.X)) - (Up * ((y - ay) * Block.Y)), 0);
            }
        }
    }

    private sealed record MeshItem(Vector2[] Points, int[] Triangles, Color Color) : Item
    {
        public override void Draw(IPlanCanvas canvas, PlanPageLayout layout, PlanFonts fonts)
        {
            // Three indices make one triangle, filled on its own; one or two left over at the end
            // are ignored.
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
