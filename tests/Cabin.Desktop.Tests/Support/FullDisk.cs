using System.Diagnostics;

namespace Norvale.Cabin.Desktop.Tests.Support;

/// <summary>
/// A data folder on a disk with no room left: a small tmpfs filled to the last block where this
/// machine lets the tests mount one (they run as root in CI), else a folder whose log file is
/// Linux's /dev/full, where every write fails as on a full disk. <see cref="Free"/> and
/// <see cref="Fill"/> make room and take it again on the tmpfs.
/// </summary>
public sealed class FullDisk : IDisposable
{
    private const string Size = "256k";

    private readonly TempFolder temp = new();

    /// <param name="logFileName">The program's log file, which fails where no tmpfs can be mounted.</param>
    /// <param name="full">False to start with room, for a disk that fills later (<see cref="Fill"/>).</param>
    public FullDisk(string logFileName, bool full = true)
    {
        Path = temp.File("data");
        Directory.CreateDirectory(Path);
        IsTmpfs = Run("mount", "-t", "tmpfs", "-o", "size=" + Size, "tmpfs", Path);
        if (!IsTmpfs)
        {
            File.CreateSymbolicLink(System.IO.Path.Combine(Path, logFileName), "/dev/full");
        }

        if (full)
        {
            Fill();
        }
    }

    public string Path { get; }

    /// <summary>True on a real full file system; false when only the log file fails.</summary>
    public bool IsTmpfs { get; }

    public string Kind => IsTmpfs ? "a full tmpfs" : "a log file on /dev/full";

    private string Filler => System.IO.Path.Combine(Path, "filler");

    /// <summary>Writes until the file system refuses another byte.</summary>
    public void Fill()
    {
        if (!IsTmpfs)
        {
            return;
        }

        var block = new byte[4096];
        using var filler = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true)
            {
                filler.Write(block);
            }
        }
        catch (IOException)
        {
            // Full.
        }

        // Blocks a closing flush could not place are gone with the exception.
        try
        {
            filler.Dispose();
        }
        catch (IOException)
        {
        }
    }

    public void Free() => File.Delete(Filler);

    public void Dispose()
    {
        if (IsTmpfs)
        {
            Run("umount", "-l", Path);
        }

        temp.Dispose();
    }

    private static bool Run(string tool, params string[] args)
    {
        var path = DesktopProcess.FindOnPath(tool);
        if (path is null)
        {
            return false;
        }

        var start = new ProcessStartInfo(path);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var program = new RunningProgram(start);
        return program.WaitForExit(TimeSpan.FromSeconds(10)) && program.ExitCode == 0;
    }
}
