using System.Numerics;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.TopView;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Norvale.Bench;

/// <summary>
/// The room search as the plan runs it while a wall is dragged: one finder, its walls given again
/// and one of them moved a centimetre before every search, so every search does the whole work.
/// Two 10 x 12 m plans of 50 inner walls: four along the length with 45 across the bays between
/// them, one stopping short and one standing free (49 rooms, two of them not rectangles), and
/// the walls of the wall-drag benchmark's crowded plan, which stand free in one room; and, beyond
/// the budget's 50 walls and only reported, the generated plan of 200. Median and 99th
/// percentile time, and the mean allocation per search once warm.
/// </summary>
internal static class RoomsBenchmark
{
    private const int Warmup = 200;
    private const int Searches = 3000;
    private static readonly TimeSpan Budget = TimeSpan.FromMilliseconds(1);

    public static int Run(string[] args)
    {
        _ = args;
        var ok = Measure("a 10 x 12 m cabin in bays", Walls(), 2);
        ok &= Measure("the wall-drag benchmark's crowded 10 x 12 m plan (its walls stand free)", DragPlanWalls(), 1);
        var generated = new CurrentCabin();
        CrowdedPlan.Fill(generated, 200, 0);
        Report("the generated plan of 200 inner walls, 1.05 m stubs in six rows", [.. generated.InnerWallsPositions!, new LineSegment(new Vector3(-3, 6.45f, Constants.topViewElementsZ), new Vector3(-1, 6.45f, Constants.topViewElementsZ))], 1);
        return ok ? 0 : 1;
    }

    // Beyond the budget's 50 walls: reported, not judged.
    private static void Report(string title, LineSegment[] walls, int movedFromEnd) => _ = Measure(title, walls, movedFromEnd, judged: false);

    private static bool Measure(string title, LineSegment[] walls, int movedFromEnd, bool judged = true)
    {
        var cabin = new CurrentCabin();
        cabin.Clear();
        cabin.BuildingDimentions = new Vector3(10, 2.1f, 12);
        cabin.InnerWallsPositions = walls;
        var moved = cabin.InnerWallsPositions[^movedFromEnd];
        var at = moved.Positions;
        var finder = new RoomFinder();
        var times = new double[Searches];
        var rooms = 0;
        long allocated = 0;
        for (var i = -Warmup; i < Searches; i++)
        {
            var shift = i % 2 == 0 ? 0.01f : -0.01f;
            at[0].Y += shift;
            at[1].Y += shift;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            finder.Clear();
            finder.AddModel(cabin);
            rooms = finder.Find().Count;
            var elapsed = Stopwatch.GetElapsedTime(start);
            if (i >= 0)
            {
                times[i] = elapsed.TotalMilliseconds;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        Array.Sort(times);
        var median = times[Searches / 2];
        var p99 = times[(int)(Searches * 0.99)];
        var ok = median <= Budget.TotalMilliseconds;
        Console.WriteLine($"rooms: {title}, {cabin.InnerWallsPositions.Length} inner walls, {rooms} rooms, a wall moved before each of {Searches} searches");
        Console.WriteLine(judged
            ? $"  search median   {median,8:0.000} ms   p99 {p99:0.000} ms   budget {Budget.TotalMilliseconds:0} ms   {(ok ? "ok" : "OVER")}"
            : $"  search median   {median,8:0.000} ms   p99 {p99:0.000} ms");
        Console.WriteLine($"  allocated       {allocated / (double)Searches,8:0} B per search");
        return ok;
    }

    // The walls of the wall-drag benchmark's crowded plan: two bands of short walls along the
    // bottom and the top, rows of short walls against both sides between them, and the dragged
    // wall across the middle.
    private static LineSegment[] DragPlanWalls()
    {
        const float z = Constants.topViewElementsZ;
        var walls = new List<LineSegment>();
        for (var c = 0; c < 13; c++)
        {
            var x = -4.5f + (0.75f * c);
            foreach (var y0 in new[] { -3.8f, 3.8f })
            {
                walls.Add(new LineSegment(new Vector3(x, y0, z), new Vector3(x, y0 + 1.8f, z)));
            }
        }

        for (var r = 0; r < 12; r++)
        {
            var y = -1.6f + (0.45f * r);
            foreach (var x0 in new[] { -4.8f, 3.0f })
            {
                walls.Add(new LineSegment(new Vector3(x0, y, z), new Vector3(x0 + 1.8f, y, z)));
            }
        }

        walls.Add(new LineSegment(new Vector3(-1, 1, z), new Vector3(1, 1, z)));
        return [.. walls];
    }

    // Four walls along the length at x = -3, -1, 1 and 3; nine across each of the five bays
    // between them and the outer walls, 1.2 m apart, one of them stopping short (two rooms
    // join round it); one short wall free in the last bay.
    private static LineSegment[] Walls()
    {
        const float z = Constants.topViewElementsZ;
        var walls = new List<LineSegment>();
        float[] lines = [-5, -3, -1, 1, 3, 5];
        for (var i = 1; i < lines.Length - 1; i++)
        {
            walls.Add(new LineSegment(new Vector3(lines[i], -5, z), new Vector3(lines[i], 7, z)));
        }

        for (var bay = 0; bay < lines.Length - 1; bay++)
        {
            for (var row = 1; row <= 9; row++)
            {
                var y = -5 + (row * 1.2f);
                var end = bay == 2 && row == 5 ? lines[bay] + 1.2f : lines[bay + 1];
                walls.Add(new LineSegment(new Vector3(lines[bay], y, z), new Vector3(end, y, z)));
            }
        }

        walls.Add(new LineSegment(new Vector3(3.5f, 6.4f, z), new Vector3(4.2f, 6.4f, z)));
        return [.. walls];
    }
}
