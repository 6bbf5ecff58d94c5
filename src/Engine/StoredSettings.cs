/*
 * Keeps int and string settings in a sorted in-memory map that mirrors one JSON file. Every public
 * member first goes through EnsureLoaded, which reads the file on first use and again whenever the
 * resolved path changes. Each change then rewrites the whole file through Save. Read and write
 * failures that are caught are logged, and the store carries on from memory. The static
 * StoredSettings class forwards to the store of whichever Runtime is current at the time of the
 * call.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Norvale.Engine;

/// <summary>
/// A persistent store of ints and texts in one JSON file of the data folder. Every change is
/// written at once (atomically), so nothing is lost when the program is killed.
/// </summary>
public sealed class SettingsStore : IRuntimeService
{
    public const string FileName = "settings.json";

    private readonly SortedDictionary<string, JsonValue> values = new(StringComparer.Ordinal);
    /// <summary>
    /// Path the map was loaded from: null before the first load, an empty string when the store has
    /// no file.
    /// </summary>
    private string? loadedFrom;
    private Runtime? runtime;

    /// <summary>The file in the data folder of the store's instance; null when it keeps no files.</summary>
    public string? FilePath
    {
        get
        {
            // Resolved on each call, so a store that was never attached follows Runtime.Current,
            // and a changed folder triggers a reload.
            var folder = (runtime ?? Runtime.Current).DataPath;
            return string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, FileName);
        }
    }

    void IRuntimeService.Attach(Runtime owner) => runtime = owner;

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        // A missing key and a value of the other type both give the default: GetInt on a stored
        // "5" does not parse the text.
        return values.TryGetValue(key, out var v) && v.TryGetValue<int>(out var i) ? i : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return values.TryGetValue(key, out var v) && v.TryGetValue<string>(out var s) ? s : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value)!);

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        // Removing an absent key leaves the file untouched.
        if (values.Remove(key))
        {
            Save();
        }
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        values.Clear();
        Save();
    }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            EnsureLoaded();
            // A copy in ordinal key order, so a caller can delete keys while looping over it.
            return values.Keys.ToArray();
        }
    }

    private void Set(string key, JsonValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        values[key] = value;
        Save();
    }

    private void EnsureLoaded()
    {
        var path = FilePath;
        // Mapping a null path to an empty string keeps "loaded without a file" distinct from "not
        // loaded yet".
        if (loadedFrom == (path ?? string.Empty))
        {
            return;
        }

        // Set before reading, so a missing or unreadable file is reported once and not retried on
        // every access.
        loadedFrom = path ?? string.Empty;
        values.Clear();
        if (path is null)
        {
            return;
        }

        if (!File.Exists(path))
        {
            Debug.Log($"SettingsStore::No settings file at {path} yet; starting with empty settings.");
            return;
        }

        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(path)) as JsonObject
                ?? throw new JsonException("the settings file does not hold a JSON object");
            foreach (var (key, node) in root)
            {
                // Entries that are neither an int nor a string, such as 1.5, true or a nested
                // object, are skipped, so the next save drops them from the file.
                if (node is JsonValue v && (v.TryGetValue<int>(out _) || v.TryGetValue<string>(out _)))
                {
                    values[key] = JsonValue.Create(v.GetValue<JsonElement>())!;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            // The failure may come partway through the loop; clearing avoids keeping half of the
            // settings.
            values.Clear();
            var backup = path + ".bak";
            try
            {
                // The unreadable file stays in place until the next save replaces it, so this copy
                // is what preserves its content. An earlier backup is overwritten.
                File.Copy(path, backup, overwrite: true);
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                backup = "(no copy: " + copyError.Message + ")";
            }

            Debug.LogWarning($"SettingsStore::Settings file {path} is unreadable ({ex.Message}); starting with empty settings, the old file is kept as {backup}");
        }
    }

    private void Save()
    {
        var path = FilePath;

        // A folder used read-only keeps the settings of this run in memory alone.
        if (path is null || (runtime ?? Runtime.Current).DataReadOnly)
        {
            return;
        }

        var root = new JsonObject();
        foreach (var (key, value) in values)
        {
            // A JSON node can have only one parent. Adding the stored value itself would tie it to
            // this root and make the next save throw.
            root[key] = value.DeepClone();
        }

        try
        {
            AtomicFile.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The change stays in memory, and the next save writes the full map again.
            Debug.LogError($"SettingsStore::Settings cannot be written to {path}: {ex.Message}");
        }
    }
}

/// <summary>Stored settings of the current engine instance.</summary>
public static class StoredSettings
{
    private static SettingsStore Store => Runtime.Current.Service<SettingsStore>();

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();
}
