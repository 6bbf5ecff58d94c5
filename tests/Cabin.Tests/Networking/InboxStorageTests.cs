using System.Data.Common;
using System.Diagnostics;
using System.Net;
using Microsoft.Data.Sqlite;
using Norvale.MakerService;
using Norvale.MakerService.Inbox;
using Npgsql;

namespace Norvale.Cabin.Tests.Networking;

/// <summary>Received projects in the inbox database, the same checks on SQLite and on a PostgreSQL of the test's own.</summary>
public sealed class InboxStorageTests : IClassFixture<PostgreSqlServer>, IAsyncLifetime
{
    private readonly PostgreSqlServer postgres;
    private readonly List<MakerServiceFixture> services = new();

    public InboxStorageTests(PostgreSqlServer postgres)
    {
        this.postgres = postgres;
    }

    public static TheoryData<string> Databases => new() { "SQLite", "PostgreSQL" };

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
    public async Task ReceivedProjectsListNewestFirstWithTheirFactsAndOpenWithCommentsAndPhotosInOrder(string database)
    {
        var (service, _) = await StartAsync(database);
        var jpeg = new byte[] { 0xFF, 0xD8, 0xFF, 1, 2, 3 };
        Assert.Equal(HttpStatusCode.OK, await PutAsync(service, SentProject.Body("Sauna by the lake", comments: ["Door faces the lake", "Stove, ääkköset"], photos: [jpeg, SentProject.SmallPng])));
        Assert.Equal(HttpStatusCode.OK, await PutAsync(service, SentProject.Body("Garden 50%_off", email: "Bo@Example.se", csv: "page3_wallWidth;312,5;;;\npage3_wallLength;600;;;")));

        var page = service.Store.Database.List(null, 1);

        Assert.Equal(2, page.Total);
        Assert.Equal(new[] { "Garden 50%_off", "Sauna by the lake" }, page.Projects.Select(p => p.ProjectName));
        var sauna = page.Projects[1];
        Assert.Equal(("anna@example.fi", "+358 40 123", 400.0, 500.0, 210.0), (sauna.Email, sauna.Phone, sauna.WidthCm!.Value, sauna.LengthCm!.Value, sauna.WallHeightCm!.Value));
        Assert.Equal((ProjectSummaryCsv.FlatRoof, 100.0, "french", 2, 2), (sauna.Roof, sauna.RoofHeightCm!.Value, sauna.Terrace, sauna.CommentCount, sauna.PhotoCount));
        // A device with a decimal comma, and a summary without roof or terrace lines.
        var garden = page.Projects[0];
        Assert.Equal((312.5, ProjectSummaryCsv.DoubleSidedRoof, "", (double?)null), (garden.WidthCm!.Value, garden.Roof, garden.Terrace, garden.RoofHeightCm));

        var detail = service.Store.Database.Find(sauna.Id)!;
        Assert.Equal(new[] { "Door faces the lake", "Stove, ääkköset" }, detail.Comments);
        Assert.Equal(jpeg, File.ReadAllBytes(service.Store.PathOf(detail.PhotoPaths[0])!));
        Assert.Equal(SentProject.SmallPng, File.ReadAllBytes(service.Store.PathOf(detail.PhotoPaths[1])!));
        Assert.Equal(SentProject.SmallPng, File.ReadAllBytes(service.Store.PathOf(sauna.ScreenshotPath)!));
        Assert.Equal(SentProject.FlatFrenchCsv, File.ReadAllText(service.Store.PathOf(sauna.CsvPath)!));
        Assert.Null(service.Store.Database.Find(sauna.Id + 1000));
    }

    [SkippableTheory]
    [MemberData(nameof(Databases))]
    public async Task SearchFindsByEmailOrNameInAnyCaseTakesWildcardsLiterallyAndPagesHoldFifty(string database)
    {
        var (service, _) = await StartAsync(database);
        for (var i = 0; i < 120; i++)
        {
            Insert(service, i, name: i == 7 ? "Mökki 100%" : $"Cabin {i}", email: i % 2 == 0 ? $"even{i}@example.fi" : $"odd{i}@Other.se");
        }

        var cases = new (string? Search, int Page, int Total, int Count, string First)[]
        {
            (null, 1, 120, 50, "Cabin 119"),
            (null, 2, 120, 50, "Cabin 69"),
            (null, 3, 120, 20, "Cabin 19"),
            (null, 99, 120, 20, "Cabin 19"), // past the end: the last page
            (null, 0, 120, 50, "Cabin 119"),
            ("OTHER.SE", 1, 60, 50, "Cabin 119"),
            ("even11", 1, 5, 5, "Cabin 118"), // even110, even112 … even118
            ("mökki", 1, 1, 1, "Mökki 100%"),
            ("100%", 1, 1, 1, "Mökki 100%"),
            ("%", 1, 1, 1, "Mökki 100%"),
            ("_", 1, 0, 0, ""),
            ("'; DROP TABLE projects; --", 1, 0, 0, ""),
        };
        foreach (var (search, number, total, count, first) in cases)
        {
            var page = service.Store.Database.List(search, number);
            var what = $"{search} page {number}";
            Assert.True(total == page.Total, what + $": total {page.Total}");
            Assert.True(count == page.Projects.Count, what + $": count {page.Projects.Count}");
            Assert.Equal(first, page.Projects.FirstOrDefault()?.ProjectName ?? string.Empty);
        }

        Assert.Equal(120, service.Store.Database.List(null, 1).Total);
    }

