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
/// (p99, budget 0.5 ms) and the memory it allocates (under 16 KiB per step), on the default cabin
/// with that one wall, on a 10 x 12 m cabin with 50 inner walls and 100 doors, windows and pieces
/// of furniture, and on the generated plan of 200 inner walls and 400 objects (<see cref="CrowdedPlan"/>).
/// </summary>
internal static class WallDragBenchmark
{
    private const int DragSteps = 400;
    private const double BudgetMs = 0.5;
    private const double AllocationBudget = 16 * 1024;

    // A crowded plan that lost pieces while it was laid out would measure less than it claims.
    private const int CrowdedInnerWalls = 50;
    private const int CrowdedPieces = 100;
    private const int CrowdedWalls = 200;
    private const int CrowdedObjects = 400;

    public static int Run(string[] args)
    {
        _ = args;
        var ok = Measure("default 4 x 4 m cabin, 1 inner wall", crowded: false, BudgetMs);
        ok &= Measure("10 x 12 m cabin, 50 inner walls around the dragged one", crowded: true, BudgetMs);
        ok &= MeasureGenerated(BudgetMs);
        return ok ? 0 : 1;
    }

    // The generated plan leaves a band under the top wall free: a 2 m wall there is dragged
    // along it, past the chairs below, the windows above and 200 walls' worth of labels.
    private static bool MeasureGenerated(double budgetMs)
    {
        using var host = PlanOpenTimer.Host();
        var runtime = host.Runtime;
        PlanOpenBenchmark.Open(runtime, CrowdedWalls, CrowdedObjects);
        var template = Assets.Load<InnerWallTemplate>(InnerWallTemplate.Path)!;
        var hub = World.Find<LinePlacementBehaviour>()!.LinesHub;
        var dragged = template.Instantiate(new Vector3(-3, 6.45f, 0), new Vector3(-1, 6.45f, 0), hub);
        // Past the plan's start-up: the restored objects attached, the wall colliders back to their resting thickness.
        runtime.RunSeconds(2.5f);
        var census = PlanOpenBenchmark.Census();
        Drag(runtime, dragged, DragSteps / 4, Vector3.UnitX, out _, out _);
        runtime.RunSeconds(0.3f);
        var times = Drag(runtime, dragged, DragSteps, Vector3.UnitX, out var allocated, out var moved);
        Array.Sort(times);
        var p99 = times[(int)(times.Length * 0.99)];
        var perStep = allocated / (double)DragSteps;
        var ok = p99 < budgetMs && perStep < AllocationBudget;
        Console.WriteLine($"generated 10 x 12 m plan: {census} and the dragged wall; the wall moved up to {moved:F2} m");
        Console.WriteLine($"  wall drag: p99 {p99:F3} ms per fixed step, median {times[times.Length / 2]:F3} ms (budget {budgetMs} ms); allocated {perStep / 1024:F2} KiB per step (budget 16 KiB) {(ok ? "OK" : "OVER BUDGET")}");
        return ok;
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
        var furniture = World.FindAll<DraggableObjectBehavior>().Length;
        // Warm the path once, then measure.
        var upAndAside = new Vector3(0.3f, 1, 0);
        Drag(runtime, dragged, DragSteps / 4, upAndAside, out _, out _);
        runtime.RunSeconds(0.3f);
        var times = Drag(runtime, dragged, DragSteps, upAndAside, out var allocated, out var moved);
        Array.Sort(times);
        var p99 = times[(int)(times.Length * 0.99)];
        var perStep = allocated / (double)DragSteps;
        var full = !crowded || (walls > CrowdedInnerWalls && objects + furniture >= CrowdedPieces);
        var ok = full && p99 < budgetMs && perStep < AllocationBudget;
        Console.WriteLine($"{title}: {walls} inner walls, {objects} doors and windows, {furniture} pieces of furniture; the wall moved up to {moved:F2} m");
        Console.WriteLine($"  wall drag: p99 {p99:F3} ms per fixed step, median {times[times.Length / 2]:F3} ms (budget {budgetMs} ms); allocated {perStep / 1024:F2} KiB per step (budget 16 KiB) {(ok ? "OK" : full ? "OVER BUDGET" : "PLAN INCOMPLETE")}");
        return ok;
    }

