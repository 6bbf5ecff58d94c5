/*
 * Generates damaged project files from one valid seed document and loads each into the same model,
 * collecting faults instead of stopping at the first. Run is the loop: it calls Mutate, writes the
 * file, takes a snapshot of the model, times the load and compares. It relies on the static
 * CurrentProject, which it sets to its own project name, so that the serializer reads the file
 * just written.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.TopView;
using Norvale.UI;

namespace Norvale.Cabin.Tests.Helpers;

/// <summary>What a fuzz run of the project load path found.</summary>
internal sealed record LoadPathFuzzReport(int Inputs, int Loaded, int Refused, IReadOnlyList<string> Faults, TimeSpan Slowest, TimeSpan Total);

/// <summary>
/// Feeds mutated project files through the whole load path (file, reader, model) of the current
/// engine instance: flipped bytes, cut and doubled ranges, and JSON fragments put where they
/// hurt (lone surrogate escapes, huge numbers, deep nesting, stray quotes). A fault is a load that
/// throws, a refusal that changed the model, or an input slower than the limit.
/// </summary>
internal sealed class LoadPathFuzzer
{
    public const string ProjectName = "fuzz";

    private static readonly string[] Fragments =
    [
        "\\ud800", "\\udfff", "\\ud83d\\ude00", "\\ud83d", "\\u0000", "\\uZZZZ", "\\", "\"", "\\\"", "{", "}", "[", "]", ",", ":",
        "1e400", "-1e400", "-0", "1.9", "2147483648", "-2147483649", "99999999999999999999999", "0.0000000000000000000000000000000000000000000001",
        "null", "true", "false", "NaN", "Infinity", "\"\\ud800\"", "\"\\ud800\":1,", "\"ProjectName\":\"\\udc00\",", "\xC3", "\xFF\xFE", "\uFEFF",
        "{\"x\":1,\"y\":2,\"z\":3}", "[1,2,3]", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[",
    ];

    private readonly Random random;
    private readonly byte[] seedDocument;
    private readonly byte[][] fragments;

    public LoadPathFuzzer(int seed, byte[] seedDocument)
    {
        // A fixed seed gives the same sequence of inputs for the same seed document, so a fault
        // reported as input 17 comes up again at 17 in a repeated run.
        random = new Random(seed);
        this.seedDocument = seedDocument;
        fragments = Fragments.Select(f => Encoding.UTF8.GetBytes(f)).ToArray();
    }

    /// <summary>A project with a value in every member and element of the file, written as the program writes it.</summary>
    public static byte[] SeedDocument()
    {
        // The comment text has quotes and a non-ASCII letter in it, so the seed also covers
        // characters that need special care in JSON.
        var cabin = new CurrentCabin
        {
            ProjectName = ProjectName,
            HolderEmail = "anna@example.fi",
            HolderPhone = "+358 40 1",
            BuildingDimentions = new Vector3(6.5f, 2.4f, 8f),
            RoofType = RoofType.Flat,
            RoofHeight = 1.2f,
            TerraceSettings = new TerraceSettings(TerraceActiveState.Active, TerraceModel.A),
            InnerWallsPositions = [new LineSegment(new Vector3(-1, 0, -5), new Vector3(-1, 3, -5)), new LineSegment(new Vector3(-3, 1.5f, -5), new Vector3(2, 1.5f, -5))],
            WallObjects = [new WallObjectCoordinates { CabinAssetName = "Door900", Coordinate = new Vector3(1, 2, -5), IsFlipped = true, Rotation = 90, ParentWallIndex = 3, PositionOnParentWall = 1200 }],
            Comments = [new Comment { CabinAssetName = "Comment", CommentText = "Mökki \"one\"", Coordinate = new Vector3(0, 1, -5) }],
            PhotoAddreses = [new PhotoAddress("/data/photo_1.png")],
        };
        // Rendering through the serializer keeps the seed in step with the file format when that
        // changes.
        return Encoding.UTF8.GetBytes(CabinSerializer.Render(cabin, out _));
    }

    public LoadPathFuzzReport Run(int inputs, CurrentCabin model, TimeSpan slowLimit, int maxFaults = 20)
    {
        SavedProjectsManager.CurrentProject = ProjectName;
        var path = CabinSerializer.PathOf(ProjectName);
        var faults = new List<string>();
        int loaded = 0, refused = 0;
        var slowest = TimeSpan.Zero;
        var total = Stopwatch.StartNew();
        var clock = new Stopwatch();
        // Stops early once maxFaults is reached, so a broken loader does not flood the report. One
        // input can add two faults, for example by throwing and being slow, so the list may end
        // one above the limit.
        for (var i = 0; i < inputs && faults.Count < maxFaults; i++)
        {
            var input = Mutate();
            File.WriteAllBytes(path, input);
            // Taken anew for each input, because every successful load changes the model and an
            // older snapshot would report false faults. It is done before the clock starts, so
            // only the load is timed.
            var before = CabinSerializer.Render(model, out _);
            clock.Restart();
            try
            {
                var result = CabinSerializer.Deserialize(model);
                // Stopped before the comparison below, whose rendering would otherwise count
                // towards the time limit. The catch block stops it too, so a load that throws is
                // still measured.
                clock.Stop();
                if (result == ProjectReadResult.Loaded)
                {
                    loaded++;
                }
                else
                {
                    refused++;
                    // Compares rendered text, so a change counts if it would show in the saved
                    // file.
                    if (CabinSerializer.Render(model, out _) != before)
                    {
                        faults.Add($"input {i}: refused ({result}) but the model changed: {Show(input)}");
                    }
                }
            }
            catch (Exception ex)
            {
                clock.Stop();
                faults.Add($"input {i}: {ex.GetType().Name}: {ex.Message} for {Show(input)}");
            }

            if (clock.Elapsed > slowest)
            {
                slowest = clock.Elapsed;
            }

            if (clock.Elapsed > slowLimit)
            {
                faults.Add($"input {i}: took {clock.Elapsed.TotalMilliseconds:0} ms: {Show(input)}");
            }
        }

        return new LoadPathFuzzReport(inputs, loaded, refused, faults, slowest, total.Elapsed);
    }

    private byte[] Mutate()
    {
        // Works on a copy, so each input starts from the intact seed and damage does not build up
        // from one input to the next.
        var bytes = new List<byte>(seedDocument);
        var count = 1 + random.Next(4);
        // Applies one to four mutations, fewer if a cut leaves nothing: with an empty list there
        // is no byte to pick and the indexing below would throw.
        for (var m = 0; m < count && bytes.Count > 0; m++)
        {
            var at = random.Next(bytes.Count);
            // Draws 0 to 6. Cases 0 to 4 get one value each and the default gets 5 and 6, so a
            // plain fragment insert is twice as likely as any other mutation.
            switch (random.Next(7))
            {
                case 0:
                    // Flips exactly one of the eight bits, so the byte is sure to change.
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    // Removes 1 to 16 bytes but stops at the end: with 100 bytes and at = 95, at
                    // most 5 go.
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(16)));
                    break;
                case 2:
                    var length = Math.Min(bytes.Count - at, 1 + random.Next(64));
                    // GetRange returns a separate list, so the bytes can be inserted anywhere in
                    // the list they came from, even inside their own range.
                    bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                    break;
                case 3:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 4:
                    // Right after an opening quote: the fragment lands inside a key or a text.
                    var quote = bytes.IndexOf((byte)'"', at);
                    // Uses the next quote at or after the chosen position, whether it opens or
                    // closes a text. If there is none, the fragment goes in at the position
                    // itself.
                    bytes.InsertRange(quote < 0 ? at : quote + 1, fragments[random.Next(fragments.Length)]);
                    break;
                default:
                    bytes.InsertRange(at, fragments[random.Next(fragments.Length)]);
                    break;
            }
        }

        return bytes.ToArray();
    }

    private static string Show(byte[] input)
    {
        // Bytes that are not valid UTF-8 decode to replacement characters instead of throwing, so
        // any input can be shown. The cut at 400 characters keeps fault messages readable.
        var text = Encoding.UTF8.GetString(input);
        return text.Length <= 400 ? text : text[..400] + "…";
    }
}
