using System.Text.Json.Serialization;

namespace Norvale.Quote;

/// <summary>One wall's share of a line of the bill.</summary>
public sealed record WallShare(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("quantity")] double Quantity);
