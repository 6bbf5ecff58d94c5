using System.Runtime.InteropServices;

namespace Norvale.MakerService.Security;

/// <summary>
/// The data folder holds customers' projects and the inbox database: on Unix it and its files are
/// made readable by the service's user alone (0700 and 0600) when they are created.
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const uint OwnerOnlyMask = 0b000_111_111; // 077

    /// <summary>Makes the folder 0700 when it is new; true when an existing one is open to other users.</summary>
    public static bool CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return false;
        }

        if (!Directory.Exists(path))
        {
            Directory.CreateDirectory(path, OwnerFolder);
            return false;
        }

        return (File.GetUnixFileMode(path) & ~(OwnerFolder | UnixFileMode.SetGroup | UnixFileMode.SetUser | UnixFileMode.StickyBit)) != 0;
    }

    /// <summary>Creates an empty 0600 file unless it is there; SQLite gives its -wal and -shm files the database file's mode.</summary>
    public static void CreateFile(string path)
    {
        if (File.Exists(path))
        {
            return;
        }

        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerFile;
        }

        try
        {
            using var _ = new FileStream(path, options);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Made by another process at the same moment; it is that one's to keep.
        }
    }

    /// <summary>Everything the service process creates from now on is its user's alone (umask 077).</summary>
    public static void RestrictProcess()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            _ = umask(OwnerOnlyMask);
        }
    }

    [DllImport("libc", EntryPoint = "umask")]
    private static extern uint umask(uint mask);
}
