namespace Norvale.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The debug log: every line goes to the console, to the log file in the data folder once one is
/// set, and to every open capture (tests read what the app logged through a capture).
/// </summary>
public static class Debug
{
    private static readonly object Gate = new();
    private static readonly List<LogCapture> Captures = new();
    private static StreamWriter? file;
    private static string? filePath;

    /// <summary>Mirrors lines to the console; hosts keep it on, test runs may turn it off.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static string? LogFilePath => filePath;

    public static void Log(string message) => Write(LogLevel.Info, message);

    public static void LogWarning(string message) => Write(LogLevel.Warning, message);

    public static void LogError(string message) => Write(LogLevel.Error, message);

    public static void LogException(Exception exception) => Write(LogLevel.Error, exception.ToString());

    /// <summary>Sends lines to this file (appending) from now on; null closes the file.</summary>
    public static void SetLogFile(string? path)
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            filePath = null;
            if (string.IsNullOrEmpty(path))
            {
                return;
            }

            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                filePath = path;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                System.Console.Error.WriteLine($"Debug::Log file {path} cannot be opened: {ex.Message}");
            }
        }
    }

    /// <summary>Collects every line logged until disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (Gate)
        {
            Captures.Add(capture);
        }

        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        lock (Gate)
        {
            Captures.Remove(capture);
        }
    }

    private static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            foreach (var capture in Captures)
            {
                capture.Add(level, message);
            }

            var prefix = level switch
            {
                LogLevel.Warning => "warning: ",
                LogLevel.Error => "error: ",
                _ => string.Empty,
            };
            if (ConsoleEnabled)
            {
                System.Console.WriteLine(prefix + message);
            }

            WriteToFile(prefix, message);
        }
    }

    // A log line is never worth the program: a file that cannot take it (a full disk, a removed
    // drive) is closed, said once on the console, and the console goes on alone.
    private static void WriteToFile(string prefix, string message)
    {
        if (file is null)
        {
            return;
        }

        try
        {
            file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {prefix}{message}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            var failed = file;
            file = null;
            try
            {
                failed.Dispose();
            }
            catch (Exception closing) when (closing is IOException or UnauthorizedAccessException)
            {
                // Its last bytes had nowhere to go either.
            }

            System.Console.Error.WriteLine($"Debug::Log file {filePath} cannot be written ({ex.Message}); logging to the console only from now on.");
            filePath = null;
        }
    }
}

/// <summary>The lines logged while a capture was open.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> entries = new();

    public IReadOnlyList<string> Lines => entries.Select(e => e.Message).ToArray();

    public IReadOnlyList<(LogLevel Level, string Message)> Entries => entries.ToArray();

    public bool Contains(string fragment) => entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    internal void Add(LogLevel level, string message) => entries.Add((level, message));

    public void Dispose() => Debug.EndCapture(this);
}
