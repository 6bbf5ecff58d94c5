using System.Globalization;

namespace Norvale.MakerService.Inbox;

/// <summary>
/// What the inbox reads from a project's summary CSV: the building's size, roof and terrace
/// (centimetres in the text), the inner walls and the elements (millimetres), and every line it
/// could not read, so that nothing sent goes unseen.
/// </summary>
public sealed class ProjectSummaryCsv
{
    public const string FlatRoof = "flat";
    public const string DoubleSidedRoof = "double-sided";

    /// <summary>The last field of a door or window row whose swing is mirrored.</summary>
    public const string FlippedField = "flipped";

    /// <summary>Outer walls are 1 to 4; inner walls are numbered from here on.</summary>
    public const int FirstInnerWall = 5;

    private const string WallsSection = "Walls";
    private const string ElementsSection = "Elements";
    private const string WallRowPrefix = "wall ";
    private const string WallHeader = "wall index";
    private const string ElementHeader = "element type";
    private const int WallFields = 5;
    private const int ElementFields = 4;

    private static readonly string[] HeaderKeys = ["page2_houseType", "page3_roofLength", "page3_wallAndRoofHeight", "page3_wallHeight", "page3_wallLength", "page3_wallWidth", "page4_floorType", "page4_wallThickness", "page6_terraceType"];

    private static readonly string[] ElementTypes = ["door", "window", "furniture"];

    private ProjectSummaryCsv(IReadOnlyList<string[]> rows)
    {
        Rows = rows;
        string? Value(string key) => rows.FirstOrDefault(r => r.Length > 1 && r[0] == key)?[1];
        WidthCm = Number(Value("page3_wallWidth"));
        LengthCm = Number(Value("page3_wallLength"));
        WallHeightCm = Number(Value("page3_wallHeight"));
        var withRoof = Number(Value("page3_wallAndRoofHeight"));
        RoofHeightCm = withRoof is not null && WallHeightCm is not null ? withRoof - WallHeightCm : null;
        Roof = rows.Any(r => r.Length > 1 && r[0] == "page2_houseType" && r[1] == "houseType1") ? FlatRoof : DoubleSidedRoof;
        Terrace = Value("page6_terraceType") ?? string.Empty;
        OverhangCm = Number(Value("page3_roofLength"));
        FloorType = Integer(Value("page4_floorType"));
        WallThicknessMm = Thickness(Value("page4_wallThickness"));

        var walls = new List<SummaryWall>();
        var elements = new List<SummaryElement>();
        var unread = new List<string[]>();
        var section = string.Empty;
        foreach (var row in rows)
        {
            if (row.Length == 1 && row[0] is WallsSection or ElementsSection)
            {
                section = row[0];
            }
            else if (section.Length == 0 ? !ReadsAsHeader(row) : section == WallsSection ? !TryWall(row, walls) : !TryElement(row, elements))
            {
                unread.Add(row);
            }
        }

        Walls = walls;
        Elements = elements;
        Unread = unread;
    }

    /// <summary>The lines split at ";", without the empty fields that pad their ends.</summary>
    public IReadOnlyList<string[]> Rows { get; }

    public double? WidthCm { get; }

    public double? LengthCm { get; }

    public double? WallHeightCm { get; }

    public double? RoofHeightCm { get; }

    public string Roof { get; }

    /// <summary>The terrace model's name as the CSV writes it, empty without one.</summary>
    public string Terrace { get; }

    public double? OverhangCm { get; }

    /// <summary>2 for the 20 mm floor, 3 for any other floor or none.</summary>
    public int? FloorType { get; }

    public double? WallThicknessMm { get; }

    /// <summary>The inner walls in the CSV's order.</summary>
    public IReadOnlyList<SummaryWall> Walls { get; }

    /// <summary>The doors, windows and furniture in the CSV's order.</summary>
    public IReadOnlyList<SummaryElement> Elements { get; }

    /// <summary>Lines that are neither a known setting, a table heading nor a row of the shape its table has.</summary>
    public IReadOnlyList<string[]> Unread { get; }

    public static ProjectSummaryCsv Parse(string text)
    {
        var rows = new List<string[]>();
        foreach (var line in text.Split('\n'))
        {
            var fields = line.TrimEnd('\r').Split(';');
            var used = fields.Length;
            while (used > 1 && fields[used - 1].Length == 0)
            {
                used--;
            }

            if (used == 1 && fields[0].Length == 0)
            {
                continue;
            }

            rows.Add(fields[..used]);
        }

        return new ProjectSummaryCsv(rows);
    }

    // A known setting with its value: a name for the house and terrace types, millimetres for the
    // thickness ("44 mm"), a number for the sizes and the floor type.
    private static bool ReadsAsHeader(string[] row) =>
        row.Length == 2 && HeaderKeys.Contains(row[0]) && row[0] switch
        {
            "page2_houseType" or "page6_terraceType" => row[1].Length > 0,
            "page4_wallThickness" => Thickness(row[1]) is not null,
            _ => Number(row[1]) is not null,
        };

    private static double? Thickness(string? text) => text is not null && text.EndsWith(" mm", StringComparison.Ordinal) ? Number(text[..^3]) : null;

    private static bool TryWall(string[] row, List<SummaryWall> walls)
    {
        if (row.Length == 4 && row[0] == WallHeader)
        {
            return true;
        }

        if (row.Length != WallFields || !row[0].StartsWith(WallRowPrefix, StringComparison.Ordinal)
            || Integer(row[0][WallRowPrefix.Length..]) is not { } index || Integer(row[1]) is not { } x || Integer(row[2]) is not { } y
            || row[3] is not ("H" or "V") || Integer(row[4]) is not { } length)
        {
            return false;
        }

        walls.Add(new SummaryWall(index, x, y, row[3] == "H", length));
        return true;
    }

    private static bool TryElement(string[] row, List<SummaryElement> elements)
    {
        if (row.Length == ElementFields && row[0] == ElementHeader)
        {
            return true;
        }

        var flipped = row.Length == ElementFields + 1 && row[ElementFields] == FlippedField && row[0] is "door" or "window";
        if ((row.Length != ElementFields && !flipped) || !ElementTypes.Contains(row[0]) || Integer(row[2]) is not { } wall || Integer(row[3]) is not { } position)
        {
            return false;
        }

        elements.Add(new SummaryElement(row[0], row[1], wall, position, flipped));
        return true;
    }

    private static int? Integer(string? text) =>
        text is not null && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : null;

    // A device with a decimal comma writes "312,5".
    private static double? Number(string? text) =>
        text is not null && double.TryParse(text.Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value) ? value : null;
}

/// <summary>An inner wall row: its number, its reference point from the plan's origin, its direction and its axis length, in millimetres.</summary>
public sealed record SummaryWall(int Index, int XMm, int YMm, bool Horizontal, int LengthMm);

/// <summary>A door, window or piece of furniture row; the wall is 0 and the position 0 where it stands on none.</summary>
public sealed record SummaryElement(string Type, string AssetId, int Wall, int PositionMm, bool Flipped);
