using Norvale.Engine;
using Norvale.Engine.Testing;
using Norvale.Entities;
using Norvale.Scenes;
using Norvale.UI;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Norvale.Bench;

/// <summary>
/// The start scene with 1,000 saved projects in the data folder: the time from loading the scene
/// to the end of its first frame (headless: the listing and the building of the entries).
/// Optional argument: the number of projects.
/// </summary>
internal static class SavedProjectsBenchmark
{
    private const int Rounds = 5;
    private static readonly TimeSpan Budget = TimeSpan.FromMilliseconds(200);

    public static int Run(string[] args)
    {
        var projects = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 1000;
        Debug.ConsoleEnabled = false;
        using var host = new HeadlessHost();
        CabinApp.ResetStatics();
        CabinApp.Install();
        for (var i = 0; i < projects; i++)
        {
            CabinSerializer.Serialize(new CurrentCabin { ProjectName = $"Cabin {i:0000}" });
        }

        var slowest = TimeSpan.Zero;
        for (var round = 0; round <= Rounds; round++)
        {
            var clock = Stopwatch.StartNew();
            host.Runtime.Scenes.LoadImmediate(StartScene.BuildIndex);
            host.Frame();
            clock.Stop();
            if (round > 0 && clock.Elapsed > slowest)
            {
                slowest = clock.Elapsed;
            }
        }

        CabinApp.ResetStatics();
        Console.WriteLine($"startlist: the start scene with {projects} saved projects, load to the end of the first frame, slowest of {Rounds} rounds after a warm-up");
        Console.WriteLine($"  first frame     {slowest.TotalMilliseconds,8:0.0} ms   budget {Budget.TotalMilliseconds:0} ms   {(slowest <= Budget ? "ok" : "OVER")}");
        return slowest <= Budget ? 0 : 1;
    }
}
