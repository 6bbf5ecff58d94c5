using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Norvale.MakerService.Prices;

/// <summary>
/// The maker's prices as the program fetches them from "/price-list": net prices (without VAT) in
/// one currency, per square metre of each area kind, per metre of terrace timber, per catalog
/// entry, and a fixed base price. A kind or entry the list leaves out prices at 0.
/// </summary>
public sealed record PriceList
{
    public const string VersionMember = "version";
    public const string UpdatedMember = "updated";
    public const string CurrencyMember = "currency";
    public const string VatMember = "vat_percent";
    public const string BaseMember = "base_price";
    public const string AreasMember = "per_square_metre";
    public const string LengthsMember = "per_metre";
    public const string ItemsMember = "per_item";

    public long Version { get; init; }

    public DateTimeOffset Updated { get; init; }

    public required string Currency { get; init; }

    public decimal VatPercent { get; init; }

    public decimal BasePrice { get; init; }

    public IReadOnlyDictionary<string, decimal> PerSquareMetre { get; init; } = new Dictionary<string, decimal>();

    public IReadOnlyDictionary<string, decimal> PerMetre { get; init; } = new Dictionary<string, decimal>();

    public IReadOnlyDictionary<string, decimal> PerItem { get; init; } = new Dictionary<string, decimal>();

    /// <summary>The time as the list states it: whole seconds in UTC.</summary>
    public static string Time(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>The list as "/price-list" answers it.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber(VersionMember, Version);
            json.WriteString(UpdatedMember, Time(Updated));
            json.WriteString(CurrencyMember, Currency);
            json.WriteNumber(VatMember, Plain(VatPercent));
            json.WriteNumber(BaseMember, Plain(BasePrice));
            Prices(json, AreasMember, PerSquareMetre);
            Prices(json, LengthsMember, PerMetre);
            Prices(json, ItemsMember, PerItem);
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>A list as <see cref="ToJson"/> wrote it; throws <see cref="JsonException"/> for anything else.</summary>
    public static PriceList Parse(string text)
    {
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        return new PriceList
        {
            Version = root.GetProperty(VersionMember).GetInt64(),
            Updated = DateTimeOffset.Parse(root.GetProperty(UpdatedMember).GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal),
            Currency = root.GetProperty(CurrencyMember).GetString()!,
            VatPercent = root.GetProperty(VatMember).GetDecimal(),
            BasePrice = root.GetProperty(BaseMember).GetDecimal(),
            PerSquareMetre = Prices(root, AreasMember),
            PerMetre = Prices(root, LengthsMember),
            PerItem = Prices(root, ItemsMember),
        };
    }

    /// <summary>A number without the trailing zeros it was typed with: 120.50 is 120.5.</summary>
    public static decimal Plain(decimal value) => value / 1.0000000000000000000000000000m;

    private static void Prices(Utf8JsonWriter json, string name, IReadOnlyDictionary<string, decimal> prices)
    {
        json.WriteStartObject(name);
        foreach (var (key, price) in prices)
        {
            json.WriteNumber(key, Plain(price));
        }

        json.WriteEndObject();
    }

    private static Dictionary<string, decimal> Prices(JsonElement root, string name)
    {
        var prices = new Dictionary<string, decimal>(StringComparer.Ordinal);
        foreach (var price in root.GetProperty(name).EnumerateObject())
        {
            prices[price.Name] = price.Value.GetDecimal();
        }

        return prices;
    }
}
