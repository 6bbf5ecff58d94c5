/*
 * Follows the inbox's session cookie through its life: it opens pages after the login, stops at a
 * logout or a time limit, and is accepted by other instances on the same database. The tests take
 * the cookie out of an InboxClient with SessionCookie and send it again through GetAsync, which
 * keeps no cookies, so the answer depends on the service alone and not on what a browser would
 * have deleted. StartAsync starts a service on the named database with the test's own clock, which
 * the timeline test moves by hours. Started services go into one list, and DisposeAsync stops
 * them. PostgreSQL cases are skipped when no server is available.
 */
using System.Data.Common;
using System.Net;
using Microsoft.Data.Sqlite;
using Norvale.MakerService.Inbox;
using Norvale.MakerService.Security;
using Npgsql;

namespace Norvale.Cabin.Tests.Networking;

/// <summary>The inbox's sessions and their keys, on SQLite and on a PostgreSQL of the test's own, and two instances sharing one.</summary>
public sealed class InboxSessionTests : IClassFixture<PostgreSqlServer>, IAsyncLifetime
{
    private readonly PostgreSqlServer postgres;
    /// <summary>
    /// Belongs to one test, because xUnit makes a new instance for each; hours advanced in one
    /// timeline do not reach the next.
    /// </summary>
    private readonly ServiceClock clock = new();
    private readonly List<MakerServiceFixture> services = new();

    /// <summary>
    /// xUnit passes the same server to every test of the class. The tests stay apart because each
    /// creates a database of its own on it.
    /// </summary>
    public InboxSessionTests(PostgreSqlServer postgres)
    {
        this.postgres = postgres;
    }

    public static TheoryData<string> Databases => new() { "SQLite", "PostgreSQL" };

