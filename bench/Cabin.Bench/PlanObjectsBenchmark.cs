using System.Diagnostics;
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.Testing;
using Norvale.Entities;
using Norvale.Scenes;
using Norvale.TopView;
using Norvale.Vocabulary;

namespace Norvale.Bench;

/// <summary>
/// A crowded 10 x 12 m plan restored from the model: 50 inner walls, 20 doors on them, 20 windows
/// on the outer walls and 60 chairs. The engine time from the load to the end of the first frame
/// (budget 50 ms) and the time of one free-place search for a chair dropped among the others
/// (median budget 5 ms). Each open starts from the start scene, so it times the opening alone.
/// Warm opens and searches first, so the figures are the program's, not the JIT's.
/// </summary>
internal static class PlanObjectsBenchmark
{
    private const int WarmupOpens = 3;
    private const int MeasuredOpens = 15;
    private const int Searches = 40;
    private const double OpenBudgetMs = 50;
    private const double SearchBudgetMs = 5;
    private const float Z = Constants.topViewElementsZ;

    /// <summary>Exit code 1 when a figure is over its budget.</summary>
    public static int Run(string[] args)
    {
        _ = args;
        using var host = PlanOpenTimer.Host();
        var runtime = host.Runtime;
        var opens = PlanOpenTimer.Opens(runtime, WarmupOpens, MeasuredOpens, Open);
        runtime.RunSeconds(0.5f);
        var walls = World.FindAll<LineRenderer>().Count(l => l.Node.Tag == PlanLayers.InnerWallTag);
        var openings = World.FindAll<LineOverlapObjectBehaviour>().Length;
        var pieces = World.FindAll<DraggableObjectBehavior>();
        Search(pieces, out _);
        var searches = Search(pieces, out var probes);
        Array.Sort(searches);
        var search = searches[searches.Length / 2];
        var windows = World.FindAll<LineOverlapObjectBehaviour>().Count(o => o.Type == AssetType.window);
        Console.WriteLine($"plan 10 x 12 m: inner walls {walls}, doors and windows {openings} ({windows} windows), furniture {pieces.Length}");
        var openWithin = PlanOpenTimer.Report(opens, OpenBudgetMs);
        // The worst is a chair dropped in the middle of the block, its free place many rings away.
        Console.WriteLine($"free-place search among the chairs: median {search:F3} ms (budget {SearchBudgetMs} ms) {(search < SearchBudgetMs ? "OK" : "OVER BUDGET")}, worst {searches[^1]:F3} ms with {probes} probes");
        return openWithin && search < SearchBudgetMs ? 0 : 1;
    }

    // From the start scene, as a customer opens a plan: closing the previous plan (its read-back,
    // its save, its teardown) is not part of the open.
    private static double Open(Runtime runtime)
    {
        runtime.Scenes.LoadImmediate(StartScene.BuildIndex);
        runtime.Frame(runtime.Time.FixedDeltaTime);
        Fill(CabinApp.Cabin);
        var watch = Stopwatch.StartNew();
        runtime.Scenes.LoadImmediate(PlanScene.BuildIndex);
        runtime.Frame(runtime.Time.FixedDeltaTime);
        watch.Stop();
        return watch.Elapsed.TotalMilliseconds;
    }

    // The bottom band holds 50 walls; doors stand on the bottom wall and the sides, windows on
    // the top and the sides; the top band holds 60 chairs.
    private static void Fill(CurrentCabin cabin)
    {
        cabin.BuildingDimentions = new Vector3(Constants.maxBuildingWidth, 2.1f, Constants.maxBuildingLength);
        var walls = new LineSegment[50];
        var objects = new List<WallObjectCoordinates>();
        for (var i = 0; i < walls.Length; i++)
        {
            var x = -4.5f + (i * 0.18f);
            walls[i] = new LineSegment(new Vector3(x, -3.8f, Z), new Vector3(x, 0, Z));
        }

        for (var i = 0; i < 10; i++)
        {
            objects.Add(Record("Door900", -4.3f + (i * 0.95f), -4.898f));
            objects.Add(Record("WindowSmall", -4.3f + (i * 0.95f), 6.898f));
            var side = i % 2 == 0 ? -4.898f : 4.898f;
            objects.Add(Record(i % 4 < 2 ? "Door900" : "WindowSmall", side, -4f + (i * 1.05f)));
        }

        for (var i = 0; i < 10; i++)
        {
            var side = i % 2 == 0 ? 4.898f : -4.898f;
            objects.Add(Record(i % 4 < 2 ? "WindowSmall" : "Door900", side, -4f + (i * 1.05f)));
        }

        for (var row = 0; row < 6; row++)
        {
            for (var column = 0; column < 10; column++)
            {
                objects.Add(Record("Chair", -4.2f + (column * 0.9f), 1.2f + (row * 0.9f)));
            }
        }

        cabin.InnerWallsPositions = walls;
        cabin.WallObjects = [.. objects];
        cabin.Comments = [];
    }

    private static WallObjectCoordinates Record(string asset, float x, float y) =>
        new() { Coordinate = new Vector3(x, y, Z), CabinAssetName = asset };

    // Each search starts on top of another chair, so the first ring is blocked.
    private static double[] Search(DraggableObjectBehavior[] pieces, out int probes)
    {
        var times = new double[Searches];
        probes = 0;
        var piece = pieces[0];
        for (var i = 0; i < Searches; i++)
        {
            var other = pieces[1 + (i % (pieces.Length - 1))].Transform.Position;
            piece.Transform.Position = other;
            var watch = Stopwatch.StartNew();
            var found = piece.PositionUtility.GetValidPosition(other);
            times[i] = watch.Elapsed.TotalMilliseconds;
            probes = Math.Max(probes, piece.PositionUtility.ProbeCount);
            if (found is null)
            {
                Console.WriteLine("a search found no place");
            }
        }

        return times;
    }
}
