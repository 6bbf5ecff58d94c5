namespace Norvale.Networking;

/// <summary>Why a request to the maker's service did not go through, as the customer is told it.</summary>
public enum ServiceFailure
{
    /// <summary>No usable service host is configured (the shipped settings have none).</summary>
    NotConfigured,

    /// <summary>The device has no network.</summary>
    Offline,

    /// <summary>No connection could be made, it dropped, or it made no progress for the time-out.</summary>
    NoAnswer,

    /// <summary>The service refused the upload as too large (413).</summary>
    TooLarge,

    /// <summary>The service answered with another error status, or with something it should not have.</summary>
    ServiceError,
}
