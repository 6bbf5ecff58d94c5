using System.Text.Json;
using Norvale.MakerService.Inbox;

namespace Norvale.MakerService;

/// <summary>What an import found: projects read into the database, folders it already listed, and folders it could not read, with the reason.</summary>
public sealed record ImportOutcome(int Imported, int AlreadyListed, IReadOnlyList<(string Folder, string Reason)> Unreadable, string Identity);

/// <summary>
/// Opening the configured inbox database, and the import command: the project folders of a data
/// folder (and of its quarantine) read back into the database, for a database that was lost,
/// replaced or moved to PostgreSQL.
/// </summary>
public static class MakerStorage
{
    public const string ImportCommand = "import";

    /// <summary>The configured database: PostgreSQL when a connection string is given, else SQLite in the data folder.</summary>
    public static InboxDatabase OpenDatabase(MakerOptions options, string root)
    {
        try
        {
            return options.PostgreSql.Length > 0 ? InboxDatabase.PostgreSql(options.PostgreSql) : InboxDatabase.Sqlite(Path.Combine(root, InboxDatabase.SqliteFile));
        }
        catch (Exception ex) when (ex is System.Data.Common.DbException or ArgumentException)
        {
            // A refused password or a bad connection string; the message names neither secret.
            throw new InvalidOperationException($"MakerService cannot open its database: {ex.Message}", ex);
        }
    }

    /// <summary>The import command with the service's own settings (appsettings.json, environment, <paramref name="args"/>); returns the exit code.</summary>
    public static int RunImport(string[] args, TextWriter output, TextWriter error)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = Path.Combine(AppContext.BaseDirectory, MakerServer.SettingsFolder) });
        var options = builder.Configuration.GetSection(MakerOptions.Section).Get<MakerOptions>() ?? new MakerOptions();
        var root = Path.GetFullPath(options.DataFolder);
        if (!Directory.Exists(root))
        {
            error.WriteLine($"There is no data folder {root}.");
            return 2;
        }

        try
        {
            using var database = OpenDatabase(options, root);
            var outcome = Import(root, database);
            output.WriteLine($"Imported {outcome.Imported} project(s) from {root} into {database.Description}; {outcome.AlreadyListed} were listed already. The data folder and the database now share the identity {outcome.Identity}.");
            foreach (var (folder, reason) in outcome.Unreadable)
            {
                error.WriteLine($"Not imported, left where it is: {folder}: {reason}");
            }

            return outcome.Unreadable.Count == 0 ? 0 : 1;
        }
        catch (InvalidOperationException ex)
        {
            error.WriteLine(ex.Message);
            return 2;
        }
    }

    /// <summary>
    /// Reads every project folder of the data folder and of its quarantine that the database does
    /// not list into it (a quarantined one is moved back under "projects" first), then makes the
    /// folder and the database agree on their identity. Nothing is deleted; a folder that cannot
    /// be read stays where it is.
    /// </summary>
    public static ImportOutcome Import(string root, InboxDatabase database)
    {
        var projects = Path.Combine(root, ProjectStore.ProjectsFolderName);
        var quarantine = Path.Combine(root, ProjectStore.QuarantineFolderName);
        Directory.CreateDirectory(projects);
        var listed = database.Folders().ToHashSet(StringComparer.Ordinal);
        var imported = 0;
        var already = 0;
        var unreadable = new List<(string, string)>();
        foreach (var found in ProjectStore.ReceivedFolders(projects).Concat(ProjectStore.ReceivedFolders(quarantine)))
        {
            var name = Path.GetFileName(found);
            if (listed.Contains(name))
            {
                already++;
                continue;
            }

            try
            {
                var folder = found;
                ReadProject(folder, out var request, out var summary, out var screenshot, out var photos);
                using (request)
                {
                    if (Path.GetDirectoryName(found) == quarantine)
                    {
                        folder = Path.Combine(projects, name);
                        Directory.Move(found, folder);
                    }

                    var received = ProjectStore.ReceivedAt(name) ?? new DateTimeOffset(Directory.GetLastWriteTimeUtc(folder), TimeSpan.Zero);
                    var project = ProjectStore.Facts(request.RootElement, name, received, summary, screenshot);
                    var files = database.KeepsFiles
                        ? new[] { ProjectStore.RequestFile, ProjectStore.SummaryFile, ProjectStore.BillFile, ProjectStore.EstimateFile, ProjectStore.ModelFile }.Concat(photos).Concat(screenshot is null ? [] : [screenshot])
                            .Where(f => File.Exists(Path.Combine(folder, f)))
                            .Select(f => new StoredFile(ProjectStore.Relative(name, f), Path.Combine(folder, f)))
                            .ToArray()
                        : null;
                    database.Insert(project, ProjectStore.Comments(request.RootElement), photos.Select(p => ProjectStore.Relative(name, p)).ToArray(), files);
                    listed.Add(name);
                    imported++;
                }
            }
            catch (Exception ex) when (ex is IOException or JsonException or InvalidDataException or InvalidOperationException or UnauthorizedAccessException or System.Data.Common.DbException)
            {
                unreadable.Add((found, ex.Message));
            }
        }

        return new ImportOutcome(imported, already, unreadable, StoreIdentity.Adopt(root, database));
    }

    private static void ReadProject(string folder, out JsonDocument request, out string summary, out string? screenshot, out string[] photos)
    {
        var requestPath = Path.Combine(folder, ProjectStore.RequestFile);
        if (!File.Exists(requestPath))
        {
            throw new InvalidDataException($"it has no {ProjectStore.RequestFile}");
        }

        request = JsonDocument.Parse(File.ReadAllBytes(requestPath));
        if (request.RootElement.ValueKind != JsonValueKind.Object)
        {
            request.Dispose();
            throw new InvalidDataException($"its {ProjectStore.RequestFile} is not a project");
        }

        var summaryPath = Path.Combine(folder, ProjectStore.SummaryFile);
        summary = File.Exists(summaryPath) ? File.ReadAllText(summaryPath) : string.Empty;
        screenshot = Directory.GetFiles(folder, ProjectStore.ScreenshotStem + ".*").Select(Path.GetFileName).FirstOrDefault();
        // photo_1, photo_2 … photo_10 in their numbers' order, not the names'.
        photos = Directory.GetFiles(folder, ProjectStore.PhotoStem + "*")
            .Select(p => Path.GetFileName(p))
            .Select(f => (File: f, Number: int.TryParse(Path.GetFileNameWithoutExtension(f)[ProjectStore.PhotoStem.Length..], out var n) ? n : int.MaxValue))
            .Where(p => p.Number != int.MaxValue)
            .OrderBy(p => p.Number)
            .Select(p => p.File)
            .ToArray();
    }
}
