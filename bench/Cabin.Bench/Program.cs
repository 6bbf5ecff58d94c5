/*
 * Looks up the first command-line argument in a table of rows, each pairing a name and a
 * description with the Run method of a benchmark class. The table holds those methods as
 * delegates, so building it measures nothing; work starts when Main invokes the chosen row. The
 * arguments after the name go to that benchmark, which parses them itself, and the number it
 * returns becomes the exit code of the process. Without a matching row, the same table serves as
 * the help text.
 */
namespace Norvale.Bench;

/// <summary>Runs the benchmark named by the first argument: <c>dotnet run -c Release --project bench/Cabin.Bench -- NAME</c>.</summary>
internal static class Program
{
    // Add a benchmark by adding a row here.
    private static readonly Benchmark[] Benchmarks =
    {
        new("serializer", "project file: write and read a project of 50 inner walls, 200 wall objects, 50 comments", SerializerBenchmark.Run),
        new("plan", "wall drag: 100 crossing walls, every hub triggered each fixed step, colliders and segments recomputed", PlanBenchmark.Run),
        new("plan-frame", "plan of a 10 x 12 m cabin, a door and a window on every outer wall: open to first frame, door drag per fixed step", PlanFrameBenchmark.Run),
        new("plan-objects", "crowded 10 x 12 m plan (50 inner walls, 40 doors and windows, 60 chairs): open to first frame, free-place search", PlanObjectsBenchmark.Run),
        new("plan-open", "crowded 10 x 12 m plans opened to the first frame: 0/50/200 inner walls (20 ms), 0/100/400 objects (25 ms), near-linear growth, every frame of the first second after opening 200 walls and 400 objects (50 ms); --write DIR only writes that plan as the project 'crowded'", PlanOpenBenchmark.Run),
        new("wall-drag", "an inner wall dragged per fixed step: on the default cabin, and among 50 inner walls and 100 doors, windows and furniture pieces", WallDragBenchmark.Run),
        new("rooms", "room search of two 10 x 12 m plans of 50 inner walls (in bays, and the wall-drag plan's), a wall moved before each search: 1 ms (median)", RoomsBenchmark.Run),
        new("fuzz", "project load path: 100000 mutated project files, no throw, no change on refusal, none over 100 ms", LoadPathFuzzBenchmark.Run),
        new("send", "project send: five 1 MB photos to the local maker's service on loopback, frames at 60 per second; 1 s per send, 50 ms per frame", SendBenchmark.Run),
        new("send-memory", "20 concurrent 40 MB sends to the maker's service as a process of its own: its peak resident memory under 1.5 GB", SendMemoryBenchmark.Run),
        new("startlist", "start scene: 1000 saved projects listed, load to the end of the first frame; 200 ms", SavedProjectsBenchmark.Run),
        new("render", "desktop window 1280 x 800: 200 lines, 100 sprites, 100 labels, 20 lit meshes, GPU time included", RenderBenchmark.Run),
        new("volume", "3D view build before the first frame: default cabin, and 10 x 12 m with 30 inner walls and 60 objects", VolumeBenchmark.Run),
        new("model-export", "the send's 3D model, default cabin and 10 x 12 m with 30 inner walls and 60 objects: the 3D view built off screen and read on the main thread (50 ms), the glb written off it", ModelExportBenchmark.Run),
        new("volume-render", "desktop window 1280 x 800: the 3D view of the default cabin (30 frames per second at least), GPU time included", RenderBenchmark.RunVolume),
        new("orbit", "desktop window 1280 x 800 under Xvfb, software renderer on 2 threads (LP_NUM_THREADS=2), frame cap lifted: frames drawn per second while the 3D view of the default cabin is dragged round for 10 s; 30 at least", IdleBenchmark.RunOrbit),
        new("idle", "desktop window under Xvfb: CPU of each still scene over 10 s (the plan also with 200 inner walls; under 0.5 % of one core) and its end on SIGTERM (1 s), frame rate during 10 s drags on the plan, the 3D view and the UI probe (59 to 61)", IdleBenchmark.Run),
    };

    /// <summary>
    /// The exit code is the verdict a calling script sees: the plan benchmarks, for instance,
    /// return 0 within budget and 1 over it.
    /// </summary>
    private static int Main(string[] args)
    {
        // The length check keeps args[0] from being read when there are no arguments. The match is
        // exact and case-sensitive, so "Plan" does not find "plan", and the first match wins: a
        // second row with the same name could not be reached.
        var benchmark = args.Length > 0 ? Array.Find(Benchmarks, b => b.Name == args[0]) : null;
        if (benchmark is null)
        {
            Console.Error.WriteLine(args.Length > 0 ? $"No benchmark is named '{args[0]}'." : "Name a benchmark.");
            Console.Error.WriteLine("Benchmarks:");
            foreach (var b in Benchmarks)
            {
                // The width of 12 pads short names and cuts none: "plan" gets eight spaces, a
                // longer name pushes its description to the right.
                Console.Error.WriteLine($"  {b.Name,-12} {b.Description}");
            }

            // Differs from 1, so a mistyped name is not taken for a missed budget.
            return 2;
        }

        // Drops the name: "plan-open --write DIR" passes on two arguments, the count
        // PlanOpenBenchmark.Run tests for. A name alone passes an empty array, not null.
        return benchmark.Run(args[1..]);
    }
}
