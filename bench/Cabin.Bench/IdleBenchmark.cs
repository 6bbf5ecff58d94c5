using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Engine.Testing;
using Norvale.Entities;
using Norvale.TopView;
using Norvale.UI;

namespace Norvale.Bench;

/// <summary>
/// The real desktop program on an Xvfb display of its own. Each of the app's scenes is left
/// still (the plan also with 200 inner walls) and the processor time the program uses over 10
/// seconds is measured as a share of one core (budget: under 0.5 %), then the time it takes to
/// end on SIGTERM (budget 1 s); then the plan's floor, the
/// 3D view and the UI probe scene's drag surface are dragged with xdotool for 10 seconds each and
/// the frames drawn each second are read from the program's --log-fps lines (band for the rate
/// over the drag: 59 to 61).
/// </summary>
internal static class IdleBenchmark
{
    private const double IdleBudget = 0.005;
    private const double MinDragFps = 59;
    private const double MaxDragFps = 61;

    /// <summary>The orbit's budget on the software renderer, and the renderer threads it has (a two-core machine).</summary>
    private const double MinOrbitFps = 30;
    private const int OrbitRendererThreads = 2;

    /// <summary>The most frames a second --max-fps accepts: the cap lifted.</summary>
    private const string UncappedFps = "1000";
    private const string RatePrefix = "FrameRate::";
    private const string WindowTitle = "Norvale Cabin Designer";
    private const string WalledProject = "Idle200Walls";
    private const int WalledPlanWalls = 200;

    private static readonly TimeSpan Measured = TimeSpan.FromSeconds(10);

    // A still window asked to end (SIGTERM) closes, saving, within this.
    private static readonly TimeSpan ExitBudget = TimeSpan.FromSeconds(1);

    // Longer than the plan's start-up work (2 s) and than the start screen's caret, which stops blinking 5 s after it got the focus.
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(6);

    // The app's scenes measured still: every scene the program registers, the plan also crowded.
    private static readonly (string[] Arguments, string Name)[] Scenes =
    [
        (["--scene", "0"], "start screen"),
        (["--scene", "1"], "plan"),
        (["--scene", "1", "--project", WalledProject], $"plan with {WalledPlanWalls} inner walls"),
        (["--scene", "2"], "3D view"),
    ];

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
            using var x = StartDisplay(out var display);
            if (display is null)
            {
                return 3;
            }

            WriteWalledProject(data.FullName);
            var ok = true;
            foreach (var (arguments, name) in Scenes)
            {
                var still = MeasureStill(program, display, data.FullName, arguments);
                if (still is not { } measured)
                {
                    return 3;
                }

                var (share, ended) = measured;
                var within = share < IdleBudget && ended < ExitBudget;
                ok &= within;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{string.Join(' ', arguments)} ({name}) still: {share:P2} of one core over {Measured.TotalSeconds:0} s (budget {IdleBudget:P1}), ended {ended.TotalSeconds:F2} s after SIGTERM (budget {ExitBudget.TotalSeconds:0} s) {(within ? "OK" : "OVER BUDGET")}"));
            }

