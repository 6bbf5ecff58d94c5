using System.Numerics;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Entities;
using Norvale.TopView;
using Norvale.Vocabulary;

namespace Norvale.Templates;

/// <summary>
/// The plan template of a door or window of the catalog: its footprint exactly the entry's
/// width along the wall by its depth, a wider hit area, the symbol, the selection outline and
/// the invalid overlay. Doors of at least <see cref="DoubleLeafWidth"/> are drawn with two leaves.
/// </summary>
public sealed class WallObjectTemplate : Template
{
    public const string FootprintNodeName = PlanObjectBuilder.FootprintNodeName;
    public const string SelectionAreaNodeName = "SelectionArea";
    public const string InvalidNodeName = PlanObjectBuilder.InvalidNodeName;
    public const string HighlightNodeName = PlanObjectBuilder.HighlightNodeName;

    /// <summary>Doors this wide are double doors.</summary>
    public const float DoubleLeafWidth = 1.2f;

    private readonly CabinAssetEntity entry;

    public WallObjectTemplate(CabinAssetEntity entry)
    {
        this.entry = entry;
        Name = PlanObjectBuilder.TemplateName(entry);
    }

    /// <summary>Depth of the hit area across the wall, so a thin opening is easy to take hold of.</summary>
    public float SelectionDepth { get; set; } = 0.36f;

    public float HighlightMargin { get; set; } = 0.04f;

    public float OutlineWidth { get; set; } = 0.012f;

    private const float LineWidthPerThickness = 0.1f;
    private const float MinWallWidth = 0.02f;

    public CabinAssetEntity Entry => entry;

    protected override Node Build(Node? parent)
    {
        var builder = new PlanObjectBuilder(entry, parent, PlanLayers.WallObjectsLayer, onPlanLevel: false);
        var root = builder.Root;
        var areaNode = new Node(SelectionAreaNodeName, root) { Layer = PlanLayers.SelectionLayer };
        var area = areaNode.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(entry.Width, MathF.Max(entry.Depth, SelectionDepth));

        // Drawn for the walls of the project the plan shows; a new thickness rebuilds the plan.
        var wallWidth = MathF.Max(MinWallWidth, CabinApp.Cabin.WallThickness * LineWidthPerThickness);
        WallObjectArt.Opening(root, entry.Width, wallWidth, PlanDrawOrder.OpeningSortingOrder, PlanDrawOrder.SymbolSortingOrder);
        if (entry.Type == AssetType.window)
        {
            WallObjectArt.Window(root, entry.Width, wallWidth, PlanDrawOrder.SymbolSortingOrder);
        }
        else
        {
            WallObjectArt.Door(root, entry.Width, entry.Width >= DoubleLeafWidth, PlanDrawOrder.SymbolSortingOrder);
        }

        builder.Outlines(new Vector2(entry.Width + (2 * HighlightMargin), area.Size.Y), OutlineWidth, PlanDrawOrder.SelectionSortingOrder, withInvalidOverlay: true);

        var selectable = builder.Selectable(area, canBeDestroyed: true, invokesGlobalEvents: true);
        var asset = builder.Asset<LineOverlapObjectBehaviour>(selectable);
        asset.Walls = PlanLayers.AllWalls;
        asset.WallObjects = PlanLayers.WallObjectObstacles;
        return builder.Finish(asset, selectable);
    }
}
