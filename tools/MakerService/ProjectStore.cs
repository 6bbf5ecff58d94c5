using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Norvale.MakerService.Inbox;
using Norvale.MakerService.Prices;

namespace Norvale.MakerService;

/// <summary>
/// The service's storage. Each received project becomes one folder (its JSON, screenshot, photos,
/// summary CSV and comments), assembled in a hidden folder, and one row of the inbox database in
/// one transaction. With SQLite the folder is renamed into "projects" marked as not yet committed
/// and the mark goes once the row is in; with PostgreSQL the files themselves go into the same
/// transaction as rows and the assembly is removed. The service never deletes what it received:
/// at start it clears only the assembly area and marked folders (their rows never committed), and
/// moves any other folder its database does not list to "quarantine", where the import command
/// finds it again.
/// </summary>
public sealed class ProjectStore
{
    public const string RequestFile = "project.json";
    public const string ScreenshotStem = "screenshot";
    public const string PhotoStem = "photo_";
    public const string SummaryFile = "summary.csv";
    public const string CommentsFile = "comments.json";
    public const string BillFile = "bill.json";
    public const string EstimateFile = "estimate.json";
    public const string ModelStem = "model";
    public const string ModelFile = ModelStem + Base64File.GlbExtension;
    public const string EventsFile = "events.jsonl";
    public const string ProjectsFolderName = "projects";
    public const string QuarantineFolderName = "quarantine";

    /// <summary>Written into a folder before it is moved into place, removed once its row is committed.</summary>
    public const string UncommittedMarker = ".uncommitted";

    /// <summary>The largest usage event taken: an action and an id.</summary>
    public const int MaxUsageEventBytes = 4 * 1024;

    public const string IncomingFolderName = ".incoming";
    private const int MaxNameLength = 60;
    private const string TimeFormat = "yyyyMMdd-HHmmss-fff";

    private static readonly JsonSerializerOptions EventJson = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly object eventsGate = new();
    private readonly ILogger log;

    /// <summary>Opens the storage; throws <see cref="InvalidOperationException"/> when the data folder belongs to another database.</summary>
    public ProjectStore(string root, InboxDatabase database, ILogger? log = null)
    {
        Root = root;
        Database = database;
        this.log = log ?? NullLogger.Instance;
        Directory.CreateDirectory(ProjectsFolder);
        Directory.CreateDirectory(PartnersFolder);
        StoreIdentity.Check(root, database, ReceivedFolders(ProjectsFolder).Count);
        Sweep();
    }

    public string Root { get; }

    public InboxDatabase Database { get; }

    public string ProjectsFolder => Path.Combine(Root, ProjectsFolderName);

    public string QuarantineFolder => Path.Combine(Root, QuarantineFolderName);

    public string PartnersFolder => Path.Combine(Root, "partners");

    public string EventsPath => Path.Combine(Root, EventsFile);

    private string IncomingFolder => Path.Combine(ProjectsFolder, IncomingFolderName);

    /// <summary>The received projects' folders, oldest first.</summary>
    public IReadOnlyList<string> ReceivedProjects() => Database.Folders().Select(f => Path.Combine(ProjectsFolder, f)).ToArray();

    /// <summary>The folders of <paramref name="folder"/> that hold a received project: neither the assembly area nor marked as uncommitted.</summary>
    public static IReadOnlyList<string> ReceivedFolders(string folder) =>
        Directory.Exists(folder)
            ? Directory.GetDirectories(folder).Where(d => Path.GetFileName(d) != IncomingFolderName && !File.Exists(Path.Combine(d, UncommittedMarker))).Order(StringComparer.Ordinal).ToArray()
            : [];

