using System.Numerics;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.TopView;
using Norvale.Vocabulary;

namespace Norvale.Templates;

/// <summary>
/// A wall segment's dimension: "4000 mm" in the plan's dimension ink, a thin dimension line
/// with oblique end ticks, set off from the wall by <see cref="OffsetFromLine"/>.
/// </summary>
public sealed class DimensionLabelTemplate : Template
{
    public const string Path = "Prefabs/TopView/LineLabel";

    public DimensionLabelTemplate()
    {
        Name = "LineLabel";
    }

    public float OffsetFromLine { get; set; } = 0.4f;

    public float MinDistanceFromObstacle { get; set; } = 0.6f;

    public float FontSize { get; set; } = 0.15f;

    public float DimensionLineWidth { get; set; } = 0.01f;

    public float TickWidth { get; set; } = 0.016f;

    public float TickLength { get; set; } = 0.09f;

    /// <summary>The text never gets smaller than this on screen, however far the plan is zoomed out.</summary>
    public float MinTextPixels { get; set; } = 12f;

    public float LinePixels { get; set; } = 1f;

    public float TickPixels { get; set; } = 1.5f;

    /// <summary>How far the light ground under a text drawn over a piece reaches past the text.</summary>
    public float BackingMargin { get; set; } = 0.03f;

    private const float BackingDepth = 0.001f;

    protected override Node Build(Node? parent)
    {
        var root = new Node("LineLabel", parent);
        var backing = BackingSprite(root);
        var text = root.AddComponent<TextLabel>();
        text.FontSize = FontSize;
        text.Color = PlanPalette.DimensionText;
        text.Alignment = TextAnchor.MiddleCenter;
        text.SortingOrder = PlanDrawOrder.LabelSortingOrder;
        MinimumScreenSizeBehaviour.ForText(text, FontSize, MinTextPixels);

        var segmentLine = WorldLine(root, "DimensionLine", DimensionLineWidth, LinePixels, 4);
        var label = root.AddComponent<LineLabelBehaviour>();
        label.Text = text;
        label.SegmentLine = segmentLine;
        label.StartTick = WorldLine(root, "StartTick", TickWidth, TickPixels, 2);
        label.EndTick = WorldLine(root, "EndTick", TickWidth, TickPixels, 2);
        label.TickLength = TickLength;
        label.OffsetFromLine = OffsetFromLine;
        label.MinDistanceFromObstacle = MinDistanceFromObstacle;
        label.WallsMask = PlanLayers.AllWalls;
        label.CoverMask = PlanLayers.LabelCovers;
        label.TextHeight = FontSize;
        label.Backing = backing;
        label.BackingSize = MinimumScreenSizeBehaviour.ForBacking(backing, FontSize, MinTextPixels);
        label.BackingMargin = BackingMargin;
        return root;
    }

    // Under the text, shown only while the text is drawn over a piece. Sprites are drawn before
    // texts of the same order; a hair farther from the camera besides.
    private static SpriteRenderer BackingSprite(Node root)
    {
        var node = new Node("Backing", root);
        node.Transform.LocalPosition = new Vector3(0, 0, BackingDepth);
        var sprite = node.AddComponent<SpriteRenderer>();
        sprite.Sprite = PlanShapes.UnitSquare;
        sprite.Color = PlanPalette.DimensionBacking;
        sprite.SortingOrder = PlanDrawOrder.RaisedLabelSortingOrder;
        sprite.Enabled = false;
        return sprite;
    }

    private static LineRenderer WorldLine(Node parent, string name, float width, float minPixels, int points)
    {
        var node = new Node(name, parent);
        var line = node.AddComponent<LineRenderer>();
        line.PositionCount = points;
        line.StartWidth = width;
        line.EndWidth = width;
        line.Color = PlanPalette.Dimension;
        line.SortingOrder = PlanDrawOrder.DimensionSortingOrder;
        MinimumScreenSizeBehaviour.ForLine(line, width, minPixels);
        return line;
    }
}
