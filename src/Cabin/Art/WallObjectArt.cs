using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.TopView;

namespace Norvale.Art;

/// <summary>
/// Door and window symbols as an architect draws them, in the object's local frame: x along the
/// wall, y across it, the wall's centre line at y = 0. A door leaf stands open at right angles
/// to the wall with its swing arc; a window is its frame with the glass between.
/// </summary>
public static class WallObjectArt
{
    /// <summary>How far the opening's gap reaches past each face of the wall, so no sliver of wall shows.</summary>
    public const float OpeningOverlap = 0.003f;
    public const float JambWidth = 0.02f;
    public const float LeafThickness = 0.035f;
    public const float ArcWidth = 0.008f;
    public const float FrameLineWidth = 0.01f;
    public const float GlassLineWidth = 0.012f;
    public const float ArcPixels = 1f;
    public const int ArcSegments = 24;
    public const float SillOverhang = 0.04f;
    public const float SillOffset = 0.025f;

    /// <summary>The gap in a wall <paramref name="wallWidth"/> thick and its two jambs: the part every opening shares.</summary>
    public static void Opening(Node root, float width, float wallWidth, int openingOrder, int symbolOrder)
    {
        var depth = wallWidth + (2 * OpeningOverlap);
        PlanShapes.Rectangle(root, "Opening", Vector2.Zero, new Vector2(width, depth), PlanPalette.Opening, openingOrder);
        var h = depth / 2;
        PlanShapes.LocalLine(root, "JambLeft", JambWidth, PlanPalette.Wall, symbolOrder, new Vector3(-width / 2, -h, 0), new Vector3(-width / 2, h, 0));
        PlanShapes.LocalLine(root, "JambRight", JambWidth, PlanPalette.Wall, symbolOrder, new Vector3(width / 2, -h, 0), new Vector3(width / 2, h, 0));
    }

    /// <summary>
    /// One leaf hinged at the left jamb, open towards +y, its swing arc from the right jamb; a
    /// double door has two leaves meeting in the middle. Returns the symbol node to mirror.
    /// </summary>
    public static PlanSymbol Door(Node root, float width, bool doubleLeaf, int symbolOrder)
    {
        var symbol = new Node("DoorSymbol", root) { Layer = root.Layer };
        var mirror = symbol.AddComponent<PlanSymbol>();
        if (doubleLeaf)
        {
            Leaf(symbol, new Vector2(-width / 2, 0), width / 2, 0, 90, symbolOrder);
            Leaf(symbol, new Vector2(width / 2, 0), width / 2, 180, 90, symbolOrder);
        }
        else
        {
            Leaf(symbol, new Vector2(-width / 2, 0), width, 0, 90, symbolOrder);
        }

        return mirror;
    }

    /// <summary>
    /// Frame lines on both faces of the wall and the glass line between them, with the sill on
    /// the −y face: outer walls mirror their symbols, which puts it outside.
    /// </summary>
    public static PlanSymbol Window(Node root, float width, float wallWidth, int symbolOrder)
    {
        var symbol = new Node("WindowSymbol", root) { Layer = root.Layer };
        var mirror = symbol.AddComponent<PlanSymbol>();
        var h = wallWidth / 2;
        var x = width / 2;
        Hairline(PlanShapes.LocalLine(symbol, "FrameInside", FrameLineWidth, PlanPalette.Symbol, symbolOrder, new Vector3(-x, -h, 0), new Vector3(x, -h, 0)), FrameLineWidth);
        Hairline(PlanShapes.LocalLine(symbol, "FrameOutside", FrameLineWidth, PlanPalette.Symbol, symbolOrder, new Vector3(-x, h, 0), new Vector3(x, h, 0)), FrameLineWidth);
        Hairline(PlanShapes.LocalLine(symbol, "Glass", GlassLineWidth, PlanPalette.Glass, symbolOrder, new Vector3(-x, 0, 0), new Vector3(x, 0, 0)), GlassLineWidth);
        Hairline(PlanShapes.LocalLine(symbol, "Sill", FrameLineWidth, PlanPalette.Symbol, symbolOrder, new Vector3(-x - SillOverhang, -h - SillOffset, 0), new Vector3(x + SillOverhang, -h - SillOffset, 0)), FrameLineWidth);
        return mirror;
    }

    /// <summary>A rectangle outline around the object, shown while it is selected or invalid.</summary>
    public static Node Outline(Node root, string name, Vector2 centre, Vector2 size, Color color, float lineWidth, int order, Color? fill = null)
    {
        var node = new Node(name, root) { Layer = root.Layer };
        if (fill is { } colour)
        {
            PlanShapes.Rectangle(node, "Fill", centre, size, colour, order);
        }

        var hx = size.X / 2;
        var hy = size.Y / 2;
        var c = new Vector3(centre, 0);
        var line = PlanShapes.LocalLine(node, "Edge", lineWidth, color, order,
            c + new Vector3(-hx, -hy, 0), c + new Vector3(hx, -hy, 0), c + new Vector3(hx, hy, 0), c + new Vector3(-hx, hy, 0));
        line.Loop = true;
        Hairline(line, lineWidth, 1.5f);
        return node;
    }

    private static void Leaf(Node symbol, Vector2 hinge, float length, float closedAngle, float openTurn, int order)
    {
        var open = closedAngle == 0 ? closedAngle + openTurn : closedAngle - openTurn;
        var tip = new Vector3(hinge.X + (length * MathF.Cos(open * MathF.PI / 180f)), hinge.Y + (length * MathF.Sin(open * MathF.PI / 180f)), 0);
        var leafStart = new Vector3(hinge, 0);
        var leaf = PlanShapes.LocalLine(symbol, "Leaf", LeafThickness, PlanPalette.Symbol, order, leafStart, tip);
        Hairline(leaf, LeafThickness, 2f);
        var arc = PlanShapes.LocalLine(symbol, "Swing", ArcWidth, PlanPalette.Dimension, order, PlanShapes.Arc(hinge, length, Math.Min(closedAngle, open), Math.Max(closedAngle, open), ArcSegments));
        Hairline(arc, ArcWidth);
    }

    private static void Hairline(LineRenderer line, float width, float minPixels = ArcPixels) =>
        MinimumScreenSizeBehaviour.ForLine(line, width, minPixels);
}
