using System.Diagnostics;
using System.Globalization;

namespace Norvale.Cabin.Desktop.Tests.Support;

/// <summary>
/// An Xvfb display of its own, so xdotool and the program share one X authority; the display
/// number is chosen by Xvfb. Everything it started is ended by process id on dispose.
/// </summary>
public sealed class XvfbSession : IDisposable
{
    private const int CaptureAttempts = 4;

    private static readonly TimeSpan WindowWait = TimeSpan.FromSeconds(30);

    private readonly RunningProgram server;
    private readonly List<RunningProgram> programs = new();

    private XvfbSession(RunningProgram server, string display)
    {
        this.server = server;
        Display = display;
    }

    public string Display { get; }

    /// <summary>Why a session cannot be started here; null when Xvfb and xdotool are installed.</summary>
    public static string? UnavailableReason =>
        DesktopProcess.FindOnPath("Xvfb") is null ? "Xvfb is not installed"
        : DesktopProcess.FindOnPath("xdotool") is null ? "xdotool is not installed"
        : null;

    public static XvfbSession Start(string screen = "1280x800x24") => Start(screen, display: null);

    /// <summary>A server on the given display (":57"), for a program that was started before its display.</summary>
    public static XvfbSession StartOn(string display) => Start("1280x800x24", display);

    /// <summary>A display number no server on this machine uses now.</summary>
    public static string FreeDisplay()
    {
        for (var number = 150 + Random.Shared.Next(300); ; number++)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{number}") && !File.Exists($"/tmp/.X{number}-lock"))
            {
                return ":" + number.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    private static XvfbSession Start(string screen, string? display)
    {
        var start = new ProcessStartInfo(DesktopProcess.FindOnPath("Xvfb")!);
        if (display is not null)
        {
            start.ArgumentList.Add(display);
        }

        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(arg);
        }

        var server = new RunningProgram(start);
        var timeout = Stopwatch.StartNew();
        while (timeout.Elapsed < TimeSpan.FromSeconds(20))
        {
            var number = server.Lines.FirstOrDefault(l => int.TryParse(l, NumberStyles.None, CultureInfo.InvariantCulture, out _));
            if (number is not null)
            {
                return new XvfbSession(server, ":" + number);
            }

            if (server.HasExited)
            {
                break;
            }

            Thread.Sleep(20);
        }

        var output = server.ToString();
        server.Dispose();
        throw new InvalidOperationException("Xvfb did not start: " + output);
    }

    /// <summary>Starts the desktop program on this display.</summary>
    public RunningProgram StartProgram(params string[] args)
    {
        var program = new RunningProgram(DesktopProcess.StartInfo(args, Display));
        programs.Add(program);
        return program;
    }

    /// <summary>
    /// The id of the program's window once it is shown; fails with what the program said when it
    /// ends first or no window comes within <see cref="WindowWait"/>.
    /// </summary>
    public string FindWindow(RunningProgram app)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed < WindowWait)
        {
            var id = Xdotool("search", "--onlyvisible", "--name", Norvale.Desktop.CabinGame.Title).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (id is not null && id.All(char.IsAsciiDigit))
            {
                return id;
            }

            if (app.HasExited)
            {
                throw new InvalidOperationException("The program ended before its window appeared:\n" + app);
            }

            Thread.Sleep(50);
        }

        throw new TimeoutException("The window did not appear:\n" + app);
    }

    /// <summary>Runs one xdotool command on this display and returns its output.</summary>
    public string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo(DesktopProcess.FindOnPath("xdotool")!);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = Display;
        using var tool = new RunningProgram(start);
        if (!tool.WaitForExit(TimeSpan.FromSeconds(10)))
        {
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not end.");
        }

        return tool.ToString();
    }

    /// <summary>
    /// Moves the pointer from (<paramref name="left"/>, <paramref name="top"/>) of the window by
    /// (<paramref name="dx"/>, <paramref name="dy"/>) in <paramref name="steps"/> even steps, as a
    /// mouse does (relative moves) or as a remote desktop or tablet does (absolute positions).
    /// </summary>
    public void MoveInSteps(string window, int left, int top, int dx, int dy, int steps, bool absolute, int pauseMs = 30)
    {
        var (doneX, doneY) = (0, 0);
        for (var i = 1; i <= steps; i++)
        {
            var (toX, toY) = ((int)Math.Round((double)dx * i / steps), (int)Math.Round((double)dy * i / steps));
            if (absolute)
            {
                Xdotool("mousemove", "--window", window, Text(left + toX), Text(top + toY));
            }
            else
            {
                Xdotool("mousemove_relative", "--", Text(toX - doneX), Text(toY - doneY));
            }

            (doneX, doneY) = (toX, toY);
            Thread.Sleep(pauseMs);
        }
    }

    /// <summary>
    /// What a window (or "root", the whole screen) shows now, read from the display with
    /// ImageMagick's import as a person sees it. A window that is still being mapped or moved can
    /// refuse the read or stall it, so a failed read is tried again a few times.
    /// </summary>
    public Png Capture(string window, string path)
    {
        var import = DesktopProcess.FindOnPath("import") ?? throw new InvalidOperationException("ImageMagick's import is not installed");
        var failures = new List<string>();
        for (var attempt = 0; attempt < CaptureAttempts; attempt++)
        {
            WaitUntilViewable(window);
            File.Delete(path);
            var start = new ProcessStartInfo(import);
            foreach (var arg in new[] { "-window", window, path })
            {
                start.ArgumentList.Add(arg);
            }

            start.Environment["DISPLAY"] = Display;
            using var tool = new RunningProgram(start);
            if (tool.WaitForExit(TimeSpan.FromSeconds(10)) && File.Exists(path))
            {
                return Png.Load(path);
            }

            failures.Add(tool.HasExited ? tool.ToString() : "import did not end");
            Thread.Sleep(500);
        }

        throw new InvalidOperationException($"window {window} could not be captured: " + string.Join(" / ", failures));
    }

    // import waits on a window that is not mapped yet; a busy machine maps a new window late.
    private void WaitUntilViewable(string window)
    {
        if (window == "root")
        {
            return;
        }

        var until = Stopwatch.StartNew();
        while (until.Elapsed < TimeSpan.FromSeconds(15))
        {
            var visible = Xdotool("search", "--onlyvisible", "--name", ".");
            if (visible.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Contains(window))
            {
                return;
            }

            Thread.Sleep(100);
        }
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        foreach (var program in programs)
        {
            program.Dispose();
        }

        server.Dispose();
    }
}
