using Microsoft.AspNetCore.Builder;
using Norvale.MakerService;

namespace Norvale.Cabin.Tests.Networking;

/// <summary>The maker's local service running in the test process on a free loopback port, with one user.</summary>
internal sealed class MakerServiceFixture : IAsyncDisposable
{
    public const string Login = "anna@example.fi";
    public const string Password = "kuusi & mänty";
    public const string UserId = "42";
    public const string Salt = "pinecone77xq";

    private readonly WebApplication app;

    private MakerServiceFixture(WebApplication app, string folder)
    {
        this.app = app;
        Folder = folder;
        Store = new ProjectStore(folder);
        Address = new Uri(app.Urls.First());
    }

    public Uri Address { get; }

    public string Folder { get; }

    /// <summary>A view of the service's storage for checking what arrived.</summary>
    public ProjectStore Store { get; }

    /// <summary>Starts the service; <paramref name="password"/> replaces the user's own (xdotool types only what a keymap has).</summary>
    public static async Task<MakerServiceFixture> StartAsync(string password = Password)
    {
        var folder = Directory.CreateTempSubdirectory("norvale-maker").FullName;
        var app = MakerServer.Build(
        [
            "--urls", "http://127.0.0.1:0",
            "--Maker:DataFolder=" + folder,
            "--Maker:LoginSalt=" + Salt,
            "--Maker:Users:0:Login=" + Login,
            "--Maker:Users:0:Password=" + password,
            "--Maker:Users:0:Id=" + UserId,
            "--Logging:LogLevel:Default=Warning",
        ]);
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
