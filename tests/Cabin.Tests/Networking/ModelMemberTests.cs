/*
 * Follows the optional "model" text of a sent project through the maker service: stored, offered
 * for download, imported into PostgreSQL, or refused. WithModel adds the member to an ordinary
 * body and Glb supplies a small binary that passes the service's check. Each test starts its own
 * service, because the database and data folder differ, and leaves it in a field so that
 * DisposeAsync can clean up even after a failed assertion. The PostgreSQL server is shared by the
 * class, while a test that uses it gets a new database there.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Norvale.MakerService;
using Norvale.MakerService.Inbox;

namespace Norvale.Cabin.Tests.Networking;

/// <summary>The 3D model a send carries ("model"): stored beside the project's other files, offered on its page, and refused when it is not a glTF binary.</summary>
public sealed class ModelMemberTests : IClassFixture<PostgreSqlServer>, IAsyncLifetime
{
    private readonly PostgreSqlServer postgres;
    /// <summary>
    /// Null until a test has started a service, and again while the import test has none running.
    /// </summary>
    private MakerServiceFixture? service;
    /// <summary>
    /// Set only by the import test. The fixture leaves a folder it was given in place, so this
    /// class has to delete it.
    /// </summary>
    private string? folder;

    public ModelMemberTests(PostgreSqlServer postgres)
    {
        this.postgres = postgres;
    }

    /// <summary>
    /// MemberData looks the name up on the test class itself, so the fixture's list is passed on
    /// here.
    /// </summary>
    public static TheoryData<string> Databases => MakerServiceFixture.Databases;

    /// <summary>A glTF binary's opening: the magic, the version and the length, then a little of nothing.</summary>
    private static byte[] Glb(uint version = 2)
    {
        // A 12-byte header and 28 zero bytes: "glTF" at 0, the version at 4 and the total length,
        // 40, at 8, both little-endian. The rest is no real model, so these tests depend on the
        // service judging by the header.
        var bytes = new byte[40];
        "glTF"u8.CopyTo(bytes);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), version);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(8), (uint)bytes.Length);
        return bytes;
    }

    /// <summary>
    /// Parses and rewrites the whole body, so its bytes may differ from the input; compare stored
    /// requests with the returned array. The node may be a text or, for a refusal, a number.
    /// </summary>
    private static byte[] WithModel(byte[] body, JsonNode? model)
    {
        var request = JsonNode.Parse(body)!.AsObject();
        request["model"] = model;
        return Encoding.UTF8.GetBytes(request.ToJsonString());
    }

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// The service goes first, since it still has files open in the folder. Both fields may be
    /// null, for example when a test is skipped before it starts anything.
    /// </summary>
    public async Task DisposeAsync()
    {
        if (service is not null)
        {
            await service.DisposeAsync();
        }

        if (folder is not null)
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Databases))]
    public async Task TheModelIsStoredAsSentAndItsPageOffersItBesideTheJsonAndCsv(string database)
    {
        service = await MakerServiceFixture.StartOnAsync(database, postgres);
        var glb = Glb();
        var body = WithModel(SentProject.Body("Modelled"), Convert.ToBase64String(glb));
        Assert.Equal(HttpStatusCode.OK, await service.PutAsync(body));
        // The same kind of body without the "model" member, which the service must still accept.
        Assert.Equal(HttpStatusCode.OK, await service.PutAsync(SentProject.Body("Older program")));
        var projects = service.Store.Database.List(null, 1).Projects;
        // Picked by name, so the test does not depend on the order of the list.
        var modelled = projects.Single(p => p.ProjectName == "Modelled");
        var older = projects.Single(p => p.ProjectName == "Older program");

        Assert.Equal(glb, service.ReadFile(modelled.Id, ProjectStore.ModelPath(modelled.Folder)));
        // The request is kept byte for byte, with the model's Base64 text still in it.
        Assert.Equal(body, service.ReadFile(modelled.Id, modelled.JsonPath));
        using var client = new InboxClient(service.Address);
        await client.LogInAsMakerAsync();
        var page = await client.GetTextAsync(InboxRoutes.Project(modelled.Id));
        Assert.Contains($"href=\"{InboxRoutes.Model(modelled.Id)}\">Download 3D model (.glb)</a>", page, StringComparison.Ordinal);
        // Compares positions in the HTML to hold the order of the links: CSV before the model.
        Assert.True(page.IndexOf("Download CSV", StringComparison.Ordinal) < page.IndexOf("Download 3D model", StringComparison.Ordinal));
        using (var download = await client.GetAsync(InboxRoutes.Model(modelled.Id)))
        {
            Assert.Equal(glb, await download.Content.ReadAsByteArrayAsync());
            Assert.Equal("model/gltf-binary", download.Content.Headers.ContentType!.MediaType);
            Assert.Equal("attachment", download.Content.Headers.ContentDisposition!.DispositionType);
        }

        // A send from a program that knows no model: no link, nothing to download.
        Assert.DoesNotContain("Download 3D model", await client.GetTextAsync(InboxRoutes.Project(older.Id)), StringComparison.Ordinal);
        using var none = await client.GetAsync(InboxRoutes.Model(older.Id));
        Assert.Equal(HttpStatusCode.NotFound, none.StatusCode);
    }

    [SkippableFact]
    public async Task AFolderImportedIntoPostgreSqlTakesItsModelIntoTheDatabase()
    {
        // Comes first because it skips the test when PostgreSQL is missing, before a folder or a
        // service exists.
        var connection = MakerServiceFixture.NewDatabase(postgres);
        // The test names its own folder because the fixture would delete a temporary one on
        // disposal, and the import needs the files after that.
        folder = Path.Combine(Path.GetTempPath(), "norvale-model-" + Guid.NewGuid().ToString("N"));
        service = await MakerServiceFixture.StartAsync(folder: folder);
        var glb = Glb();
        Assert.Equal(HttpStatusCode.OK, await service.PutAsync(WithModel(SentProject.Body("Modelled"), Convert.ToBase64String(glb))));
        // Disposing closes the SQLite database before the import reads it. Clearing the field
        // keeps DisposeAsync from disposing the same service again if the import fails.
        await service.DisposeAsync();
        service = null;

        var output = new StringWriter();
        var errors = new StringWriter();
        // The import takes the service's own arguments: the folder is the source and the
        // connection the target. Zero means success; otherwise the captured output becomes the
        // failure message.
        Assert.True(MakerStorage.RunImport(MakerServiceFixture.Arguments(folder, connection), output, errors) == 0, output + "\n" + errors);
        service = await MakerServiceFixture.StartAsync(connection, folder: folder);
        var project = Assert.Single(service.Store.Database.List(null, 1).Projects);

        // From the database itself, so another instance with a data folder of its own serves it too.
        using var stored = service.Store.Database.OpenFile(project.Id, ProjectStore.ModelPath(project.Folder));
        Assert.NotNull(stored);
        using var copy = new MemoryStream();
        stored.CopyTo(copy);
        Assert.Equal(glb, copy.ToArray());
    }

    /// <summary>
    /// The first text selects the value in the test's switch and the second must appear in the
    /// answer. A new row needs an arm of its own there, or it falls through to the number 42.
    /// </summary>
    public static TheoryData<string, string> RefusedModels => new()
    {
        { "a PNG", "the 3D model is not a glTF binary (.glb)" },
        { "glTF version 1", "the 3D model is glTF binary version 1; version 2 is taken" },
        { "not Base64", "the 3D model is not Base64" },
        { "a number", "the 3D model is not a Base64 text" },
    };

    [Theory]
    [MemberData(nameof(RefusedModels))]
    public async Task AModelThatIsNoGlbIsRefusedWithTheReasonAndNothingIsStored(string situation, string reason)
    {
        service = await MakerServiceFixture.StartAsync();
        // The cases fail for different reasons: the PNG is proper Base64 with the wrong content,
        // version 1 has the right magic, "!" is not a Base64 character, and 42 is no text at all.
        JsonNode model = situation switch
        {
            "a PNG" => Convert.ToBase64String(SentProject.SmallPng),
            "glTF version 1" => Convert.ToBase64String(Glb(version: 1)),
            "not Base64" => "glTF!!!!",
            _ => 42,
        };
        // Taken after the start, so the service's own folders count on both sides. Paths
        // containing "inbox.db" are left out because SQLite may add or remove files beside its
        // database, and sorting makes the two listings comparable.
        var before = Directory.GetFileSystemEntries(service.Folder, "*", SearchOption.AllDirectories).Where(e => !e.Contains("inbox.db", StringComparison.Ordinal)).Order().ToArray();

        // Sent by hand because the fixture's PutAsync returns only the status, and the reason in
        // the answer is needed here.
        using var http = new HttpClient { BaseAddress = service.Address };
        using var content = new ByteArrayContent(WithModel(SentProject.Body("Refused"), model));
        using var response = await http.PutAsync("/api.php", content);

        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{situation}: {response.StatusCode}");
        Assert.Contains(reason, await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(0, service.Store.Database.List(null, 1).Total);
        Assert.Equal(before, Directory.GetFileSystemEntries(service.Folder, "*", SearchOption.AllDirectories).Where(e => !e.Contains("inbox.db", StringComparison.Ordinal)).Order().ToArray());
    }
}
