using Norvale.MakerService.Inbox;

namespace Norvale.MakerService;

/// <summary>The "Maker" section of the configuration (appsettings.json, environment, command line).</summary>
public sealed class MakerOptions
{
    public const string Section = "Maker";

    /// <summary>Where received projects, partner requests and usage events are stored.</summary>
    public string DataFolder { get; set; } = "maker-data";

    /// <summary>The salt the program appends before hashing a login; both sides must agree.</summary>
    public string LoginSalt { get; set; } = string.Empty;

    /// <summary>A PostgreSQL connection string; empty keeps the received projects in SQLite inside the data folder.</summary>
    public string PostgreSql { get; set; } = string.Empty;

    /// <summary>How many uploads are received at once and how many wait.</summary>
    public UploadLimits Uploads { get; set; } = new();

    /// <summary>
    /// Behind a proxy on this machine: take the client's address from the proxy's X-Forwarded-For,
    /// so lockouts count each client and not the proxy. Off, the header is ignored (anyone could send one).
    /// </summary>
    public bool TrustForwardedFor { get; set; }

    /// <summary>32 random bytes in Base64 that encrypt the customers' passwords and the cookie keys; best given in the environment (Maker__MasterKey).</summary>
    public string MasterKey { get; set; } = string.Empty;

    /// <summary>Customer accounts to store in the database at start (then they may leave the configuration).</summary>
    public List<MakerUser> Users { get; set; } = new();

    /// <summary>The maker's own login to the inbox pages.</summary>
    public InboxLogin Inbox { get; set; } = new();
}
