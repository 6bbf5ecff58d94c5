/*
 * Checks what the store keeps of a received project, in the database and on disk, and what
 * survives a failed insert, a restart, the wrong database or a crowd of uploads. Most tests run
 * once per database: StartAsync starts the service and also returns a function for a direct
 * connection, used to damage the database behind the service's back. Uploads go through HTTP when
 * the path from request to storage matters, while Insert writes rows directly when only their
 * number does. Snapshot lists files with their digests, so two calls around a step show whether it
 * touched any file. Services are tracked and stopped after the test, before the folders that
 * NewFolder made are deleted.
 */
using System.Data.Common;
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Norvale.MakerService;
using Norvale.MakerService.Inbox;
using Npgsql;

namespace Norvale.Cabin.Tests.Networking;

/// <summary>
/// Received projects in the inbox database, the same checks on SQLite and on a PostgreSQL of the
/// test's own: what they list and serve, and what the service keeps across restarts, against the
/// wrong database, under many uploads at once, and with several instances on one PostgreSQL.
/// </summary>
public sealed class InboxStorageTests : IClassFixture<PostgreSqlServer>, IAsyncLifetime
{
    private readonly PostgreSqlServer postgres;
    /// <summary>
    /// Filled through Track. A service that a test disposes itself is left out of this list.
    /// </summary>
    private readonly List<MakerServiceFixture> services = new();
    /// <summary>
    /// Folders that have to outlive a service, so that a second one can be started on the same
    /// files.
    /// </summary>
    private readonly List<string> folders = new();

    public InboxStorageTests(PostgreSqlServer postgres)
    {
        this.postgres = postgres;
    }

