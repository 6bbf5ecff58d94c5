using System.Globalization;

namespace Norvale.Quote;

/// <summary>
/// Money as the currency's own country writes it (the CLDR patterns of its home locale):
/// "23 450 €", "$23,450", "23 450 kr", "CHF 23’450". The program runs without the system's
/// culture data (invariant globalization), so the customs of the currencies a maker is likely to
/// quote in are kept here; any other ISO code is written "23 450 XYZ".
/// </summary>
public static class CurrencyFormat
{
    private const char NoBreak = '\u00A0';

    private sealed record Custom(string Symbol, bool SymbolFirst, bool Spaced, string Group, string Decimal, int Digits);

    private static readonly Dictionary<string, Custom> Customs = new(StringComparer.Ordinal)
    {
        // The euro area's most common writing (fi, fr, sk, lt, et ...): spaces between thousands, the sign after.
        ["EUR"] = new("€", false, true, "\u00A0", ",", 2),
        ["SEK"] = new("kr", false, true, "\u00A0", ",", 2),
        ["NOK"] = new("kr", true, true, "\u00A0", ",", 2),
        ["DKK"] = new("kr.", false, true, ".", ",", 2),
        ["ISK"] = new("kr.", false, true, ".", ",", 0),
        ["PLN"] = new("zł", false, true, "\u00A0", ",", 2),
        ["CHF"] = new("CHF", true, true, "’", ".", 2),
        ["GBP"] = new("£", true, false, ",", ".", 2),
        ["USD"] = new("$", true, false, ",", ".", 2),
        ["CAD"] = new("$", true, false, ",", ".", 2),
    };

    /// <summary>The amount in whole units, as a card shows a total ("23 450 €").</summary>
    public static string Whole(decimal amount, string currency) => Write(Math.Round(amount, 0, MidpointRounding.AwayFromZero), currency, 0);

    /// <summary>The amount with the currency's minor units ("4 732,80 €").</summary>
    public static string Exact(decimal amount, string currency)
    {
        var custom = Of(currency);
        return Write(amount, currency, custom.Digits);
    }

    private static Custom Of(string currency) =>
        Customs.TryGetValue(currency, out var custom) ? custom : new Custom(currency, false, true, "\u00A0", ".", 2);

    private static string Write(decimal amount, string currency, int digits)
    {
        var custom = Of(currency);
        var format = new NumberFormatInfo
        {
            NumberGroupSeparator = custom.Group,
            NumberDecimalSeparator = custom.Decimal,
            NegativeSign = "-",
        };
        var number = Math.Abs(amount).ToString("N" + digits.ToString(CultureInfo.InvariantCulture), format);
        var sign = amount < 0 ? "-" : string.Empty;
        var gap = custom.Spaced ? NoBreak.ToString() : string.Empty;
        return custom.SymbolFirst ? sign + custom.Symbol + gap + number : sign + number + gap + custom.Symbol;
    }
}
