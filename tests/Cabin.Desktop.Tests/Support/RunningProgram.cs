using System.Diagnostics;

namespace Norvale.Cabin.Desktop.Tests.Support;

/// <summary>A program started by a test: its output lines as they come, ended by its id on dispose.</summary>
public sealed class RunningProgram : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly List<string> outputLines = new();
    private readonly List<string> errorLines = new();

    public RunningProgram(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Add(e.Data, error: false);
        process.ErrorDataReceived += (_, e) => Add(e.Data, error: true);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
            {
                return lines.ToArray();
            }
        }
    }

    /// <summary>What the program wrote to its output (or its error) stream, one line each.</summary>
    public string StreamText(bool errors)
    {
        lock (lines)
        {
            var stream = errors ? errorLines : outputLines;
            return stream.Count == 0 ? string.Empty : string.Join('\n', stream) + "\n";
        }
    }

    public bool HasExited => process.HasExited;

    /// <summary>The exit code once the program has ended.</summary>
    public int ExitCode => process.ExitCode;

    public int ProcessId => process.Id;

    /// <summary>Processor time the program has used so far, all its threads together.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            process.Refresh();
            return process.TotalProcessorTime;
        }
    }

    /// <summary>Waits for a line containing <paramref name="fragment"/>; false when the time ran out.</summary>
    public bool WaitForLine(string fragment, TimeSpan timeout)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed < timeout)
        {
            if (Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal)))
            {
                return true;
            }

            if (process.HasExited)
            {
                // Let the last lines arrive.
                process.WaitForExit();
                return Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));
            }

            Thread.Sleep(20);
        }

        return false;
    }

    /// <summary>Waits for the program to end; false when the time ran out.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            return false;
        }

        // The parameterless wait also drains the redirected streams.
        process.WaitForExit();
        return true;
    }

    public override string ToString() => string.Join('\n', Lines);

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        process.Dispose();
    }

    private void Add(string? line, bool error)
    {
        if (line is null)
        {
            return;
        }

        lock (lines)
        {
            lines.Add(line);
            (error ? errorLines : outputLines).Add(line);
        }
    }
}
