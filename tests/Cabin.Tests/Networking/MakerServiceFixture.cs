using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Norvale.MakerService;
using Norvale.MakerService.Inbox;
using Norvale.Networking;

namespace Norvale.Cabin.Tests.Networking;

/// <summary>The maker's local service running in the test process on a free loopback port, with one customer and the maker's inbox login.</summary>
internal sealed class MakerServiceFixture : IAsyncDisposable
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

    private MakerServiceFixture(WebApplication app, string folder)
    {
        this.app = app;
        Folder = folder;
        Store = app.Services.GetRequiredService<ProjectStore>();
        Address = new Uri(app.Urls.First());
    }

    public Uri Address { get; }

    /// <summary>Points the program's service client at this service.</summary>
    public void ConfigureClient(string salt = Salt) => NetworkHelper.Configure(new ServiceSettings(Address.ToString(), salt));

    public string Folder { get; }

    /// <summary>A view of the service's storage for checking what arrived.</summary>
    public ProjectStore Store { get; }

    /// <summary>
    /// Starts the service on a new data folder; <paramref name="postgreSql"/> puts its database there instead of SQLite,
    /// <paramref name="password"/> replaces the customer's own (xdotool types only what a keymap has),
    /// and <paramref name="configure"/> may add services (a clock, a logger).
    /// </summary>
    public static async Task<MakerServiceFixture> StartAsync(string? postgreSql = null, string password = Password, Action<WebApplicationBuilder>? configure = null)
    {
        var folder = Directory.CreateTempSubdirectory("norvale-maker").FullName;
        var app = MakerServer.Build(
        [
            "--Maker:PostgreSql=" + (postgreSql ?? string.Empty),
            "--Maker:Inbox:Login=" + MakerLogin,
            "--Maker:Inbox:PasswordHash=" + MakerPasswordHash.Value,
            "--urls", "http://127.0.0.1:0",
            "--Maker:DataFolder=" + folder,
            "--Maker:LoginSalt=" + Salt,
            "--Maker:MasterKey=" + MasterKey,
            "--Maker:Users:0:Login=" + Login,
            "--Maker:Users:0:Password=" + password,
            "--Maker:Users:0:Id=" + UserId,
            "--Logging:LogLevel:Default=Warning",
        ], configure);
        await app.StartAsync();
        return new MakerServiceFixture(app, folder);
    }

    public Task StopAsync() => app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        await app.DisposeAsync();
        Directory.Delete(Folder, recursive: true);
    }
}
