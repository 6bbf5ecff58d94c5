using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.Testing;

namespace Norvale.Bench;

/// <summary>The plan benchmarks' common part: a headless app on a 1280 x 800 screen, and warm, timed opens of the plan.</summary>
internal static class PlanOpenTimer
{
    public static HeadlessHost Host()
    {
        var host = new HeadlessHost(withDataFolder: false);
        CabinApp.ResetStatics();
        CabinApp.Install();
        Screen.SetSize(1280, 800);
        return host;
    }

    /// <summary>Opens the plan <paramref name="warmup"/> times untimed, then <paramref name="measured"/> times; the times sorted.</summary>
    public static double[] Opens(Runtime runtime, int warmup, int measured, Func<Runtime, double> open)
    {
        for (var i = 0; i < warmup; i++)
        {
            open(runtime);
        }

        var opens = new double[measured];
        for (var i = 0; i < measured; i++)
        {
            opens[i] = open(runtime);
        }

        Array.Sort(opens);
        return opens;
    }

    /// <summary>Prints the median open against its budget; true when within it.</summary>
    public static bool Report(double[] sortedOpens, double budgetMs)
    {
        var open = sortedOpens[sortedOpens.Length / 2];
        Console.WriteLine($"open to first frame: median {open:F2} ms, worst {sortedOpens[^1]:F2} ms (budget {budgetMs} ms) {(open < budgetMs ? "OK" : "OVER BUDGET")}");
        return open < budgetMs;
    }
}
