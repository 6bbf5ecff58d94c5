/*
 * Times saving and opening a project on a headless host, as whole operations and as their separate
 * steps. BuildProject fills the application's cabin with a repeatable plan, and Measure turns each
 * action into a median time and a mean allocation. The saves run first because the later reads
 * need the file they leave behind. Only the periodic save has a budget, and it alone decides the
 * exit code; the other figures are for information.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Testing;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.TopView;
using Norvale.UI;

namespace Norvale.Bench;

/// <summary>
/// The periodic save and the project open: mean time per <see cref="CabinSerializer.Serialize"/>
/// (to a file, atomically), per rendering alone, and per <see cref="CabinSerializer.Deserialize"/>.
/// Optional argument: the number of calls per round (default 1000).
/// </summary>
internal static class SerializerBenchmark
{
    private const double PeriodicSaveBudgetMs = 1;

    public static int Run(string[] args)
    {
        // This is the count for one round, so the default of 1000 means 5000 measured calls per
        // figure, plus the warm-up. Zero, negative or unreadable input gives the default.
        var iterations = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 1000;
        Debug.ConsoleEnabled = false;
        using var host = new HeadlessHost();
        CabinApp.ResetStatics();
        CabinApp.Install();
        var cabin = BuildProject();
        // The Deserialize call below passes no project name, so the current project is set before
        // anything is timed.
        SavedProjectsManager.CurrentProject = cabin.ProjectName!;
        // Despite the variable's name, the report prints this length as characters.
        var bytes = CabinSerializer.Render(cabin, out _).Length;

        var write = Measure(iterations, () => CabinSerializer.Serialize(cabin));
        var writer = new ProjectJsonWriter();
        var render = Measure(iterations, () => writer.Render(cabin));
        // Rendered once outside the timing, so the next figure covers the file write alone.
        var json = CabinSerializer.Render(cabin, out _);
        var fileOnly = Measure(iterations, () => CabinSerializer.WriteDataToFile(json, cabin.ProjectName));
        var fileBytes = System.IO.File.ReadAllBytes(CabinSerializer.PathOf(cabin.ProjectName!));
        // Built once so that parsing is not charged for loading the catalog. ToDictionary throws
        // if two entries share a name.
        var catalog = CabinCatalog.LoadAll().ToDictionary(e => e.Name);
        var parse = Measure(iterations, () => ProjectJsonReader.Read(fileBytes, catalog));
        var readFile = Measure(iterations, () => System.IO.File.ReadAllBytes(CabinSerializer.PathOf(cabin.ProjectName!)));
        // Each call reads into a new cabin, whose own allocation is part of the figure.
        var read = Measure(iterations, () => CabinSerializer.Deserialize(new CurrentCabin()));
        // One turn of the periodic save, as the frame that runs it pays for it.
        var periodic = Measure(iterations, () => CabinInitializeBehaviour.Save(cabin));

        Console.WriteLine($"serializer: {cabin.InnerWallsPositions!.Length} inner walls, {cabin.WallObjects!.Length} wall objects, {cabin.Comments!.Length} comments, {bytes} characters, 5 rounds of {iterations} calls, median time and mean allocation per call");
        Console.WriteLine($"  write (Serialize to file)     {write}");
        Console.WriteLine($"    of which rendering           {render}");
        Console.WriteLine($"    of which the atomic write    {fileOnly}");
        Console.WriteLine($"  read (Deserialize)            {read}");
        Console.WriteLine($"    of which reading the file    {readFile}");
        Console.WriteLine($"    of which parsing             {parse}");
        Console.WriteLine($"  periodic save (one turn)      {periodic}   budget {PeriodicSaveBudgetMs} ms   {(periodic.Ms <= PeriodicSaveBudgetMs ? "ok" : "OVER")}");
        // Drops the static state set up above, so that code run later in this process does not
        // start with this cabin.
        CabinApp.ResetStatics();
        return periodic.Ms <= PeriodicSaveBudgetMs ? 0 : 1;
    }

    /// <summary>
    /// Milliseconds per call: the median of five rounds' means, after a warm-up round, so a
    /// background flush or a late compilation does not decide the figure. The allocation is the
    /// mean over all five rounds.
    /// </summary>
    private static Figure Measure(int iterations, Action action)
    {
        // A fifth of a round, but at least 100 calls: 1000 iterations warm up with 200, and 50
        // iterations with 100.
        for (var i = 0; i < Math.Max(100, iterations / 5); i++)
        {
            action();
        }

        var rounds = new double[5];
        // Read after the warm-up and after the rounds array exists, so neither counts. The counter
        // covers this thread only: memory an action allocates on another thread does not show.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < rounds.Length; round++)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            for (var i = 0; i < iterations; i++)
            {
                action();
            }

            rounds[round] = watch.Elapsed.TotalMilliseconds / iterations;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(rounds);
        // With five sorted rounds, index 2 is the median. Allocation is divided by all calls:
        // 10240 KiB over 5 * 1000 calls is about 2.0 KiB each. The cast to double keeps the
        // product from overflowing int.
        return new Figure(rounds[rounds.Length / 2], allocated / 1024.0 / (rounds.Length * (double)iterations));
    }

    private readonly record struct Figure(double Ms, double KiB)
    {
        public override string ToString() => $"{Ms,9:0.0000} ms {KiB,9:0.0} KiB allocated";
    }

    private static CurrentCabin BuildProject()
    {
        var cabin = CabinApp.Cabin;
        // The cabin is the application's shared instance, so it is emptied before it is filled.
        cabin.Clear();
        cabin.ProjectName = "benchmark cabin";
        cabin.HolderEmail = "customer@example.fi";
        cabin.HolderPhone = "+358 40 1234567";
        cabin.BuildingDimentions = new Vector3(8.4f, 2.3f, 11.7f);
        // The fixed seed gives the same plan on every run. Walls, objects and comments draw from
        // this one generator in turn, and each ToArray makes its draws at once, so reordering the
        // blocks changes the coordinates.
        var random = new Random(7);
        // Maps 0..1 onto -4..4: a draw of 0.25 gives -2.
        float Next() => (float)(random.NextDouble() * 8 - 4);

        cabin.InnerWallsPositions = Enumerable.Range(0, 50)
            .Select(_ => new LineSegment(new Vector3(Next(), Next(), Constants.topViewElementsZ), new Vector3(Next(), Next(), Constants.topViewElementsZ)))
            .ToArray();
        var entries = CabinCatalog.LoadAll().Where(e => e.usedInVolumetric).ToArray();
        cabin.WallObjects = Enumerable.Range(0, 200).Select(i =>
        {
            // Cycles through the catalog entries; an empty list would fail here with a division by
            // zero. The differing moduli below vary the combinations: object 37 is not flipped, is
            // turned 90 degrees if rotatable, and has parent wall 2 and position 1369.
            var entry = entries[i % entries.Length];
            return new WallObjectCoordinates
            {
                Coordinate = new Vector3(Next(), Next(), Constants.topViewElementsZ),
                IsFlipped = i % 3 == 0,
                Rotation = entry.Rotatable ? 90f * (i % 4) : 0f,
                CabinAsset = entry,
                CabinAssetName = entry.Name,
                ParentWallIndex = i % 7,
                PositionOnParentWall = i * 37,
            };
        }).ToArray();
        // May be null, in which case the comments get a null asset and name.
        var marker = CabinCatalog.Find("Comment");
        cabin.Comments = Enumerable.Range(0, 50).Select(i => new Comment
        {
            Coordinate = new Vector3(Next(), Next(), Constants.topViewElementsZ),
            CabinAsset = marker,
            CabinAssetName = marker?.Name,
            CommentText = $"Comment {i}: a \"window\" seat here, 1200 mm wide",
        }).ToArray();
        cabin.PhotoAddreses = new[] { new PhotoAddress("/data/photo_1.png") };
        return cabin;
    }
}
