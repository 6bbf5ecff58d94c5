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
    public const string FootprintNodeName = "Footprint";
    public const string SelectionAreaNodeName = "SelectionArea";
    public const string InvalidNodeName = "Invalid";
    public const string HighlightNodeName = "Highlight";

    /// <summary>Doors this wide are double doors.</summary>
    public const float DoubleLeafWidth = 1.2f;

    private readonly CabinAssetEntity entry;

    public WallObjectTemplate(CabinAssetEntity entry)
    {
        this.entry = entry;
        Name = entry.TopViewTemplatePath[(entry.TopViewTemplatePath.LastIndexOf('/') + 1)..];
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
        var root = new Node(entry.Name, parent) { Layer = PlanLayers.WallObjectsLayer };
        var footprintNode = new Node(FootprintNodeName, root) { Layer = PlanLayers.WallObjectsLayer };
        var footprint = footprintNode.AddComponent<BoxCollider2D>();
        footprint.Size = new Vector2(entry.Width, entry.Depth);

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

        var outlineSize = new Vector2(entry.Width + (2 * HighlightMargin), area.Size.Y);
        var highlight = WallObjectArt.Outline(root, HighlightNodeName, Vector2.Zero, outlineSize, PlanPalette.Selected, OutlineWidth, PlanDrawOrder.SelectionSortingOrder);
        var invalid = WallObjectArt.Outline(root, InvalidNodeName, Vector2.Zero, outlineSize, PlanPalette.InvalidEdge, OutlineWidth, PlanDrawOrder.InvalidSortingOrder, PlanPalette.Invalid);

        var selectable = root.AddComponent<SelectableObjectBehaviour>();
        selectable.SelectableArea = area;
        selectable.ContextSelection = true;
        selectable.CanInvokeGlobalEvents = true;
        selectable.CanBeDestroyed = true;

        var asset = root.AddComponent<LineOverlapObjectBehaviour>();
        asset.SelectableObjectBehaviour = selectable;
        asset.AssetReference = entry;
        asset.ObjectBounds = footprint;
        asset.Type = entry.Type;
        asset.Walls = PlanLayers.AllWalls;
        asset.WallObjects = PlanLayers.WallObjectObstacles;

        var overlay = root.AddComponent<InvalidObjectDisplayBehaviour>();
        overlay.TopViewAsset = asset;
        overlay.InvalidGraphix = invalid;

        var highlighting = root.AddComponent<SelectionHighlightBehaviour>();
        highlighting.SelectableObject = selectable;
        highlighting.Highlight = highlight;
        return root;
    }
}
