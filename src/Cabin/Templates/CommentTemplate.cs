using Norvale.Art;
using Norvale.Engine;
using Norvale.Entities;
using Norvale.TopView;
using Norvale.Vocabulary;

namespace Norvale.Templates;

/// <summary>The comment marker: its footprint (also what a press takes hold of), the bubble, the number label and the selection outline.</summary>
public sealed class CommentTemplate : Template
{
    public const string FootprintNodeName = PlanObjectBuilder.FootprintNodeName;
    public const string HighlightNodeName = PlanObjectBuilder.HighlightNodeName;

    private readonly CabinAssetEntity entry;

    public CommentTemplate(CabinAssetEntity entry)
    {
        this.entry = entry;
        Name = PlanObjectBuilder.TemplateName(entry);
    }

    protected override Node Build(Node? parent)
    {
        var builder = new PlanObjectBuilder(entry, parent, PlanLayers.CommentsLayer, onPlanLevel: true);
        var number = CommentMarkerArt.Draw(builder.Root, PlanDrawOrder.CommentSortingOrder);
        builder.Root.AddComponent<LabelDisableBehaviour>().Label = number;
        builder.Outlines(builder.Footprint.Size, 0.012f, PlanDrawOrder.CommentHighlightSortingOrder, withInvalidOverlay: false);

        // A tap opens the comment; its panel deletes it.
        var selectable = builder.Selectable(builder.Footprint, canBeDestroyed: false, invokesGlobalEvents: false);
        var comment = builder.Asset<CommentaryBehaviour>(selectable);
        comment.SelectableObject = selectable;
        comment.WallObjects = PlanLayers.CommentAttachLayers;
        comment.IsPositionValid = true;
        return builder.Finish(comment, selectable);
    }
}