    /// <summary>The full path of a file the database names, or null when it would lie outside the data folder.</summary>
    public string? PathOf(string? relative)
    {
        if (string.IsNullOrEmpty(relative))
        {
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(Root, relative));
        return full.StartsWith(Path.TrimEndingDirectorySeparator(Root) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Opens a received file of a project, from the database when it keeps it, else from the data folder; null when there is none.</summary>
    public Stream? OpenFile(long projectId, string? relative)
    {
        if (string.IsNullOrEmpty(relative))
        {
            return null;
        }

        var row = Database.OpenFile(projectId, relative);
        if (row is not null)
        {
            return row;
        }

        var path = PathOf(relative);
        return path is not null && File.Exists(path)
            ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.Asynchronous | FileOptions.SequentialScan)
            : null;
    }

    /// <summary>A received text file of a project, or "" when there is none.</summary>
    public string ReadText(long projectId, string? relative)
    {
        using var stream = OpenFile(projectId, relative);
        if (stream is null)
        {
            return string.Empty;
        }

        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>Stores a send-project request; returns the new folder's name. Throws <see cref="InvalidDataException"/> for a body it cannot store.</summary>
    public string SaveProject(JsonElement request, ReadOnlyMemory<byte> body)
    {
        // The whole request is checked before anything is written; its pictures are checked as
        // they are decoded, and a bad one takes the whole assembly with it.
        var user = request.TryGetProperty("user", out var u) && u.ValueKind == JsonValueKind.Object ? u : default;
        var summary = Text(request, "xml");
        if (user.ValueKind != JsonValueKind.Object || string.IsNullOrEmpty(summary))
        {
            throw new InvalidDataException("the send holds no project (it needs \"user\" and the \"xml\" summary)");
        }

        var screenshot = request.TryGetProperty("screenshot", out var s) && s.ValueKind == JsonValueKind.String ? s : default;
        var photos = Items(request, "photos");
        var comments = Comments(request);
        var bill = Extra(request, SentBill.Member, "the bill of materials");
        var estimate = Extra(request, SentEstimate.Member, "the estimate");
        var projectName = Text(user, "project_name") ?? string.Empty;
        if (TriesToLeaveFolder(projectName))
        {
            throw new InvalidDataException("the project name tries to leave the storage folder");
        }

        var received = DateTimeOffset.UtcNow;
        var name = $"{received.ToString(TimeFormat, CultureInfo.InvariantCulture)}_{SafeName(projectName)}_{Guid.NewGuid().ToString("N")[..6]}";
        var assembly = Path.Combine(IncomingFolder, name);
        var folder = Path.Combine(ProjectsFolder, name);
        string? screenshotFile = null;
        string? modelFile = null;
        var photoFiles = new string[photos.Count];
        var extraFiles = new List<string>(2);
        Directory.CreateDirectory(assembly);
        try
        {
            Write(Path.Combine(assembly, RequestFile), body.Span);
            if (screenshot.ValueKind == JsonValueKind.String)
            {
                screenshotFile = Base64File.Write(screenshot, assembly, ScreenshotStem, "the screenshot", pngOnly: true);
            }

            for (var i = 0; i < photos.Count; i++)
            {
                var number = (i + 1).ToString(CultureInfo.InvariantCulture);
                photoFiles[i] = Base64File.Write(photos[i], assembly, PhotoStem + number, "photo " + number) ?? throw new InvalidDataException($"photo {number} is empty");
            }

            modelFile = SaveModel(request, assembly);
            Write(Path.Combine(assembly, SummaryFile), Encoding.UTF8.GetBytes(summary));
            Write(Path.Combine(assembly, CommentsFile), JsonSerializer.SerializeToUtf8Bytes(comments, EventJson));
            // As received; the request's own file keeps them too.
            foreach (var (member, file) in new[] { (bill, BillFile), (estimate, EstimateFile) })
            {
                if (member.ValueKind == JsonValueKind.Object)
                {
                    Write(Path.Combine(assembly, file), Encoding.UTF8.GetBytes(member.GetRawText()));
                    extraFiles.Add(file);
                }
            }
        }
        catch
        {
            TryDelete(assembly);
            throw;
        }

        var project = Facts(request, name, received, summary, screenshotFile);
        var photoPaths = photoFiles.Select(f => Relative(name, f)).ToArray();
        if (Database.KeepsFiles)
        {
            var files = new[] { RequestFile, SummaryFile }.Concat(photoFiles).Concat(screenshotFile is null ? [] : [screenshotFile]).Concat(modelFile is null ? [] : [modelFile])
                .Concat(extraFiles)
                .Select(f => new StoredFile(Relative(name, f), Path.Combine(assembly, f)))
                .ToArray();
            try
            {
                Database.Insert(project, comments, photoPaths, files);
            }
            finally
            {
                // Received means in the database; the assembly was only the way there.
                TryDelete(assembly);
            }

            return name;
        }

        try
        {
            Write(Path.Combine(assembly, UncommittedMarker), []);
            Directory.Move(assembly, folder);
        }
        catch
        {
            TryDelete(assembly);
            throw;
        }

        try
        {
            Database.Insert(project, comments, photoPaths);
        }
        catch
        {
            // Not in the database means not received: the folder goes too.
            TryDelete(folder);
            throw;
        }

        // Should this fail the row says the folder is received; the next start removes the mark.
        TryDeleteFile(Path.Combine(folder, UncommittedMarker));
        return name;
    }

    /// <summary>Where a project's 3D model lies, relative to the data folder (a project sent without one has no file there).</summary>
    public static string ModelPath(string folder) => Relative(folder, ModelFile);

    // The glTF binary a send may carry ("model"), decoded piece by piece like the photos; anything else is refused.
    private static string? SaveModel(JsonElement request, string assembly)
    {
        if (!request.TryGetProperty("model", out var model) || model.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        return model.ValueKind == JsonValueKind.String
            ? Base64File.Write(model, assembly, ModelStem, "the 3D model", only: Base64File.GlbExtension)
            : throw new InvalidDataException("the 3D model is not a Base64 text");
    }

    /// <summary>The row of a project received as <paramref name="request"/> into the folder <paramref name="name"/>.</summary>
    public static ReceivedProject Facts(JsonElement request, string name, DateTimeOffset received, string summary, string? screenshotFile)
    {
        var user = request.TryGetProperty("user", out var u) && u.ValueKind == JsonValueKind.Object ? u : default;
        var csv = ProjectSummaryCsv.Parse(summary);
        return new ReceivedProject
        {
            ReceivedAt = received,
            Folder = name,
            ProjectName = Text(user, "project_name") ?? string.Empty,
            Email = Text(user, "email") ?? string.Empty,
            Phone = Text(user, "phone") ?? string.Empty,
            AppUserId = Text(request, "appUserID") ?? string.Empty,
            WidthCm = csv.WidthCm,
            LengthCm = csv.LengthCm,
            WallHeightCm = csv.WallHeightCm,
            Roof = csv.Roof,
            RoofHeightCm = csv.RoofHeightCm,
            Terrace = csv.Terrace,
            JsonPath = Relative(name, RequestFile),
            ScreenshotPath = screenshotFile is null ? null : Relative(name, screenshotFile),
            CsvPath = Relative(name, SummaryFile),
            Estimate = EstimateTotal.Of(request),
        };
    }

    /// <summary>When a project of the folder <paramref name="name"/> was received, read from its name; null for a name the service did not make.</summary>
    public static DateTimeOffset? ReceivedAt(string name) =>
        name.Length > TimeFormat.Length && DateTime.TryParseExact(name[..TimeFormat.Length], TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time)
            ? new DateTimeOffset(time, TimeSpan.Zero)
            : null;

    /// <summary>The comments of a request, in order.</summary>
    public static List<string> Comments(JsonElement request) => Items(request, "comments").Select(c => c.GetString()!).ToList();

    public static string Relative(string folder, string file) => Path.Combine(ProjectsFolderName, folder, file);

    /// <summary>Whether a name sent for the project would point somewhere else as part of a path.</summary>
    public static bool TriesToLeaveFolder(string name) =>
        name.Contains('/') || name.Contains('\\') || name.Contains('\0') || name.Trim() is "." or "..";

    /// <summary>Stores a partner request whole; returns its file name.</summary>
    public string SavePartnerRequest(ReadOnlySpan<byte> body)
    {
        var name = $"{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}_{Guid.NewGuid().ToString("N")[..6]}.json";
        var temp = Path.Combine(PartnersFolder, "." + name + ".tmp");
        Write(temp, body);
        File.Move(temp, Path.Combine(PartnersFolder, name));
        return name;
    }

    /// <summary>Appends one line {"time","action","id"} to the usage events; returns the action.</summary>
    public string AppendUsageEvent(JsonElement request)
    {
        var action = Text(request, "action") ?? string.Empty;
        var line = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["time"] = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture),
            ["action"] = action,
            ["id"] = Text(request, "id") ?? string.Empty,
        }, EventJson) + "\n";
        lock (eventsGate)
        {
            File.AppendAllText(EventsPath, line);
        }

        return action;
    }

