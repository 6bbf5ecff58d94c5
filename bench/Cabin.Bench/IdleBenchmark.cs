using System.Diagnostics;
using System.Globalization;
using Norvale.Cabin.Desktop.Tests.Support;

namespace Norvale.Bench;

/// <summary>
/// The real desktop program on an Xvfb display of its own. Each of the app's scenes is left
/// still and the processor time the program uses over 10 seconds is measured as a share of one
/// core (budget: under 3 %); then the plan's floor, the 3D view and the UI probe scene's drag
/// surface are dragged with xdotool for 10 seconds each and the frames drawn each second are read from the
/// program's --log-fps lines (band: 50 to 60).
/// </summary>
internal static class IdleBenchmark
{
    private const double IdleBudget = 0.03;
    private const double MinDragFps = 50;
    private const double MaxFps = 60;
    private const string RatePrefix = "FrameRate::";
    private const string WindowTitle = "Norvale Cabin Designer";


    private static readonly TimeSpan Measured = TimeSpan.FromSeconds(10);
    // Longer than the plan's start-up work, which ends 2 s after it opens.
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(4);

    // The app's scenes measured still: every scene the program registers.
    private static readonly (int Index, string Name)[] Scenes = [(0, "start screen"), (1, "plan"), (2, "3D view")];

    // Where a drag starts, in window pixels: inside the plan's building (it pans the plan), on the
    // 3D view's ground (it turns the cabin) and the middle of the UI probe's drag surface.
    private static readonly (int Scene, int X, int Y, string Name)[] Drags =
        [(1, 760, 420, "plan floor"), (2, 640, 650, "3D view orbit"), (951, 640, 250, "probe drag surface")];

    /// <summary>Arguments: [--program PATH-TO-NorvaleCabin.dll]. Exit code 1 when a figure is out of its bounds, 3 when the run failed.</summary>
    public static int Run(string[] args)
    {
        string? program = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--program" && i + 1 < args.Length)
            {
                program = Path.GetFullPath(args[++i]);
            }
            else
            {
                Console.Error.WriteLine($"idle [--program NorvaleCabin.dll]: '{args[i]}' is not understood.");
                return 2;
            }
        }

        program ??= RenderBenchmark.BuildProgram();
        if (program is null)
        {
            return 3;
        }

        var data = Directory.CreateTempSubdirectory("norvale-idle-bench-");
        try
        {
            using var x = Start("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x800x24", "-nolisten", "tcp"], display: null);
            var display = WaitForLine(x, static l => l.Length > 0 && l.All(char.IsAsciiDigit), TimeSpan.FromSeconds(20));
            if (display is null)
            {
                Console.Error.WriteLine("Xvfb did not start:\n" + x);
                return 3;
            }

            display = ":" + display;
            var ok = true;
            foreach (var (index, name) in Scenes)
            {
                var share = MeasureStill(program, display, data.FullName, index);
                if (share is null)
                {
                    return 3;
                }

                var within = share < IdleBudget;
                ok &= within;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene {index} ({name}) still: {share:P2} of one core over {Measured.TotalSeconds:0} s (budget {IdleBudget:P0}) {(within ? "OK" : "OVER BUDGET")}"));
            }

