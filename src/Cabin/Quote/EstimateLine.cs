using System.Text.Json.Serialization;

namespace Norvale.Quote;

/// <summary>One priced line: a bill line (or the base price) times its unit price, net of VAT.</summary>
public sealed record EstimateLine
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

    [JsonPropertyName("unit_price")]
    public required decimal UnitPrice { get; init; }

    [JsonPropertyName("sum")]
    public required decimal Sum { get; init; }

    /// <summary>The price list has no price for it: it counts at 0.</summary>
    [JsonIgnore]
    public bool Unpriced { get; init; }
}