    /// <summary>A folder-name part made of the project name: letters, digits, '-', '_' and blanks only.</summary>
    public static string SafeName(string? projectName)
    {
        var text = new StringBuilder();
        foreach (var c in (projectName ?? string.Empty).Trim())
        {
            if (text.Length == MaxNameLength)
            {
                break;
            }

            text.Append(char.IsLetterOrDigit(c) || c is '-' or '_' or ' ' ? c : '_');
        }

        var name = text.ToString().Trim();
        return name.Trim('_').Length == 0 ? "project" : name;
    }

    // An extra member of the program's send: absent (or null) from an older program, else an object.
    private static JsonElement Extra(JsonElement request, string key, string what) =>
        !request.TryGetProperty(key, out var member) || member.ValueKind == JsonValueKind.Null ? default
        : member.ValueKind == JsonValueKind.Object ? member
        : throw new InvalidDataException($"\"{key}\", {what}, is not a JSON object");

    private static string? Text(JsonElement element, string key) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    // The "value" strings of an array of {"value": text}, as they stand in the request.
    private static List<JsonElement> Items(JsonElement request, string key)
    {
        var values = new List<JsonElement>();
        if (request.TryGetProperty(key, out var array) && array.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in array.EnumerateArray())
            {
                values.Add(item.ValueKind == JsonValueKind.Object && item.TryGetProperty("value", out var value) && value.ValueKind == JsonValueKind.String
                    ? value
                    : throw new InvalidDataException($"an entry of \"{key}\" has no text \"value\""));
            }
        }

