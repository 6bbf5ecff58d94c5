namespace Norvale.Networking;

/// <summary>What a login request came back with, before it is reported on the main thread.</summary>
internal sealed record LoginOutcome(LoginOutcomeKind Kind, string? UserId, string? Error, TimeSpan? RetryAfter = null)
{
    public static readonly LoginOutcome Refused = new(LoginOutcomeKind.Refused, null, null);

    public static LoginOutcome LoggedIn(string userId) => new(LoginOutcomeKind.LoggedIn, userId, null);

    public static LoginOutcome Failed(string error) => new(LoginOutcomeKind.Failed, null, error);

    public static LoginOutcome Throttled(TimeSpan? retryAfter) => new(LoginOutcomeKind.Throttled, null, null, retryAfter);
}
