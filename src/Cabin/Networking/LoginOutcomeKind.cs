namespace Norvale.Networking;

internal enum LoginOutcomeKind
{
    LoggedIn,
    Refused,
    Failed,
}
