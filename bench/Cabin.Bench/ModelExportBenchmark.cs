using System.Diagnostics;
using Norvale.Engine.Testing;
using Norvale.Entities;
using Norvale.Export;

namespace Norvale.Bench;

/// <summary>
/// The send's 3D model, for the default cabin and the large one of the volume benchmark: the 3D
/// view built off screen from the model, settled and read into parts, which the send does in one
/// frame on the main thread (budget: the send's frame budget, 50 ms, median), and the glb written
/// from them, which the send does off the main thread with the photos (reported, no budget).
/// </summary>
internal static class ModelExportBenchmark
{
    private const int Warmups = 3;
    private const int Exports = 15;
    private const double BudgetMs = 50.0;

    /// <summary>Exit code 1 when either export is over budget.</summary>
    public static int Run(string[] args)
    {
        _ = args;
        var small = Measure("default cabin 4 x 4 m", static _ => { });
        var large = Measure("10 x 12 m, 30 inner walls, 60 objects", VolumeBenchmark.Large);
        return small < BudgetMs && large < BudgetMs ? 0 : 1;
    }

    private static double Measure(string name, Action<CurrentCabin> model)
    {
        using var host = new HeadlessHost(withDataFolder: false);
        CabinApp.ResetStatics();
        CabinApp.Install();
        model(CabinApp.Cabin);
        var times = new List<double>();
        var writes = new List<double>();
        var bytes = 0;
        for (var i = 0; i < Warmups + Exports; i++)
        {
            var started = Stopwatch.GetTimestamp();
            var parts = ModelExport.PartsFromModel(CabinApp.Cabin);
            var built = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            bytes = GlbWriter.Write(parts, name).Length;
            if (i >= Warmups)
            {
                times.Add(built);
                writes.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds - built);
            }
        }

        times.Sort();
        writes.Sort();
        var median = times[times.Count / 2];
        Console.WriteLine($"{name}: main thread median {median:F2} ms, max {times[^1]:F2} ms over {Exports} exports (budget {BudgetMs} ms) {(median < BudgetMs ? "OK" : "OVER BUDGET")}; glb write off it median {writes[writes.Count / 2]:F2} ms, {bytes / 1024.0:F0} KiB");
        return median;
    }
}
