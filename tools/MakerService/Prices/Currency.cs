using System.Globalization;
using System.Text;

namespace Norvale.MakerService.Prices;

/// <summary>
/// The currencies a price list may be in (the ISO 4217 codes of money in use; not funds, metals or
/// test codes), their minor units, and how an amount in each is written. The service runs without
/// culture data, so the writing of the currencies a maker here is likely to price in is kept below;
/// any other is written "CAD 23,450.00".
/// </summary>
public sealed record Currency(string Code, int Decimals, string Symbol, bool SymbolFirst, bool Spaced, string Group, string Point)
{
    // Grouping by a no-break space, as the Nordic and central European styles do, keeps an amount on one line.
    private const string Space = "\u00A0";

    private const string Codes =
        "AED AFN ALL AMD AOA ARS AUD AWG AZN BAM BBD BDT BGN BHD BIF BMD BND BOB BRL BSD BTN BWP BYN BZD CAD CDF CHF CLP CNY COP CRC CUP CVE CZK "
        + "DJF DKK DOP DZD EGP ERN ETB EUR FJD FKP GBP GEL GHS GIP GMD GNF GTQ GYD HKD HNL HTG HUF IDR ILS INR IQD IRR ISK JMD JOD JPY KES KGS "
        + "KHR KMF KPW KRW KWD KYD KZT LAK LBP LKR LRD LSL LYD MAD MDL MGA MKD MMK MNT MOP MRU MUR MVR MWK MXN MYR MZN NAD NGN NIO NOK NPR NZD "
        + "OMR PAB PEN PGK PHP PKR PLN PYG QAR RON RSD RUB RWF SAR SBD SCR SDG SEK SGD SHP SLE SOS SRD SSP STN SVC SYP SZL THB TJS TMT TND TOP "
        + "TRY TTD TWD TZS UAH UGX USD UYU UZS VED VES VND VUV WST XAF XCD XCG XOF XPF YER ZAR ZMW ZWG";

    private const string NoMinorUnit = "BIF CLP DJF GNF ISK JPY KMF KRW PYG RWF UGX VND VUV XAF XOF XPF";
    private const string ThreeDecimals = "BHD IQD JOD KWD LYD OMR TND";

    private static readonly Dictionary<string, Currency> Styles = new Currency[]
    {
        new("EUR", 2, "€", SymbolFirst: false, Spaced: true, Space, ","),
        new("USD", 2, "$", SymbolFirst: true, Spaced: false, ",", "."),
        new("GBP", 2, "£", SymbolFirst: true, Spaced: false, ",", "."),
        new("SEK", 2, "kr", SymbolFirst: false, Spaced: true, Space, ","),
        new("NOK", 2, "kr", SymbolFirst: true, Spaced: true, Space, ","),
        new("DKK", 2, "kr.", SymbolFirst: false, Spaced: true, ".", ","),
        new("ISK", 0, "kr.", SymbolFirst: false, Spaced: true, ".", ","),
        new("CHF", 2, "CHF", SymbolFirst: true, Spaced: true, "’", "."),
        new("PLN", 2, "zł", SymbolFirst: false, Spaced: true, Space, ","),
        new("CZK", 2, "Kč", SymbolFirst: false, Spaced: true, Space, ","),
        new("JPY", 0, "¥", SymbolFirst: true, Spaced: false, ",", "."),
    }.ToDictionary(c => c.Code, StringComparer.Ordinal);

    private static readonly HashSet<string> Known = Codes.Split(' ').ToHashSet(StringComparer.Ordinal);
    private static readonly HashSet<string> Whole = NoMinorUnit.Split(' ').ToHashSet(StringComparer.Ordinal);
    private static readonly HashSet<string> Thousandths = ThreeDecimals.Split(' ').ToHashSet(StringComparer.Ordinal);

    /// <summary>The currency of an ISO 4217 code (upper case, as the list keeps it), or null for a code of no money in use.</summary>
    public static Currency? Find(string? code)
    {
        if (code is null || !Known.Contains(code))
        {
            return null;
        }

        if (Styles.TryGetValue(code, out var style))
        {
            return style;
        }

        var decimals = Whole.Contains(code) ? 0 : Thousandths.Contains(code) ? 3 : 2;
        return new Currency(code, decimals, code, SymbolFirst: true, Spaced: true, ",", ".");
    }

    /// <summary>
    /// An amount in the currency <paramref name="code"/>, rounded to its minor unit; a code this
    /// service does not know (an estimate made elsewhere) is written after the number.
    /// </summary>
    public static string Format(decimal amount, string? code) =>
        (Find(code) ?? new Currency(code ?? string.Empty, 2, code ?? string.Empty, SymbolFirst: false, Spaced: !string.IsNullOrEmpty(code), ",", ".")).Format(amount);

    public string Format(decimal amount)
    {
        var rounded = Math.Round(Math.Abs(amount), Decimals, MidpointRounding.AwayFromZero);
        var digits = rounded.ToString("F" + Decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        var point = digits.IndexOf('.');
        var whole = point < 0 ? digits : digits[..point];
        var number = new StringBuilder();
        for (var i = 0; i < whole.Length; i++)
        {
            if (i > 0 && (whole.Length - i) % 3 == 0)
            {
                number.Append(Group);
            }

            number.Append(whole[i]);
        }

        if (point >= 0)
        {
            number.Append(Point).Append(digits.AsSpan(point + 1));
        }

        var gap = Spaced ? Space : string.Empty;
        var text = SymbolFirst ? Symbol + gap + number : number + gap + Symbol;
        return amount < 0 && rounded != 0 ? "-" + text : text;
    }
}
