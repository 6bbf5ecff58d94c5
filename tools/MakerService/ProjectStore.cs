using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Norvale.MakerService;

/// <summary>
/// The service's storage. Each received project becomes one folder (its JSON, screenshot, photos,
/// summary CSV and comments), assembled in a hidden folder and renamed into place whole, so a
/// crash never leaves half a project among the received ones.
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

    public ProjectStore(string root)
    {
        Root = root;
        Directory.CreateDirectory(ProjectsFolder);
        Directory.CreateDirectory(PartnersFolder);

        // What a crash left half assembled is no project; it goes before anything new arrives.
        if (Directory.Exists(IncomingFolder))
        {
            Directory.Delete(IncomingFolder, recursive: true);
        }
    }

    public string Root { get; }

    public string ProjectsFolder => Path.Combine(Root, "projects");

    public string PartnersFolder => Path.Combine(Root, "partners");

    public string EventsPath => Path.Combine(Root, EventsFile);

    private string IncomingFolder => Path.Combine(ProjectsFolder, IncomingFolderName);

    /// <summary>The received projects' folders, oldest first.</summary>
    public IReadOnlyList<string> ReceivedProjects() =>
        Directory.GetDirectories(ProjectsFolder).Where(d => !Path.GetFileName(d).StartsWith('.')).Order(StringComparer.Ordinal).ToArray();

    /// <summary>Stores a send-project request; returns the new folder's name. Throws <see cref="InvalidDataException"/> for a body it cannot store.</summary>
    public string SaveProject(JsonElement request, byte[] body)
    {
        // Everything is decoded before anything is written: a bad photo refuses the whole request.
        var screenshot = Base64(Text(request, "screenshot"), "the screenshot");
        var photos = new List<byte[]>();
        foreach (var (text, i) in Values(request, "photos").Select((t, i) => (t, i)))
        {
            photos.Add(Base64(text, $"photo {i + 1}") ?? throw new InvalidDataException($"photo {i + 1} is empty"));
        }

        var comments = Values(request, "comments");
        var summary = Text(request, "xml") ?? string.Empty;
        var projectName = request.TryGetProperty("user", out var user) && user.ValueKind == JsonValueKind.Object ? Text(user, "project_name") : null;

        var name = $"{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}_{SafeName(projectName)}_{Guid.NewGuid().ToString("N")[..6]}";
        var assembly = Path.Combine(IncomingFolder, name);
        Directory.CreateDirectory(assembly);
        try
        {
            Write(Path.Combine(assembly, RequestFile), body);
            if (screenshot is not null)
            {
                Write(Path.Combine(assembly, ScreenshotStem + ExtensionOf(screenshot)), screenshot);
            }

            for (var i = 0; i < photos.Count; i++)
            {
                Write(Path.Combine(assembly, PhotoStem + (i + 1).ToString(CultureInfo.InvariantCulture) + ExtensionOf(photos[i])), photos[i]);
            }

            Write(Path.Combine(assembly, SummaryFile), Encoding.UTF8.GetBytes(summary));
            Write(Path.Combine(assembly, CommentsFile), JsonSerializer.SerializeToUtf8Bytes(comments, EventJson));
            Directory.Move(assembly, Path.Combine(ProjectsFolder, name));
        }
        catch
        {
            TryDelete(assembly);
            throw;
        }

        return name;
    }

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
