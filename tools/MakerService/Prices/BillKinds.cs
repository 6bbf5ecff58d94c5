namespace Norvale.MakerService.Prices;

/// <summary>
/// The kinds of line the program's bill of materials and estimate carry, and the units they come
/// in; the price list prices the area kinds per square metre and the terrace's timber per metre.
/// </summary>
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
    public const string Base = "base";

    public const string SquareMetres = "m2";
    public const string Metres = "m";
    public const string Pieces = "pcs";

    /// <summary>The kinds priced per square metre, in the order the pages list them, with their names.</summary>
    public static readonly IReadOnlyList<(string Kind, string Name)> Areas =
    [
        (OuterWalls, "Outer walls"),
        (InnerWalls, "Inner walls"),
        (Floor, "Floor"),
        (Roof, "Roof"),
        (Deck, "Terrace deck"),
    ];

    /// <summary>The kinds priced per metre of timber.</summary>
    public static readonly IReadOnlyList<(string Kind, string Name)> Lengths =
    [
        (TerracePillars, "Terrace pillars"),
        (TerraceBeams, "Terrace beams"),
    ];

    /// <summary>The name of a kind when a line carries none of its own.</summary>
    public static string NameOf(string kind) =>
        kind == Base ? "Base price"
        : Areas.Concat(Lengths).FirstOrDefault(k => k.Kind == kind).Name ?? kind;

    /// <summary>A unit as the pages show it.</summary>
    public static string ShownUnit(string unit) => unit == SquareMetres ? "m²" : unit;
}
