using System.Numerics;
using Norvale.Art;
using Norvale.Engine;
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
    public const string FootprintNodeName = PlanObjectBuilder.FootprintNodeName;
    public const string InvalidNodeName = PlanObjectBuilder.InvalidNodeName;
    public const string HighlightNodeName = PlanObjectBuilder.HighlightNodeName;

    private readonly CabinAssetEntity entry;

    public FurnitureTemplate(CabinAssetEntity entry)
    {
        this.entry = entry;
        Name = PlanObjectBuilder.TemplateName(entry);
    }

    public float HighlightMargin { get; set; } = 0.04f;

    public float OutlineWidth { get; set; } = 0.012f;

    protected override Node Build(Node? parent)
    {
        var builder = new PlanObjectBuilder(entry, parent, PlanLayers.FurnitureLayer, onPlanLevel: true);
        FurnitureArt.Draw(builder.Root, entry, PlanDrawOrder.OpeningSortingOrder, PlanDrawOrder.SymbolSortingOrder);
        builder.Outlines(new Vector2(entry.Width + (2 * HighlightMargin), entry.Depth + (2 * HighlightMargin)), OutlineWidth, PlanDrawOrder.SelectionSortingOrder, withInvalidOverlay: true);

        var selectable = builder.Selectable(builder.Footprint, canBeDestroyed: true, invokesGlobalEvents: true);
        var asset = builder.Asset<DraggableObjectBehavior>(selectable);
        asset.ObstaclesLayers = PlanLayers.FurnitureObstacles;
        // Valid until a test says otherwise, so a piece is not drawn red before its first check.
        asset.IsPositionValid = true;
        return builder.Finish(asset, selectable);
    }
}
