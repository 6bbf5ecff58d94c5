namespace Norvale.Quote;

/// <summary>The kinds of a bill's lines and their units, as the maker's service reads them.</summary>
public static class BillKinds
{
    public const string OuterWalls = "outer_walls";
    public const string InnerWalls = "inner_walls";
    public const string Floor = "floor";
    public const string Roof = "roof";
    public const string Deck = "deck";
    public const string TerracePillars = "terrace_pillars";
    public const string TerraceBeams = "terrace_beams";
    public const string Item = "item";

    /// <summary>The estimate's fixed price of every cabin.</summary>
    public const string Base = "base";

    public const string SquareMetres = "m2";
    public const string Metres = "m";
    public const string Pieces = "pcs";
}
