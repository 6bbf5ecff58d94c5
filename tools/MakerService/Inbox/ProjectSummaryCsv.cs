using System.Globalization;

namespace Norvale.MakerService.Inbox;

/// <summary>
/// What the inbox reads from a project's summary CSV: the building's size, roof and terrace
/// (centimetres in the text), and the text as table rows.
/// </summary>
public sealed class ProjectSummaryCsv
{
    public const string FlatRoof = "flat";
    public const string DoubleSidedRoof = "double-sided";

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
    }

    /// <summary>The lines split at ";", without the empty fields that pad their ends.</summary>
    public IReadOnlyList<string[]> Rows { get; }

    public double? WidthCm { get; }

    public double? LengthCm { get; }

    public double? WallHeightCm { get; }

    public double? RoofHeightCm { get; }

    public string Roof { get; }

    /// <summary>The terrace model's name, empty without one.</summary>
    public string Terrace { get; }

    /// <summary>
    /// A field as the inbox shows it. The wall table's length runs along the wall's whole axis,
    /// into the walls it meets, so it can be longer than the numbers the customer's plan labels
    /// show: its heading says which.
    /// </summary>
    public static string Heading(string[] row, int index) =>
        row.Length > 3 && index == 3 && row[0] == "wall index" && row[index] == "length" ? "axis length" : row[index];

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

    // A device with a decimal comma writes "312,5".
    private static double? Number(string? text) =>
        text is not null && double.TryParse(text.Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value) ? value : null;
}
