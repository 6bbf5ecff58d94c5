/*
 * Draws furniture symbols from lines, either as scene geometry on the plan or as pixels of a
 * catalog icon. Draw and DrawIcon each lay the pale fill and make a Pen for their target, then
 * both call Symbol, which chooses the drawing routine by the entry's name. The routines work in
 * the piece's own units around its centre, with w and d as half the width and depth, and reach the
 * target only through the Pen. A change to a routine therefore shows on the plan and in the
 * sidebar alike. Finished icons are kept in a shared dictionary.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Entities;

namespace Norvale.Art;

/// <summary>
/// Furniture as an architect draws it, to scale in the piece's own frame: width along x, depth
/// along y, the back (the side that stands against a wall) at +y. Thin outlines over a pale fill.
/// </summary>
public static class FurnitureArt
{
    /// <summary>
    /// Must stay larger than DetailWidth: IconPixels tells an outline from a detail by comparing
    /// the width with this value.
    /// </summary>
    public const float OutlineWidth = 0.012f;
    public const float DetailWidth = 0.008f;
    /// <summary>
    /// The pixel minimums apply on the plan only, through MinimumScreenSizeBehaviour; icons use the
    /// two icon widths below.
    /// </summary>
    public const float MinOutlinePixels = 1.4f;
    public const float MinDetailPixels = 1f;
    public const int CircleSegments = 28;

    public static readonly Color Fill = new(0.985f, 0.982f, 0.972f);
    public static readonly Color Line = new(0.25f, 0.26f, 0.29f);
    public static readonly Color Detail = new(0.45f, 0.46f, 0.49f);

    /// <summary>Outline and detail widths of a sidebar icon, in pixels.</summary>
    public const float IconOutlinePixels = 1.3f;
    public const float IconDetailPixels = 0.6f;
    private const float IconMargin = 2;

    /// <summary>Draws the symbol of <paramref name="entry"/> under <paramref name="root"/>; a kind not known gets its outline with a cross.</summary>
    public static void Draw(Node root, CabinAssetEntity entry, int fillOrder, int symbolOrder)
    {
        // PlanShapes copies the parent's layer to each shape, so setting it here carries the
        // root's layer down to the whole symbol.
        var symbol = new Node("FurnitureSymbol", root) { Layer = root.Layer };
        PlanShapes.Rectangle(symbol, "Fill", Vector2.Zero, new Vector2(entry.Width, entry.Depth), Fill, fillOrder);
        // Lines show over the fill only if symbolOrder is above fillOrder.
        Symbol(new Pen(symbol, symbolOrder), entry);
    }

    /// <summary>The same symbol for the catalog sidebar, fitted into <paramref name="width"/> x <paramref name="height"/> pixels, its back at the top.</summary>
    public static Sprite Icon(CabinAssetEntity entry, int width, int height) =>
        Icons.GetOrAdd((entry.Name, entry.Width, entry.Depth, width, height), static (_, e) => DrawIcon(e.Entry, e.Width, e.Height), (Entry: entry, Width: width, Height: height));

    // Painted once per process: every plan opened lists the same catalog.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, float, float, int, int), Sprite> Icons = new();

    private static Sprite DrawIcon(CabinAssetEntity entry, int width, int height)
    {
        var canvas = new RasterCanvas(width, height);
        // The tighter direction decides, which keeps the proportions. A 2 x 1 piece in 48 x 48
        // pixels gives min(44 / 2, 44 / 1) = 22, so it covers 44 x 22 pixels around the middle.
        // The floor of 0.01 prevents a division by zero for a piece without width or depth.
        var scale = MathF.Min((width - (2 * IconMargin)) / MathF.Max(entry.Width, 0.01f), (height - (2 * IconMargin)) / MathF.Max(entry.Depth, 0.01f));
        var centre = new Vector2(width / 2f, height / 2f);
        var half = new Vector2(entry.Width, entry.Depth) * (scale / 2);
        canvas.Fill(centre - half, centre + half, Fill);
        Symbol(new Pen(canvas, centre, scale), entry);
        return Sprite.Create(canvas.ToTexture("CatalogIcon " + entry.Name), 1f);
    }

    /// <summary>
    /// Names must match exactly, including case. A new kind needs its own case here, or it gets the
    /// crossed box.
    /// </summary>
    private static void Symbol(Pen art, CabinAssetEntity entry)
    {
        var size = new Vector2(entry.Width, entry.Depth);
        var w = size.X / 2;
        var d = size.Y / 2;
        switch (entry.Name)
        {
            case "SingleBed":
            case "DoubleBed":
            case "BunkBed":
                // A bunk bed shows one pillow, as its sleepers lie above each other, and gets the
                // ladder instead.
                Bed(art, w, d, entry.Name == "DoubleBed" ? 2 : 1, entry.Name == "BunkBed");
                break;
            case "DiningTable":
                Table(art, w, d);
                break;
            case "Chair":
                Chair(art, w, d);
                break;
            case "Sofa":
                Sofa(art, w, d);
                break;
            case "KitchenBlock":
                Kitchen(art, w, d);
                break;
            case "Shower":
                Shower(art, w, d);
                break;
            case "Toilet":
                Toilet(art, w, d);
                break;
            case "Wardrobe":
                Wardrobe(art, w, d);
                break;
            case "WoodStove":
                Stove(art, w, d);
                break;
            case "SaunaBench":
                Bench(art, w, d);
                break;
            default:
                art.Box(Vector2.Zero, size);
                art.Detail(new Vector2(-w, -d), new Vector2(w, d));
                art.Detail(new Vector2(-w, d), new Vector2(w, -d));
                break;
        }
    }

    // Mattress, a pillow per sleeper at the head (+y) and the blanket folded back below them.
    private static void Bed(Pen art, float w, float d, int sleepers, bool bunk)
    {
        art.Box(Vector2.Zero, new Vector2(2 * w, 2 * d));
        // Gaps of 0.1 lie between the pillows and at both sides. A bed 1.6 wide for two gives (1.6
        // - 0.3) / 2 = 0.65 for each pillow, centred at x = -0.375 and 0.375.
        var pillowWidth = (2 * w - 0.1f * (sleepers + 1)) / sleepers;
        for (var i = 0; i < sleepers; i++)
        {
            var x = -w + 0.1f + (pillowWidth / 2) + (i * (pillowWidth + 0.1f));
            art.Round(new Vector2(x, d - 0.2f), new Vector2(pillowWidth, 0.26f), 0.05f);
        }

        // The pillows end 0.33 from the head, so the fold leaves 0.22 of free sheet below them.
        var fold = d - 0.55f;
        art.Line(new Vector2(-w, fold), new Vector2(w, fold));
        // The turned-back corner of the blanket.
        art.Detail(new Vector2(w - 0.35f, fold), new Vector2(w, fold - 0.3f));
        art.Detail(new Vector2(w - 0.35f, fold), new Vector2(w - 0.35f, fold - 0.12f));
        if (bunk)
        {
            // The ladder at the foot end.
            art.Detail(new Vector2(-w + 0.08f, -d), new Vector2(-w + 0.08f, -d + 0.5f));
            art.Detail(new Vector2(-w + 0.38f, -d), new Vector2(-w + 0.38f, -d + 0.5f));
            // Puts four rungs between the rails, at 0.12, 0.24, 0.36 and 0.48 from the foot end.
            for (var y = -d + 0.12f; y < -d + 0.5f; y += 0.12f)
            {
                art.Detail(new Vector2(-w + 0.08f, y), new Vector2(-w + 0.38f, y));
            }
        }
    }

    // The table top with two chairs on each long side, pulled in.
    private static void Table(Pen art, float w, float d)
    {
        // The top is 0.18 smaller than the piece on each side, which makes room for the chairs
        // within the piece's footprint.
        var top = new Vector2(2 * w - 0.36f, 2 * d - 0.36f);
        art.Box(Vector2.Zero, top);
        var seat = new Vector2(0.36f, 0.3f);
        foreach (var side in new[] { -1f, 1f })
        {
            foreach (var x in new[] { -top.X / 4, top.X / 4 })
            {
                // The seat's centre lies 0.08 outside the table edge and the seat is 0.3 deep, so
                // 0.07 of it reaches under the top. The sign of side mirrors the row, and also
                // puts the back rest line on the seat's outer edge.
                var y = side * ((top.Y / 2) + 0.08f);
                art.Round(new Vector2(x, y), seat, 0.04f);
                art.Line(new Vector2(x - 0.17f, y + (side * 0.15f)), new Vector2(x + 0.17f, y + (side * 0.15f)));
            }
        }
    }

    private static void Chair(Pen art, float w, float d)
    {
        // Shifted towards the front so that the seat ends 0.1 from the back, leaving a strip for
        // the two back rest lines.
        art.Round(new Vector2(0, -0.04f), new Vector2(2 * w - 0.04f, 2 * d - 0.12f), 0.05f);
        art.Line(new Vector2(-w, d - 0.03f), new Vector2(w, d - 0.03f));
        art.Line(new Vector2(-w + 0.02f, d - 0.08f), new Vector2(w - 0.02f, d - 0.08f));
    }

    // Back rest along +y, arm rests at both ends, the seat cushions between them.
    private static void Sofa(Pen art, float w, float d)
    {
        art.Round(Vector2.Zero, new Vector2(2 * w, 2 * d), 0.06f);
        const float back = 0.2f;
        const float arm = 0.2f;
        art.Line(new Vector2(-w + arm, d - back), new Vector2(w - arm, d - back));
        art.Line(new Vector2(-w + arm, -d), new Vector2(-w + arm, d - back));
        art.Line(new Vector2(w - arm, -d), new Vector2(w - arm, d - back));
        var seats = 3;
        // Three cushions share the room between the arms, whatever the width. A sofa 2.2 wide
        // gives 1.8 / 3 = 0.6 each, with dividers at x = -0.3 and 0.3; the loop starts at 1
        // because the arm lines already close the outer sides.
        var seatWidth = (2 * (w - arm)) / seats;
        for (var i = 1; i < seats; i++)
        {
            var x = -w + arm + (i * seatWidth);
            art.Detail(new Vector2(x, -d + 0.06f), new Vector2(x, d - back));
        }
    }

    // A worktop with the sink (bowl and drainer) on the left and four hob rings on the right.
    private static void Kitchen(Pen art, float w, float d)
    {
        art.Box(Vector2.Zero, new Vector2(2 * w, 2 * d));
        art.Detail(new Vector2(-w, -d + 0.05f), new Vector2(w, -d + 0.05f));
        // Sink and hob have fixed sizes and are placed from opposite ends. The drainer ends 0.97
        // from the left and the hob begins 0.64 from the right, so a block narrower than about
        // 1.61 would have them overlap.
        var sink = new Vector2(-w + 0.4f, 0.02f);
        art.Round(sink, new Vector2(0.4f, 0.36f), 0.05f);
        art.Circle(sink, 0.025f);
        art.Box(new Vector2(sink.X + 0.4f, 0.02f), new Vector2(0.34f, 0.36f));
        // Five grooves, 0.27 to 0.51 right of the sink's centre, inside the drainer that spans
        // 0.23 to 0.57.
        for (var x = sink.X + 0.27f; x < sink.X + 0.56f; x += 0.06f)
        {
            art.Detail(new Vector2(x, -0.12f), new Vector2(x, 0.16f));
        }

        var hob = new Vector2(w - 0.36f, 0.02f);
        art.Box(hob, new Vector2(0.56f, 0.48f));
        foreach (var (dx, dy, r) in new[] { (-0.13f, 0.11f, 0.08f), (0.13f, 0.11f, 0.06f), (-0.13f, -0.11f, 0.06f), (0.13f, -0.11f, 0.08f) })
        {
            art.Circle(hob + new Vector2(dx, dy), r);
        }
    }

    // The tray with the drain in the middle and the sloping floor's corner lines.
    private static void Shower(Pen art, float w, float d)
    {
        art.Box(Vector2.Zero, new Vector2(2 * w, 2 * d));
        art.Box(Vector2.Zero, new Vector2(2 * w - 0.08f, 2 * d - 0.08f));
        art.Circle(Vector2.Zero, 0.04f);
        // The same 0.04 inset as the inner box, so the diagonals start at its corners. They stop
        // at 0.03 in x and y, about 0.042 from the centre, just outside the drain's radius of
        // 0.04.
        var iw = w - 0.04f;
        var id = d - 0.04f;
        art.Detail(new Vector2(-iw, -id), new Vector2(-0.03f, -0.03f));
        art.Detail(new Vector2(iw, -id), new Vector2(0.03f, -0.03f));
        art.Detail(new Vector2(-iw, id), new Vector2(-0.03f, 0.03f));
        art.Detail(new Vector2(iw, id), new Vector2(0.03f, 0.03f));
    }

    // The cistern against the wall and the oval bowl in front of it.
    private static void Toilet(Pen art, float w, float d)
    {
        const float cistern = 0.18f;
        art.Round(new Vector2(0, d - (cistern / 2)), new Vector2(2 * w, cistern), 0.03f);
        // The bowl takes the depth left in front of the cistern, less a gap of 0.02. At a depth of
        // 0.7 it is 0.5 long, from y = -0.35 to 0.15, and the cistern begins at 0.17.
        var bowlLength = (2 * d) - cistern - 0.02f;
        art.Ellipse(new Vector2(0, -d + (bowlLength / 2)), w - 0.03f, bowlLength / 2);
        // Moved 0.02 towards the back, the inner oval leaves a rim of 0.1 at the front and 0.06 at
        // the back.
        art.Ellipse(new Vector2(0, -d + (bowlLength / 2) + 0.02f), w - 0.1f, (bowlLength / 2) - 0.08f);
    }

    // The carcass, the hanging rail with its hangers and the two doors' opening marks.
    private static void Wardrobe(Pen art, float w, float d)
    {
        art.Box(Vector2.Zero, new Vector2(2 * w, 2 * d));
        art.Line(new Vector2(-w, -d + 0.04f), new Vector2(w, -d + 0.04f));
        art.Detail(new Vector2(-w + 0.05f, 0.04f), new Vector2(w - 0.05f, 0.04f));
        // One slanted hanger every 0.1, its middle on the rail at y = 0.04. A wardrobe 1 wide gets
        // eight, from x = -0.36 to 0.34.
        for (var x = -w + 0.14f; x < w - 0.08f; x += 0.1f)
        {
            art.Detail(new Vector2(x - 0.04f, -0.14f), new Vector2(x + 0.04f, 0.22f));
        }

        // Splits the narrow front strip into two doors at the middle.
        art.Detail(new Vector2(0, -d), new Vector2(0, -d + 0.04f));
    }

    // The firebox with its door, the flue on top (a circle) and the hearth plate in front.
    private static void Stove(Pen art, float w, float d)
    {
        // Moving the centre back by 0.05 puts the firebox flush with the back edge and leaves 0.1
        // free in front, where the door line runs.
        art.Round(new Vector2(0, 0.05f), new Vector2(2 * w - 0.06f, 2 * d - 0.1f), 0.04f);
        art.Circle(new Vector2(0, 0.09f), 0.075f);
        art.Circle(new Vector2(0, 0.09f), 0.05f);
        art.Line(new Vector2(-w + 0.08f, -d + 0.08f), new Vector2(w - 0.08f, -d + 0.08f));
        art.Box(Vector2.Zero, new Vector2(2 * w, 2 * d));
    }

    // Slats along the bench.
    private static void Bench(Pen art, float w, float d)
    {
        art.Box(Vector2.Zero, new Vector2(2 * w, 2 * d));
        // The bound keeps the last slat more than 0.05 from the back edge. A depth of 0.6 gives
        // five lines, from y = -0.2 to 0.2.
        for (var y = -d + 0.1f; y < d - 0.05f; y += 0.1f)
        {
            art.Detail(new Vector2(-w + 0.03f, y), new Vector2(w - 0.03f, y));
        }
    }

    /// <summary>Draws thin lines into one symbol node, or into an icon's pixels.</summary>
    private sealed class Pen
    {
        /// <summary>
        /// Each constructor sets either symbol or canvas, and the drawing methods choose their
        /// target by whether canvas is null.
        /// </summary>
        private readonly Node? symbol;
        private readonly int order;
        private readonly RasterCanvas? canvas;
        private readonly Vector2 centre;
        private readonly float scale;
        /// <summary>
        /// Numbers lines and outlines together, so that node names within one symbol stay distinct.
        /// </summary>
        private int count;

        public Pen(Node symbol, int order)
        {
            this.symbol = symbol;
            this.order = order;
        }

        /// <summary>
        /// Maps a point p of the piece to the pixel position centre + p * scale; the scene variant
        /// needs no mapping, as its lines lie in the symbol node's local space.
        /// </summary>
        public Pen(RasterCanvas canvas, Vector2 centre, float scale)
        {
            this.canvas = canvas;
            this.centre = centre;
            this.scale = scale;
        }

        public void Box(Vector2 centre, Vector2 size) => Round(centre, size, 0);

        // A rectangle outline with rounded corners (radius 0: square).
        public void Round(Vector2 centre, Vector2 size, float radius)
        {
            // The parameter centre hides the field of that name here and in Ellipse. It is in the
            // piece's units, and the mapping to pixels comes later, in Loop.
            var hx = size.X / 2;
            var hy = size.Y / 2;
            // Limits the radius to half the shorter side, since larger corner arcs would cross. A
            // 0.2 x 0.06 shape with radius 0.05 gets 0.03, which makes its short ends half
            // circles.
            var r = MathF.Min(radius, MathF.Min(hx, hy));
            var points = new List<Vector3>();
            if (r <= 0)
            {
                points.Add(new Vector3(centre.X - hx, centre.Y - hy, 0));
                points.Add(new Vector3(centre.X + hx, centre.Y - hy, 0));
                points.Add(new Vector3(centre.X + hx, centre.Y + hy, 0));
                points.Add(new Vector3(centre.X - hx, centre.Y + hy, 0));
            }
            else
            {
                // The corners follow counter-clockwise from the lower right, five points each.
                // Loop joins the end of one arc to the start of the next, and these joins are the
                // straight sides, so another order would draw crossing lines.
                points.AddRange(PlanShapes.Arc(new Vector2(centre.X + hx - r, centre.Y - hy + r), r, -90, 0, 4));
                points.AddRange(PlanShapes.Arc(new Vector2(centre.X + hx - r, centre.Y + hy - r), r, 0, 90, 4));
                points.AddRange(PlanShapes.Arc(new Vector2(centre.X - hx + r, centre.Y + hy - r), r, 90, 180, 4));
                points.AddRange(PlanShapes.Arc(new Vector2(centre.X - hx + r, centre.Y - hy + r), r, 180, 270, 4));
            }

            Loop([.. points], OutlineWidth, MinOutlinePixels);
        }

        public void Circle(Vector2 centre, float radius) => Ellipse(centre, radius, radius);

        public void Ellipse(Vector2 centre, float rx, float ry)
        {
            var points = new Vector3[CircleSegments];
            for (var i = 0; i < CircleSegments; i++)
            {
                var a = i * 2 * MathF.PI / CircleSegments;
                points[i] = new Vector3(centre.X + (rx * MathF.Cos(a)), centre.Y + (ry * MathF.Sin(a)), 0);
            }

            // Ovals are as thin as details but take the outline colour, which Loop uses for all
            // its shapes.
            Loop(points, DetailWidth, MinDetailPixels);
        }

        // An icon is too small for true widths: outlines and details keep a fixed pixel width.
        private static float IconPixels(float width) => width >= OutlineWidth ? IconOutlinePixels : IconDetailPixels;

        /// <summary>
        /// The colour needs its class name, because inside Pen the plain name Line means this
        /// method; the same holds for Detail.
        /// </summary>
        public void Line(Vector2 a, Vector2 b) => Draw(a, b, OutlineWidth, MinOutlinePixels, FurnitureArt.Line);

        public void Detail(Vector2 a, Vector2 b) => Draw(a, b, DetailWidth, MinDetailPixels, FurnitureArt.Detail);

        private void Draw(Vector2 a, Vector2 b, float width, float pixels, Color color)
        {
            if (canvas is not null)
            {
                canvas.Line(centre + (a * scale), centre + (b * scale), IconPixels(width), color);
                return;
            }

            // Each stroke becomes a node of its own with its own width keeper, so it stays visible
            // when the plan is zoomed out.
            var line = PlanShapes.LocalLine(symbol!, "Line" + count++, width, color, order, new Vector3(a, 0), new Vector3(b, 0));
            MinimumScreenSizeBehaviour.ForLine(line, width, pixels);
        }

        private void Loop(Vector3[] points, float width, float pixels)
        {
            if (canvas is not null)
            {
                for (var i = 0; i < points.Length; i++)
                {
                    var a = points[i];
                    // The remainder leads the last point back to the first: with four points,
                    // index 3 connects to 0. The scene variant leaves this closing to the
                    // renderer's Loop flag.
                    var b = points[(i + 1) % points.Length];
                    canvas.Line(centre + (new Vector2(a.X, a.Y) * scale), centre + (new Vector2(b.X, b.Y) * scale), IconPixels(width), FurnitureArt.Line);
                }

                return;
            }

            var line = PlanShapes.LocalLine(symbol!, "Outline" + count++, width, FurnitureArt.Line, order, points);
            line.Loop = true;
            MinimumScreenSizeBehaviour.ForLine(line, width, pixels);
        }
    }
}
