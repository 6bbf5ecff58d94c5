namespace Norvale.MakerService.Inbox;

/// <summary>One received project as the database keeps it; file paths are relative to the data folder.</summary>
public sealed record ReceivedProject
{
    public long Id { get; init; }

    public DateTimeOffset ReceivedAt { get; init; }

    /// <summary>The project's folder under "projects", its name unique.</summary>
    public required string Folder { get; init; }

    public required string ProjectName { get; init; }

    public required string Email { get; init; }

    public required string Phone { get; init; }

    public required string AppUserId { get; init; }

    public double? WidthCm { get; init; }

    public double? LengthCm { get; init; }

    public double? WallHeightCm { get; init; }

    public required string Roof { get; init; }

    public double? RoofHeightCm { get; init; }

    public required string Terrace { get; init; }

    public int CommentCount { get; init; }

    public int PhotoCount { get; init; }

    public required string JsonPath { get; init; }

    public string? ScreenshotPath { get; init; }

    public required string CsvPath { get; init; }

    /// <summary>The total of the estimate the program sent with the project, or null when it sent none.</summary>
    public Prices.EstimateTotal? Estimate { get; init; }
}
