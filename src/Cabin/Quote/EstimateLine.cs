using System.Text.Json.Serialization;

namespace Norvale.Quote;

/// <summary>One priced line: a bill line (or the base price) times its unit price, net of VAT.</summary>
public sealed record EstimateLine : BillLine
{
    [JsonPropertyName("unit_price")]
    [JsonPropertyOrder(1)]
    public required decimal UnitPrice { get; init; }

    [JsonPropertyName("sum")]
    [JsonPropertyOrder(1)]
    public required decimal Sum { get; init; }

    /// <summary>The price list has no price for it: it counts at 0.</summary>
    [JsonIgnore]
    public bool Unpriced { get; init; }
}