            foreach (var drag in Drags)
            {
                var rates = MeasureDrag(program, display, data.FullName, drag.Scene, drag.X, drag.Y);
                if (rates is null)
                {
                    return 3;
                }

                // The band holds the rate over the whole drag; a single second's line may hold a frame of its neighbour.
                var fps = rates.Select(static r => r.Drawn / r.Seconds).ToArray();
                var mean = rates.Sum(static r => r.Drawn) / rates.Sum(static r => r.Seconds);
                var inBand = mean >= MinDragFps && mean <= MaxDragFps;
                ok &= inBand;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"drag on scene {drag.Scene} ({drag.Name}): {mean:F1} frames per second over {rates.Length} seconds (band {MinDragFps:0} to {MaxDragFps:0}) {(inBand ? "OK" : "OUT OF BAND")}, slowest second {fps.Min():F1}, fastest {fps.Max():F1}"));
            }

            return ok ? 0 : 1;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The 3D view orbited on the software renderer as a two-core machine has it
    /// (<see cref="OrbitRendererThreads"/> threads), the frame cap lifted: the frames drawn each
    /// second while the building is dragged round, from 1280 × 800. Budget: 30 a second at least.
    /// Arguments: [--program PATH-TO-NorvaleCabin.dll]; exit code 1 under budget, 3 when the run failed.
    /// </summary>
    public static int RunOrbit(string[] args)
    {
        string? program = args.Length == 2 && args[0] == "--program" ? Path.GetFullPath(args[1]) : null;
        if (args.Length > 0 && program is null)
        {
            Console.Error.WriteLine($"orbit [--program NorvaleCabin.dll]: '{string.Join(' ', args)}' is not understood.");
            return 2;
        }

        program ??= RenderBenchmark.BuildProgram();
        if (program is null)
        {
            return 3;
        }

        var data = Directory.CreateTempSubdirectory("norvale-orbit-bench-");
        try
        {
            using var x = StartDisplay(out var display);
            if (display is null)
            {
                return 3;
            }

            var threads = new Dictionary<string, string> { ["LP_NUM_THREADS"] = OrbitRendererThreads.ToString(CultureInfo.InvariantCulture) };
            var rates = MeasureDrag(program, display, data.FullName, 2, 640, 650, threads, "--max-fps", UncappedFps);
            if (rates is null)
            {
                return 3;
            }

            var fps = rates.Select(static r => r.Drawn / r.Seconds).ToArray();
            var mean = rates.Sum(static r => r.Drawn) / rates.Sum(static r => r.Seconds);
            var ok = mean >= MinOrbitFps;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"orbit of the default cabin at 1280 x 800, LP_NUM_THREADS={OrbitRendererThreads}, uncapped: {mean:F1} frames per second ({1000 / mean:F1} ms a frame) over {rates.Length} seconds (budget {MinOrbitFps:0}) {(ok ? "OK" : "UNDER BUDGET")}, slowest second {fps.Min():F1}, fastest {fps.Max():F1}"));
            return ok ? 0 : 1;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    // The share of one core over the still time, then how long the sleeping program takes to end on SIGTERM.
    private static (double Share, TimeSpan Ended)? MeasureStill(string program, string display, string dataDir, string[] arguments)
    {
        using var app = Start(RenderBenchmark.Dotnet, [program, .. arguments, "--data-dir", dataDir], display);
        if (WaitForWindow(display, app) is null)
        {
            return null;
        }

        Thread.Sleep(Settle);
        var used = app.ProcessorTime;
        var clock = Stopwatch.StartNew();
        Thread.Sleep(Measured);
        var share = (app.ProcessorTime - used).TotalSeconds / clock.Elapsed.TotalSeconds;

        clock.Restart();
        using (var term = Process.Start("kill", ["-TERM", app.ProcessId.ToString(CultureInfo.InvariantCulture)]))
        {
            term.WaitForExit();
        }

        // A program that lost the request is ended by its disposal; the time then shows the wait.
        app.WaitForExit(ExitBudget + ExitBudget);
        return (share, clock.Elapsed);
    }

    private static (int Drawn, double Seconds)[]? MeasureDrag(string program, string display, string dataDir, int scene, int x, int y, IReadOnlyDictionary<string, string>? environment = null, params string[] more)
    {
        using var app = Start(RenderBenchmark.Dotnet, [program, "--scene", scene.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir, "--log-fps", .. more], display, environment);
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

        // A line a second, from a timer: the first two may cover time before the press.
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

    // "FrameRate::drawn 60 ticks 60 steps 50 seconds 1.001"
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

    // A 10 x 12 m cabin with four bands of 50 upright inner walls 0.18 m apart, saved as a project of the data folder.
    private static void WriteWalledProject(string dataDir)
    {
        var cabin = new CurrentCabin { ProjectName = WalledProject };
        cabin.BuildingDimentions = new Vector3(Norvale.Constants.maxBuildingWidth, 2.1f, Norvale.Constants.maxBuildingLength);
        var walls = new LineSegment[WalledPlanWalls];
        const float z = Norvale.Constants.topViewElementsZ;
        for (var i = 0; i < walls.Length; i++)
        {
            var x = -4.5f + (i % 50 * 0.18f);
            var bottom = -4.8f + (i / 50 * 3f);
            walls[i] = new LineSegment(new Vector3(x, bottom, z), new Vector3(x, bottom + 2.6f, z));
        }

        cabin.InnerWallsPositions = walls;
        using var host = new HeadlessHost();
        if (!CabinSerializer.Serialize(cabin))
        {
            throw new InvalidOperationException("The 200-wall project was not written.");
        }

        var name = Path.GetFileName(CabinSerializer.PathOf(WalledProject));
        File.Copy(CabinSerializer.PathOf(WalledProject), Path.Combine(dataDir, name), overwrite: true);
    }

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
    // A 1280 x 800 display of its own; its name (":N"), or null, said on the error stream, when Xvfb does not start.
    private static RunningProgram StartDisplay(out string? display)
    {
        var x = Start("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x800x24", "-nolisten", "tcp"], display: null);
        var number = WaitForLine(x, static l => l.Length > 0 && l.All(char.IsAsciiDigit), TimeSpan.FromSeconds(20));
        if (number is null)
        {
            Console.Error.WriteLine("Xvfb did not start:\n" + x);
        }

        display = number is null ? null : ":" + number;
        return x;
    }

    private static RunningProgram Start(string file, IEnumerable<string> arguments, string? display, IReadOnlyDictionary<string, string>? environment = null)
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

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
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
