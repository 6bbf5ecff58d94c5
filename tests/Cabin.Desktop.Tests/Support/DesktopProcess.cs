using System.Diagnostics;
using System.Reflection;

namespace Norvale.Cabin.Desktop.Tests.Support;

/// <summary>
/// Starts the real desktop program built beside these tests. A run that opens a window gets the
/// display of the test run, or an <see cref="XvfbSession"/> of its own when there is none: the one
/// way every window test starts the program.
/// </summary>
public static class DesktopProcess
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(120);

    /// <summary>The built program: src/Cabin.Desktop/bin/&lt;Configuration&gt;/net10.0/NorvaleCabin.dll.</summary>
    public static string ProgramPath
    {
        get
        {
            var configuration = typeof(DesktopProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
            var root = FindRepositoryRoot();
            if (root is not null)
            {
                var built = Path.Combine(root, "src", "Cabin.Desktop", "bin", configuration, "net10.0", "NorvaleCabin.dll");
                if (File.Exists(built))
                {
                    return built;
                }
            }

            // The project reference copies the program next to the tests as well.
            return Path.Combine(AppContext.BaseDirectory, "NorvaleCabin.dll");
        }
    }

    /// <summary>The dotnet host running these tests, so the program runs on the same runtime.</summary>
    public static string DotnetHost
    {
        get
        {
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            return string.IsNullOrEmpty(host) || !File.Exists(host) ? "dotnet" : host;
        }
    }

    /// <summary>Why no window can be opened here; null when one can.</summary>
    public static string? NoDisplayReason =>
        HasDisplay || FindOnPath("Xvfb") is not null
            ? null
            : "no DISPLAY is set and Xvfb is not installed, so no window can be opened";

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>How the program is started with <paramref name="args"/>, on <paramref name="display"/> when one is given.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, string? display)
    {
        var start = new ProcessStartInfo(DotnetHost);
        start.ArgumentList.Add(ProgramPath);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        return start;
    }

    /// <summary>Runs the program with <paramref name="args"/> and waits for it to end.</summary>
    public static DesktopRun Run(IReadOnlyList<string> args, bool opensWindow, TimeSpan? timeout = null)
    {
        if (!opensWindow || HasDisplay)
        {
            return RunToEnd(StartInfo(args, display: null), timeout ?? DefaultTimeout);
        }

        if (NoDisplayReason is { } reason)
        {
            throw new InvalidOperationException(reason);
        }

        using var x = XvfbSession.Start();
        return RunToEnd(StartInfo(args, x.Display), timeout ?? DefaultTimeout);
    }

    private static DesktopRun RunToEnd(ProcessStartInfo start, TimeSpan timeout)
    {
        using var program = new RunningProgram(start);
        if (!program.WaitForExit(timeout))
        {
            throw new TimeoutException($"The program did not end within {timeout.TotalSeconds:0} s.\n{program}");
        }

        return new DesktopRun(program.ExitCode, program.StreamText(errors: false), program.StreamText(errors: true));
    }

    private static string? FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Norvale.sln")))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    public static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (folder.Length == 0)
            {
                continue;
            }

            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