        return values;
    }

    private void Sweep()
    {
        // What a crash left half assembled is no project; it goes before anything new arrives.
        if (Directory.Exists(IncomingFolder))
        {
            Directory.Delete(IncomingFolder, recursive: true);
        }

        Directory.CreateDirectory(IncomingFolder);
        var stored = Database.Folders().ToHashSet(StringComparer.Ordinal);
        foreach (var folder in Directory.GetDirectories(ProjectsFolder).Where(f => Path.GetFileName(f) != IncomingFolderName))
        {
            var name = Path.GetFileName(folder);
            var marker = Path.Combine(folder, UncommittedMarker);
            if (stored.Contains(name))
            {
                if (File.Exists(marker))
                {
                    File.Delete(marker);
                }
            }
            else if (File.Exists(marker))
            {
                // Moved into place, but its row never committed: the customer was told it failed.
                Directory.Delete(folder, recursive: true);
                log.LogInformation("MakerService removed {Folder}: its upload did not finish.", name);
            }
            else
            {
                var target = FreeName(Path.Combine(QuarantineFolder, name));
                Directory.CreateDirectory(QuarantineFolder);
                Directory.Move(folder, target);
                log.LogWarning("MakerService moved {Folder}, which its database does not list, to {Quarantine}; the import command reads such folders back into the database.", folder, target);
            }
        }
    }

    private static string FreeName(string path)
    {
        var candidate = path;
        for (var n = 2; Directory.Exists(candidate) || File.Exists(candidate); n++)
        {
            candidate = path + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return candidate;
    }

    private static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Swept away on the next start.
        }
    }

    private static void TryDeleteFile(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The next start removes it.
        }
    }
}
