using System.Diagnostics;
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;
using Norvale.Engine.Testing;
using Norvale.Entities;
using Norvale.Scenes;
using Norvale.Templates;
using Norvale.TopView;

namespace Norvale.Bench;

/// <summary>
/// An inner wall dragged through the plan with the pointer: the engine time of each fixed step
/// (p99) and the memory it allocates, on the default cabin with that one wall (budget 0.5 ms) and
/// on a 10 x 12 m cabin with 50 inner walls and 100 doors and windows (budget 2 ms). Both stay
/// under 16 KiB per step.
/// </summary>
internal static class WallDragBenchmark
{
    private const int DragSteps = 400;
    private const double CrowdedBudgetMs = 2;
    private const double DefaultBudgetMs = 0.5;
    private const double AllocationBudget = 16 * 1024;

    public static int Run(string[] args)
    {
        _ = args;
        var ok = Measure("default 4 x 4 m cabin, 1 inner wall", crowded: false, DefaultBudgetMs);
        ok &= Measure("10 x 12 m cabin, 50 inner walls around the dragged one", crowded: true, CrowdedBudgetMs);
        return ok ? 0 : 1;
    }

    private static bool Measure(string title, bool crowded, double budgetMs)
    {
        using var host = new HeadlessHost(withDataFolder: false);
        CabinApp.ResetStatics();
        CabinApp.Install();
        Screen.SetSize(1280, 800);
        if (crowded)
        {
            CabinApp.Cabin.BuildingDimentions = new Vector3(Constants.maxBuildingWidth, 2.1f, Constants.maxBuildingLength);
        }

        var runtime = host.Runtime;
        runtime.Scenes.LoadImmediate(PlanScene.BuildIndex);
        runtime.Frame(runtime.Time.FixedDeltaTime);
        var dragged = Populate(crowded);
        runtime.RunSeconds(0.5f);

        var walls = World.FindAll<DraggableLineBehaviour>().Length;
        var objects = World.FindAll<LineOverlapObjectBehaviour>().Count(static o => !o.IsRemoved);
        // Warm the path once, then measure.
        Drag(runtime, dragged, DragSteps / 4, out _, out _);
        runtime.RunSeconds(0.3f);
        var times = Drag(runtime, dragged, DragSteps, out var allocated, out var moved);
        Array.Sort(times);
        var p99 = times[(int)(times.Length * 0.99)];
        var perStep = allocated / (double)DragSteps;
        var ok = p99 < budgetMs && perStep < AllocationBudget;
        Console.WriteLine($"{title}: {walls} inner walls, {objects} doors and windows; the wall moved up to {moved:F2} m");
        Console.WriteLine($"  wall drag: p99 {p99:F3} ms per fixed step, median {times[times.Length / 2]:F3} ms (budget {budgetMs} ms); allocated {perStep / 1024:F2} KiB per step (budget 16 KiB) {(ok ? "OK" : "OVER BUDGET")}");
        return ok;
    }

    // The dragged wall lies in a free band across the middle; the crowded plan has walls and
    // openings all around it.
    private static LineRenderer Populate(bool crowded)
    {
        var template = Assets.Load<InnerWallTemplate>(InnerWallTemplate.Path)!;
        var hub = World.Find<LinePlacementBehaviour>()!.LinesHub;
        var window = CabinCatalog.Find("WindowSmall")!.TopViewTemplate!;
        var openings = new List<LineOverlapObjectBehaviour>();
        var dragged = template.Instantiate(new Vector3(-1, 1, 0), new Vector3(1, 1, 0), hub);
        if (!crowded)
        {
            return dragged;
        }

        openings.Add(PlanFrameBenchmark.Place(window, new Vector3(0, 1, 0)));
        for (var c = 0; c < 13; c++)
        {
            var x = -4.5f + (0.75f * c);
            foreach (var y0 in new[] { -4.5f, 4.5f })
            {
                var wall = template.Instantiate(new Vector3(x, y0, 0), new Vector3(x, y0 + 2f, 0), hub);
                openings.Add(PlanFrameBenchmark.Place(window, Vector3.Lerp(wall.GetPosition(0), wall.GetPosition(1), 0.25f)));
                openings.Add(PlanFrameBenchmark.Place(window, Vector3.Lerp(wall.GetPosition(0), wall.GetPosition(1), 0.75f)));
            }
        }

        for (var r = 0; r < 12; r++)
        {
            var y = -2.0f + (0.55f * r);
            foreach (var x0 in new[] { -4.8f, 3.0f })
            {
                var wall = template.Instantiate(new Vector3(x0, y, 0), new Vector3(x0 + 1.8f, y, 0), hub);
                openings.Add(PlanFrameBenchmark.Place(window, Vector3.Lerp(wall.GetPosition(0), wall.GetPosition(1), 0.25f)));
                openings.Add(PlanFrameBenchmark.Place(window, Vector3.Lerp(wall.GetPosition(0), wall.GetPosition(1), 0.75f)));
            }
        }

        var frame = World.Find<VolumetricView.WorkingAreaInitializeBehaviour>()!;
        foreach (var (wall, count) in new[] { (frame.topLine, 10), (frame.bottomLine, 10), (frame.leftLine, 12), (frame.rightLine, 12) })
        {
            for (var i = 0; i < count; i++)
            {
                openings.Add(PlanFrameBenchmark.Place(window, Vector3.Lerp(wall.GetPosition(0), wall.GetPosition(1), (i + 0.5f) / count)));
            }
        }

        Runtime.Current.RunSeconds(0.1f);
        foreach (var opening in openings)
        {
            opening.EndCreation();
        }

        return dragged;
    }

    private static double[] Drag(Runtime runtime, LineRenderer wall, int steps, out long allocated, out float moved)
    {
        var camera = Camera.Main!;
        Vector2 Screen(Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }

        var start = wall.MidPoint();
        var driver = new InputDriver(runtime);
        driver.Press(Screen(start));
        driver.Frame(4);
        var times = new double[steps];
        moved = 0f;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++)
        {
            // Up and down over a metre and a half, and a little sideways.
            var t = (i % 100) / 100f;
            var offset = (t < 0.5f ? t : 1 - t) * 3f;
            driver.Feed.SetTouch(0, Screen(start + new Vector3(offset * 0.3f, offset, 0)));
            var watch = Stopwatch.StartNew();
            runtime.Frame(runtime.Time.FixedDeltaTime);
            times[i] = watch.Elapsed.TotalMilliseconds;
            moved = MathF.Max(moved, Vector3.Distance(start, wall.MidPoint()));
        }

        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        driver.Release();
        driver.Frame(4);
        return times;
    }
}