    // The dragged wall (with a window on it) lies in a free band across the middle. Around it:
    // 50 inner walls with a window each, doors and windows on the outer walls, chairs between the
    // inner walls and a bed, a stove and a shower beside the band: 100 pieces in all.
    private static LineRenderer Populate(bool crowded)
    {
        var template = Assets.Load<InnerWallTemplate>(InnerWallTemplate.Path)!;
        var hub = World.Find<LinePlacementBehaviour>()!.LinesHub;
        var window = CabinCatalog.Find("WindowSmall")!.TopViewTemplate!;
        var door = CabinCatalog.Find("Door900")!.TopViewTemplate!;
        var pieces = new List<TopViewAssetBehaviour>();
        var dragged = template.Instantiate(new Vector3(-1, 1, 0), new Vector3(1, 1, 0), hub);
        if (!crowded)
        {
            return dragged;
        }

        pieces.Add(PlanFrameBenchmark.Place(window, new Vector3(0, 1, 0)));
        // Two bands of walls along the bottom and the top, a chair in each gap, and a strip
        // along the outer wall left free for the doors' swing.
        for (var c = 0; c < 13; c++)
        {
            var x = -4.5f + (0.75f * c);
            foreach (var y0 in new[] { -3.8f, 3.8f })
            {
                var wall = template.Instantiate(new Vector3(x, y0, 0), new Vector3(x, y0 + 1.8f, 0), hub);
                pieces.Add(PlanFrameBenchmark.Place(window, Vector3.Lerp(wall.GetPosition(0), wall.GetPosition(1), 0.5f)));
                if (c < 12)
                {
                    pieces.Add(Furniture("Chair", new Vector3(x + 0.375f, y0 + 0.9f, 0)));
                }
            }
        }

        // Rows of short walls against both sides between the bands.
        for (var r = 0; r < 12; r++)
        {
            var y = -1.6f + (0.45f * r);
            foreach (var x0 in new[] { -4.8f, 3.0f })
            {
                var wall = template.Instantiate(new Vector3(x0, y, 0), new Vector3(x0 + 1.8f, y, 0), hub);
                pieces.Add(PlanFrameBenchmark.Place(window, Vector3.Lerp(wall.GetPosition(0), wall.GetPosition(1), 0.5f)));
            }
        }

        pieces.Add(Furniture("SingleBed", new Vector3(-2.2f, 2.3f, 0)));
        pieces.Add(Furniture("WoodStove", new Vector3(2.3f, -1.2f, 0)));
        pieces.Add(Furniture("Shower", new Vector3(2.3f, 2.8f, 0)));
        var frame = World.Find<VolumetricView.WorkingAreaInitializeBehaviour>()!;
        foreach (var (wall, count) in new[] { (frame.topLine, 6), (frame.bottomLine, 5) })
        {
            for (var i = 0; i < count; i++)
            {
                pieces.Add(PlanFrameBenchmark.Place(door, Vector3.Lerp(wall.GetPosition(0), wall.GetPosition(1), (i + 0.5f) / count)));
            }
        }

        foreach (var x in new[] { frame.leftLine.GetPosition(0).X, frame.rightLine.GetPosition(0).X })
        {
            foreach (var y in new[] { -4.3f, -3.4f, -2.5f, 4.3f, 5.3f, 6.3f })
            {
                pieces.Add(PlanFrameBenchmark.Place(window, new Vector3(x, y, 0)));
            }
        }

        Runtime.Current.RunSeconds(0.1f);
        foreach (var piece in pieces)
        {
            piece.EndCreation();
        }

        return dragged;
    }

    /// <summary>A piece of furniture put where the plan builder would restore it.</summary>
    private static TopViewAssetBehaviour Furniture(string name, Vector3 at)
    {
        var piece = CabinCatalog.Find(name)!.TopViewTemplate!.Instantiate<DraggableObjectBehavior>();
        piece.Transform.Position = at with { Z = Constants.topViewElementsZ };
        piece.MarkRestored();
        return piece;
    }

    private static double[] Drag(Runtime runtime, LineRenderer wall, int steps, Vector3 direction, out long allocated, out float moved)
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
            // Out and back over a metre and a half along the direction.
            var t = (i % 100) / 100f;
            var offset = (t < 0.5f ? t : 1 - t) * 3f;
            driver.Feed.SetTouch(0, Screen(start + (direction * offset)));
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
