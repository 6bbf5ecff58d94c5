using System.Text;
using Norvale.Engine;
using Norvale.Entities;
using Norvale.Helpers;

namespace Norvale.UI;

/// <summary>
/// The project file: one compact JSON document per project in the data folder, named
/// "NAME_data.json". Writes replace the file atomically; a read that fails leaves the model as it was.
/// </summary>
public static class CabinSerializer
{
    private const string FilePattern = "{0}_data.json";

    // The project is saved every 2 seconds on the main thread; waiting for the disk would cost
    // most of a millisecond each time. The rename keeps every save whole without it.
    private const bool WaitForDisk = false;

    private static string? dataFolder;
    private static ProjectJsonWriter? writer;

    /// <summary>The data folder followed by "/{0}_data.json"; fixed on first use.</summary>
    public static string DataPath => DataFolder + "/" + FilePattern;

    private static string DataFolder => dataFolder ??= Application.PersistentDataPath.TrimEnd('/', '\\');

    /// <summary>The file of a project; the name must pass <see cref="ProjectNameRules"/>.</summary>
    public static string PathOf(string projectName) => DataFolder + "/" + projectName + "_data.json";

    /// <summary>
    /// Writes the model into the file named after its <see cref="CurrentCabin.ProjectName"/>.
    /// False when the name was refused (logged). A file system error is thrown as it comes.
    /// </summary>
    public static bool Serialize(CurrentCabin cabin)
    {
        ArgumentNullException.ThrowIfNull(cabin);
        if (!TryGetPath(cabin.ProjectName, "written", out var path) || IsReadOnly(path))
        {
            return false;
        }

        writer ??= new ProjectJsonWriter();
        var json = writer.Render(cabin);
        if (writer.WroteNonFinite)
        {
            Debug.LogWarning($"CabinSerializer::Project file {path} gets 0 for a number that is not finite.");
        }

        AtomicFile.WriteAllBytes(path, json, WaitForDisk);
        return true;
    }

    /// <summary>Creates or wholly replaces the project's file; false when the name was refused (logged).</summary>
    public static bool WriteDataToFile(string jsonString, string? projectName)
    {
        ArgumentNullException.ThrowIfNull(jsonString);
        if (!TryGetPath(projectName, "written", out var path) || IsReadOnly(path))
        {
            return false;
        }

        AtomicFile.WriteAllText(path, jsonString, WaitForDisk);
        return true;
    }

    /// <summary>
    /// Reads the file of <see cref="SavedProjectsManager.CurrentProject"/> into the model. The whole
    /// file is read into a new model first, so a file that cannot be loaded changes nothing.
    /// </summary>
    public static ProjectReadResult Deserialize(CurrentCabin cabin)
    {
        ArgumentNullException.ThrowIfNull(cabin);
        if (!TryGetPath(SavedProjectsManager.CurrentProject, "read", out var path))
        {
            return ProjectReadResult.Refused;
        }

        if (!File.Exists(path))
        {
            return ProjectReadResult.NoFile;
        }

        CurrentCabin read;
        try
        {
            var catalog = new Dictionary<string, CabinAssetEntity>(StringComparer.Ordinal);
            foreach (var entry in CabinCatalog.LoadAll())
            {
                catalog.TryAdd(entry.Name, entry);
            }

            read = ProjectJsonReader.Read(File.ReadAllBytes(path), catalog);
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"CabinSerializer::Project file {path} cannot be read: {ex.Message}");
            return ProjectReadResult.Failed;
        }

        cabin.CopyFrom(read);
        return ProjectReadResult.Loaded;
    }

    /// <summary>The document as <see cref="Serialize"/> writes it.</summary>
    internal static string Render(CurrentCabin cabin, out bool nonFinite)
    {
        writer ??= new ProjectJsonWriter();
        var json = Encoding.UTF8.GetString(writer.Render(cabin));
        nonFinite = writer.WroteNonFinite;
        return json;
    }

    internal static void ResetStatics()
    {
        dataFolder = null;
        writer = null;
    }

    // Another copy of the program owns the folder: its files are only read.
    private static bool IsReadOnly(string path)
    {
        if (!Application.DataReadOnly)
        {
            return false;
        }

        Debug.Log($"CabinSerializer::{path} is not written: the data folder is open read-only.");
        return true;
    }

    private static bool TryGetPath(string? projectName, string action, out string path)
    {
        path = string.Empty;
        var refusal = ProjectNameRules.Check(projectName);
        if (refusal is null && DataFolder.Length == 0)
        {
            refusal = "there is no data folder";
        }

        if (refusal is not null)
        {
            Debug.LogWarning($"CabinSerializer::Project '{projectName}' is not {action}: {refusal}.");
            return false;
        }

        path = PathOf(projectName ?? string.Empty);
        return true;
    }
}
