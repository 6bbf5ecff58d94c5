using Norvale.Engine;
using Norvale.Entities;

namespace Norvale.Helpers;

/// <summary>
/// Which photo paths of a project the program may read or delete. A project file can be edited
/// by anyone, so a path is used only when it names a photo file ("photo_*.png") directly inside
/// the data folder; any other path is skipped with a log line.
/// </summary>
public static class PhotoFiles
{
    public const string Prefix = "photo_";
    public const string Extension = ".png";

    /// <summary>The full path of a photo the program stored itself, or null (logged) for any other path.</summary>
    public static string? Resolve(string? path)
    {
        var refusal = Check(path, out var full);
        if (refusal is null)
        {
            return full;
        }

        Debug.LogWarning($"PhotoFiles::Photo path '{path}' is skipped: {refusal}.");
        return null;
    }

    /// <summary>The usable paths of <paramref name="photos"/>, in order; the others are logged and left out.</summary>
    public static IReadOnlyList<string> SendablePaths(PhotoAddress[]? photos)
    {
        var paths = new List<string>(photos?.Length ?? 0);
        foreach (var photo in photos ?? Array.Empty<PhotoAddress>())
        {
            if (Resolve(photo.Address) is { } full)
            {
                paths.Add(full);
            }
        }

        return paths;
    }

    /// <summary>Deletes the photo file at <paramref name="path"/> if it is one of the program's; true when it is gone.</summary>
    public static bool TryDelete(string? path)
    {
        if (Resolve(path) is not { } full)
        {
            return false;
        }

        try
        {
            File.Delete(full);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"PhotoFiles::Photo {full} cannot be deleted: {ex.Message}");
            return false;
        }
    }

    private static string? Check(string? path, out string full)
    {
        full = string.Empty;
        var folder = Application.PersistentDataPath;
        if (string.IsNullOrEmpty(folder))
        {
            return "there is no data folder";
        }

        if (string.IsNullOrWhiteSpace(path) || !Path.IsPathFullyQualified(path) || path.Contains('\0'))
        {
            return "it is not a full path";
        }

        full = Path.GetFullPath(path);
        var parent = Path.GetDirectoryName(full);
        if (!string.Equals(Path.TrimEndingDirectorySeparator(parent ?? string.Empty), Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)), StringComparison.Ordinal))
        {
            return "it is not in the data folder";
        }

        var name = Path.GetFileName(full);
        if (!name.StartsWith(Prefix, StringComparison.Ordinal) || !name.EndsWith(Extension, StringComparison.OrdinalIgnoreCase))
        {
            return "it is not a photo file";
        }

        // A link could lead anywhere; photos are written as plain files.
        if (File.Exists(full) && new FileInfo(full).LinkTarget is not null)
        {
            return "it is a link";
        }

        return null;
    }
}
