using System.Diagnostics;
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Engine.Testing;
using Norvale.Templates;
using Norvale.TopView;

namespace Norvale.Bench;

/// <summary>
/// A plan of 100 inner walls, 50 across and 50 along, every one crossing every wall of the other
/// direction. Each fixed step announces a change to all hubs, as a wall drag does, so every
/// collider is refitted and every wall re-split, while one wall moves. Budget: under 0.3 ms and
/// 16 KiB allocated per fixed step.
/// </summary>
internal static class PlanBenchmark
{
    private const int WallsPerDirection = 50;
    private const int WarmupSteps = 200;
    private const int MeasuredSteps = 2000;
    private const double BudgetMs = 0.3;
    private const double BudgetKiB = 16;

    /// <summary>Exit code 1 when the mean step is over either budget.</summary>
    public static int Run(string[] args)
    {
        _ = args;
        using var host = new HeadlessHost(withDataFolder: false);
        CabinApp.ResetStatics();
        CabinApp.Install();
        var template = Assets.Load<WallLineTemplate>(WallLineTemplate.Path)!;
        var segments = new List<LineSegmentsBehaviour>();
        const float span = WallsPerDirection * 0.2f;
        for (var i = 0; i < WallsPerDirection; i++)
        {
            var at = (i + 0.5f) * 0.2f;
            segments.Add(template.Instantiate(new Vector3(0, at, Constants.topViewElementsZ), new Vector3(span, at, Constants.topViewElementsZ)).GetComponent<LineSegmentsBehaviour>()!);
            segments.Add(template.Instantiate(new Vector3(at, 0, Constants.topViewElementsZ), new Vector3(at, span, Constants.topViewElementsZ)).GetComponent<LineSegmentsBehaviour>()!);
        }

        // The dragged wall moves a little every step, so the other walls really see a change.
        var dragged = segments[0].Line;
        var baseY = dragged.GetPosition(0).Y;
        var steps = 0;
        var runtime = host.Runtime;
        void Step()
        {
            var y = baseY + ((steps++ % 10) * 0.01f);
            dragged.SetPosition(0, dragged.GetPosition(0) with { Y = y });
            dragged.SetPosition(1, dragged.GetPosition(1) with { Y = y });
            UpdateHubBehaviour.TriggerUpdateAll();
            runtime.Frame(runtime.Time.FixedDeltaTime);
        }

        for (var i = 0; i < WarmupSteps; i++)
        {
            Step();
        }

        var gcBefore = GC.CollectionCount(0);
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredSteps; i++)
        {
            Step();
        }

        watch.Stop();
        var allocatedKiB = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / 1024.0 / MeasuredSteps;
        var meanMs = watch.Elapsed.TotalMilliseconds / MeasuredSteps;
        var colliders = World.FindAll<Collider2D>().Length;
        var pieces = segments.Sum(s => s.LineSegments.Count);
        Console.WriteLine($"walls {segments.Count}, colliders {colliders}, segments {pieces}");
        Console.WriteLine($"mean {meanMs:F3} ms per fixed step (budget {BudgetMs} ms) {(meanMs < BudgetMs ? "OK" : "OVER BUDGET")}");
        Console.WriteLine($"allocated {allocatedKiB:F1} KiB per step (budget {BudgetKiB} KiB) {(allocatedKiB < BudgetKiB ? "OK" : "OVER BUDGET")}, gen0 collections {GC.CollectionCount(0) - gcBefore}");
        return meanMs < BudgetMs && allocatedKiB < BudgetKiB ? 0 : 1;
    }
}
