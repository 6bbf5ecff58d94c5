namespace Norvale.Export;

/// <summary>How an export ended: the message says it in the user's words.</summary>
public sealed record PlanExportResult(bool Succeeded, string Message, int Scale);