            foreach (var drag in Drags)
            {
                var rates = MeasureDrag(program, display, data.FullName, drag.Scene, drag.X, drag.Y);
                if (rates is null)
                {
                    return 3;
                }

                var fps = rates.Select(static r => r.Drawn / r.Seconds).ToArray();
                var inBand = fps.Min() >= MinDragFps && rates.All(static r => r.Drawn <= (MaxFps * r.Seconds) + 1);
                ok &= inBand;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"drag on scene {drag.Scene} ({drag.Name}): {fps.Min():F1} to {fps.Max():F1} frames per second, mean {fps.Average():F1}, over {rates.Length} seconds (band {MinDragFps:0} to {MaxFps:0}) {(inBand ? "OK" : "OUT OF BAND")}"));
            }

            return ok ? 0 : 1;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static double? MeasureStill(string program, string display, string dataDir, int scene)
    {
        using var app = StartProgram(program, display, dataDir, scene);
        if (WaitForWindow(display, app) is null)
        {
            return null;
        }

        Thread.Sleep(Settle);
        var used = app.ProcessorTime;
        var clock = Stopwatch.StartNew();
        Thread.Sleep(Measured);
        return (app.ProcessorTime - used).TotalSeconds / clock.Elapsed.TotalSeconds;
    }

    private static (int Drawn, double Seconds)[]? MeasureDrag(string program, string display, string dataDir, int scene, int x, int y)
    {
        using var app = StartProgram(program, display, dataDir, scene, "--log-fps");
        var window = WaitForWindow(display, app);
        if (window is null)
        {
            return null;
        }

        Thread.Sleep(Settle);
        var before = app.Lines.Count;
        using (var drag = Start("xdotool", DragScript(window, x, y), display))
        {
            if (!drag.WaitForExit(Measured + TimeSpan.FromSeconds(20)))
            {
                Console.Error.WriteLine("The xdotool drag did not end.");
                return null;
            }
        }

        // The first line covers the still time before the drag, the second the pause before the press.
        var rates = app.Lines.Skip(before).Select(Rate).OfType<(int, double)>().Skip(2).ToArray();
        if (rates.Length == 0)
        {
            Console.Error.WriteLine("The program logged no frame rate during the drag:\n" + app);
            return null;
        }

        return rates;
    }

    // Press at (x, y), move to and fro in 4-pixel steps every 10 ms, release.
    private static string[] DragScript(string window, int x, int y)
    {
        var script = new List<string> { "mousemove", "--window", window, $"{x}", $"{y}", "sleep", "0.2", "mousedown", "1", "sleep", "0.1" };
        var steps = (int)(Measured.TotalSeconds * 100);
        for (var i = 0; i < steps; i++)
        {
            script.AddRange(["mousemove_relative", "--", (i / 25) % 2 == 0 ? "4" : "-4", "0", "sleep", "0.01"]);
        }

        script.AddRange(["mouseup", "1"]);
        return script.ToArray();
    }

    // "FrameRate::drawn 58 ticks 58 seconds 1.004"
    private static (int Drawn, double Seconds)? Rate(string line)
    {
        var at = line.IndexOf(RatePrefix, StringComparison.Ordinal);
        if (at < 0)
        {
            return null;
        }

        var words = line[(at + RatePrefix.Length)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return (int.Parse(words[Array.IndexOf(words, "drawn") + 1], CultureInfo.InvariantCulture), double.Parse(words[Array.IndexOf(words, "seconds") + 1], CultureInfo.InvariantCulture));
    }

    private static RunningProgram StartProgram(string program, string display, string dataDir, int scene, params string[] more) =>
        Start(RenderBenchmark.Dotnet, [program, "--scene", scene.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir, .. more], display);

    private static string? WaitForWindow(string display, RunningProgram app)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed < TimeSpan.FromSeconds(30) && !app.HasExited)
        {
            using var search = Start("xdotool", ["search", "--onlyvisible", "--name", WindowTitle], display);
            search.WaitForExit(TimeSpan.FromSeconds(10));
            var id = search.Lines.FirstOrDefault(static l => l.Length > 0 && l.All(char.IsAsciiDigit));
            if (id is not null)
            {
                return id;
            }

            Thread.Sleep(100);
        }

        Console.Error.WriteLine("The program's window did not appear:\n" + app);
        return null;
    }

    // The window tests' process runner, shared by linking its file.
    private static RunningProgram Start(string file, IEnumerable<string> arguments, string? display)
    {
        var start = new ProcessStartInfo(file);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        return new RunningProgram(start);
    }

    private static string? WaitForLine(RunningProgram program, Func<string, bool> match, TimeSpan timeout)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed < timeout && !program.HasExited)
        {
            if (program.Lines.FirstOrDefault(match) is { } line)
            {
                return line.Trim();
            }

            Thread.Sleep(20);
        }

        return program.Lines.FirstOrDefault(match)?.Trim();
    }
}
