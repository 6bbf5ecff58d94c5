using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Norvale.Cabin.Desktop.Tests.Support;

/// <summary>
/// Starts the real desktop program built beside these tests. A run that opens a window gets the
/// display of the test run, or its own Xvfb through xvfb-run when there is none.
/// </summary>
public static class DesktopProcess
{
    public const string XvfbScreen = "-screen 0 1280x800x24";

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(120);

    private static readonly Lazy<string?> XvfbRun = new(() => FindOnPath("xvfb-run"));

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
        HasDisplay || XvfbRun.Value is not null
            ? null
            : "no DISPLAY is set and xvfb-run is not installed, so no window can be opened";

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Runs the program with <paramref name="args"/> and waits for it to end.</summary>
    public static DesktopRun Run(IReadOnlyList<string> args, bool opensWindow, TimeSpan? timeout = null)
    {
        var dotnet = DotnetHost;
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (opensWindow && !HasDisplay)
        {
            start.FileName = XvfbRun.Value ?? throw new InvalidOperationException(NoDisplayReason);
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add(XvfbScreen);
            start.ArgumentList.Add(dotnet);
        }
        else
        {
            start.FileName = dotnet;
        }

        start.ArgumentList.Add(ProgramPath);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return RunToEnd(start, timeout ?? DefaultTimeout);
    }

    private static DesktopRun RunToEnd(ProcessStartInfo start, TimeSpan timeout)
    {
        var output = new StringBuilder();
        var errors = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(errors, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"The program did not end within {timeout.TotalSeconds:0} s.\n--- stdout\n{output}\n--- stderr\n{errors}");
        }

        // The parameterless wait also drains the redirected streams.
        process.WaitForExit();
        return new DesktopRun(process.ExitCode, Read(output), Read(errors));
    }

    private static void Append(StringBuilder target, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (target)
        {
            target.AppendLine(line);
        }
    }

    private static string Read(StringBuilder source)
    {
        lock (source)
        {
            return source.ToString();
        }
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
