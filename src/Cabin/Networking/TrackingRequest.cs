namespace Norvale.Networking;

/// <summary>The body of a usage event.</summary>
public sealed class TrackingRequest
{
    public const string ActionFormat = "stat_project_{0}";

    public string action = string.Empty;

    /// <summary>The session user's id; empty before any login.</summary>
    public string id = string.Empty;
}
