namespace Norvale.Export;

/// <summary>What the user chose in the export dialog.</summary>
public sealed record PlanExportRequest(ExportFormat Format, PaperSize Paper, PageOrientation Orientation, int Scale, string Path);
