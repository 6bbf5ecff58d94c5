/*
 * Checks the money side of a quote on its own, without a scene: reading a price list, pricing a
 * bill and writing amounts. A list is parsed from JSON, Estimate.Of multiplies it with hand-made
 * bill lines, and the results are compared with sums worked by hand. The sample list is also used
 * by the card and fetch tests.
 */
using Norvale.Quote;

namespace Norvale.Cabin.Tests.Quote;

public sealed class EstimateTests
{
    /// <summary>
    /// Other test classes rely on this version, date and set of prices, and the sums worked below
    /// come from its numbers. Chairs are left without a price on purpose of the unpriced cases, so
    /// adding one breaks them.
    /// </summary>
    internal const string ListJson = """
        { "version": 3, "updated": "2026-12-26T09:00:00Z", "currency": "EUR", "vat_percent": 24,
          "base_price": 5000,
          "per_square_metre": { "outer_walls": 120, "inner_walls": 60, "floor": 45, "roof": 80, "deck": 70 },
          "per_metre": { "terrace_pillars": 15, "terrace_beams": 12 },
          "per_item": { "DR-0900": 350, "WN-0606": 180.5 } }
        """;

    /// <summary>
    /// Parse returns null with a reason when it refuses a list; throwing that reason keeps a broken
    /// sample from showing up as a null error later.
    /// </summary>
    private static PriceList List(string json = ListJson) => PriceList.Parse(json, out var problem) ?? throw new InvalidOperationException(problem);

    private static BillLine Area(string kind, double quantity) => new() { Kind = kind, Name = kind, Quantity = quantity, Unit = BillKinds.SquareMetres };

    [Fact]
    public void EachLineIsItsQuantityTimesItsPriceAndTheVatIsTheRoundedShareOfTheNet()
    {
        var bill = new BillOfMaterials(
        [
            Area(BillKinds.OuterWalls, 39.44),
            Area(BillKinds.Roof, 23.56),
            new BillLine { Kind = BillKinds.TerracePillars, Name = "p", Quantity = 4.19, Unit = BillKinds.Metres, Count = 2 },
            new BillLine { Kind = BillKinds.Item, AssetId = "WN-0606", Name = "Window", Quantity = 3, Unit = BillKinds.Pieces },
            new BillLine { Kind = BillKinds.Item, AssetId = "FN-CHR-045", Name = "Chair", Quantity = 2, Unit = BillKinds.Pieces },
        ]);

        // The base price becomes the first line and the bill's lines follow in their order, so
        // Lines[1] is the first line of the bill.
        var estimate = Estimate.Of(bill, List());

        // 5000 + 39.44 x 120 = 4732.80 + 23.56 x 80 = 1884.80 + 4.19 x 15 = 62.85 + 3 x 180.5 = 541.50,
        // the chair has no price: 12221.95 net; 24 % of it 2933.268 → 2933.27.
        Assert.Equal(
            [(BillKinds.Base, 5000m, 5000m), (BillKinds.OuterWalls, 120m, 4732.80m), (BillKinds.Roof, 80m, 1884.80m), (BillKinds.TerracePillars, 15m, 62.85m), (BillKinds.Item, 180.5m, 541.50m), (BillKinds.Item, 0m, 0m)],
            estimate.Lines.Select(l => (l.Kind, l.UnitPrice, l.Sum)));
        // An item without a price stays in the estimate with price and sum zero, and only this
        // flag tells it from something that costs nothing.
        Assert.True(estimate.Lines[^1].Unpriced);
        Assert.False(estimate.Lines[1].Unpriced);
        Assert.Equal((12221.95m, 2933.27m, 15155.22m), (estimate.Net, estimate.Vat, estimate.Total));
        Assert.Equal((3, "EUR", 24m), (estimate.PriceListVersion, estimate.Currency, estimate.VatPercent));
    }

