using System.Diagnostics;
using System.Globalization;

namespace Norvale.Bench;

/// <summary>
/// The real desktop program drawing its render benchmark scene (200 plan lines, 100 sprites,
/// 100 labels, 20 lit timber meshes) in a 1280 × 800 window: on DISPLAY when one is set, else
/// under xvfb-run. The program times its renderer itself, GPU work included, and logs one line;
/// this reads it, and the UI bridge's sync of the model logged beside it. Budget: under 8 ms per frame on average.
/// </summary>
internal static class RenderBenchmark
{
    private const int BenchScene = 952;
    private const int DefaultFrames = 300;
    private const double BudgetMs = 8.0;
    private const string ResultPrefix = "RenderBench::";
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    private const int VolumeScene = 2;

    /// <summary>A frame of the 3D view must take under this for 30 frames per second.</summary>
    private const double VolumeBudgetMs = 1000.0 / 30;

    /// <summary>Arguments: [FRAMES] [--program PATH-TO-NorvaleCabin.dll]. Exit code 1 when over budget, 3 when the run failed.</summary>
    public static int Run(string[] args) => Run(args, BenchScene, BudgetMs);

    /// <summary>The same for the 3D view of the default cabin.</summary>
    public static int RunVolume(string[] args) => Run(args, VolumeScene, VolumeBudgetMs);

    private static int Run(string[] args, int scene, double budgetMs)
    {
        var frames = DefaultFrames;
        string? program = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--program" && i + 1 < args.Length)
            {
                program = Path.GetFullPath(args[++i]);
            }
            else if (!int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1)
            {
                Console.Error.WriteLine($"render [FRAMES] [--program NorvaleCabin.dll]: '{args[i]}' is not understood.");
                return 2;
            }
        }

        program ??= BuildProgram();
        if (program is null)
        {
            return 3;
        }

        var data = Directory.CreateTempSubdirectory("norvale-render-bench-");
        try
        {
            var output = RunProgram(program, scene, frames, data.FullName, out var exitCode);
            var lines = output.Split('\n').Select(l => l.Trim()).ToArray();
            var line = lines.FirstOrDefault(l => l.StartsWith(ResultPrefix, StringComparison.Ordinal));
            if (exitCode != 0 || line is null)
            {
                Console.Error.WriteLine($"The program ended with code {exitCode} and logged no result:\n{output}");
                return 3;
            }

            // A scene the renderer could not draw is quick to draw: such a time means nothing.
            var errors = lines.Where(l => l.StartsWith("error:", StringComparison.OrdinalIgnoreCase)).ToArray();
            if (errors.Length > 0)
            {
                Console.Error.WriteLine("The program logged errors, so its time is not the scene's:\n" + string.Join('\n', errors));
                return 3;
            }

            var mean = Number(line, "mean");
            var median = Number(line, "median");
            var p95 = Number(line, "p95");
            Console.WriteLine($"lines {Count(line, "lines")}, sprites {Count(line, "sprites")}, labels {Count(line, "labels")}, meshes {Count(line, "meshes")}, window {Word(line, "window")}");
            Console.WriteLine($"mean {mean:F3} ms per frame (budget {budgetMs:F1} ms) {(mean < budgetMs ? "OK" : "OVER BUDGET")}; median {median:F3} ms, p95 {p95:F3} ms over {Count(line, "frames")} frames, {Word(line, "allocated")} KiB allocated per frame, {Word(line, "uploads")} texture uploads; UI sync {Word(line, "ui-sync")} ms and {Word(line, "ui-allocated")} B allocated per frame");
            return mean < budgetMs ? 0 : 1;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    // A Release build of the program, so the figure is the one users get.
    internal static string? BuildProgram()
    {
        var root = RepositoryRoot();
        if (root is null)
        {
            Console.Error.WriteLine("Norvale.sln was not found above the benchmark; pass --program PATH.");
            return null;
        }

        var project = Path.Combine(root, "src", "Cabin.Desktop", "Cabin.Desktop.csproj");
        var build = Start(Dotnet, ["build", project, "-c", "Release", "--nologo", "-v", "q"], display: null);
        var output = Wait(build, out var exitCode);
        if (exitCode != 0)
        {
            Console.Error.WriteLine("The desktop program did not build:\n" + output);
            return null;
        }

        return Path.Combine(root, "src", "Cabin.Desktop", "bin", "Release", "net10.0", "NorvaleCabin.dll");
    }

    private static string RunProgram(string program, int scene, int frames, string dataDir, out int exitCode)
    {
        string[] arguments = [program, "--scene", $"{scene}", "--bench-frames", $"{frames}", "--data-dir", dataDir];
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var process = string.IsNullOrEmpty(display)
            ? Start("xvfb-run", ["-a", "-s", "-screen 0 1280x800x24", Dotnet, .. arguments], display: null)
            : Start(Dotnet, arguments, display);
        return Wait(process, out exitCode);
    }

    internal static string Dotnet =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    private static Process Start(string file, IEnumerable<string> arguments, string? display)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        return Process.Start(start) ?? throw new InvalidOperationException($"{file} could not be started.");
    }

    private static string Wait(Process process, out int exitCode)
    {
        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Timeout))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                exitCode = -1;
                return $"timed out after {Timeout.TotalSeconds:0} s\n{output.Result}{errors.Result}";
            }

            process.WaitForExit();
            exitCode = process.ExitCode;
            return output.Result + errors.Result;
        }
    }

    private static string? RepositoryRoot()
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

    // The result line is "RenderBench::scene 952 window 1280x800 lines 200 ... mean 5.123 ms ...": each value follows its name.
    private static string Word(string line, string key)
    {
        var words = line[ResultPrefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var at = Array.IndexOf(words, key);
        return at >= 0 && at + 1 < words.Length ? words[at + 1] : throw new FormatException($"The result line has no {key}: {line}");
    }

    private static int Count(string line, string key) => int.Parse(Word(line, key), CultureInfo.InvariantCulture);

    private static double Number(string line, string key) => double.Parse(Word(line, key), CultureInfo.InvariantCulture);
}
