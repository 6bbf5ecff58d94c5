using System.Diagnostics;
using Norvale.Engine;
using Norvale.Scenes;
using Norvale.TopView;
using Norvale.UI;

namespace Norvale.Bench;

/// <summary>
/// Opening crowded plans (<see cref="CrowdedPlan"/>) restored from the model, to the end of the
/// first frame: 0, 50 and 200 inner walls (budget 20 ms at 200), 0, 100 and 400 objects (budget
/// 25 ms at 400), the cost per added wall or object of each step (growth near linear: the later
/// step at most twice the earlier), and every frame of the first second after opening the plan of
/// 200 walls and 400 objects (budget 50 ms a frame: the restored doors and windows attach, the
/// hubs catch up). <c>--write DIR</c> instead writes that plan as the project "crowded" into DIR,
/// to be opened in the program (<c>--data-dir DIR --scene 1 --project crowded</c>).
/// </summary>
internal static class PlanOpenBenchmark
{
    public const string ProjectName = "crowded";

    private const int WarmupOpens = 3;
    private const int MeasuredOpens = 9;
    private const double WallsBudgetMs = 20;
    private const double ObjectsBudgetMs = 25;
    private const double FrameBudgetMs = 50;
    private const double GrowthLimit = 2;
    private const int Walls = 200;
    private const int Objects = 400;
    private const float FrameTime = 1f / 60;

    public static int Run(string[] args)
    {
        using var host = PlanOpenTimer.Host();
        if (args.Length == 2 && args[0] == "--write")
        {
            return Write(args[1]) ? 0 : 1;
        }

        var runtime = host.Runtime;
        var ok = Series(runtime, "inner walls", [0, 50, Walls], static n => (n, 0), WallsBudgetMs);
        ok &= Series(runtime, "objects", [0, 100, Objects], static n => (0, n), ObjectsBudgetMs);
        ok &= FirstSecond(runtime);
        return ok ? 0 : 1;
    }

    private static bool Series(Runtime runtime, string what, int[] sizes, Func<int, (int Walls, int Objects)> plan, double budgetMs)
    {
        var medians = new double[sizes.Length];
        for (var i = 0; i < sizes.Length; i++)
        {
            var (walls, objects) = plan(sizes[i]);
            var opens = PlanOpenTimer.Opens(runtime, WarmupOpens, MeasuredOpens, r => Open(r, walls, objects));
            medians[i] = opens[opens.Length / 2];
            runtime.RunSeconds(0.5f);
            Console.WriteLine($"{what} {sizes[i],4}: open to first frame median {medians[i]:F2} ms, worst {opens[^1]:F2} ms, {LastOpenAllocated / 1024.0 / 1024:F1} MiB allocated, {LastOpenCollections} collections; on the plan: {Census()}");
        }

        var early = (medians[1] - medians[0]) / (sizes[1] - sizes[0]);
        var late = (medians[2] - medians[1]) / (sizes[2] - sizes[1]);
        var linear = late <= GrowthLimit * Math.Max(early, 0.001);
        var within = medians[^1] < budgetMs;
        Console.WriteLine($"  per added {what}: {early * 1000:F1} us, then {late * 1000:F1} us ({(linear ? "near linear" : "GROWS FASTER THAN LINEAR")}); {sizes[^1]} within {budgetMs} ms {(within ? "OK" : "OVER BUDGET")}");
        return linear && within;
    }

    // The plan's first second as the window sees it: a frame every 1/60 s.
    private static bool FirstSecond(Runtime runtime)
    {
        var worst = 0.0;
        var worstAt = 0;
        for (var turn = 0; turn < WarmupOpens + 1; turn++)
        {
            worst = Open(runtime, Walls, Objects);
            worstAt = 0;
            for (var frame = 1; frame <= 60; frame++)
            {
                var watch = Stopwatch.StartNew();
                runtime.Frame(FrameTime);
                var ms = watch.Elapsed.TotalMilliseconds;
                if (ms > worst)
                {
                    worst = ms;
                    worstAt = frame;
                }
            }
        }

        var ok = worst < FrameBudgetMs;
        Console.WriteLine($"first second after opening {Walls} walls and {Objects} objects: worst frame {worst:F2} ms (frame {worstAt}; budget {FrameBudgetMs} ms) {(ok ? "OK" : "OVER BUDGET")}; on the plan: {Census()}");
        return ok;
    }

    /// <summary>
    /// From the start scene, as the customer opens a plan: the previous plan's teardown is not the
    /// open's. The load to the end of the first frame, in milliseconds.
    /// </summary>
    public static double Open(Runtime runtime, int walls, int objects)
    {
        runtime.Scenes.LoadImmediate(StartScene.BuildIndex);
        runtime.Frame(runtime.Time.FixedDeltaTime);
        CrowdedPlan.Fill(CabinApp.Cabin, walls, objects);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var collections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        var watch = Stopwatch.StartNew();
        runtime.Scenes.LoadImmediate(PlanScene.BuildIndex);
        runtime.Frame(runtime.Time.FixedDeltaTime);
        watch.Stop();
        LastOpenAllocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        LastOpenCollections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - collections;
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>What the last <see cref="Open"/> allocated, in bytes.</summary>
    public static long LastOpenAllocated { get; private set; }

    /// <summary>The garbage collections (of any generation) during the last <see cref="Open"/>.</summary>
    public static int LastOpenCollections { get; private set; }

    /// <summary>What stands on the open plan: a plan that lost pieces while it opened would measure less than it claims.</summary>
    public static string Census()
    {
        var walls = World.FindAll<DraggableLineBehaviour>().Length;
        var openings = World.FindAll<LineOverlapObjectBehaviour>().Count(static o => !o.IsRemoved);
        return $"{walls} inner walls, {openings} windows, {World.FindAll<DraggableObjectBehavior>().Length} chairs, {World.FindAll<CommentaryBehaviour>().Length} comments";
    }

    private static bool Write(string folder)
    {
        Directory.CreateDirectory(folder);
        Runtime.Current.DataPath = Path.GetFullPath(folder);
        CabinSerializer.ResetStatics();
        var cabin = CabinApp.Cabin;
        CrowdedPlan.Fill(cabin, Walls, Objects);
        cabin.ProjectName = ProjectName;
        var written = CabinSerializer.Serialize(cabin);
        Console.WriteLine(written ? $"wrote {CabinSerializer.PathOf(ProjectName)}" : $"could not write the project into {folder}");
        return written;
    }
}