    [SkippableTheory]
    [MemberData(nameof(Databases))]
    public async Task ADatabaseThatFailsInTheMiddleOfAProjectKeepsNeitherItsRowNorItsFiles(string database)
    {
        var (service, connect) = await StartAsync(database);
        using (var connection = connect())
        {
            connection.Open();
            using var drop = connection.CreateCommand();
            drop.CommandText = "DROP TABLE photos";
            drop.ExecuteNonQuery();
        }

        var status = await PutAsync(service, SentProject.Body("Half", comments: ["one"], photos: [SentProject.SmallPng]));

        Assert.Equal(HttpStatusCode.InternalServerError, status);
        Assert.Empty(service.Store.ReceivedProjects());
        Assert.Equal(0, service.Store.Database.List(null, 1).Total);
        Assert.DoesNotContain(Directory.GetDirectories(service.Store.ProjectsFolder, "*", SearchOption.AllDirectories), d => !d.Contains(".incoming", StringComparison.Ordinal));
    }

    [SkippableTheory]
    [MemberData(nameof(Databases))]
    public async Task FoldersACrashLeftWithoutARowAreSweptAwayAtTheNextStartAndStoredOnesStay(string database)
    {
        var (service, _) = await StartAsync(database);
        Assert.Equal(HttpStatusCode.OK, await PutAsync(service, SentProject.Body("Kept")));
        var orphan = Path.Combine(service.Store.ProjectsFolder, "20260101-000000-000_Orphan_abcdef");
        Directory.CreateDirectory(orphan);
        File.WriteAllText(Path.Combine(orphan, ProjectStore.RequestFile), "{}");

        var restarted = new ProjectStore(service.Store.Root, service.Store.Database);

        Assert.False(Directory.Exists(orphan));
        var kept = Assert.Single(restarted.ReceivedProjects());
        Assert.True(File.Exists(Path.Combine(kept, ProjectStore.RequestFile)));
    }

    [SkippableTheory]
    [MemberData(nameof(Databases))]
    public async Task AThousandReceivedProjectsListInUnder100MsAPage(string database)
    {
        var (service, _) = await StartAsync(database);
        for (var i = 0; i < 1000; i++)
        {
            Insert(service, i, name: $"Cabin {i}", email: $"customer{i}@example.fi");
        }

        using var client = new InboxClient(service.Address);
        await client.LogInAsMakerAsync();
        foreach (var path in new[] { InboxRoutes.List, InboxRoutes.ListPage(string.Empty, 20), InboxRoutes.ListPage("customer9", 2) })
        {
            await client.GetTextAsync(path);
            var times = new List<double>();
            for (var i = 0; i < 5; i++)
            {
                var clock = Stopwatch.StartNew();
                var html = await client.GetTextAsync(path);
                times.Add(clock.Elapsed.TotalMilliseconds);
                Assert.Contains("project-row", html, StringComparison.Ordinal);
            }

            var median = times.Order().ElementAt(2);
            Assert.True(median < 100, $"{database} {path}: {median:0.0} ms");
        }
    }

    private async Task<(MakerServiceFixture Service, Func<DbConnection> Connect)> StartAsync(string database)
    {
        string? connectionString = null;
        if (database == "PostgreSQL")
        {
            Skip.If(postgres.UnavailableReason is not null, postgres.UnavailableReason);
            connectionString = postgres.CreateDatabase();
        }

        var service = await MakerServiceFixture.StartAsync(connectionString);
        services.Add(service);
        Func<DbConnection> connect = connectionString is null
            ? () => new SqliteConnection("Data Source=" + Path.Combine(service.Folder, InboxDatabase.SqliteFile))
            : () => new NpgsqlConnection(connectionString);
        return (service, connect);
    }

    // Rows straight into the database: what many uploads would leave, without the uploads' time.
    private static void Insert(MakerServiceFixture service, int i, string name, string email) =>
        service.Store.Database.Insert(new ReceivedProject
        {
            ReceivedAt = DateTimeOffset.UnixEpoch.AddMinutes(i),
            Folder = $"folder{i}",
            ProjectName = name,
            Email = email,
            Phone = "",
            AppUserId = "",
            WidthCm = 400,
            LengthCm = 500,
            WallHeightCm = 210,
            Roof = ProjectSummaryCsv.FlatRoof,
            Terrace = "",
            JsonPath = $"projects/folder{i}/project.json",
            ScreenshotPath = $"projects/folder{i}/screenshot.png",
            CsvPath = $"projects/folder{i}/summary.csv",
        }, ["a comment"], []);

    private static async Task<HttpStatusCode> PutAsync(MakerServiceFixture service, byte[] body)
    {
        using var http = new HttpClient { BaseAddress = service.Address };
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new("application/json");
        using var response = await http.PutAsync("/api.php", content);
        return response.StatusCode;
    }
}
