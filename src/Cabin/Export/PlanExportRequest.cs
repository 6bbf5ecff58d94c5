namespace Norvale.Export;

/// <summary>What the user chose in the export dialog.</summary>
/// <param name="ShowEstimate">The title block shows the estimate from the price list held too (it always shows the areas).</param>
public sealed record PlanExportRequest(ExportFormat Format, PaperSize Paper, PageOrientation Orientation, int Scale, string Path, bool ShowEstimate = false);
