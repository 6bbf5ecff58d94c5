namespace Norvale.Entities;

/// <summary>The customer block of a send-project request; field names are those of the service's JSON.</summary>
public sealed class User
{
    /// <summary>The service's id of the logged-in user; absent until the first successful login.</summary>
    public static string? SessionUserId { get; set; }

    /// <summary>The login the customer logged in with, shown as the account; absent while nobody is logged in.</summary>
    public static string? SessionLogin { get; set; }

    public static bool IsLoggedIn => SessionUserId is not null;

    public string project_name = string.Empty;

    // No form asks for these two; the service still expects them, as empty texts.
    public string user_name = string.Empty;

    public string email = string.Empty;

    public string phone = string.Empty;

    public string build_work = string.Empty;
}
