/*
 * Checks how customers' login passwords are stored, added and protected by the master key. The
 * database tests run once for each name in Databases: StartAsync starts a service on that database
 * and keeps it in a field for DisposeAsync, and LogInAsync then logs in over HTTP as a client
 * would. The remaining tests need no running service: one builds the server with unusable keys,
 * the other calls MasterKey directly to seal and open a value.
 */
using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Norvale.MakerService;
using Norvale.MakerService.Inbox;
using Norvale.MakerService.Security;
using Norvale.Networking;
using Npgsql;

namespace Norvale.Cabin.Tests.Networking;

/// <summary>The customers' accounts in the inbox database, their passwords sealed under the operator's key, on SQLite and PostgreSQL.</summary>
public sealed class CustomerAccountsTests : IClassFixture<PostgreSqlServer>, IAsyncLifetime
{
    private readonly PostgreSqlServer postgres;
    /// <summary>
    /// Stays null in tests that start no service and when a skip comes before the start, so
    /// DisposeAsync has to test for it.
    /// </summary>
    private MakerServiceFixture? service;

    public CustomerAccountsTests(PostgreSqlServer postgres)
    {
        this.postgres = postgres;
    }

    public static TheoryData<string> Databases => new() { "SQLite", "PostgreSQL" };

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (service is not null)
        {
            await service.DisposeAsync();
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Databases))]
    public async Task AConfiguredCustomersPasswordLiesSealedInTheDatabaseAndAnotherKeyIsRefusedAtStart(string database)
    {
        var (connectionString, connect) = await StartAsync(database);

        byte[] stored;
        // Reads the column over a connection of its own, past the service, so the bytes are those
        // that lie in the database.
        using (var connection = connect())
        {
            connection.Open();
            using var select = connection.CreateCommand();
            select.CommandText = "SELECT password FROM customer_accounts";
            stored = (byte[])select.ExecuteScalar()!;
        }

        Assert.Equal(-1, stored.AsSpan().IndexOf(Encoding.UTF8.GetBytes(MakerServiceFixture.Password)));
        // Searching for a fragment as well would reveal a password stored only partly in the
        // clear; the search is for UTF-8 bytes, where the ä takes two.
        Assert.Equal(-1, stored.AsSpan().IndexOf(Encoding.UTF8.GetBytes("mänty")));
        Assert.StartsWith("{\"id\":\"" + MakerServiceFixture.UserId + "\"", await LogInAsync(MakerServiceFixture.Login, MakerServiceFixture.Password), StringComparison.Ordinal);

        // The second server gets the same folder and database but a different valid key, so the
        // key is the only reason left for the refusal. Build itself throws, before anything
        // listens.
        var otherKey = MasterKey.Create();
        var refused = Assert.Throws<InvalidOperationException>(() => MakerServer.Build(
        [
            "--urls", "http://127.0.0.1:0", "--Maker:LoginSalt=" + MakerServiceFixture.Salt, "--Maker:MasterKey=" + otherKey,
            "--Maker:DataFolder=" + service!.Folder, "--Maker:PostgreSql=" + (connectionString ?? string.Empty),
        ]));
        Assert.Contains("Maker:MasterKey is not the key", refused.Message, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [MemberData(nameof(Databases))]
    public async Task AnAccountAddedByTheCommandLogsInAtTheRunningServiceAndAddedAgainTakesItsNewPassword(string database)
    {
        var (connectionString, _) = await StartAsync(database);
        // Puts the command's own arguments first and then the settings of the running service, so
        // that AddUser writes to the same database under the same key.
        string[] Settings(params string[] first) =>
            [.. first, "--Maker:DataFolder=" + service!.Folder, "--Maker:PostgreSql=" + (connectionString ?? string.Empty), "--Maker:MasterKey=" + MakerServiceFixture.MasterKey, "--Maker:LoginSalt=" + MakerServiceFixture.Salt];

        Assert.Equal(0, Program.AddUser(Settings("bo@example.se", "77"), () => "männikkö 5"));
        Assert.StartsWith("{\"id\":\"77\"", await LogInAsync("bo@example.se", "männikkö 5"), StringComparison.Ordinal);

        // Without a second argument the login itself becomes the id. Adding the account again thus
        // replaces both the id 77 and the password, and the service takes up the change without a
        // restart.
        Assert.Equal(0, Program.AddUser(Settings("bo@example.se"), () => "uusi salasana"));
        Assert.Equal(MakerServer.RefusedLogin, await LogInAsync("bo@example.se", "männikkö 5"));
        Assert.StartsWith("{\"id\":\"bo@example.se\"", await LogInAsync("bo@example.se", "uusi salasana"), StringComparison.Ordinal);

        // Without a login or a password nothing is stored.
        Assert.Equal(2, Program.AddUser(Settings(), () => "x"));
        Assert.Equal(2, Program.AddUser(Settings("cy@example.se"), () => string.Empty));
        // The exit code alone would not prove that no account was written, so a login with the
        // same empty password is tried too.
        Assert.Equal(MakerServer.RefusedLogin, await LogInAsync("cy@example.se", string.Empty));
    }

    /// <summary>
    /// A null key leaves the setting out altogether. The last key is valid Base64 but decodes to 16
    /// bytes, so its length is what gets it refused.
    /// </summary>
    public static TheoryData<string, string?> BadKeys => new()
    {
        { "missing", null },
        { "not Base64", "not a key!" },
        { "too short", Convert.ToBase64String(new byte[16]) },
    };

    [Theory]
    [MemberData(nameof(BadKeys))]
    public void WithoutAUsableMasterKeyTheServiceDoesNotStartAndSaysHowToMakeOne(string situation, string? key)
    {
        var folder = Directory.CreateTempSubdirectory("norvale-maker").FullName;
        try
        {
            string[] args = ["--urls", "http://127.0.0.1:0", "--Maker:LoginSalt=x", "--Maker:DataFolder=" + folder];
            var refused = Assert.Throws<InvalidOperationException>(() => MakerServer.Build(key is null ? args : [.. args, "--Maker:MasterKey=" + key]));

            // The message has to name both the setting and the command that makes a key; the
            // situation is added to tell the cases apart when one fails.
            Assert.True(refused.Message.Contains(MasterKey.Setting, StringComparison.Ordinal) && refused.Message.Contains(Program.NewKeyCommand, StringComparison.Ordinal), $"{situation}: {refused.Message}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ASealedValueOpensOnlyWithItsKeyPurposeAndContextAndUnchanged()
    {
        var key = MasterKey.Parse(MasterKey.Create());
        var plaintext = Encoding.UTF8.GetBytes("kuusi & mänty");
        var sealedValue = key.Seal("customer-passwords", plaintext, "anna@example.fi");

        Assert.Equal(plaintext, key.Open("customer-passwords", sealedValue, "anna@example.fi"));
        // Sealing the same input twice gives different bytes, so sealed values cannot be compared
        // to find equal passwords.
        Assert.NotEqual(sealedValue, key.Seal("customer-passwords", plaintext, "anna@example.fi"));

        // Works on a copy, because the other attempts still need the intact sealed value.
        var flipped = (byte[])sealedValue.Clone();
        flipped[^1] ^= 1;
        var attempts = new (string What, Func<byte[]> Open)[]
        {
            ("another key", () => MasterKey.Parse(MasterKey.Create()).Open("customer-passwords", sealedValue, "anna@example.fi")),
            ("another purpose", () => key.Open("cookie-keys", sealedValue, "anna@example.fi")),
            ("another account's row", () => key.Open("customer-passwords", sealedValue, "bo@example.se")),
            ("a changed byte", () => key.Open("customer-passwords", flipped, "anna@example.fi")),
            ("cut short", () => key.Open("customer-passwords", sealedValue.AsSpan(0, 20), "anna@example.fi")),
        };
        foreach (var (what, open) in attempts)
        {
            // The type test also accepts classes derived from CryptographicException, which
            // Assert.Throws would reject. If nothing is thrown, the exception is null and the
            // assertion fails with the name of the case.
            Assert.True(Record.Exception(open) is CryptographicException, what);
        }
    }

    /// <summary>
    /// Gives a null connection string for SQLite. For PostgreSQL it skips the test if no server is
    /// available, and otherwise creates a database for this call, so tests sharing the server do
    /// not see each other's accounts. The returned factory makes unopened connections that the
    /// caller opens and disposes.
    /// </summary>
    private async Task<(string? ConnectionString, Func<DbConnection> Connect)> StartAsync(string database)
    {
        string? connectionString = null;
        if (database == "PostgreSQL")
        {
            Skip.If(postgres.UnavailableReason is not null, postgres.UnavailableReason);
            connectionString = postgres.CreateDatabase();
        }

        service = await MakerServiceFixture.StartAsync(connectionString);
        var folder = service.Folder;
        Func<DbConnection> connect = connectionString is null
            ? () => new SqliteConnection("Data Source=" + Path.Combine(folder, InboxDatabase.SqliteFile))
            : () => new NpgsqlConnection(connectionString);
        return (connectionString, connect);
    }

    private async Task<string> LogInAsync(string login, string password)
    {
        using var http = new HttpClient { BaseAddress = service!.Address };
        // Sends a hash of login, password and salt in place of the password. GetStringAsync throws
        // on an error status, so a refused login can be compared as text only because it arrives
        // with a success status.
        return await http.GetStringAsync($"/login.php?login={Uri.EscapeDataString(login)}&password={NetworkHelper.CalculateMD5Hash(login + password + MakerServiceFixture.Salt)}");
    }
}
