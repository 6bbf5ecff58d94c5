using System.Globalization;
using System.Text;
using System.Text.Json;
using Norvale.MakerService.Inbox;

namespace Norvale.MakerService;

/// <summary>
/// The service's storage. Each received project becomes one folder (its JSON, screenshot, photos,
/// summary CSV and comments), assembled in a hidden folder and renamed into place whole, and then
/// one row of the inbox database in one transaction. A folder no row names is what a crash left
/// between the two; it is swept away at the next start, so a project is received whole or not at all.
/// </summary>
public sealed class ProjectStore
{
    public const string RequestFile = "project.json";
    public const string ScreenshotStem = "screenshot";
    public const string PhotoStem = "photo_";
    public const string SummaryFile = "summary.csv";
    public const string CommentsFile = "comments.json";
    public const string EventsFile = "events.jsonl";

    private const string IncomingFolderName = ".incoming";
    private const int MaxNameLength = 60;

    private static readonly JsonSerializerOptions EventJson = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly object eventsGate = new();

    public ProjectStore(string root, InboxDatabase database)
    {
        Root = root;
        Database = database;
        Directory.CreateDirectory(ProjectsFolder);
        Directory.CreateDirectory(PartnersFolder);

        // What a crash left half assembled or not yet in the database is no project; it goes
        // before anything new arrives.
        if (Directory.Exists(IncomingFolder))
        {
            Directory.Delete(IncomingFolder, recursive: true);
        }

        var stored = database.Folders().ToHashSet(StringComparer.Ordinal);
        foreach (var folder in Directory.GetDirectories(ProjectsFolder))
        {
            if (!stored.Contains(Path.GetFileName(folder)))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    public string Root { get; }

    public InboxDatabase Database { get; }

    public string ProjectsFolder => Path.Combine(Root, "projects");

    public string PartnersFolder => Path.Combine(Root, "partners");

    public string EventsPath => Path.Combine(Root, EventsFile);

    private string IncomingFolder => Path.Combine(ProjectsFolder, IncomingFolderName);

    /// <summary>The received projects' folders, oldest first.</summary>
    public IReadOnlyList<string> ReceivedProjects() => Database.Folders().Select(f => Path.Combine(ProjectsFolder, f)).ToArray();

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

    /// <summary>Stores a send-project request; returns the new folder's name. Throws <see cref="InvalidDataException"/> for a body it cannot store.</summary>
    public string SaveProject(JsonElement request, byte[] body)
    {
        // Everything is decoded and checked before anything is written: a bad photo refuses the whole request.
        var screenshot = Base64(Text(request, "screenshot"), "the screenshot");
        if (screenshot is not null && ExtensionOf(screenshot) != ".png")
        {
            throw new InvalidDataException("the screenshot is not a PNG");
        }

        var photos = new List<byte[]>();
        foreach (var (text, i) in Values(request, "photos").Select((t, i) => (t, i)))
        {
            photos.Add(Base64(text, $"photo {i + 1}") ?? throw new InvalidDataException($"photo {i + 1} is empty"));
        }

        var comments = Values(request, "comments");
        var summary = Text(request, "xml") ?? string.Empty;
        var user = request.TryGetProperty("user", out var u) && u.ValueKind == JsonValueKind.Object ? u : default;
        var projectName = Text(user, "project_name") ?? string.Empty;
        if (TriesToLeaveFolder(projectName))
        {
            throw new InvalidDataException("the project name tries to leave the storage folder");
        }

        var received = DateTimeOffset.UtcNow;
        var name = $"{received.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}_{SafeName(projectName)}_{Guid.NewGuid().ToString("N")[..6]}";
        var assembly = Path.Combine(IncomingFolder, name);
        var folder = Path.Combine(ProjectsFolder, name);
        string Relative(string file) => Path.Combine("projects", name, file);
        var screenshotFile = ScreenshotStem + ".png";
        var photoFiles = photos.Select((p, i) => PhotoStem + (i + 1).ToString(CultureInfo.InvariantCulture) + ExtensionOf(p)).ToArray();
        Directory.CreateDirectory(assembly);
        try
        {
            Write(Path.Combine(assembly, RequestFile), body);
            if (screenshot is not null)
            {
                Write(Path.Combine(assembly, screenshotFile), screenshot);
            }

            for (var i = 0; i < photos.Count; i++)
            {
                Write(Path.Combine(assembly, photoFiles[i]), photos[i]);
            }

            Write(Path.Combine(assembly, SummaryFile), Encoding.UTF8.GetBytes(summary));
            Write(Path.Combine(assembly, CommentsFile), JsonSerializer.SerializeToUtf8Bytes(comments, EventJson));
            Directory.Move(assembly, folder);
        }
        catch
        {
            TryDelete(assembly);
            throw;
        }

        var csv = ProjectSummaryCsv.Parse(summary);
        var project = new ReceivedProject
        {
            ReceivedAt = received,
            Folder = name,
            ProjectName = projectName,
            Email = Text(user, "email") ?? string.Empty,
            Phone = Text(user, "phone") ?? string.Empty,
            AppUserId = Text(request, "appUserID") ?? string.Empty,
            WidthCm = csv.WidthCm,
            LengthCm = csv.LengthCm,
            WallHeightCm = csv.WallHeightCm,
            Roof = csv.Roof,
            RoofHeightCm = csv.RoofHeightCm,
            Terrace = csv.Terrace,
            JsonPath = Relative(RequestFile),
            ScreenshotPath = screenshot is null ? null : Relative(screenshotFile),
            CsvPath = Relative(SummaryFile),
        };
        try
        {
            Database.Insert(project, comments, photoFiles.Select(Relative).ToArray());
        }
        catch
        {
            // Not in the database means not received: the folder goes too.
            TryDelete(folder);
            throw;
        }

        return name;
    }

    /// <summary>Whether a name sent for the project would point somewhere else as part of a path.</summary>
    public static bool TriesToLeaveFolder(string name) =>
        name.Contains('/') || name.Contains('\\') || name.Contains('\0') || name.Trim() is "." or "..";

    /// <summary>Stores a partner request whole; returns its file name.</summary>
    public string SavePartnerRequest(byte[] body)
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

    private static string? Text(JsonElement element, string key) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static List<string> Values(JsonElement request, string key)
    {
        var values = new List<string>();
        if (request.TryGetProperty(key, out var array) && array.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in array.EnumerateArray())
            {
                values.Add(Text(item, "value") ?? throw new InvalidDataException($"an entry of \"{key}\" has no text \"value\""));
            }
        }

        return values;
    }

    private static byte[]? Base64(string? text, string what)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            throw new InvalidDataException($"{what} is not Base64");
        }
    }

    private static string ExtensionOf(byte[] bytes) => bytes switch
    {
        [0x89, (byte)'P', (byte)'N', (byte)'G', ..] => ".png",
        [0xFF, 0xD8, 0xFF, ..] => ".jpg",
        _ => ".bin",
    };

    private static void Write(string path, byte[] bytes)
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
}