    public static TheoryData<string> Databases => MakerServiceFixture.Databases;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var service in services)
        {
            await service.DisposeAsync();
        }

        // Comes after the services are stopped, because a running one still has files open in its
        // folder, and on Windows that would make the deletion fail.
        foreach (var folder in folders)
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Databases))]
    public async Task ReceivedProjectsListNewestFirstWithTheirFactsAndOpenWithCommentsAndPhotosInOrder(string database)
    {
        var (service, _) = await StartAsync(database);
        // The first three bytes are how a JPEG begins and the rest is filler: the service stores
        // the photo without needing a picture that can be drawn.
        var jpeg = new byte[] { 0xFF, 0xD8, 0xFF, 1, 2, 3 };
        Assert.Equal(HttpStatusCode.OK, await service.PutAsync(SentProject.Body("Sauna by the lake", comments: ["Door faces the lake", "Stove, ääkköset"], photos: [jpeg, SentProject.SmallPng])));
        Assert.Equal(HttpStatusCode.OK, await service.PutAsync(SentProject.Body("Garden 50%_off", email: "Bo@Example.se", csv: "page3_wallWidth;312,5;;;\npage3_wallLength;600;;;")));

        var page = service.Store.Database.List(null, 1);

        Assert.Equal(2, page.Total);
        // The one sent last comes first, so index 1 is the sauna and index 0 the garden in the
        // lines below.
        Assert.Equal(new[] { "Garden 50%_off", "Sauna by the lake" }, page.Projects.Select(p => p.ProjectName));
        var sauna = page.Projects[1];
        Assert.Equal(("anna@example.fi", "+358 40 123", 400.0, 500.0, 210.0), (sauna.Email, sauna.Phone, sauna.WidthCm!.Value, sauna.LengthCm!.Value, sauna.WallHeightCm!.Value));
        Assert.Equal((ProjectSummaryCsv.FlatRoof, 100.0, "french", 2, 2), (sauna.Roof, sauna.RoofHeightCm!.Value, sauna.Terrace, sauna.CommentCount, sauna.PhotoCount));
        // A device with a decimal comma, and a summary without roof or terrace lines.
        var garden = page.Projects[0];
        // A summary without roof lines counts as a double-sided roof with no height, and one
        // without a terrace line gives an empty text and not null.
        Assert.Equal((312.5, ProjectSummaryCsv.DoubleSidedRoof, "", (double?)null), (garden.WidthCm!.Value, garden.Roof, garden.Terrace, garden.RoofHeightCm));

        var detail = service.Store.Database.Find(sauna.Id)!;
        Assert.Equal(new[] { "Door faces the lake", "Stove, ääkköset" }, detail.Comments);
        // Paths are looked up together with the project's id, and the photos keep the order in
        // which they were sent.
        Assert.Equal(jpeg, service.ReadFile(sauna.Id, detail.PhotoPaths[0]));
        Assert.Equal(SentProject.SmallPng, service.ReadFile(sauna.Id, detail.PhotoPaths[1]));
        Assert.Equal(SentProject.SmallPng, service.ReadFile(sauna.Id, sauna.ScreenshotPath));
        Assert.Equal(SentProject.FlatFrenchCsv, service.Store.ReadText(sauna.Id, sauna.CsvPath));
        Assert.Null(service.Store.Database.Find(sauna.Id + 1000));
    }

    [SkippableTheory]
    [MemberData(nameof(Databases))]
    public async Task SearchFindsByEmailOrNameInAnyCaseTakesWildcardsLiterallyAndPagesHoldFifty(string database)
    {
        var (service, _) = await StartAsync(database);
        for (var i = 0; i < 120; i++)
        {
            // The minute of receipt is i, so number 119 is the newest. Row 7 has the only name
            // with a percent sign and a non-ASCII letter, but still an odd address at Other.se.
            Insert(service, i, name: i == 7 ? "Mökki 100%" : $"Cabin {i}", email: i % 2 == 0 ? $"even{i}@example.fi" : $"odd{i}@Other.se");
        }

        // 120 rows make pages of 50, 50 and 20, which begin at 119, 69 and 19. A page number out
        // of range is moved to the nearest page that exists. As wildcards, "%" and "_" would match
        // all 120 rows; taken literally they find one and none.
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
            // An empty page has no first project, which the table of cases writes as an empty
            // name.
            Assert.Equal(first, page.Projects.FirstOrDefault()?.ProjectName ?? string.Empty);
        }

        // After the search text with DROP TABLE in it, the rows are all still there: it was
        // searched for and not run.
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
            // Without its photos table the database fails while the project is being stored. The
            // upload carries a comment and a photo so that there are other rows and files to undo.
            drop.CommandText = "DROP TABLE photos";
            drop.ExecuteNonQuery();
        }

        var status = await service.PutAsync(SentProject.Body("Half", comments: ["one"], photos: [SentProject.SmallPng]));

        // The sender has to learn of the failure: an OK here would mean a project reported as
        // received and then lost.
        Assert.Equal(HttpStatusCode.InternalServerError, status);
        Assert.Empty(service.Store.ReceivedProjects());
        Assert.Equal(0, service.Store.Database.List(null, 1).Total);
        // The .incoming folder, where uploads are put together, may remain. Any other folder would
        // be a project without a row.
        Assert.DoesNotContain(Directory.GetDirectories(service.Store.ProjectsFolder, "*", SearchOption.AllDirectories), d => !d.Contains(".incoming", StringComparison.Ordinal));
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
        // 1000 projects fill 20 pages, so the second address is the very last page. "customer9"
        // matches 9, 90 to 99 and 900 to 999, which is 111 projects, so its second page is a full
        // one.
        foreach (var path in new[] { InboxRoutes.List, InboxRoutes.ListPage(string.Empty, 20), InboxRoutes.ListPage("customer9", 2) })
        {
            // Not timed: the first request also pays for compiling code and filling caches.
            await client.GetTextAsync(path);
            var times = new List<double>();
            for (var i = 0; i < 5; i++)
            {
                var clock = Stopwatch.StartNew();
                var html = await client.GetTextAsync(path);
                times.Add(clock.Elapsed.TotalMilliseconds);
                // Makes sure that the time measured is that of a page with projects on it and not
                // of an empty answer.
                Assert.Contains("project-row", html, StringComparison.Ordinal);
            }

            // The middle one of five sorted times, so two slow runs on a busy machine do not fail
            // the test.
            var median = times.Order().ElementAt(2);
            Assert.True(median < 100, $"{database} {path}: {median:0.0} ms");
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Databases))]
    public async Task AtStartOnlyUnfinishedUploadsGoAndAFolderTheDatabaseDoesNotListIsQuarantinedThenImported(string database)
    {
        // Sets up one folder for each fate at a start: "Kept" is listed in the database, "Half"
        // lies in .incoming, "Failed" carries the uncommitted marker, and "Stranger" and "Broken"
        // are neither marked nor listed. The first stays, the next two are deleted and the last
        // two go to quarantine.
        var service = (await StartAsync(database)).Service;
        Assert.Equal(HttpStatusCode.OK, await service.PutAsync(SentProject.Body("Kept")));
        var projects = service.Store.ProjectsFolder;
        var half = Directory.CreateDirectory(Path.Combine(projects, ".incoming", "20260101-000000-000_Half_aaaaaa")).FullName;
        File.WriteAllText(Path.Combine(half, ProjectStore.RequestFile), "{\"action\":\"send_pro");
        // Moved into place, then the transaction failed and the process died before cleaning up.
        var uncommitted = Directory.CreateDirectory(Path.Combine(projects, "20260101-000001-000_Failed_bbbbbb")).FullName;
        File.WriteAllText(Path.Combine(uncommitted, ProjectStore.UncommittedMarker), string.Empty);
        File.WriteAllBytes(Path.Combine(uncommitted, ProjectStore.RequestFile), SentProject.Body("Failed"));
        // Received into another database (or one since lost): the maker's, not the service's, to throw away.
        var stranger = Directory.CreateDirectory(Path.Combine(projects, "20250601-101500-250_Stranger_cccccc")).FullName;
        var photo = SentProject.Noise(5000, seed: 1);
        // The folder is written by hand the way the store lays one out, with the request and the
        // files taken from it side by side, so that the import has everything it looks for.
        File.WriteAllBytes(Path.Combine(stranger, ProjectStore.RequestFile), SentProject.Body("Stranger", email: "old@example.fi", comments: ["by the shore"], photos: [photo]));
        File.WriteAllBytes(Path.Combine(stranger, "screenshot.png"), SentProject.SmallPng);
        File.WriteAllBytes(Path.Combine(stranger, "photo_1.bin"), photo);
        File.WriteAllText(Path.Combine(stranger, ProjectStore.SummaryFile), SentProject.FlatFrenchCsv);
        var strangerFiles = Snapshot(stranger);
        var broken = Directory.CreateDirectory(Path.Combine(projects, "20250602-000000-000_Broken_dddddd")).FullName;
        // Cut off in the middle of the JSON, so the sweep can move this folder but the import
        // cannot read it.
        File.WriteAllText(Path.Combine(broken, ProjectStore.RequestFile), "{\"action\":\"send_pro");
        var log = new ListLogger();

        // Making a ProjectStore is what runs the sweep. It gets the same root and database as the
        // running service, which stands for a restart without stopping anything.
        var restarted = new ProjectStore(service.Store.Root, service.Store.Database, log);

        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(projects, ".incoming")));
        Assert.False(Directory.Exists(uncommitted));
        Assert.False(Directory.Exists(stranger));
        var quarantined = Path.Combine(restarted.QuarantineFolder, Path.GetFileName(stranger));
        // The snapshot's paths are relative to the folder, so it still matches after the move if
        // no file was lost or changed.
        Assert.Equal(strangerFiles, Snapshot(quarantined));
        // The warning has to name the new place, since that is how the maker learns where the
        // folder went.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(quarantined, StringComparison.Ordinal));
        Assert.Equal("Kept", Assert.Single(restarted.Database.List(null, 1).Projects).ProjectName);

        // Nothing comes back from quarantine by itself; this call reads the folders there and
        // those among the projects.
        var outcome = MakerStorage.Import(restarted.Root, restarted.Database);

        // "Kept" has a folder to find only where the files are not rows.
        Assert.Equal((1, database == MakerServiceFixture.Sqlite ? 1 : 0), (outcome.Imported, outcome.AlreadyListed));
        // What cannot be read stays where the sweep put it, for the maker to look at.
        var brokenQuarantined = Path.Combine(restarted.QuarantineFolder, Path.GetFileName(broken));
        Assert.Equal(brokenQuarantined, Assert.Single(outcome.Unreadable).Folder);
        Assert.True(File.Exists(Path.Combine(brokenQuarantined, ProjectStore.RequestFile)));
        Assert.False(Directory.Exists(quarantined));
        var page = restarted.Database.List(null, 1);
        Assert.Equal(new[] { "Kept", "Stranger" }, page.Projects.Select(p => p.ProjectName));
        var imported = restarted.Database.Find(page.Projects[1].Id)!;
        // The time of receipt is read from the folder's name: 20250601-101500-250 is 1 June 2025,
        // 10:15:00.250 UTC. That is also why "Stranger" is listed behind "Kept".
        Assert.Equal(("old@example.fi", new DateTimeOffset(2025, 6, 1, 10, 15, 0, 250, TimeSpan.Zero), 400.0), (imported.Project.Email, imported.Project.ReceivedAt, imported.Project.WidthCm!.Value));
        Assert.Equal(new[] { "by the shore" }, imported.Comments);
        Assert.Equal(photo, service.ReadFile(imported.Project.Id, Assert.Single(imported.PhotoPaths)));
        Assert.Equal(SentProject.SmallPng, service.ReadFile(imported.Project.Id, imported.Project.ScreenshotPath));
        // On PostgreSQL the import puts the files into the database too, for the other instances.
        using var row = restarted.Database.OpenFile(imported.Project.Id, imported.Project.ScreenshotPath!);
        // OpenFile gives null on SQLite, where the files stay in folders and are not rows.
        Assert.Equal(database == MakerServiceFixture.PostgreSql, row is not null);
    }

    [SkippableTheory]
    [MemberData(nameof(Databases))]
    public async Task AStartAgainstAnotherDatabaseThanTheFoldersRefusesNamingBothAndLosesNoFileUntilTheImport(string database)
    {
        var folder = NewFolder();
        // Null means SQLite in the folder itself. On PostgreSQL the connection is kept, because
        // the test returns to this first database later.
        var connection = database == MakerServiceFixture.PostgreSql ? MakerServiceFixture.NewDatabase(postgres) : null;
        // The block ends before the files are examined: the service has to be stopped so that its
        // database files are closed and can be deleted.
        await using (var first = await MakerServiceFixture.StartAsync(connection, folder: folder))
        {
            for (var i = 0; i < 3; i++)
            {
                Assert.Equal(HttpStatusCode.OK, await first.PutAsync(SentProject.Body($"Cabin {i}", comments: [$"comment {i}"], photos: [SentProject.Noise(2000 + i, seed: i), SentProject.SmallPng])));
            }
        }

        var projects = Path.Combine(folder, ProjectStore.ProjectsFolderName);
        var before = Snapshot(projects);
        var identity = StoreIdentity.OfFolder(folder)!;
        string? other = null;
        // With SQLite, another database comes about by deleting this one, since a start would
        // create an empty one in its place. With PostgreSQL it is simply a second new database.
        if (connection is null)
        {
            foreach (var file in Directory.GetFiles(folder, InboxDatabase.SqliteFile + "*"))
            {
                File.Delete(file);
            }
        }
        else
        {
            other = MakerServiceFixture.NewDatabase(postgres);
        }

        // Build itself refuses, before a server runs, so there is nothing here to dispose.
        var refused = Assert.Throws<InvalidOperationException>(() => MakerServer.Build(MakerServiceFixture.Arguments(folder, other)));

        Assert.Contains(folder, refused.Message, StringComparison.Ordinal);
        Assert.Contains(identity, refused.Message, StringComparison.Ordinal);
        // The message has to name the database that was tried as well as the folder, so that the
        // maker can tell which of the two settings is wrong.
        Assert.Contains(connection is null ? "SQLite " + Path.Combine(folder, InboxDatabase.SqliteFile) : "PostgreSQL database inbox_", refused.Message, StringComparison.Ordinal);
        Assert.Contains("import", refused.Message, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(projects));
        if (connection is null)
        {
            // A folder from before the identity was kept is no different.
            File.Delete(Path.Combine(folder, StoreIdentity.FileName));
            // Without the identity file there is nothing to compare. The start is still refused,
            // because the folder holds projects and the new database lists none of them.
            Assert.Contains("lists none of them", Assert.Throws<InvalidOperationException>(() => MakerServer.Build(MakerServiceFixture.Arguments(folder))).Message, StringComparison.Ordinal);
        }
        else
        {
            // On PostgreSQL the files are in the database; the right one still has them all.
            await using var back = await MakerServiceFixture.StartAsync(connection, folder: folder);
            Assert.Equal(3, back.Store.Database.List(null, 1).Total);
            // The import further down is for SQLite only, where the project folders still hold the
            // files that a new database lacks.
            return;
        }

        var output = new StringWriter();
        var errors = new StringWriter();
        // The result is a process exit code, 0 for success. What went wrong would be in errors,
        // which has to stay empty.
        Assert.Equal(0, MakerStorage.RunImport(MakerServiceFixture.Arguments(folder), output, errors));
        Assert.Contains("Imported 3 project(s)", output.ToString(), StringComparison.Ordinal);
        Assert.Equal(string.Empty, errors.ToString());

        // An ordinary start on the same folder and the new database now succeeds, so the import
        // has also settled the mismatch that was refused before.
        var restarted = Track(await MakerServiceFixture.StartAsync(folder: folder));
        var page = restarted.Store.Database.List(null, 1);
        Assert.Equal(new[] { "Cabin 2", "Cabin 1", "Cabin 0" }, page.Projects.Select(p => p.ProjectName));
        Assert.All(page.Projects, p => Assert.Equal((2, 1), (p.PhotoCount, p.CommentCount)));
        var detail = restarted.Store.Database.Find(page.Projects[2].Id)!;
        // Index 2 is the oldest, "Cabin 0", whose first photo was Noise(2000 + 0, seed: 0). Noise
        // gives the same bytes for the same arguments, so the photo can be made again here for
        // comparison.
        Assert.Equal(SentProject.Noise(2000, seed: 0), restarted.ReadFile(detail.Project.Id, detail.PhotoPaths[0]));
        // Unlike folders in quarantine, these were already in their place, and the import neither
        // moves nor changes them.
        Assert.Equal(before, Snapshot(projects));
    }

    [SkippableTheory]
    [MemberData(nameof(Databases))]
    public async Task PhotosAreDecodedPieceByPieceWhateverTheSenderEscapedAndArriveByteForByte(string database)
    {
        var service = (await StartAsync(database)).Service;
        // Long enough for many pieces; 0xFB 0xFF Base64-encodes to "+/8=", which writers escape.
        var large = SentProject.Noise(1_000_003, seed: 7);
        var plusSlash = new byte[] { 0xFF, 0xD8, 0xFF, 0xFB, 0xFF, 0xFB, 0xFF };
        var body = Encoding.UTF8.GetString(SentProject.Body("Escapes", photos: [large, plusSlash]));
        // Guards the test itself: if SentProject stopped escaping the plus sign, the escape would
        // no longer be tried.
        Assert.Contains("\\u002B", body, StringComparison.Ordinal);
        // Another writer's habits: "\/" and escaped line breaks inside the text.
        var wrapped = string.Join("\\n", Convert.ToBase64String(plusSlash).Chunk(4).Select(c => new string(c))).Replace("/", "\\/", StringComparison.Ordinal);
        var other = Encoding.UTF8.GetString(SentProject.Body("Wrapped", photos: [plusSlash])).Replace(Convert.ToBase64String(plusSlash).Replace("+", "\\u002B", StringComparison.Ordinal), wrapped, StringComparison.Ordinal);

        Assert.Equal(HttpStatusCode.OK, await service.PutAsync(Encoding.UTF8.GetBytes(body)));
        Assert.Equal(HttpStatusCode.OK, await service.PutAsync(Encoding.UTF8.GetBytes(other)));

        // Newest first, so "Wrapped" is at index 0 and "Escapes" at index 1.
        var page = service.Store.Database.List(null, 1);
        var escapes = service.Store.Database.Find(page.Projects[1].Id)!;
        Assert.Equal(large, service.ReadFile(escapes.Project.Id, escapes.PhotoPaths[0]));
        Assert.Equal(plusSlash, service.ReadFile(escapes.Project.Id, escapes.PhotoPaths[1]));
        Assert.EndsWith(".jpg", escapes.PhotoPaths[1], StringComparison.Ordinal);
        var wrappedPhoto = service.Store.Database.Find(page.Projects[0].Id)!;
        Assert.Equal(plusSlash, service.ReadFile(wrappedPhoto.Project.Id, Assert.Single(wrappedPhoto.PhotoPaths)));
    }

    [Fact]
    public async Task WhenEveryUploadTurnIsTakenTheNextIsTurnedAwayWith503AndRetryAfterTheHeldOneStillArrivesAndATricklingOneLosesItsTurn()
    {
        // One turn and no queue, so a single unfinished upload is enough to have the next one
        // turned away.
        var service = Track(await MakerServiceFixture.StartAsync(extra: ["--Maker:Uploads:Concurrent=1", "--Maker:Uploads:Queue=0"]));
        // The first half is ahead of the slowest rate taken for a minute, however long the test takes meanwhile.
        var body = SentProject.Body("Slow sender", photos: [SentProject.Noise(2_000_000, seed: 9)]);
        var held = new HeldContent(body, body.Length / 2);
        using var http = new HttpClient { BaseAddress = service.Address };
        var slow = http.PutAsync("/api.php", held);
        // Tells only that the client has written the first half. The service takes its turn in its
        // own time, so the gate is watched as well before the second upload is sent.
        await held.HalfSent.Task;
        var gate = service.Service<UploadGate>();
        await WaitForAsync(() => gate.FreeTurns == 0);

        using var turnedAway = await http.PutAsync("/api.php", new ByteArrayContent(SentProject.Body("Turned away")));

        Assert.Equal(HttpStatusCode.ServiceUnavailable, turnedAway.StatusCode);
        Assert.Equal(UploadGate.RetryAfter, turnedAway.Headers.RetryAfter!.Delta);
        Assert.Equal(UploadGate.Busy, await turnedAway.Content.ReadAsStringAsync());
        // The held upload kept its turn while the other was refused, and must now finish as if
        // nothing had happened.
        held.Release.SetResult();
        Assert.Equal(HttpStatusCode.OK, (await slow).StatusCode);
        Assert.Equal(HttpStatusCode.OK, await service.PutAsync(SentProject.Body("Next")));
        Assert.Equal(new[] { "Next", "Slow sender" }, service.Store.Database.List(null, 1).Projects.Select(p => p.ProjectName));

        // A sender that trickles (1 KB a second: enough for Kestrel's own floor) is cut off, and its turn is free again.
        var trickle = new TricklingContent(SentProject.Body("Trickle", photos: [SentProject.Noise(100_000, seed: 10)]));
        using var trickleHttp = new HttpClient { BaseAddress = service.Address };
        var trickleSend = trickleHttp.PutAsync("/api.php", trickle);
        await WaitForAsync(() => gate.FreeTurns == 0);
        // The turn comes free while the body is still being sent: the wait gives up after about a
        // minute, and the whole body would need more than two.
        await WaitForAsync(() => gate.FreeTurns == 1);
        Assert.Equal(HttpStatusCode.OK, await service.PutAsync(SentProject.Body("After the trickle")));
        trickle.Stop.Cancel();
        // The sender may see a broken connection, its own cancellation or an error status,
        // depending on timing. EnsureSuccessStatusCode turns the last of these into an exception
        // too, so any of them passes.
        await Assert.ThrowsAnyAsync<Exception>(async () => (await trickleSend).EnsureSuccessStatusCode());
        // "Slow sender", "Next" and "After the trickle"; the upload that was cut off left nothing.
        Assert.Equal(3, service.Store.Database.List(null, 1).Total);
    }

    // Waits for what the service decides; the patience is for a busy machine, not a measurement.
    private static async Task WaitForAsync(Func<bool> condition)
    {
        // 6000 waits of 10 ms make at least a minute. The condition is asked once more afterwards,
        // so it has to hold still and not just for a moment.
        for (var waited = 0; !condition() && waited < 6000; waited++)
        {
            await Task.Delay(10);
        }

        Assert.True(condition(), "the service did not get there");
    }

    [SkippableFact]
    public async Task AProjectSentToOneInstanceIsListedAndServedByAnotherOnTheSamePostgreSql()
    {
        // The two services have separate folders and one database. The project goes to a, and
        // everything is then read through b.
        var (a, b) = await MakerServiceFixture.StartPairAsync(postgres);
        Track(a);
        Track(b);
        var photos = new[] { SentProject.Noise(300_000, seed: 5), new byte[] { 0xFF, 0xD8, 0xFF, 9, 8, 7 } };
        Assert.Equal(HttpStatusCode.OK, await a.PutAsync(SentProject.Body("Two machines", comments: ["sent to A"], photos: photos)));

        using var client = new InboxClient(b.Address);
        await client.LogInAsMakerAsync();
        Assert.Contains("Two machines", await client.GetTextAsync(InboxRoutes.List), StringComparison.Ordinal);
        var id = b.Store.Database.List(null, 1).Projects[0].Id;
        Assert.Contains("sent to A", await client.GetTextAsync(InboxRoutes.Project(id)), StringComparison.Ordinal);
        Assert.Equal(SentProject.SmallPng, await BytesAsync(client, InboxRoutes.Screenshot(id)));
        Assert.Equal(photos[0], await BytesAsync(client, InboxRoutes.Photo(id, 1)));
        Assert.Equal(photos[1], await BytesAsync(client, InboxRoutes.Photo(id, 2)));
        Assert.Contains("page3_wallWidth;400", Encoding.UTF8.GetString(await BytesAsync(client, InboxRoutes.Csv(id))), StringComparison.Ordinal);
        // Neither instance keeps the project in its own folder: none has to be asked for it.
        Assert.All(new[] { a, b }, s => Assert.Empty(ProjectStore.ReceivedFolders(s.Store.ProjectsFolder)));
        // The identity goes with the database and not with the folder, so two folders used with
        // one database carry the same.
        Assert.Equal(StoreIdentity.OfFolder(a.Folder), StoreIdentity.OfFolder(b.Folder));
    }

    private static async Task<byte[]> BytesAsync(InboxClient client, string path)
    {
        using var response = await client.GetAsync(path);
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{path}: {response.StatusCode}");
        return await response.Content.ReadAsByteArrayAsync();
    }

    // Every file under a folder with a digest of its content.
    private static SortedDictionary<string, string> Snapshot(string folder) =>
        new(Directory.GetFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(folder, f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))), StringComparer.Ordinal);

    /// <summary>
    /// The connection string is null on SQLite, and the function then opens the file in the
    /// service's folder. Each call makes a new connection that the caller has to open and dispose.
    /// </summary>
    private async Task<(MakerServiceFixture Service, Func<DbConnection> Connect)> StartAsync(string database)
    {
        var service = Track(await MakerServiceFixture.StartOnAsync(database, postgres));
        var connectionString = service.ConnectionString;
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

    /// <summary>
    /// Returns its argument so that a start can be wrapped in the call, which leaves no step
    /// between starting a service and noting it for disposal.
    /// </summary>
    private MakerServiceFixture Track(MakerServiceFixture service)
    {
        services.Add(service);
        return service;
    }

    private string NewFolder()
    {
        var folder = Directory.CreateTempSubdirectory("norvale-maker-kept").FullName;
        folders.Add(folder);
        return folder;
    }

    /// <summary>A body sent in two halves, the second only when the test says so.</summary>
    private sealed class HeldContent(byte[] body, int half) : HttpContent
    {
        /// <summary>
        /// Checked when the content is made: with nothing left for the second half, the upload
        /// could not be held open. The field hides the parameter of the same name, so the methods
        /// read the checked value.
        /// </summary>
        private readonly int half = half < body.Length ? half : throw new ArgumentOutOfRangeException(nameof(half), "the held part must leave something to send");

        /// <summary>
        /// Continuations run elsewhere, because otherwise SetResult could run the test's next steps
        /// inside the sending method and hold up the sending.
        /// </summary>
        public TaskCompletionSource HalfSent { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public TaskCompletionSource Release { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            await stream.WriteAsync(body.AsMemory(0, half));
            // The signal may only follow the flush: before it, the first half could still be
            // waiting in a buffer, and the service would have nothing to hold a turn for.
            await stream.FlushAsync();
            HalfSent.SetResult();
            await Release.Task;
            await stream.WriteAsync(body.AsMemory(half));
        }

        protected override bool TryComputeLength(out long length)
        {
            // A known length goes out as Content-Length, so the service is told the full size at
            // the start although half of it is held back.
            length = body.Length;
            return true;
        }
    }

    /// <summary>A body sent 256 bytes every quarter second until it is sent or the test stops it.</summary>
    private sealed class TricklingContent(byte[] body) : HttpContent
    {
        /// <summary>
        /// Cancelling ends whichever wait or write is going on with an exception, which makes the
        /// request fail at the client.
        /// </summary>
        public CancellationTokenSource Stop { get; } = new();

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            for (var sent = 0; sent < body.Length; sent += 256)
            {
                // 256 bytes four times a second are 1024 bytes a second. Math.Min shortens the
                // last piece when the length is no multiple of 256.
                await stream.WriteAsync(body.AsMemory(sent, Math.Min(256, body.Length - sent)), Stop.Token);
                await stream.FlushAsync(Stop.Token);
                await Task.Delay(250, Stop.Token);
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            length = body.Length;
            return true;
        }
    }

    /// <summary>
    /// Keeps the log lines in memory so that a test can look for one by level and text. Levels are
    /// not filtered and scopes are ignored.
    /// </summary>
    private sealed class ListLogger : ILogger
    {
        public List<(LogLevel Level, string Text)> Lines { get; } = new();

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Lines.Add((logLevel, formatter(state, exception)));
    }
}
