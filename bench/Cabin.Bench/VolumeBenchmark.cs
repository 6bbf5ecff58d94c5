using System.Diagnostics;
using System.Numerics;
using Norvale.Engine.Testing;
using Norvale.Entities;
using Norvale.Scenes;
using Norvale.TopView;

namespace Norvale.Bench;

/// <summary>
/// Building the 3D view headless: the scene's build, every behaviour's creation and start, and
/// the first frame (in which the building, roof, inner walls and wall objects are made), for the
/// default cabin and for a 10 × 12 m cabin with 30 inner walls and 60 objects. Budget: under
/// 50 ms each (median of the measured builds).
/// </summary>
internal static class VolumeBenchmark
{
    private const int Warmups = 3;
    private const int Builds = 15;
    private const double BudgetMs = 50.0;

    /// <summary>Exit code 1 when either build is over budget.</summary>
    public static int Run(string[] args)
    {
        _ = args;
        var small = Measure("default cabin 4 x 4 m", static _ => { });
        var large = Measure("10 x 12 m, 30 inner walls, 60 objects", Large);
        return small < BudgetMs && large < BudgetMs ? 0 : 1;
    }

    private static double Measure(string name, Action<CurrentCabin> model)
    {
        var times = new List<double>();
        var first = 0.0;
        for (var i = 0; i < Warmups + Builds; i++)
        {
            using var host = new HeadlessHost(withDataFolder: false);
            CabinApp.ResetStatics();
            CabinApp.Install();
            model(CabinApp.Cabin);
            var started = Stopwatch.GetTimestamp();
            host.Runtime.Scenes.LoadImmediate(VolumeScene.BuildIndex);
            host.Frame();
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (i == 0)
            {
                first = ms;
            }
            else if (i >= Warmups)
            {
                times.Add(ms);
            }
        }

        times.Sort();
        var median = times[times.Count / 2];
        Console.WriteLine($"{name}: median {median:F2} ms, max {times[^1]:F2} ms over {Builds} builds (budget {BudgetMs} ms) {(median < BudgetMs ? "OK" : "OVER BUDGET")}; first build of the process {first:F2} ms");
        return median;
    }

    // Walls on a grid inside the outline (15 across, 15 along), and doors, windows and furniture spread over the rooms.
    internal static void Large(CurrentCabin cabin)
    {
        const float z = Constants.topViewElementsZ;
        cabin.BuildingDimentions = new Vector3(10, 2.5f, 12);
        var walls = new List<LineSegment>();
        for (var i = 0; i < 15; i++)
        {
            var y = 1 - 5.5f + (i * 0.75f);
            walls.Add(new LineSegment(new Vector3(-4.5f, y, z), new Vector3(-0.5f + (i % 3), y, z)));
            var x = -4.5f + (i * 0.6f);
            walls.Add(new LineSegment(new Vector3(x, 1 + 0.5f, z), new Vector3(x, 1 + 5.5f, z)));
        }

        cabin.InnerWallsPositions = walls.ToArray();
        string[] names = ["Door900", "WindowMedium", "Chair", "DiningTable", "SingleBed", "Sofa", "Wardrobe", "WoodStove", "KitchenBlock", "Toilet"];
        var objects = new List<WallObjectCoordinates>();
        for (var i = 0; i < 60; i++)
        {
            var name = names[i % names.Length];
            var outer = name.StartsWith("Door", StringComparison.Ordinal) || name.StartsWith("Window", StringComparison.Ordinal);
            var coordinate = outer
                ? new Vector3(-4.5f + (i * 0.15f), 1 - 5.95f, z)
                : new Vector3(-4 + (i % 8), 1 - 5 + (i / 8 * 1.4f), z);
            objects.Add(new WallObjectCoordinates { CabinAssetName = name, CabinAsset = CabinCatalog.Find(name), Coordinate = coordinate, Rotation = (i % 4) * 90 });
        }

        cabin.WallObjects = objects.ToArray();
    }
}
