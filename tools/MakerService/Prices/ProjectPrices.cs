using Norvale.MakerService.Inbox;

namespace Norvale.MakerService.Prices;

/// <summary>What a project's page shows of money and materials: the estimate and bill it was sent with, the list version the estimate names, and the current version.</summary>
public sealed record ProjectPrices(SentEstimate? Estimate, SentBill? Bill, StoredPriceList? MadeWith, long? CurrentVersion)
{
    public static ProjectPrices Read(ProjectStore store, ReceivedProject project)
    {
        var estimate = SentEstimate.Parse(store.ReadText(project.Id, ProjectStore.Relative(project.Folder, ProjectStore.EstimateFile)));
        var bill = SentBill.Parse(store.ReadText(project.Id, ProjectStore.Relative(project.Folder, ProjectStore.BillFile)));
        var madeWith = estimate?.PriceListVersion is { } version ? store.Database.PriceList(version) : null;
        return new ProjectPrices(estimate, bill, madeWith, estimate is null ? null : store.Database.CurrentPriceList()?.Version);
    }
}
