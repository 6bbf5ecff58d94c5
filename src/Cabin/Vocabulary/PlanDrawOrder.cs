namespace Norvale.Vocabulary;

/// <summary>The plan's drawing orders, higher on top, named once for its templates, its art and the export.</summary>
public static class PlanDrawOrder
{
    public const int FloorSortingOrder = 0;
    public const int TerraceLineSortingOrder = 2;
    public const int DimensionSortingOrder = 3;
    public const int LabelSortingOrder = 4;
    public const int WallSortingOrder = 5;
    public const int OpeningSortingOrder = 6;
    public const int SymbolSortingOrder = 7;
    public const int SelectionSortingOrder = 8;
    public const int InvalidSortingOrder = 9;
    public const int CommentSortingOrder = 10;
}