    [Fact]
    public void HalfCentsRoundAwayFromZero()
    {
        // 0.05 m² at 0.1 = 0.005 → 0.01; VAT 10 % of 0.01 = 0.001 → 0.
        var list = List("""{ "version": 1, "currency": "EUR", "vat_percent": 10, "per_square_metre": { "floor": 0.1 } }""");

        var estimate = Estimate.Of(new BillOfMaterials([Area(BillKinds.Floor, 0.05)]), list);

        // Rounding to even would give 0.00 here. The list names no base price, yet the base line
        // still stands at index 0 with nothing to add to the net.
        Assert.Equal(0.01m, estimate.Lines[1].Sum);
        Assert.Equal((0.01m, 0m, 0.01m), (estimate.Net, estimate.Vat, estimate.Total));
    }

    /// <summary>
    /// The first text names the case and appears only when the assertion on the reason fails; the
    /// second is the JSON to refuse.
    /// </summary>
    public static TheoryData<string, string> BadLists => new()
    {
        { "not JSON", "{ version: 3" },
        { "no version", """{ "currency": "EUR", "vat_percent": 24 }""" },
        { "a lowercase currency", """{ "version": 1, "currency": "eur" }""" },
        { "a VAT over 100 %", """{ "version": 1, "currency": "EUR", "vat_percent": 124 }""" },
        { "a negative price", """{ "version": 1, "currency": "EUR", "per_item": { "DR-0900": -1 } }""" },
        { "a price as text", """{ "version": 1, "currency": "EUR", "base_price": "5000" }""" },
        { "a date that is not one", """{ "version": 1, "currency": "EUR", "updated": "yesterday" }""" },
        { "an array", "[]" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void AListThatCannotBeUsedIsRefusedWithItsReason(string what, string json)
    {
        // Refusal is a null result with a reason in the out parameter, not an exception, even for
        // text that is not JSON.
        Assert.Null(PriceList.Parse(json, out var problem));
        Assert.False(string.IsNullOrEmpty(problem), what);
    }

    [Fact]
    public void AListReadsItsPricesAndDate()
    {
        var list = List();

        Assert.Equal((3, "EUR", 24m, 5000m), (list.Version, list.Currency, list.VatPercent, list.BasePrice));
        Assert.Equal(120m, list.PerSquareMetre[BillKinds.OuterWalls]);
        Assert.Equal(12m, list.PerMetre[BillKinds.TerraceBeams]);
        Assert.Equal("Prices of 26 Dec 2026", list.DatedText);
    }

    /// <summary>
    /// Columns are currency, amount, card text and exact text. The card rounds to whole units, so
    /// 999.5 becomes 1 000, while the exact form keeps two decimals. XYZ shows the form for an
    /// unknown code: spaces between thousands, a decimal point and the code behind.
    /// </summary>
    public static TheoryData<string, decimal, string, string> Money => new()
    {
        { "EUR", 23450m, "Estimate 23 450 € incl. VAT", "23 450,00 €" },
        { "EUR", 999.5m, "Estimate 1 000 € incl. VAT", "999,50 €" },
        { "USD", 1234567.891m, "Estimate $1,234,568 incl. VAT", "$1,234,567.89" },
        { "CHF", 23450m, "Estimate CHF 23’450 incl. VAT", "CHF 23’450.00" },
        { "SEK", 450m, "Estimate 450 kr incl. VAT", "450,00 kr" },
        { "XYZ", 23450m, "Estimate 23 450 XYZ incl. VAT", "23 450.00 XYZ" },
    };

    [Theory]
    [MemberData(nameof(Money))]
    public void MoneyIsWrittenAsTheCurrencysCountryWritesIt(string currency, decimal amount, string card, string exact)
    {
        // VAT is zero, so net and total are the same amount and the card's text depends on the
        // currency alone.
        var estimate = new Estimate(1, currency, 0, amount, 0, amount, []);

        Assert.Equal(card, estimate.CardText.Replace('\u00A0', ' '));
        Assert.Equal(exact, CurrencyFormat.Exact(amount, currency).Replace('\u00A0', ' '));
        // With no ordinary space left, an amount cannot be broken over two lines in a label.
        Assert.DoesNotContain(' ', CurrencyFormat.Exact(amount, currency));
    }
}
