using System.Numerics;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Entities;
using Norvale.TopView;
using Norvale.Vocabulary;

namespace Norvale.Templates;

/// <summary>
/// The skeleton the plan templates of furniture, doors and windows and comments share: a root
/// on the object's layer, its footprint exactly the entry's width by depth, the selection
/// outline and, where the kind can stand in a wrong place, the invalid overlay; then the
/// selectable part, the object's own behaviour and the two that show selection and invalid
/// places. The template draws its symbol and sets what is its own in between.
/// </summary>
internal sealed class PlanObjectBuilder
{
    public const string FootprintNodeName = "Footprint";
    public const string HighlightNodeName = "Highlight";
    public const string InvalidNodeName = "Invalid";

    private Node? highlight;
    private Node? invalid;

    /// <param name="onPlanLevel">The root stands at the plan objects' depth; doors and windows take their wall's.</param>
    public PlanObjectBuilder(CabinAssetEntity entry, Node? parent, int layer, bool onPlanLevel)
    {
        Entry = entry;
        Root = new Node(entry.Name, parent) { Layer = layer };
        if (onPlanLevel)
        {
            Root.Transform.Position = new Vector3(0, 0, Constants.topViewElementsZ);
        }

        var footprintNode = new Node(FootprintNodeName, Root) { Layer = layer };
        Footprint = footprintNode.AddComponent<BoxCollider2D>();
        Footprint.Size = new Vector2(entry.Width, entry.Depth);
    }

    public CabinAssetEntity Entry { get; }

    public Node Root { get; }

    public BoxCollider2D Footprint { get; }

    /// <summary>A template's name: the last part of its entry's template path.</summary>
    public static string TemplateName(CabinAssetEntity entry) =>
        entry.TopViewTemplatePath[(entry.TopViewTemplatePath.LastIndexOf('/') + 1)..];

    /// <summary>The selection outline around the object, and the invalid overlay of the same size when <paramref name="withInvalidOverlay"/>.</summary>
    public void Outlines(Vector2 size, float lineWidth, int highlightOrder, bool withInvalidOverlay)
    {
        highlight = WallObjectArt.Outline(Root, HighlightNodeName, Vector2.Zero, size, PlanPalette.Selected, lineWidth, highlightOrder);
        if (withInvalidOverlay)
        {
            invalid = WallObjectArt.Outline(Root, InvalidNodeName, Vector2.Zero, size, PlanPalette.InvalidEdge, lineWidth, PlanDrawOrder.InvalidSortingOrder, PlanPalette.Invalid);
        }
    }

    /// <summary>What a press takes hold of: <paramref name="area"/>; a context press selects it too.</summary>
    public SelectableObjectBehaviour Selectable(BoxCollider2D area, bool canBeDestroyed, bool invokesGlobalEvents)
    {
        var selectable = Root.AddComponent<SelectableObjectBehaviour>();
        selectable.SelectableArea = area;
        selectable.ContextSelection = true;
        selectable.CanInvokeGlobalEvents = invokesGlobalEvents;
        selectable.CanBeDestroyed = canBeDestroyed;
        return selectable;
    }

    /// <summary>The object's own behaviour, told its entry, footprint, kind and selectable part.</summary>
    public T Asset<T>(SelectableObjectBehaviour selectable) where T : TopViewAssetBehaviour, new()
    {
        var asset = Root.AddComponent<T>();
        asset.SelectableObjectBehaviour = selectable;
        asset.AssetReference = Entry;
        asset.ObjectBounds = Footprint;
        asset.Type = Entry.Type;
        return asset;
    }

    /// <summary>Shows the invalid overlay while the object stands where it may not, and the outline while it is selected.</summary>
    public Node Finish(TopViewAssetBehaviour asset, SelectableObjectBehaviour selectable)
    {
        if (invalid is not null)
        {
            var overlay = Root.AddComponent<InvalidObjectDisplayBehaviour>();
            overlay.TopViewAsset = asset;
            overlay.InvalidGraphix = invalid;
        }

        var highlighting = Root.AddComponent<SelectionHighlightBehaviour>();
        highlighting.SelectableObject = selectable;
        highlighting.Highlight = highlight ?? throw new InvalidOperationException("A plan object is finished after its outlines.");
        return Root;
    }
}
