/*
 * Turns the JSON text of a price list into an immutable record, or into null with a short reason
 * that callers can put in a log line. Parse checks the fields one after another and stops at the
 * first unusable one, so a list is taken whole or not at all. Version and currency must be
 * present; the date, the VAT rate and the prices may be missing and then get defaults. Price and
 * Prices read single values and tables, and both leave the test of a number to IsPrice.
 */
using System.Globalization;
using System.Text.Json;

namespace Norvale.Quote;

/// <summary>
/// The maker's prices, as <c>GET /price-list</c> serves them: net prices (without VAT) in the
/// currency, per square metre of each area kind, per metre of pillars and beams, per catalog
/// entry, and a fixed base price; <see cref="Version"/> goes up with every save.
/// </summary>
public sealed record PriceList(
    int Version,
    DateTimeOffset Updated,
    string Currency,
    decimal VatPercent,
    decimal BasePrice,
    IReadOnlyDictionary<string, decimal> PerSquareMetre,
    IReadOnlyDictionary<string, decimal> PerMetre,
    IReadOnlyDictionary<string, decimal> PerItem)
{
    /// <summary>"Prices of 26 Dec 2026".</summary>
    public const string DatedFormat = "Prices of {0}";

    /// <summary>
    /// The day is taken in UTC: an update at 00:30 on 27 Dec 2026 with offset +02:00 reads "Prices
    /// of 26 Dec 2026".
    /// </summary>
    public string DatedText => string.Format(CultureInfo.InvariantCulture, DatedFormat, Updated.UtcDateTime.ToString("d MMM yyyy", CultureInfo.InvariantCulture));

    /// <summary>The list in <paramref name="json"/>, or none with the reason it cannot be used.</summary>
    public static PriceList? Parse(string json, out string? problem)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "it is not a JSON object";
                return null;
            }

            // The kind is tested first because TryGetInt32 throws on anything but a number. 0
            // passes; 1.5, -1 and values beyond int do not.
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var number) || number < 0)
            {
                problem = "it has no version";
                return null;
            }

            if (!root.TryGetProperty("currency", out var currency) || currency.ValueKind != JsonValueKind.String || !IsCurrencyCode(currency.GetString()!))
            {
                problem = "it names no ISO 4217 currency";
                return null;
            }

            // A list without a date keeps this minimum value and is still accepted.
            var updated = DateTimeOffset.MinValue;
            if (root.TryGetProperty("updated", out var date) && (date.ValueKind != JsonValueKind.String || !date.TryGetDateTimeOffset(out updated)))
            {
                problem = "its date is not a date";
                return null;
            }

            // A missing rate counts as 0 and exactly 100 still passes.
            if (!Price(root, "vat_percent", out var vat) || vat > 100)
            {
                problem = "its VAT rate is not a percentage";
                return null;
            }

            if (!Price(root, "base_price", out var basePrice)
                || !Prices(root, "per_square_metre", out var area)
                || !Prices(root, "per_metre", out var length)
                || !Prices(root, "per_item", out var item))
            {
                problem = "a price is not a number of at least 0";
                return null;
            }

            problem = null;
            return new PriceList(number, updated, currency.GetString()!, vat, basePrice, area, length, item);
        }
        catch (JsonException ex)
        {
            problem = "it is not JSON: " + ex.Message;
            return null;
        }
    }

    /// <summary>
    /// Only the shape is checked: "EUR" passes, "eur" does not, and an unassigned code such as
    /// "ABC" would.
    /// </summary>
    private static bool IsCurrencyCode(string code) => code.Length == 3 && code.All(static c => c is >= 'A' and <= 'Z');

    // A missing price is 0, so a list without a kind still prices it (at nothing).
    private static bool Price(JsonElement root, string name, out decimal value)
    {
        value = 0;
        return !root.TryGetProperty(name, out var element) || IsPrice(element, out value);
    }

    private static bool IsPrice(JsonElement element, out decimal value)
    {
        value = 0;
        // A number too large for decimal fails here. For -5 the result is false while value holds
        // -5, so callers must go by the result.
        return element.ValueKind == JsonValueKind.Number && element.TryGetDecimal(out value) && value >= 0;
    }

    private static bool Prices(JsonElement root, string name, out IReadOnlyDictionary<string, decimal> prices)
    {
        var table = new Dictionary<string, decimal>(StringComparer.Ordinal);
        prices = table;
        // An explicit null counts as an empty table here, whereas Price refuses null for a single
        // value.
        if (!root.TryGetProperty(name, out var element) || element.ValueKind == JsonValueKind.Null)
        {
            return true;
        }

        if (element.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        foreach (var property in element.EnumerateObject())
        {
            if (!IsPrice(property.Value, out var value))
            {
                return false;
            }

            // The indexer lets the last of two equal names win; Add would throw an exception that
            // Parse does not catch.
            table[property.Name] = value;
        }

        return true;
    }
}
