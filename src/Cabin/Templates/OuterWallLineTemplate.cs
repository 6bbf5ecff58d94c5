using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.TopView;
using Norvale.TopView.Components;
using Norvale.Vocabulary;

namespace Norvale.Templates;

/// <summary>
/// A wall line with dimension labels: the outer walls of the building and the terrace outline.
/// Outer walls are split only by inner walls and openings, so their labels give the outside
/// dimensions; the terrace outline is split by nothing.
/// </summary>
public sealed class OuterWallLineTemplate : Template
{
    public const string BoundsPath = "Prefabs/TopView/BoundsLinePrefab";
    public const string TerracePath = "Prefabs/TopView/TerraceLinePrefab";
    public const string TerraceLeftPath = "Prefabs/TopView/TerraceLeftLinePrefab";

    private readonly bool isTerrace;

    private OuterWallLineTemplate(string name, bool isTerrace, FixedSide side)
    {
        Name = name;
        this.isTerrace = isTerrace;
        FixedSide = side;
    }

    /// <summary>The side of the labels unless the working area sets one.</summary>
    public FixedSide FixedSide { get; set; }

    public float MinSegmentLength { get; set; } = 1f;

    public float TerraceLineWidth { get; set; } = Constants.defaultWallThickness * 0.1f / 3f;

    public static OuterWallLineTemplate Bounds() => new("BoundsLinePrefab", isTerrace: false, FixedSide.Unconstrained);

    public static OuterWallLineTemplate Terrace() => new("TerraceLinePrefab", isTerrace: true, FixedSide.Unconstrained);

    // The terrace's left side: labels outside it, to the left or above.
    public static OuterWallLineTemplate TerraceLeft() => new("TerraceLeftLinePrefab", isTerrace: true, FixedSide.Right);

    /// <summary>How long a press must rest on an outer wall before its dimension editor opens.</summary>
    public float HoldToEdit { get; set; } = 0.5f;

    protected override Node Build(Node? parent)
    {
        var layer = isTerrace ? PlanLayers.TerraceLayer : PlanLayers.OuterWallsLayer;
        var intersections = isTerrace ? LayerMask.Nothing : PlanLayers.OuterWallIntersections;
        var line = WallLineTemplate.BuildWall(parent, Name, layer, Constants.defaultWallThickness * 0.1f, intersections);
        var wall = line.Node;
        line.Color = isTerrace ? PlanPalette.TerraceLine : PlanPalette.Wall;
        line.SortingOrder = isTerrace ? PlanDrawOrder.TerraceLineSortingOrder : PlanDrawOrder.WallSortingOrder;
        if (isTerrace)
        {
            wall.AddComponent<IgnoreWallComponent>();
        }
        else
        {
            wall.Tag = PlanLayers.BoundsWallTag;
            wall.AddComponent<OuterWallComponent>();
            AddHeldPress(wall, line);
        }

        if (isTerrace)
        {
            // The outline is an edge, not a wall: drawn at a third of a default wall.
            line.StartWidth = line.EndWidth = TerraceLineWidth;
        }
        else
        {
            wall.AddComponent<LineWidthBehaviour>().Renderer = line;
        }

        var labels = wall.AddComponent<LineLabelsManagmentBehaviour>();
        labels.Segmentator = wall.GetComponent<LineSegmentsBehaviour>()!;
        labels.LineCollider = wall.Find(WallLineTemplate.ColliderNodeName)!.GetComponent<Engine.Physics.BoxCollider2D>();
        labels.FixedSide = FixedSide;
        labels.MinSegmentLength = MinSegmentLength;
        labels.HiddenMask = LayerMask.Nothing;
        labels.OpeningsMask = PlanLayers.WallObjects;
        if (!isTerrace)
        {
            labels.OverallOffsetFactor = OverallOffsetFactor;
        }
        labels.LineLabelBehaviour = Assets.Load<Template>(DimensionLabelTemplate.Path)!;
        return wall;
    }

    /// <summary>The overall length of a split outer wall stands this many times as far out as its pieces' lengths.</summary>
    public const float OverallOffsetFactor = 1.9f;

    // A press held on an outer wall opens the editor of the distance to the opposite wall.
    private void AddHeldPress(Node wall, LineRenderer line)
    {
        var selectable = wall.AddComponent<SelectableObjectBehaviour>();
        selectable.SelectableArea = wall.Find(WallLineTemplate.ColliderNodeName)!.GetComponent<Engine.Physics.BoxCollider2D>();
        selectable.CanBeDestroyed = false;
        selectable.DelayBeforeDrag = HoldToEdit;
        selectable.BlockingMask = PlanLayers.WallDrawingBlockers;
        selectable.SharesPress = true;
        var opener = wall.AddComponent<UI.DoubleClickOpenSettingBehaviour>();
        opener.Line = line;
        opener.SelectableObject = selectable;
    }
}
