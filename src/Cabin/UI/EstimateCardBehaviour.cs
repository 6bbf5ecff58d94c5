using System.Collections;
using System.Globalization;
using System.Text;
using Norvale.Engine;
using Norvale.Engine.UI;
using Norvale.Quote;
using Norvale.TopView;

namespace Norvale.UI;

/// <summary>
/// The estimate on the plan's project card and its breakdown panel. The bill is measured again
/// when an edit marks the model changed (once per <see cref="RecomputeDelay"/> however many
/// marks a drag makes, the plan read back by then) and when the price list changes; never per frame.
/// Without a price list the card shows no money.
/// </summary>
public sealed class EstimateCardBehaviour : Behaviour
{
    /// <summary>A change waits this long (seconds), so that a drag's reads end in one measuring.</summary>
    public const float RecomputeDelay = 0.25f;

    public const string BreakdownText = "Breakdown";
    public const string NoPriceText = "no price";
    public const string NetText = "Net";
    public const string VatFormat = "VAT {0} %";
    public const string TotalText = "Total incl. VAT";

    public Label? EstimateText;
    public Label? PricesDate;
    public Button? BreakdownButton;

    /// <summary>The breakdown's columns: what, how much, the unit price and the sum; and the panel's totals.</summary>
    public Label? Names;
    public Label? Quantities;
    public Label? UnitPrices;
    public Label? Sums;
    public Label? PanelDate;

    private bool pending;
    private PlanSession? session;

    /// <summary>The estimate shown; none without a price list.</summary>
    public Estimate? Shown { get; private set; }

    protected override void OnEnable()
    {
        session = Node.Runtime.Service<PlanSession>();
        session.ModelMarked += Changed;
        PriceLists.Changed += Recompute;
    }

    protected override void OnDisable()
    {
        if (session is not null)
        {
            session.ModelMarked -= Changed;
        }

        PriceLists.Changed -= Recompute;
        pending = false;
    }

    // The first measuring waits for the frame after the plan opened, which it does not delay.
    protected override void Start() => StartRoutine(NextFrame());

    private IEnumerator NextFrame()
    {
        yield return null;
        Recompute();
    }

    private void Changed()
    {
        if (!pending)
        {
            pending = true;
            StartRoutine(AfterDelay());
        }
    }

    private IEnumerator AfterDelay()
    {
        yield return new WaitForSeconds(RecomputeDelay);
        pending = false;
        session?.ReadPlanIfChanged();
        Recompute();
    }

    /// <summary>Measures the model and prices it now.</summary>
    public void Recompute()
    {
        var prices = PriceLists.Current;
        Shown = prices is null ? null : Estimate.Of(BillBuilder.Build(CabinApp.Cabin), prices);
        if (EstimateText is not null)
        {
            EstimateText.Text = Shown?.CardText ?? string.Empty;
        }

        if (PricesDate is not null)
        {
            PricesDate.Text = prices is not null && !PriceLists.Fresh ? prices.DatedText : string.Empty;
        }

        BreakdownButton?.Node.SetActive(Shown is not null);
        FillBreakdown(prices);
    }

    private void FillBreakdown(PriceList? prices)
    {
        if (Shown is not { } estimate || Names is null || Quantities is null || UnitPrices is null || Sums is null)
        {
            return;
        }

        var names = new StringBuilder();
        var quantities = new StringBuilder();
        var unitPrices = new StringBuilder();
        var sums = new StringBuilder();
        foreach (var line in estimate.Lines)
        {
            names.AppendLine(line.Name);
            quantities.AppendLine(Quantity(line.Quantity, line.Unit));
            unitPrices.AppendLine(line.Unpriced ? NoPriceText : CurrencyFormat.Exact(line.UnitPrice, estimate.Currency));
            sums.AppendLine(CurrencyFormat.Exact(line.Sum, estimate.Currency));
        }

        names.AppendLine().AppendLine(NetText).AppendLine(string.Format(CultureInfo.InvariantCulture, VatFormat, estimate.VatPercent.ToString("0.##", CultureInfo.InvariantCulture))).Append(TotalText);
        sums.AppendLine().AppendLine(CurrencyFormat.Exact(estimate.Net, estimate.Currency)).AppendLine(CurrencyFormat.Exact(estimate.Vat, estimate.Currency)).Append(CurrencyFormat.Exact(estimate.Total, estimate.Currency));
        Names.Text = names.ToString();
        Quantities.Text = quantities.ToString().TrimEnd();
        UnitPrices.Text = unitPrices.ToString().TrimEnd();
        Sums.Text = sums.ToString();
        if (PanelDate is not null)
        {
            PanelDate.Text = prices is null ? string.Empty : $"{prices.DatedText} (version {prices.Version.ToString(CultureInfo.InvariantCulture)}). Prices without VAT.";
        }
    }

    /// <summary>"39.44 m²", "4.19 m", "2 pcs".</summary>
    public static string Quantity(double quantity, string unit) => unit switch
    {
        BillKinds.SquareMetres => quantity.ToString("0.00", CultureInfo.InvariantCulture) + " m²",
        BillKinds.Metres => quantity.ToString("0.00", CultureInfo.InvariantCulture) + " m",
        _ => quantity.ToString("0.##", CultureInfo.InvariantCulture) + " " + unit,
    };
}
