using System.Text.Json;

namespace Norvale.MakerService.Prices;

/// <summary>A received estimate's total in its currency, as the projects' list shows it.</summary>
public sealed record EstimateTotal(string Currency, decimal Total)
{
    /// <summary>The total of a send's "estimate" member, or null when it has none or no numeric total.</summary>
    public static EstimateTotal? Of(JsonElement request) =>
        request.ValueKind == JsonValueKind.Object && request.TryGetProperty(SentEstimate.Member, out var estimate) && estimate.ValueKind == JsonValueKind.Object
        && SentMembers.Amount(estimate, "total") is { } total
            ? new EstimateTotal(SentMembers.Text(estimate, "currency") ?? string.Empty, total)
            : null;
}

/// <summary>One line of a received estimate or bill; what the program left out (or sent in another shape) is null.</summary>
public sealed record SentLine(string Kind, string? AssetId, string? Name, decimal? Quantity, string? Unit, decimal? UnitPrice, decimal? Sum, decimal? Count, IReadOnlyList<(string Name, decimal? Quantity)> Parts);

/// <summary>
/// The estimate a send carried (the program's prices applied to its bill of materials), read
/// leniently: it is the program's figure shown to the maker, and a member the program wrote in
/// another shape is shown as missing rather than refusing the customer's project.
/// </summary>
public sealed record SentEstimate(long? PriceListVersion, string Currency, decimal? VatPercent, decimal? Net, decimal? Vat, decimal? Total, IReadOnlyList<SentLine> Lines)
{
    public const string Member = "estimate";

    /// <summary>The estimate of an "estimate.json", or null when the text is not a JSON object.</summary>
    public static SentEstimate? Parse(string json) => SentMembers.Read(json, root => new SentEstimate(
        root.TryGetProperty("price_list_version", out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var version) ? version : null,
        SentMembers.Text(root, "currency") ?? string.Empty,
        SentMembers.Amount(root, "vat_percent"),
        SentMembers.Amount(root, "net"),
        SentMembers.Amount(root, "vat"),
        SentMembers.Amount(root, "total"),
        SentMembers.Lines(root)));
}

/// <summary>The bill of materials a send carried, read as leniently as the estimate.</summary>
public sealed record SentBill(IReadOnlyList<SentLine> Lines)
{
    public const string Member = "bill";

    /// <summary>The bill of a "bill.json", or null when the text is not a JSON object.</summary>
    public static SentBill? Parse(string json) => SentMembers.Read(json, root => new SentBill(SentMembers.Lines(root)));
}

/// <summary>Reading the program's extra members without trusting their shape.</summary>
internal static class SentMembers
{
    public static T? Read<T>(string json, Func<JsonElement, T> read)
        where T : class
    {
        if (json.Length == 0)
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(json);
            return document.RootElement.ValueKind == JsonValueKind.Object ? read(document.RootElement) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static string? Text(JsonElement element, string key) =>
        element.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    public static decimal? Amount(JsonElement element, string key) =>
        element.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetDecimal(out var amount) ? amount : null;

    public static List<SentLine> Lines(JsonElement root)
    {
        var lines = new List<SentLine>();
        if (!root.TryGetProperty("lines", out var array) || array.ValueKind != JsonValueKind.Array)
        {
            return lines;
        }

        foreach (var line in array.EnumerateArray().Where(l => l.ValueKind == JsonValueKind.Object))
        {
            var parts = new List<(string, decimal?)>();
            if (line.TryGetProperty("parts", out var partArray) && partArray.ValueKind == JsonValueKind.Array)
            {
                parts.AddRange(partArray.EnumerateArray().Where(p => p.ValueKind == JsonValueKind.Object).Select(p => (Text(p, "name") ?? string.Empty, Amount(p, "quantity"))));
            }

            lines.Add(new SentLine(Text(line, "kind") ?? string.Empty, Text(line, "asset_id"), Text(line, "name"), Amount(line, "quantity"), Text(line, "unit"), Amount(line, "unit_price"), Amount(line, "sum"), Amount(line, "count"), parts));
        }

        return lines;
    }
}
