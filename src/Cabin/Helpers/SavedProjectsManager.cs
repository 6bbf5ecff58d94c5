using Norvale.Engine;
using Norvale.Entities;
using Norvale.UI;

namespace Norvale.Helpers;

/// <summary>The saved projects of the data folder and the one selected.</summary>
public static class SavedProjectsManager
{
    /// <summary>The ending that marks a project file: "cabin_data.json" holds the project "cabin".</summary>
    public const string ProjectFileSuffix = "_data.json";

    public const string NameTakenMessage = "A project with this name already exists.";
    public const string NameReservedMessage = "Please give the project a name of its own.";
    public const string NameUnusableFormat = "This name cannot be used for a project: {0}.";
    public const string ReadOnlyMessage = "Another copy of the program is using this data folder: it is open read-only, and nothing is saved.";
    public const string RenameNotSavedMessage = "The project could not be saved under the new name; it keeps its old name.";

    private const string ProjectFileMarker = "_data";

    /// <summary>The project whose file is read when a project is opened; the default name means none is selected.</summary>
    public static string CurrentProject { get; set; } = Constants.defaultProjectName;

    /// <summary>
    /// The names of the project files of the data folder, in the folder's own order. A file whose
    /// stem cannot be a project name (it could never be opened or deleted by name) is left out
    /// with a log line. Only names are listed: no file is opened, however large.
    /// </summary>
    public static string[] GetSavedProjectNames()
    {
        var folder = Application.PersistentDataPath;
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            return Array.Empty<string>();
        }

        var names = new List<string>();
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder))
            {
                var file = Path.GetFileName(path);
                if (!file.Contains(ProjectFileMarker, StringComparison.Ordinal) || !file.EndsWith(ProjectFileSuffix, StringComparison.Ordinal))
                {
                    continue;
                }

                var name = file[..^ProjectFileSuffix.Length];
                var refusal = ProjectNameRules.Check(name);
                if (refusal is not null)
                {
                    Debug.LogWarning($"SavedProjectsManager::{file} is not listed: {refusal}.");
                    continue;
                }

                names.Add(name);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"SavedProjectsManager::The data folder {folder} cannot be listed: {ex.Message}");
        }

        return names.ToArray();
    }

    /// <summary>Deletes the file of exactly that project if it exists; nothing else is ever deleted.</summary>
    public static void DeleteProject(string? projectName)
    {
        if (PathOf(projectName, "deleted") is not { } path)
        {
            return;
        }

        if (Application.DataReadOnly)
        {
            Debug.Log($"SavedProjectsManager::{path} is not deleted: the data folder is open read-only.");
            return;
        }

        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"SavedProjectsManager::Project file {path} cannot be deleted: {ex.Message}");
        }
    }

    /// <summary>Deletes every project file of the data folder.</summary>
    public static void ClearAll()
    {
        var names = GetSavedProjectNames();
        foreach (var name in names)
        {
            DeleteProject(name);
        }

        Debug.Log($"Deleted {names.Length} files.");
    }

    /// <summary>
    /// Why <paramref name="name"/> cannot name a new project, or a renamed <paramref name="ownName"/>,
    /// as a text for the form; null when it can. Another saved project's name is refused, so its
    /// file is never overwritten; letter case does not make a name new, as some file systems ignore it.
    /// </summary>
    public static string? CheckProjectName(string? name, string? ownName = null)
    {
        var refusal = ProjectNameRules.Check(name);
        if (refusal is not null)
        {
            return string.Format(NameUnusableFormat, refusal);
        }

        // The new-project name stands for "no project": a project of that name is never saved or opened.
        if (name == Constants.defaultProjectName)
        {
            return NameReservedMessage;
        }

        if (ownName is not null && string.Equals(name, ownName, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        foreach (var saved in GetSavedProjectNames())
        {
            if (string.Equals(saved, name, StringComparison.OrdinalIgnoreCase))
            {
                return NameTakenMessage;
            }
        }

        return null;
    }

    /// <summary>
    /// Renames the project the model holds: the file under the new name is written first and the
    /// old file deleted only then, so a crash in between leaves the project under one name or
    /// both, never under none. Returns why the rename was refused, or null when it is done.
    /// </summary>
    public static string? RenameProject(CurrentCabin cabin, string? newName)
    {
        ArgumentNullException.ThrowIfNull(cabin);
        var oldName = cabin.ProjectName;
        if (string.Equals(newName, oldName, StringComparison.Ordinal))
        {
            return null;
        }

        var refusal = Application.DataReadOnly ? ReadOnlyMessage : CheckProjectName(newName, oldName);
        if (refusal is not null)
        {
            return refusal;
        }

        cabin.ProjectName = newName;
        try
        {
            if (!CabinSerializer.Serialize(cabin))
            {
                cabin.ProjectName = oldName;
                return RenameNotSavedMessage;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"SavedProjectsManager::Project '{newName}' cannot be written: {ex.Message}");
            cabin.ProjectName = oldName;
            return RenameNotSavedMessage;
        }

        // Where the file system ignores letter case, "Cabin" and "cabin" are one file: the old
        // name is deleted only when it still is a file of its own.
        if (ProjectNameRules.IsUsable(oldName) && HasFileNamed(oldName + ProjectFileSuffix))
        {
            DeleteProject(oldName);
        }

        return null;
    }

    internal static void ResetStatics() => CurrentProject = Constants.defaultProjectName;

    private static bool HasFileNamed(string fileName)
    {
        var folder = Application.PersistentDataPath;
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            if (string.Equals(Path.GetFileName(path), fileName, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static string? PathOf(string? projectName, string action)
    {
        var refusal = ProjectNameRules.Check(projectName);
        if (refusal is null && string.IsNullOrEmpty(Application.PersistentDataPath))
        {
            refusal = "there is no data folder";
        }

        if (refusal is not null)
        {
            Debug.LogWarning($"SavedProjectsManager::Project '{projectName}' is not {action}: {refusal}.");
            return null;
        }

        return CabinSerializer.PathOf(projectName!);
    }
}
