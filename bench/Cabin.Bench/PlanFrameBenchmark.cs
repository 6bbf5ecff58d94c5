using System.Diagnostics;
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;
using Norvale.Engine.Testing;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.Scenes;
using Norvale.TopView;
using Norvale.VolumetricView;

namespace Norvale.Bench;

/// <summary>
/// The plan scene of a 10 x 12 m cabin with a door and a window on every outer wall: the engine
/// time from the load to the end of its first frame (budget 30 ms), and the engine time of each
/// fixed step while a door is dragged along its wall (p99 budget 0.5 ms). Warm opens first, so
/// the figures are the program's, not the JIT's.
/// </summary>
internal static class PlanFrameBenchmark
{
    private const int WarmupOpens = 5;
    private const int MeasuredOpens = 30;
    private const int DragSteps = 400;
    private const double OpenBudgetMs = 30;
    private const double StepBudgetMs = 0.5;

    /// <summary>Exit code 1 when a figure is over its budget.</summary>
    public static int Run(string[] args)
    {
        _ = args;
        using var host = PlanOpenTimer.Host();
        var cabin = CabinApp.Cabin;
        cabin.BuildingDimentions = new Vector3(Constants.maxBuildingWidth, 2.1f, Constants.maxBuildingLength);
        var runtime = host.Runtime;
        var opens = PlanOpenTimer.Opens(runtime, WarmupOpens, MeasuredOpens, Open);
        var steps = Drag(runtime);
        Array.Sort(steps);
        var p99 = steps[(int)(steps.Length * 0.99)];
        var objects = World.FindAll<LineOverlapObjectBehaviour>().Length;
        Console.WriteLine($"plan 10 x 12 m, wall objects {objects}");
        var openWithin = PlanOpenTimer.Report(opens, OpenBudgetMs);
        Console.WriteLine($"door drag: p99 {p99:F3} ms per fixed step, median {steps[steps.Length / 2]:F3} ms (budget {StepBudgetMs} ms) {(p99 < StepBudgetMs ? "OK" : "OVER BUDGET")}");
        return openWithin && p99 < StepBudgetMs ? 0 : 1;
    }

    // Load, put a door and a window on each outer wall as the plan builder restores them, run the
    // first frame. The objects finish their creation 0.1 s later, as at the plan's start-up.
    private static double Open(Runtime runtime)
    {
        var watch = Stopwatch.StartNew();
        runtime.Scenes.LoadImmediate(PlanScene.BuildIndex);
        var frame = World.Find<WorkingAreaInitializeBehaviour>()!;
        var door = CabinCatalog.Find("Door900")!.TopViewTemplate!;
        var window = CabinCatalog.Find("WindowMedium")!.TopViewTemplate!;
        var created = new List<LineOverlapObjectBehaviour>(8);
        foreach (var wall in new[] { frame.topLine, frame.bottomLine, frame.leftLine, frame.rightLine })
        {
            var a = wall.GetPosition(0);
            var b = wall.GetPosition(1);
            created.Add(Place(door, Vector3.Lerp(a, b, 0.3f)));
            created.Add(Place(window, Vector3.Lerp(a, b, 0.7f)));
        }

        runtime.Frame(runtime.Time.FixedDeltaTime);
        watch.Stop();
        runtime.RunSeconds(0.1f);
        foreach (var item in created)
        {
            item.EndCreation();
        }

        runtime.RunSeconds(0.2f);
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>A door or window put where the plan builder would restore it; it finishes its creation later.</summary>
    internal static LineOverlapObjectBehaviour Place(Template template, Vector3 at)
    {
        var item = template.Instantiate<LineOverlapObjectBehaviour>();
        item.Transform.Position = at with { Z = Constants.topViewElementsZ };
        return item;
    }

    private static double[] Drag(Runtime runtime)
    {
        runtime.Frame(runtime.Time.FixedDeltaTime);
        var door = World.FindAll<LineOverlapObjectBehaviour>().First(d => d.Type == Norvale.TopView.AssetType.door && d.IsInitialized && !d.IsRemoved);
        var camera = Camera.Main!;
        Vector2 Screen(Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }

        var start = door.Transform.Position;
        var line = door.Line!;
        var along = Vector3.Normalize(line.GetPosition(1) - line.GetPosition(0));
        var driver = new InputDriver(runtime);
        driver.Press(Screen(start));
        driver.Frame(8);
        var times = new double[DragSteps];
        var furthest = 0f;
        for (var i = 0; i < DragSteps; i++)
        {
            // Back and forth over a metre of the wall.
            var t = (i % 100) / 100f;
            var offset = (t < 0.5f ? t : 1 - t) * 2f;
            driver.Feed.SetTouch(0, Screen(start + (along * offset)));
            var watch = Stopwatch.StartNew();
            runtime.Frame(runtime.Time.FixedDeltaTime);
            times[i] = watch.Elapsed.TotalMilliseconds;
            furthest = MathF.Max(furthest, Vector3.Distance(start, door.Transform.Position));
        }

        driver.Release();
        // A drag that moved nothing would time nothing.
        Console.WriteLine($"the dragged door went up to {furthest:F2} m along its wall");
        return times;
    }
}
