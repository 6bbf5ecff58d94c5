using System.Numerics;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Entities;
using Norvale.TopView;
using Norvale.Vocabulary;

namespace Norvale.Templates;

/// <summary>
/// The plan template of a piece of furniture of the catalog: its footprint exactly the entry's
/// width by depth (also what a press takes hold of), the symbol, the selection outline and the
/// invalid overlay.
/// </summary>
public sealed class FurnitureTemplate : Template
{
    public const string FootprintNodeName = "Footprint";
    public const string InvalidNodeName = "Invalid";
    public const string HighlightNodeName = "Highlight";

    private readonly CabinAssetEntity entry;

    public FurnitureTemplate(CabinAssetEntity entry)
    {
        this.entry = entry;
        Name = entry.TopViewTemplatePath[(entry.TopViewTemplatePath.LastIndexOf('/') + 1)..];
    }

    public float HighlightMargin { get; set; } = 0.04f;

    public float OutlineWidth { get; set; } = 0.012f;

    protected override Node Build(Node? parent)
    {
        var root = new Node(entry.Name, parent) { Layer = PlanLayers.FurnitureLayer };
        root.Transform.Position = new Vector3(0, 0, Constants.topViewElementsZ);
        var footprintNode = new Node(FootprintNodeName, root) { Layer = PlanLayers.FurnitureLayer };
        var footprint = footprintNode.AddComponent<BoxCollider2D>();
        footprint.Size = new Vector2(entry.Width, entry.Depth);

        FurnitureArt.Draw(root, entry, PlanDrawOrder.OpeningSortingOrder, PlanDrawOrder.SymbolSortingOrder);
        var outlineSize = new Vector2(entry.Width + (2 * HighlightMargin), entry.Depth + (2 * HighlightMargin));
        var highlight = WallObjectArt.Outline(root, HighlightNodeName, Vector2.Zero, outlineSize, PlanPalette.Selected, OutlineWidth, PlanDrawOrder.SelectionSortingOrder);
        var invalid = WallObjectArt.Outline(root, InvalidNodeName, Vector2.Zero, outlineSize, PlanPalette.InvalidEdge, OutlineWidth, PlanDrawOrder.InvalidSortingOrder, PlanPalette.Invalid);

        var selectable = root.AddComponent<SelectableObjectBehaviour>();
        selectable.SelectableArea = footprint;
        selectable.ContextSelection = true;
        selectable.CanInvokeGlobalEvents = true;
        selectable.CanBeDestroyed = true;

        var asset = root.AddComponent<DraggableObjectBehavior>();
        asset.SelectableObjectBehaviour = selectable;
        asset.AssetReference = entry;
        asset.ObjectBounds = footprint;
        asset.Type = entry.Type;
        asset.ObstaclesLayers = PlanLayers.FurnitureObstacles;
        // Valid until a test says otherwise, so a piece is not drawn red before its first check.
        asset.IsPositionValid = true;

        var overlay = root.AddComponent<InvalidObjectDisplayBehaviour>();
        overlay.TopViewAsset = asset;
        overlay.InvalidGraphix = invalid;

        var highlighting = root.AddComponent<SelectionHighlightBehaviour>();
        highlighting.SelectableObject = selectable;
        highlighting.Highlight = highlight;
        return root;
    }
}
