using System.Numerics;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Entities;
using Norvale.TopView;
using Norvale.Vocabulary;

namespace Norvale.Templates;

/// <summary>The comment marker: its footprint (also what a press takes hold of), the bubble, the number label and the selection outline.</summary>
public sealed class CommentTemplate : Template
{
    public const string FootprintNodeName = "Footprint";
    public const string HighlightNodeName = "Highlight";

    private readonly CabinAssetEntity entry;

    public CommentTemplate(CabinAssetEntity entry)
    {
        this.entry = entry;
        Name = entry.TopViewTemplatePath[(entry.TopViewTemplatePath.LastIndexOf('/') + 1)..];
    }

    protected override Node Build(Node? parent)
    {
        var root = new Node(entry.Name, parent) { Layer = PlanLayers.CommentsLayer };
        root.Transform.Position = new Vector3(0, 0, Constants.topViewElementsZ);
        var footprintNode = new Node(FootprintNodeName, root) { Layer = PlanLayers.CommentsLayer };
        var footprint = footprintNode.AddComponent<BoxCollider2D>();
        footprint.Size = new Vector2(entry.Width, entry.Depth);

        var number = CommentMarkerArt.Draw(root, PlanDrawOrder.CommentSortingOrder);
        root.AddComponent<LabelDisableBehaviour>().Label = number;
        var highlight = WallObjectArt.Outline(root, HighlightNodeName, Vector2.Zero, footprint.Size, PlanPalette.Selected, 0.012f, PlanDrawOrder.CommentHighlightSortingOrder);

        var selectable = root.AddComponent<SelectableObjectBehaviour>();
        selectable.SelectableArea = footprint;
        selectable.ContextSelection = true;
        // A tap opens the comment; its panel deletes it.
        selectable.CanBeDestroyed = false;

        var comment = root.AddComponent<CommentaryBehaviour>();
        comment.SelectableObjectBehaviour = selectable;
        comment.SelectableObject = selectable;
        comment.AssetReference = entry;
        comment.ObjectBounds = footprint;
        comment.Type = entry.Type;
        comment.WallObjects = PlanLayers.CommentAttachLayers;
        comment.IsPositionValid = true;

        var highlighting = root.AddComponent<SelectionHighlightBehaviour>();
        highlighting.SelectableObject = selectable;
        highlighting.Highlight = highlight;
        return root;
    }
}
