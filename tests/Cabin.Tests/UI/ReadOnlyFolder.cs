/*
 * Changes a folder's permissions through Lock, the one way to get an instance, and puts them back
 * in Dispose. Outside Windows, Lock saves the mode, takes write permission away and probes with a
 * real file; only if the probe still gets through does it run chattr. A second probe decides
 * IsLocked, so a test has to read that before it relies on the folder refusing files.
 */
using System.Diagnostics;

namespace Norvale.Cabin.Tests.UI;

/// <summary>
/// Makes a folder refuse new files for the length of a test: by its mode, and where the tests run
/// as root (which ignores modes) by the immutable attribute. On Windows its files become read-only,
/// which is what stops a rename over them there.
/// </summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly string folder;
    /// <summary>
    /// Set and read outside Windows only: the mode the folder had before Lock, which Dispose
    /// restores.
    /// </summary>
    private UnixFileMode mode;
    /// <summary>
    /// True only when chattr reported success, so Dispose does not try to clear an attribute that
    /// was not set.
    /// </summary>
    private bool immutable;

    private ReadOnlyFolder(string folder)
    {
        this.folder = folder;
    }

    public bool IsLocked { get; private set; }

    public static ReadOnlyFolder Lock(string folder)
    {
        var locked = new ReadOnlyFolder(folder);
        if (OperatingSystem.IsWindows())
        {
            foreach (var file in Directory.GetFiles(folder))
            {
                File.SetAttributes(file, FileAttributes.ReadOnly);
            }

            locked.IsLocked = true;
            return locked;
        }

        locked.mode = File.GetUnixFileMode(folder);
        // Read and execute stay, so the folder can still be listed and its files opened; without
        // the write bit no entry can be added, renamed or removed.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (CanCreateFile(folder))
        {
            locked.immutable = RunChattr("+i", folder);
        }

        locked.IsLocked = !CanCreateFile(folder);
        return locked;
    }

    public void Dispose()
    {
        if (OperatingSystem.IsWindows())
        {
            foreach (var file in Directory.GetFiles(folder))
            {
                File.SetAttributes(file, FileAttributes.Normal);
            }

            return;
        }

        // The attribute has to go first: an immutable folder refuses a change of mode, even from
        // root.
        if (immutable)
        {
            RunChattr("-i", folder);
        }

        File.SetUnixFileMode(folder, mode);
    }

    private static bool CanCreateFile(string folder)
    {
        var probe = Path.Combine(folder, ".probe");
        try
        {
            File.WriteAllText(probe, string.Empty);
            File.Delete(probe);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool RunChattr(string change, string folder)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("chattr", new[] { change, folder })
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            });
            // No process, a non-zero exit code and a missing chattr (Win32Exception) all come back
            // as false; Lock then leaves the verdict to its second probe.
            if (process is null)
            {
                return false;
            }

            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
