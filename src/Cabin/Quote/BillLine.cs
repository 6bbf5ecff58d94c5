using System.Text.Json.Serialization;

namespace Norvale.Quote;

/// <summary>
/// One line of the bill of materials: an area (m²), a length (m) with its count, or the pieces
/// of one catalog entry. Quantities are rounded to hundredths, as they are sent and priced; an
/// estimate's line is one with its price.
/// </summary>
public record BillLine
{
    [JsonPropertyName("kind")]
    public required string Kind { get; init; }

    [JsonPropertyName("asset_id")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? AssetId { get; init; }

    [JsonPropertyName("name")]
    public required string Name { get; init; }

    [JsonPropertyName("quantity")]
    public required double Quantity { get; init; }

    [JsonPropertyName("unit")]
    public required string Unit { get; init; }

    [JsonPropertyName("count")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? Count { get; init; }

    [JsonPropertyName("parts")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public IReadOnlyList<WallShare>? Walls { get; init; }

    /// <summary>Hundredths, halves away from zero: the precision of every sent quantity.</summary>
    public static double Round(double value) => Math.Round(value, 2, MidpointRounding.AwayFromZero);
}
