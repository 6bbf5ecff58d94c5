/*
 * Exercises the log file of Debug with real files: a test points SetLogFile at a path, logs, and
 * checks what landed there or what was said on standard error. The constructor swaps Console.Error
 * for a StringWriter so that such messages can be read. Dispose detaches the log file before it
 * restores the console and deletes the folder, since Debug and Console are static and would carry
 * their settings into later tests.
 */
namespace Norvale.Engine.Tests.Core;

/// <summary>The log file takes every line it can; a file that cannot take one costs the program nothing.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly TextWriter consoleErrors = Console.Error;
    private readonly StringWriter errors = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "norvale-log-tests", Guid.NewGuid().ToString("N"));

    public LogFileTests()
    {
        Directory.CreateDirectory(folder);
        Console.SetError(errors);
    }

    public void Dispose()
    {
        Debug.SetLogFile(null);
        Console.SetError(consoleErrors);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void LinesReachTheFileWithTheirLevel()
    {
        var path = Path.Combine(folder, "app.log");
        Debug.SetLogFile(path);

        Debug.Log("opened");
        Debug.LogError("broke");
        Debug.SetLogFile(null);

        var lines = File.ReadAllLines(path);
        Assert.EndsWith(" opened", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" error: broke", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void AFileThatStopsTakingLinesIsLeftAndSaidOnceWhileLoggingGoesOn()
    {
        // Every write to Linux's /dev/full fails as a full disk does.
        Debug.SetLogFile("/dev/full");
        Assert.Equal("/dev/full", Debug.LogFilePath);
        using var capture = Debug.Capture();

        for (var i = 0; i < 3; i++)
        {
            Debug.LogError("could not be saved " + i);
        }

        // The capture still gets all three lines, though the file is dropped on the way.
        Assert.Equal(3, capture.Lines.Count);
        Assert.Null(Debug.LogFilePath);
        var said = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three lines were logged but just one notice may appear, and the path must be its third
        // word when split at spaces.
        Assert.Equal("/dev/full", Assert.Single(said, l => l.Contains("cannot be written", StringComparison.Ordinal)).Split(' ')[2]);

        // A working file set later is written again.
        var path = Path.Combine(folder, "again.log");
        Debug.SetLogFile(path);
        Debug.Log("back");
        Debug.SetLogFile(null);
        Assert.EndsWith(" back", Assert.Single(File.ReadAllLines(path)), StringComparison.Ordinal);
    }
}
