namespace Norvale.Cabin.Tests.Networking;

/// <summary>The service on either database, and several instances on one PostgreSQL.</summary>
internal sealed partial class MakerServiceFixture
{
    public const string Sqlite = "SQLite";
    public const string PostgreSql = "PostgreSQL";

    /// <summary>The databases every storage behaviour is checked on.</summary>
    public static TheoryData<string> Databases => new() { Sqlite, PostgreSql };

    /// <summary>Starts the service on <paramref name="database"/> (<see cref="Sqlite"/>, or <see cref="PostgreSql"/>: a new database of <paramref name="postgres"/>); skips the test when PostgreSQL is not installed.</summary>
    public static Task<MakerServiceFixture> StartOnAsync(string database, PostgreSqlServer postgres, params string[] extra) =>
        StartAsync(database == PostgreSql ? NewDatabase(postgres) : null, extra: extra);

    /// <summary>Two instances with data folders of their own on one new database of <paramref name="postgres"/>, as behind a load balancer.</summary>
    public static async Task<(MakerServiceFixture A, MakerServiceFixture B)> StartPairAsync(PostgreSqlServer postgres)
    {
        var database = NewDatabase(postgres);
        var a = await StartAsync(database);
        return (a, await StartAsync(database));
    }

    /// <summary>A new database of <paramref name="postgres"/>; skips the test when PostgreSQL is not installed.</summary>
    public static string NewDatabase(PostgreSqlServer postgres)
    {
        Skip.If(postgres.UnavailableReason is not null, postgres.UnavailableReason);
        return postgres.CreateDatabase();
    }
}
