namespace Norvale.Networking;

internal enum LoginOutcomeKind
{
    LoggedIn,
    Refused,

    /// <summary>The service refuses logins for a while after too many failed ones (429).</summary>
    Throttled,
    Failed,
}
