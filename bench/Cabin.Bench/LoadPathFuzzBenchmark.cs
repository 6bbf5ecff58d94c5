using Norvale.Cabin.Tests.Helpers;
using Norvale.Engine;
using Norvale.Engine.Testing;

namespace Norvale.Bench;

/// <summary>
/// The long run of the load-path fuzz test: mutated project files through the whole load path.
/// Optional arguments: the number of inputs (default 100000) and the seed. Exit code 1 for any
/// fault (a throw, a refusal that changed the model, an input over 100 ms).
/// </summary>
internal static class LoadPathFuzzBenchmark
{
    private static readonly TimeSpan Budget = TimeSpan.FromMilliseconds(100);

    public static int Run(string[] args)
    {
        var inputs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 100_000;
        var seed = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 20261224;
        Debug.ConsoleEnabled = false;
        using var host = new HeadlessHost();
        CabinApp.ResetStatics();
        CabinApp.Install();
        var report = new LoadPathFuzzer(seed, LoadPathFuzzer.SeedDocument()).Run(inputs, CabinApp.Cabin, Budget, maxFaults: 100);
        CabinApp.ResetStatics();

        Console.WriteLine($"fuzz: {report.Inputs} mutated project files (seed {seed}) in {report.Total.TotalSeconds:0.0} s: {report.Loaded} loaded, {report.Refused} refused, {report.Faults.Count} faults");
        Console.WriteLine($"  slowest input  {report.Slowest.TotalMilliseconds,8:0.00} ms   budget {Budget.TotalMilliseconds:0} ms   {(report.Slowest <= Budget ? "ok" : "OVER")}");
        foreach (var fault in report.Faults)
        {
            Console.WriteLine("  " + fault);
        }

        return report.Faults.Count == 0 ? 0 : 1;
    }
}
