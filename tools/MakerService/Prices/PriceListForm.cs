using System.Globalization;
using System.Text.RegularExpressions;
using Norvale.MakerService.Inbox;

namespace Norvale.MakerService.Prices;

/// <summary>
/// The "Prices" page's form: its fields, what was typed into them, and the list they make or the
/// message next to each field that is not right. A list is made only when every field is right.
/// </summary>
public sealed partial class PriceListForm
{
    public const string CurrencyField = "currency";
    public const string VatField = "vat_percent";
    public const string BaseField = "base_price";

    /// <summary>The largest price taken; more is a slip of the keyboard.</summary>
    public const decimal MaxPrice = 999_999_999m;

    private const int VatDecimals = 2;

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> errors = new(StringComparer.Ordinal);

    private PriceListForm()
    {
    }

    /// <summary>The field of an area kind's price per square metre.</summary>
    public static string AreaField(string kind) => "sqm_" + kind;

    /// <summary>The field of a terrace timber's price per metre.</summary>
    public static string LengthField(string kind) => "m_" + kind;

    /// <summary>The field of a catalog entry's price.</summary>
    public static string ItemField(string assetId) => "item_" + assetId;

    /// <summary>The messages of the fields that are not right, by field.</summary>
    public IReadOnlyDictionary<string, string> Errors => errors;

    /// <summary>The list the fields make (version and time not yet given), or null while any is not right.</summary>
    public PriceList? Prices { get; private set; }

    /// <summary>What a field holds as typed, or as the current list has it.</summary>
    public string Value(string field) => values.GetValueOrDefault(field, string.Empty);

    /// <summary>The form filled in from the current list, or empty before there is one.</summary>
    public static PriceListForm From(PriceList? current)
    {
        var form = new PriceListForm();
        if (current is null)
        {
            return form;
        }

        form.values[CurrencyField] = current.Currency;
        form.values[VatField] = Text(current.VatPercent);
        form.values[BaseField] = Text(current.BasePrice);
        foreach (var (kind, price) in current.PerSquareMetre)
        {
            form.values[AreaField(kind)] = Text(price);
        }

        foreach (var (kind, price) in current.PerMetre)
        {
            form.values[LengthField(kind)] = Text(price);
        }

        foreach (var (assetId, price) in current.PerItem)
        {
            form.values[ItemField(assetId)] = Text(price);
        }

        return form;
    }

    /// <summary>Reads a posted form; <see cref="Prices"/> is the list when every field is right.</summary>
    public static PriceListForm Read(Func<string, string> posted)
    {
        var form = new PriceListForm();
        foreach (var field in Fields())
        {
            form.values[field] = posted(field).Trim();
        }

        var code = form.Value(CurrencyField).ToUpperInvariant();
        form.values[CurrencyField] = code;
        var currency = Currency.Find(code);
        if (code.Length == 0)
        {
            form.errors[CurrencyField] = "Enter the currency's ISO 4217 code, such as EUR.";
        }
        else if (currency is null)
        {
            form.errors[CurrencyField] = $"“{code}” is not the ISO 4217 code of a currency (such as EUR, SEK or USD).";
        }

        // Prices have at most the currency's minor unit; until the currency is right, cents.
        var decimals = currency?.Decimals ?? 2;
        var vat = form.Number(VatField, VatDecimals, 100m, required: true, "Enter the VAT rate in per cent, from 0 to 100, such as 24 or 25.5.");
        var basePrice = form.Number(BaseField, decimals, MaxPrice, required: true, "Enter the base price, 0 or more (0 for none).");
        var areas = form.ReadPrices(BillKinds.Areas.Select(k => (k.Kind, AreaField(k.Kind))), decimals);
        var lengths = form.ReadPrices(BillKinds.Lengths.Select(k => (k.Kind, LengthField(k.Kind))), decimals);
        var items = form.ReadPrices(ProgramCatalog.Priced.Select(e => (e.AssetId, ItemField(e.AssetId))), decimals);
        if (form.errors.Count == 0)
        {
            form.Prices = new PriceList
            {
                Currency = code,
                VatPercent = vat!.Value,
                BasePrice = basePrice!.Value,
                PerSquareMetre = areas,
                PerMetre = lengths,
                PerItem = items,
            };
        }

        return form;
    }

    /// <summary>Every field of the form, in the page's order.</summary>
    public static IEnumerable<string> Fields() =>
        new[] { CurrencyField, VatField, BaseField }
            .Concat(BillKinds.Areas.Select(k => AreaField(k.Kind)))
            .Concat(BillKinds.Lengths.Select(k => LengthField(k.Kind)))
            .Concat(ProgramCatalog.Priced.Select(e => ItemField(e.AssetId)));

    /// <summary>A number as the form shows it: invariant, no trailing zeros.</summary>
    public static string Text(decimal value) => PriceList.Plain(value).ToString(CultureInfo.InvariantCulture);

    private Dictionary<string, decimal> ReadPrices(IEnumerable<(string Key, string Field)> fields, int decimals)
    {
        // An empty field leaves its kind or entry out of the list.
        var prices = new Dictionary<string, decimal>(StringComparer.Ordinal);
        foreach (var (key, field) in fields)
        {
            if (Number(field, decimals, MaxPrice, required: false, "Enter a price of 0 or more, such as 120 or 120.50, or leave it empty.") is { } price)
            {
                prices[key] = price;
            }
        }

        return prices;
    }

    private decimal? Number(string field, int decimals, decimal max, bool required, string hint)
    {
        // Spaces group thousands ("23 450"); a comma is a decimal point, as a Nordic keyboard types it.
        var text = Spaces().Replace(Value(field), string.Empty).Replace(',', '.');
        if (text.Length == 0)
        {
            if (required)
            {
                errors[field] = hint;
            }

            return null;
        }

        var match = Decimal().Match(text);
        if (!match.Success || !decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value))
        {
            errors[field] = hint;
            return null;
        }

        if (match.Groups[1].Length > decimals)
        {
            errors[field] = decimals == 0 ? "Enter a whole number: the currency has no smaller unit." : $"At most {decimals.ToString(CultureInfo.InvariantCulture)} decimals.";
            return null;
        }

        if (value > max)
        {
            errors[field] = $"At most {max.ToString("#,0", CultureInfo.InvariantCulture).Replace(',', ' ')}.";
            return null;
        }

        return value;
    }

    [GeneratedRegex(@"[\s\u00A0\u202F]+")]
    private static partial Regex Spaces();

    [GeneratedRegex(@"^[0-9]{1,15}(?:\.([0-9]*))?$")]
    private static partial Regex Decimal();
}
