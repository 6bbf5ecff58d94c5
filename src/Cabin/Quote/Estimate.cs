using System.Text.Json.Serialization;

namespace Norvale.Quote;

/// <summary>
/// The cabin's price from the maker's list: every line's net sum, their total net, the VAT on
/// it and the total with VAT, all rounded to hundredths (see <see cref="Of"/>).
/// </summary>
public sealed record Estimate(
    [property: JsonPropertyName("price_list_version")] int PriceListVersion,
    [property: JsonPropertyName("currency")] string Currency,
    [property: JsonPropertyName("vat_percent")] decimal VatPercent,
    [property: JsonPropertyName("net")] decimal Net,
    [property: JsonPropertyName("vat")] decimal Vat,
    [property: JsonPropertyName("total")] decimal Total,
    [property: JsonPropertyName("lines")] IReadOnlyList<EstimateLine> Lines)
{
    public const string BaseName = "Base price";

    /// <summary>"Estimate 23 450 € incl. VAT".</summary>
    public const string CardFormat = "Estimate {0} incl. VAT";

    // The card's own words, not part of the estimate the service receives.
    [JsonIgnore]
    public string CardText => string.Format(System.Globalization.CultureInfo.InvariantCulture, CardFormat, CurrencyFormat.Whole(Total, Currency));

    /// <summary>
    /// The bill priced by the list: the base price, then each bill line at its quantity (as
    /// rounded in the bill) times its unit price, each sum rounded to hundredths (halves away
    /// from zero); a line the list has no price for counts at 0. The VAT is the rounded share of
    /// the net total.
    /// </summary>
    public static Estimate Of(BillOfMaterials bill, PriceList prices)
    {
        ArgumentNullException.ThrowIfNull(bill);
        ArgumentNullException.ThrowIfNull(prices);
        var lines = new List<EstimateLine>(bill.Lines.Count + 1)
        {
            new() { Kind = BillKinds.Base, Name = BaseName, Quantity = 1, Unit = BillKinds.Pieces, UnitPrice = prices.BasePrice, Sum = Cents(prices.BasePrice) },
        };
        foreach (var line in bill.Lines)
        {
            var table = line.Kind switch
            {
                BillKinds.Item => prices.PerItem,
                BillKinds.TerracePillars or BillKinds.TerraceBeams => prices.PerMetre,
                _ => prices.PerSquareMetre,
            };
            var priced = table.TryGetValue(line.Kind == BillKinds.Item ? line.AssetId ?? string.Empty : line.Kind, out var unitPrice);
            lines.Add(new EstimateLine
            {
                Kind = line.Kind,
                AssetId = line.AssetId,
                Name = line.Name,
                Quantity = line.Quantity,
                Unit = line.Unit,
                Count = line.Count,
                UnitPrice = priced ? unitPrice : 0,
                Sum = priced ? Cents((decimal)line.Quantity * unitPrice) : 0,
                Unpriced = !priced,
            });
        }

        var net = lines.Sum(static l => l.Sum);
        var vat = Cents(net * prices.VatPercent / 100m);
        return new Estimate(prices.Version, prices.Currency, prices.VatPercent, net, vat, net + vat, lines);
    }

    private static decimal Cents(decimal value) => Math.Round(value, 2, MidpointRounding.AwayFromZero);
}
