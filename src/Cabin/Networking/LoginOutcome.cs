namespace Norvale.Networking;

/// <summary>What a login request came back with, before it is reported on the main thread; a failed one has its cause, a throttled one how long to wait.</summary>
internal sealed record LoginOutcome(LoginOutcomeKind Kind, string? UserId, string? Error, ServiceFailure? Failure, TimeSpan? RetryAfter = null)
{
    public static readonly LoginOutcome Refused = new(LoginOutcomeKind.Refused, null, null, null);

    public static LoginOutcome LoggedIn(string userId) => new(LoginOutcomeKind.LoggedIn, userId, null, null);

    public static LoginOutcome Failed(ServiceFailure failure, string error) => new(LoginOutcomeKind.Failed, null, error, failure);

    public static LoginOutcome Throttled(TimeSpan? retryAfter) => new(LoginOutcomeKind.Throttled, null, null, null, retryAfter);
}
