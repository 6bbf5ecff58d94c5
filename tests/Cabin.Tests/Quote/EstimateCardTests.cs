/*
 * Drives the plan headlessly and reads the project card's labels to see when the estimate appears,
 * changes and dates itself. Each test hands over a price list or leaves one in the data folder,
 * then lets frames run or calls Recompute. Expected texts are worked out afresh from the current
 * cabin and list, so most checks compare the card with the calculation and not with typed sums.
 */
using System.Numerics;
using Norvale.Cabin.Tests.Plan;
using Norvale.Engine;
using Norvale.Engine.UI;
using Norvale.Quote;
using Norvale.UI;
using static Norvale.Cabin.Tests.Forms.SceneControls;

namespace Norvale.Cabin.Tests.Quote;

/// <summary>The estimate on the plan's project card, headless.</summary>
public sealed class EstimateCardTests : IDisposable
{
    private readonly PlanFixture plan = new();

    public void Dispose() => plan.Dispose();

    private static EstimateCardBehaviour Card => World.Find<EstimateCardBehaviour>()!;

    /// <summary>
    /// Needs a current price list, so call it only after one was received or read from the folder.
    /// </summary>
    private static string Expected() => Estimate.Of(BillBuilder.Build(CabinApp.Cabin), PriceLists.Current!).CardText;

    [Fact]
    public void WithoutAPriceListTheCardShowsNoMoneyAndABreakdownIsNotOffered()
    {
        Assert.Equal(string.Empty, Get<Label>("Estimate").Text);
        Assert.False(Card.BreakdownButton!.Node.ActiveSelf);
    }

    [Fact]
    public void TheEstimateFollowsTheListAndADrawnWallButNotTheFramesInBetween()
    {
        PriceLists.Received(EstimateTests.ListJson);
        var first = Get<Label>("Estimate").Text;
        Assert.Equal(Expected(), first);
        Assert.StartsWith("Estimate ", first);
        Assert.EndsWith("€ incl. VAT", first);
        // A list received in this run shows no date beside the estimate; one read back from disk
        // does, as the last test shows.
        Assert.Equal(string.Empty, Get<Label>("PricesDate").Text);

        // Once the opened plan settled, a still plan measures nothing again.
        plan.Host.RunSeconds(1);
        // Kept as a reference: Assert.Same below fails if the card makes a new estimate, even one
        // with equal sums.
        var shown = Card.Shown;
        plan.Host.RunSeconds(3);
        Assert.Same(shown, Card.Shown);

        // Press, move over six frames and release draw one inner wall; the 0.6 s afterwards leaves
        // the card time to measure again.
        plan.PressAt(new Vector2(-1.8f, 1));
        plan.Driver.Frame(2);
        plan.MoveTo(new Vector2(1.8f, 1), frames: 6);
        plan.Driver.Frame(2);
        plan.Release();
        plan.Host.RunSeconds(0.6f);

        Assert.Single(CabinApp.Cabin.InnerWallsPositions!);
        Assert.NotEqual(first, Get<Label>("Estimate").Text);
        Assert.Equal(Expected(), Get<Label>("Estimate").Text);
        // The text could change through the floor area alone, so the wall's own line is checked as
        // well.
        Assert.True(Card.Shown!.Lines.Single(l => l.Kind == BillKinds.InnerWalls).Quantity > 5);
    }

    [Fact]
    public void TheBreakdownListsEveryLineWithItsPriceOrThatItHasNoneAndTheTotals()
    {
        // The list has no price for a chair, which gives the breakdown its unpriced row.
        CabinApp.Cabin.WallObjects = [new Norvale.Entities.WallObjectCoordinates { CabinAssetName = "Chair", Coordinate = new Vector3(0, 1, -5) }];
        PriceLists.Received(EstimateTests.ListJson);
        Card.Recompute();

        Get<Button>("Breakdown").Click();
        plan.Driver.Frame(1);

        Assert.True(Get<Label>("Names", "Box").Node.ActiveInHierarchy);
        var names = Get<Label>("Names", "Box").Text.Split(Environment.NewLine);
        // Amounts hold no-break spaces; they are replaced so the expected texts can be typed with
        // plain ones.
        var prices = Get<Label>("UnitPrices", "Box").Text.Replace('\u00A0', ' ').Split(Environment.NewLine);
        var sums = Get<Label>("Sums", "Box").Text.Replace('\u00A0', ' ').Split(Environment.NewLine);
        // The columns are separate labels with one text line per row, so an index means the same
        // row in each: 5 is the chair after the base and four areas. The totals are taken from the
        // end.
        Assert.Equal([Estimate.BaseName, BillBuilder.OuterWallsName, BillBuilder.InnerWallsName, BillBuilder.FloorName, BillBuilder.RoofName, "Chair"], names[..6]);
        Assert.Equal(["5 000,00 €", "120,00 €"], prices[..2]);
        Assert.Equal(EstimateCardBehaviour.NoPriceText, prices[5]);
        Assert.Equal("0,00 €", sums[5]);
        Assert.Equal([EstimateCardBehaviour.NetText, "VAT 24 %", EstimateCardBehaviour.TotalText], names[^3..]);
        Assert.Equal(CurrencyFormat.Exact(Card.Shown!.Total, "EUR").Replace('\u00A0', ' '), sums[^1]);
        Assert.StartsWith("Prices of 26 Dec 2026 (version 3)", Get<Label>("PricesDate", "Box").Text);
    }

    [Fact]
    public void AListKeptFromAnEarlierRunSaysWhenItsPricesDateFrom()
    {
        File.WriteAllText(Path.Combine(plan.Host.DataPath, PriceLists.FileName), EstimateTests.ListJson);

        // As at a start on that data folder: the kept list is read when the card first asks.
        PriceLists.ResetStatics();
        Card.Recompute();

        Assert.Equal(Expected(), Get<Label>("Estimate").Text);
        Assert.Equal("Prices of 26 Dec 2026", Get<Label>("PricesDate").Text);
    }
}
