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

    /// <summary>How many photos the camera panel keeps for a project; a new one replaces the last.</summary>
    public const int MaxPhotos = 3;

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

        if (Application.DataReadOnly)
        {
            Debug.Log($"PhotoFiles::Photo {full} is not deleted: the data folder is open read-only.");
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

    /// <summary>
    /// Stores a taken photo as a PNG file of the data folder and appends its path to the project's
    /// photos. With <paramref name="keepAtMostThree"/>, a project that has three already loses its
    /// last one (file and entry) first. The file is numbered after the photos the project keeps,
    /// but never takes the name of a file that exists: all projects share the folder, and another
    /// project may still refer to it.
    /// </summary>
    /// <returns>The new photo's path; null when it could not be written (logged), the project then keeps the others.</returns>
    public static string? Add(CurrentCabin cabin, ReadOnlySpan<byte> png, bool keepAtMostThree)
    {
        ArgumentNullException.ThrowIfNull(cabin);
        var folder = Application.PersistentDataPath;
        if (string.IsNullOrEmpty(folder) || Application.DataReadOnly)
        {
            Debug.LogWarning("PhotoFiles::The photo is not stored: there is no data folder, or it is open read-only.");
            return null;
        }

        var photos = new List<PhotoAddress>(cabin.PhotoAddreses ?? Array.Empty<PhotoAddress>());
        if (keepAtMostThree && photos.Count >= MaxPhotos)
        {
            var last = photos[^1].Address;
            photos.RemoveAt(photos.Count - 1);
            cabin.PhotoAddreses = photos.ToArray();
            TryDelete(last);
        }

        var number = photos.Count + 1;
        string path;
        while (File.Exists(path = PathOf(folder, number)))
        {
            number++;
        }

        try
        {
            AtomicFile.WriteAllBytes(path, png);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"PhotoFiles::Photo {path} cannot be written: {ex.Message}");
            return null;
        }

        photos.Add(new PhotoAddress(path));
        cabin.PhotoAddreses = photos.ToArray();
        return path;
    }

    /// <summary>Takes the first entry of <paramref name="path"/> out of the project's photos and deletes the file if it is a photo of the program's.</summary>
    public static void Remove(CurrentCabin cabin, string? path)
    {
        ArgumentNullException.ThrowIfNull(cabin);
        var photos = cabin.PhotoAddreses ?? Array.Empty<PhotoAddress>();
        var index = Array.FindIndex(photos, p => p.Address == path);
        if (index >= 0)
        {
            cabin.PhotoAddreses = [.. photos[..index], .. photos[(index + 1)..]];
        }

        if (Resolve(path) is { } full && File.Exists(full))
        {
            TryDelete(full);
        }
    }

    private static string PathOf(string folder, int number) =>
        folder.TrimEnd('/', '\\') + "/" + Prefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + Extension;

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