    /// <summary>
    /// Hours count from the previous request in the row, not from the login. In the second timeline
    /// the requests come 6, 11.9 and 12.1 hours after the login: the last is refused although the
    /// session was used 0.2 hours earlier.
    /// </summary>
    public static TheoryData<string, string, (double Hours, bool Open)[]> Timelines => new()
    {
        { "SQLite", "left idle", [(7.9, true), (8.1, false)] },
        { "SQLite", "in use past its lifetime", [(6, true), (5.9, true), (0.2, false)] },
        { "PostgreSQL", "left idle", [(7.9, true), (8.1, false)] },
        { "PostgreSQL", "in use past its lifetime", [(6, true), (5.9, true), (0.2, false)] },
    };

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var service in services)
        {
            await service.DisposeAsync();
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Databases))]
    public async Task ACookieCapturedBeforeTheLogoutOpensNothingAfterIt(string database)
    {
        var (service, _) = await StartAsync(database);
        using var client = new InboxClient(service.Address);
        await client.LogInAsMakerAsync();
        var captured = SessionCookie(client);
        // Shows that the copied cookie works by itself, so the redirects after the logout are the
        // logout's doing.
        Assert.Equal(HttpStatusCode.OK, await GetAsync(service, captured, InboxRoutes.List));

        using (var logout = await client.PostFormAsync(InboxRoutes.Logout, InboxRoutes.List))
        {
            Assert.Equal(HttpStatusCode.Redirect, logout.StatusCode);
        }

        Assert.Equal(HttpStatusCode.Redirect, await GetAsync(service, captured, InboxRoutes.List));
        // No project was sent, so an open session would get a 404 here. The redirect shows that
        // the session is checked before the project is looked up.
        Assert.Equal(HttpStatusCode.Redirect, await GetAsync(service, captured, InboxRoutes.Screenshot(1)));
    }

    [SkippableTheory]
    [MemberData(nameof(Timelines))]
    public async Task ASessionEndsAfterEightHoursIdleAndTwelveHoursAfterTheLoginHoweverBusy(string database, string situation, (double Hours, bool Open)[] requests)
    {
        var (service, _) = await StartAsync(database);
        using var client = new InboxClient(service.Address);
        await client.LogInAsMakerAsync();
        var cookie = SessionCookie(client);

        foreach (var (hours, open) in requests)
        {
            // The clock only moves forward and keeps its place between rows, so the service sees
            // the sum of the steps.
            clock.Advance(TimeSpan.FromHours(hours));
            var status = await GetAsync(service, cookie, InboxRoutes.List);
            Assert.True((open ? HttpStatusCode.OK : HttpStatusCode.Redirect) == status, $"{situation}, {hours} h later: {status}");
        }

        // Once ended it stays ended, and a new login opens the pages again.
        Assert.Equal(HttpStatusCode.Redirect, await GetAsync(service, cookie, InboxRoutes.List));
        // The clock stays where the timeline left it: a new login counts from that moment.
        using var again = new InboxClient(service.Address);
        await again.LogInAsMakerAsync();
        Assert.Equal(HttpStatusCode.OK, await GetAsync(service, SessionCookie(again), InboxRoutes.List));
    }

    [SkippableFact]
    public async Task TwoInstancesOnOnePostgreSqlShareTheLoginAndTheLogout()
    {
        Skip.If(postgres.UnavailableReason is not null, postgres.UnavailableReason);
        var connectionString = postgres.CreateDatabase();
        var a = await MakerServiceFixture.StartAsync(connectionString);
        services.Add(a);
        var b = await MakerServiceFixture.StartAsync(connectionString);
        services.Add(b);
        // With separate folders, a session known to both instances has to come from the database
        // they share.
        Assert.NotEqual(a.Folder, b.Folder);

        using var client = new InboxClient(a.Address);
        await client.LogInAsMakerAsync();
        var cookie = SessionCookie(client);
        Assert.Equal(HttpStatusCode.OK, await GetAsync(b, cookie, InboxRoutes.List));

        using (var logout = await client.PostFormAsync(InboxRoutes.Logout, InboxRoutes.List))
        {
            Assert.Equal(HttpStatusCode.Redirect, logout.StatusCode);
        }

        // Instance b accepted this very cookie a moment ago. It has to learn of the logout made at
        // a, so an answer remembered from the earlier request would fail here.
        Assert.Equal(HttpStatusCode.Redirect, await GetAsync(b, cookie, InboxRoutes.List));
        Assert.Equal(HttpStatusCode.Redirect, await GetAsync(a, cookie, InboxRoutes.List));
    }

    [SkippableFact]
    public async Task InstancesStartedTogetherOnADatabaseWithoutKeysMakeOneFirstKeyAndTakeEachOthersCookies()
    {
        Skip.If(postgres.UnavailableReason is not null, postgres.UnavailableReason);
        var connectionString = postgres.CreateDatabase();
        // Started and stopped once so that the tables exist. The count of 1 from the DELETE
        // confirms that a first key had been made and is now gone.
        await (await MakerServiceFixture.StartAsync(connectionString)).DisposeAsync();
        Assert.Equal(1, Execute(connectionString, "DELETE FROM cookie_keys"));

        // Task.Run lets the three starts overlap, so they can all find the table empty at the same
        // time; one key must still be the outcome.
        var started = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => Task.Run(() => MakerServiceFixture.StartAsync(connectionString))));
        services.AddRange(started);

        Assert.Equal(1, Execute(connectionString, "SELECT COUNT(*) FROM cookie_keys", scalar: true));
        using var client = new InboxClient(started[0].Address);
        await client.LogInAsMakerAsync();
        // The login was made at the first instance only. One that had kept a key of its own would
        // be unable to read the cookie and would redirect.
        foreach (var instance in started)
        {
            Assert.Equal(HttpStatusCode.OK, await GetAsync(instance, SessionCookie(client), InboxRoutes.List));
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Databases))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task TheDataFolderIsTheServiceUsersAloneAndTheCookieKeysLieSealedInTheDatabase(string database)
    {
        // The attribute above only speaks to the platform analyzer, which objects to
        // GetUnixFileMode; this line is what keeps the test from running on Windows.
        Skip.If(OperatingSystem.IsWindows(), "file modes are Unix's");
        var (service, connect) = await StartAsync(database);
        using (var client = new InboxClient(service.Address))
        {
            await client.LogInAsMakerAsync();
        }

        Assert.Equal(PrivateFiles.OwnerFolder, File.GetUnixFileMode(service.Folder));
        var databaseFiles = Directory.GetFiles(service.Folder, InboxDatabase.SqliteFile + "*");
        // While in use, SQLite keeps two side files next to the database, which makes three. They
        // hold data as well, so their modes are checked along with the main file's. On PostgreSQL
        // nothing of the database may lie in the folder.
        Assert.Equal(database == "SQLite" ? 3 : 0, databaseFiles.Length);
        Assert.All(databaseFiles, f => Assert.True(File.GetUnixFileMode(f) == PrivateFiles.OwnerFile, $"{f}: {File.GetUnixFileMode(f)}"));
        Assert.False(Directory.Exists(Path.Combine(service.Folder, "keys")));

        var keys = new List<string>();
        // Reads the table over a connection of its own, past the service, to see the key as it is
        // stored and not as the service hands it out.
        using (var connection = connect())
        {
            connection.Open();
            using var select = connection.CreateCommand();
            select.CommandText = "SELECT xml FROM cookie_keys";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                keys.Add(reader.GetString(0));
            }
        }

        var key = Assert.Single(keys);
        // The stored XML has to carry the sealed element, and the plain <masterKey element may not
        // appear anywhere in it.
        Assert.Contains("<sealedKey xmlns=\"\"><!-- AES-256-GCM", key, StringComparison.Ordinal);
        Assert.DoesNotContain("<masterKey", key, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("rebinding.example", HttpStatusCode.BadRequest)]
    [InlineData("127.0.0.1.nip.example", HttpStatusCode.BadRequest)]
    [InlineData("localhost", HttpStatusCode.OK)]
    [InlineData("[::1]", HttpStatusCode.OK)]
    public async Task OnlyRequestsNamingThisMachineAreServed(string host, HttpStatusCode expected)
    {
        var (service, _) = await StartAsync("SQLite");
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(service.Address, InboxRoutes.Login));
        request.Headers.Host = host + ":" + service.Address.Port;

        using var response = await http.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
    }

    /// <summary>
    /// Returns the number of rows changed, or with scalar the first value of the result. COUNT(*)
    /// arrives from PostgreSQL as a 64-bit number, hence the conversion.
    /// </summary>
    private static int Execute(string connectionString, string sql, bool scalar = false)
    {
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return scalar ? Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) : command.ExecuteNonQuery();
    }

    /// <summary>
    /// Cuts "name=value; path=/; secure" down to "name=value", the form a Cookie header takes. The
    /// last match is used because a later Set-Cookie replaces an earlier one. Call it after a login
    /// and before the logout; with no session cookie at all Last throws.
    /// </summary>
    private static string SessionCookie(InboxClient client) =>
        client.SetCookies.Last(c => c.StartsWith(InboxEndpoints.SessionCookie + "=", StringComparison.Ordinal)).Split(';')[0];

    private static async Task<HttpStatusCode> GetAsync(MakerServiceFixture service, string cookie, string path)
    {
        // Redirects are not followed: the login page at the other end would answer 200, and a
        // closed session would look like an open one. With UseCookies off, the header set below is
        // the only cookie sent.
        using var http = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false }) { BaseAddress = service.Address };
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Add("Cookie", cookie);
        using var response = await http.SendAsync(request);
        return response.StatusCode;
    }

    /// <summary>
    /// A null connection string means SQLite in the service's own folder. The returned function
    /// makes a new, unopened connection at each call, which the caller opens and disposes.
    /// </summary>
    private async Task<(MakerServiceFixture Service, Func<DbConnection> Connect)> StartAsync(string database)
    {
        string? connectionString = null;
        if (database == "PostgreSQL")
        {
            Skip.If(postgres.UnavailableReason is not null, postgres.UnavailableReason);
            connectionString = postgres.CreateDatabase();
        }

        var service = await MakerServiceFixture.StartAsync(connectionString, configure: clock.Install);
        services.Add(service);
        Func<DbConnection> connect = connectionString is null
            ? () => new SqliteConnection("Data Source=" + Path.Combine(service.Folder, InboxDatabase.SqliteFile))
            : () => new NpgsqlConnection(connectionString);
        return (service, connect);
    }
}
