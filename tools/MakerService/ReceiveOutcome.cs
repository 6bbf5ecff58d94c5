namespace Norvale.MakerService;

/// <summary>What the service did with one request body: what it stored, or why it refused it.</summary>
public sealed record ReceiveOutcome(string? Stored, string? Error)
{
    public static ReceiveOutcome Done(string stored) => new(stored, null);

    public static ReceiveOutcome Refused(string error) => new(null, error);
}
