using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.Vocabulary;

/// <summary>The plan's drawing orders, higher on top, and what of them goes on paper; named once for its templates, its art and the export.</summary>
public static class PlanDrawOrder
{
    public const int FloorSortingOrder = 0;

    /// <summary>The rooms' areas lie on the floor, under everything drawn in the rooms.</summary>
    public const int RoomLabelSortingOrder = 1;
    public const int TerraceLineSortingOrder = 2;
    public const int DimensionSortingOrder = 3;
    public const int LabelSortingOrder = 4;
    public const int WallSortingOrder = 5;
    public const int OpeningSortingOrder = 6;
    public const int SymbolSortingOrder = 7;

    /// <summary>A dimension text that found no free place: over the piece it stands on, on its backing.</summary>
    public const int RaisedLabelSortingOrder = 8;

    public const int SelectionSortingOrder = 9;
    public const int InvalidSortingOrder = 10;
    public const int CommentSortingOrder = 11;

    /// <summary>The comment marker's edge, lines and number, one above its bubble.</summary>
    public const int CommentNumberSortingOrder = CommentSortingOrder + 1;

    public const int CommentHighlightSortingOrder = CommentSortingOrder + 2;

    /// <summary>
    /// What the export puts on paper: everything the plan draws but the gizmos' layer and the
    /// editing marks (selection, invalid places, the wall being drawn) and the comment markers,
    /// which the sheet numbers itself. New plan art goes on paper unless it is named here.
    /// </summary>
    public static DrawFilter Paper { get; } = DrawFilter.Without(
        new LayerMask(LayerMask.Everything.Value & ~LayerMask.FromLayers(PlanLayers.GizmosLayer).Value),
        SelectionSortingOrder,
        InvalidSortingOrder,
        CommentSortingOrder,
        CommentNumberSortingOrder,
        CommentHighlightSortingOrder);
}
