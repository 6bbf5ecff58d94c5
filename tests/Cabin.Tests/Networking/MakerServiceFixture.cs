using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Norvale.MakerService;
using Norvale.MakerService.Inbox;
using Norvale.Networking;

namespace Norvale.Cabin.Tests.Networking;

/// <summary>
/// The maker's local service running in the test process on a free loopback port, with one
/// customer and the maker's inbox login; the one way tests and benchmarks start it (the
/// databases' part is the test suite's alone).
/// </summary>
internal sealed partial class MakerServiceFixture : IAsyncDisposable
{
    public const string Login = "anna@example.fi";
    public const string Password = "kuusi & mänty";
    public const string UserId = "42";
    public const string Salt = "pinecone77xq";
    public const string MakerLogin = "maker";
    public const string MakerPassword = "tervaleppä 9";

    // Made once: PBKDF2 is slow on purpose.
    private static readonly Lazy<string> MakerPasswordHash = new(() => PasswordHash.Create(MakerPassword));

    /// <summary>The operator's key every started service gets.</summary>
    public static readonly string MasterKey = Norvale.MakerService.Security.MasterKey.Create();

    private readonly WebApplication app;
    private readonly bool ownsFolder;

    private MakerServiceFixture(WebApplication app, string folder, bool ownsFolder, string? connectionString)
    {
        this.app = app;
        this.ownsFolder = ownsFolder;
        Folder = folder;
        ConnectionString = connectionString;
        Store = app.Services.GetRequiredService<ProjectStore>();
        Address = new Uri(app.Urls.First());
    }

    public Uri Address { get; }

    public string Folder { get; }

    /// <summary>The PostgreSQL database the service uses, or null for SQLite in its folder.</summary>
    public string? ConnectionString { get; }

    /// <summary>A view of the service's storage for checking what arrived.</summary>
    public ProjectStore Store { get; }

    /// <summary>One of the running service's own parts.</summary>
    public T Service<T>()
        where T : notnull => app.Services.GetRequiredService<T>();

    /// <summary>Points the program's service client at this service.</summary>
    public void ConfigureClient(string salt = Salt) => NetworkHelper.Configure(new ServiceSettings(Address.ToString(), salt));

    /// <summary>
    /// The service's settings for a data folder and a database, as its command line takes them;
    /// <paramref name="password"/> replaces the customer's own and <paramref name="extra"/> adds settings.
    /// </summary>
    public static string[] Arguments(string folder, string? postgreSql = null, string password = Password, string url = "http://127.0.0.1:0", params string[] extra) =>
    [
        "--Maker:PostgreSql=" + (postgreSql ?? string.Empty),
        "--Maker:Inbox:Login=" + MakerLogin,
        "--Maker:Inbox:PasswordHash=" + MakerPasswordHash.Value,
        "--urls", url,
        "--Maker:DataFolder=" + folder,
        "--Maker:LoginSalt=" + Salt,
        "--Maker:MasterKey=" + MasterKey,
        "--Maker:Users:0:Login=" + Login,
        "--Maker:Users:0:Password=" + password,
        "--Maker:Users:0:Id=" + UserId,
        "--Logging:LogLevel:Default=Warning",
        .. extra,
    ];

    /// <summary>
    /// Starts the service on a new data folder, or on <paramref name="folder"/> (which it then
    /// leaves in place); <paramref name="postgreSql"/> puts its database there instead of SQLite,
    /// <paramref name="password"/> replaces the customer's own (xdotool types only what a keymap has),
    /// and <paramref name="configure"/> may add services (a clock, a logger).
    /// </summary>
    public static async Task<MakerServiceFixture> StartAsync(string? postgreSql = null, string password = Password, string? folder = null, Action<WebApplicationBuilder>? configure = null, params string[] extra)
    {
        var owned = folder is null;
        folder ??= Directory.CreateTempSubdirectory("norvale-maker").FullName;
        var app = MakerServer.Build(Arguments(folder, postgreSql, password, extra: extra), configure);
        await app.StartAsync();
        return new MakerServiceFixture(app, folder, owned, postgreSql);
    }

    /// <summary>Sends a body to "/api.php" as the program does; returns the answer's status.</summary>
    public async Task<System.Net.HttpStatusCode> PutAsync(byte[] body)
    {
        using var http = new HttpClient { BaseAddress = Address };
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new("application/json");
        using var response = await http.PutAsync("/api.php", content);
        return response.StatusCode;
    }

    /// <summary>A received file of a project as the inbox serves it (from the database or the folder), or null.</summary>
    public byte[]? ReadFile(long id, string? relative)
    {
        using var stream = Store.OpenFile(id, relative);
        if (stream is null)
        {
            return null;
        }

        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    public Task StopAsync() => app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        // Stopping closes the database (and SQLite's pooled connections), as ending the process would.
        await app.StopAsync();
        await app.DisposeAsync();
        if (ownsFolder)
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}
