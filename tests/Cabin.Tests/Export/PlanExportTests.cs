/*
 * Exports a fixture plan through PlanExporter and measures what was written. Plan builds the cabin
 * and Export writes the file and checks the reported result; then Run hands a PDF to an outside
 * tool, or Gray decodes a PNG. Gray and ReadPgm both return one byte per pixel with the top row
 * first, so LongestWallRun and the block comparison can work on either. Tests that need the tools
 * call SkipWithoutPoppler before they build anything.
 */
using System.Diagnostics;
using System.Numerics;
using Norvale.Cabin.Tests.Plan;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Entities;
using Norvale.Export;

namespace Norvale.Cabin.Tests.Export;

/// <summary>
/// The plan of a 4000 x 5000 mm cabin with a door and two comments, exported and read back by
/// a standard PDF reader (poppler's pdftotext and pdftoppm) and as a PNG.
/// </summary>
public sealed class PlanExportTests
{
    private const string FirstComment = "Wood stove in this corner";
    private const string SecondComment = "Window sill in oak, please";
    /// <summary>
    /// Passed to each export here, so the date printed on the page can be compared with a fixed
    /// string.
    /// </summary>
    private static readonly DateTime Date = new(2026, 12, 24);

    [SkippableFact]
    public void ThePdfOpensInAReaderWithEveryWallLabelAndCommentAsText()
    {
        SkipWithoutPoppler();
        using var plan = Plan();
        var path = Export(plan, ExportFormat.Pdf, PaperSize.A4, PageOrientation.Landscape, 50);

        // The lone dash makes pdftotext write to standard output, which Run returns.
        var text = Run("pdftotext", $"-layout \"{path}\" -");
        // The expected texts come from the labels visible in the world, so the PDF is held against
        // the plan itself. The two checks that follow also keep the loop from passing on an empty
        // list.
        var labels = Labels().Where(l => l.Text.EndsWith(" mm", StringComparison.Ordinal)).Select(l => l.Text).Distinct().ToList();
        Assert.Contains("4000 mm", labels);
        Assert.Contains("5000 mm", labels);
        foreach (var label in labels)
        {
            Assert.Contains(label, text, StringComparison.Ordinal);
        }

        Assert.Contains(FirstComment, text, StringComparison.Ordinal);
        Assert.Contains(SecondComment, text, StringComparison.Ordinal);
        Assert.Contains("Scale 1:50", text, StringComparison.Ordinal);
        Assert.Contains("2026-12-24", text, StringComparison.Ordinal);
        Assert.Contains("4000 × 5000 mm", text, StringComparison.Ordinal);
        Assert.Contains("Export test cabin", text, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTitleBlockGivesTheAreasAndTheEstimateOnlyWhenAskedFor(bool showEstimate)
    {
        SkipWithoutPoppler();
        using var plan = Plan();
        Norvale.Quote.PriceLists.Received(Norvale.Cabin.Tests.Quote.EstimateTests.ListJson);
        var path = Path.Combine(PlanExporter.DefaultFolder(plan.Host.DataPath), "areas.pdf");
        var request = new PlanExportRequest(ExportFormat.Pdf, PaperSize.A4, PageOrientation.Landscape, 50, path, showEstimate);
        Assert.True(PlanExporter.Export(plan.Host.Runtime.Service<RenderRegistry>(), CabinApp.Cabin, request, Date).Succeeded);

        // Non-breaking spaces become plain ones here and in the expected total below, so that the
        // kind of space can't decide a match.
        var text = Run("pdftotext", $"-layout \"{path}\" -").Replace('\u00A0', ' ');
        var bill = Norvale.Quote.BillBuilder.Build(CabinApp.Cabin);

        // 4 x 5 m, 44 mm walls: 3.912 x 4.912 inside.
        Assert.Contains("Floor area", text, StringComparison.Ordinal);
        // Each side loses two walls of 0.044 m: 3.912 x 4.912 = 19.2157, printed as 19.22.
        Assert.Contains("19.22 m²", text, StringComparison.Ordinal);
        Assert.Contains(bill.Line(Norvale.Quote.BillKinds.Roof)!.Quantity.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " m²", text, StringComparison.Ordinal);
        // Cuts the leading word off the card text by its length, leaving the amount to look for on
        // the page.
        var total = Norvale.Quote.Estimate.Of(bill, Norvale.Quote.PriceLists.Current!).CardText["Estimate ".Length..].Replace('\u00A0', ' ');
        // Checks both ways: the total must be there when asked for and must be missing when not.
        Assert.Equal(showEstimate, text.Contains(total, StringComparison.Ordinal));
    }

    [SkippableTheory]
    [InlineData(50)]
    [InlineData(100)]
    public void AFourMetreWallIsDrawnTrueToScaleOnTheRenderedPage(int scale)
    {
        SkipWithoutPoppler();
        using var plan = Plan();
        var path = Export(plan, ExportFormat.Pdf, PaperSize.A4, PageOrientation.Landscape, scale);
        const int Dpi = 254; // ten pixels a millimetre
        var prefix = Path.Combine(Path.GetDirectoryName(path)!, "page");
        // With -singlefile the tool adds no page number, so the output is the prefix plus .pgm.
        Run("pdftoppm", $"-r {Dpi} -gray -singlefile \"{path}\" \"{prefix}\"");
        var (width, height, pixels) = ReadPgm(prefix + ".pgm");
        // 297 mm at ten pixels each is 2970, and 210 mm is 2100; one pixel either way allows for
        // rounding.
        Assert.InRange(width, 2969, 2971);
        Assert.InRange(height, 2099, 2101);

        // 4000 mm is 80 mm on paper at 1:50 and 40 mm at 1:100. Dividing the run by ten turns
        // pixels into millimetres, and half a millimetre of error is let through.
        Assert.Equal(4000f / scale, LongestWallRun(width, height, pixels) / 10f, 0.5f);
    }

    [Fact]
    public void ThePngIs300DpiWithThePlanTrueToScale()
    {
        using var plan = Plan();
        var path = Export(plan, ExportFormat.Png, PaperSize.A4, PageOrientation.Landscape, 50);
        var bytes = File.ReadAllBytes(path);

        Assert.Equal(300, PngFile.ReadDotsPerInch(bytes)!.Value, 1);
        var (width, height, pixels) = Gray(path);
        // 297 mm / 25.4 x 300 = 3507.9, and 210 mm gives 2480.3, both rounded to whole pixels.
        Assert.Equal(3508, width);
        Assert.Equal(2480, height);

        // The 80 mm wall is about 945 pixels long at 300 dots per inch.
        Assert.Equal(80f, LongestWallRun(width, height, pixels) * 25.4f / 300f, 0.5f);
    }

    /// <summary>
    /// Decodes a PNG into the form ReadPgm returns. Grey is the plain mean of the three channels,
    /// cut down to a whole byte.
    /// </summary>
    private static (int Width, int Height, byte[] Pixels) Gray(string png)
    {
        var image = Texture2D.FromPng(File.ReadAllBytes(png));
        var pixels = new byte[image.Width * image.Height];
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                // Texture rows run from the bottom; the page's from the top.
                var c = image.GetPixel(x, image.Height - 1 - y);
                pixels[(y * image.Width) + x] = (byte)(255 * ((c.R + c.G + c.B) / 3));
            }
        }

        return (image.Width, image.Height, pixels);
    }

    [SkippableFact]
    public void ThePngShowsWhatTheReaderShowsOfThePdf()
    {
        SkipWithoutPoppler();
        using var plan = Plan();
        var pdf = Export(plan, ExportFormat.Pdf, PaperSize.A4, PageOrientation.Landscape, 50);
        var png = Export(plan, ExportFormat.Png, PaperSize.A4, PageOrientation.Landscape, 50);
        var prefix = Path.Combine(Path.GetDirectoryName(pdf)!, "reader");
        // Rendered at the PNG's own 300 dots per inch, so that equal pixel positions mean equal
        // places on the page.
        Run("pdftoppm", $"-r 300 -gray -singlefile \"{pdf}\" \"{prefix}\"");
        var (width, height, reader) = ReadPgm(prefix + ".pgm");
        var (_, _, ours) = Gray(png);

        // Compared in blocks of 4 x 4 pixels: the two rasterisers may put an edge a pixel apart.
        const int Block = 4;
        var differing = 0;
        var inked = 0;
        // The bounds stay inside both images, whose sizes may differ by a pixel, and each image is
        // indexed with its own row width. A block that would run over the edge is left out.
        for (var by = 0; by + Block <= Math.Min(height, 2480); by += Block)
        {
            for (var bx = 0; bx + Block <= Math.Min(width, 3508); bx += Block)
            {
                int a = 0, b = 0;
                for (var y = by; y < by + Block; y++)
                {
                    for (var x = bx; x < bx + Block; x++)
                    {
                        a += reader[(y * width) + x];
                        b += ours[(y * 3508) + x];
                    }
                }

                // From sums of 16 pixels to mean grey values. A block counts as inked by the
                // reader's image alone, and as differing when the means are more than 64 of 255
                // levels apart.
                a /= Block * Block;
                b /= Block * Block;
                inked += a < 160 ? 1 : 0;
                differing += Math.Abs(a - b) > 64 ? 1 : 0;
            }
        }

        // Lines, text and fills in the same places: only the edges of anti-aliased shapes differ.
        Assert.True(inked > 2_000, $"only {inked} inked blocks: the page is nearly blank");
        // Fewer than one in 25 may differ: with 2,500 inked blocks, 99 pass and 100 fail.
        Assert.True(differing < inked / 25, $"{differing} blocks differ against {inked} inked ones");
    }

    [Fact]
    public void AFileThatCannotBeWrittenEndsInAClearMessageAndNoFile()
    {
        using var plan = Plan();
        // A plain file stands where the target's folder would have to be, so the write fails
        // whatever rights the test runs with.
        var blocker = Path.Combine(plan.Host.DataPath, "not-a-folder");
        File.WriteAllText(blocker, "a file where the folder should be");
        var path = Path.Combine(blocker, "plan.pdf");

        var result = PlanExporter.Export(plan.Host.Runtime.Service<RenderRegistry>(), CabinApp.Cabin, new PlanExportRequest(ExportFormat.Pdf, PaperSize.A4, PageOrientation.Landscape, 50, path), Date);

        Assert.False(result.Succeeded);
        Assert.StartsWith("Could not export to " + path, result.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void TheCapturedPlanLeavesTheEditingMarksOffAndSpansTheBuilding()
    {
        using var plan = Plan();
        var drawing = PlanDrawing.Capture(plan.Host.Runtime.Service<RenderRegistry>(), PlanFonts.Shared);

        Assert.False(drawing.IsEmpty);
        // The 4 x 5 m building with its dimensions around it, centred on the plan's centre.
        Assert.InRange(drawing.Max.X - drawing.Min.X, 4f, 6.5f);
        Assert.InRange(drawing.Max.Y - drawing.Min.Y, 5f, 7.5f);
    }

    // A door in the bottom wall splits its dimension; the top wall stays whole.
    private static PlanFixture Plan()
    {
        // The caller owns the fixture and disposes it.
        var plan = new PlanFixture(static cabin =>
        {
            cabin.ProjectName = "Export test cabin";
            // X and Z are the sides seen in the plan, 4 by 5 m; Y is the height.
            cabin.BuildingDimentions = new Vector3(4, 2.4f, 5);
            cabin.Comments =
            [
                new Comment { CommentText = FirstComment, Coordinate = new Vector3(-1.2f, 2.8f, Constants.topViewElementsZ) },
                new Comment { CommentText = SecondComment, Coordinate = new Vector3(1f, -0.5f, Constants.topViewElementsZ) },
            ];
        });
        plan.DragFromCatalog("Door900", new Vector2(0.3f, plan.Frame.bottomLine.GetPosition(0).Y));
        plan.Driver.Frame(10);
        // Stops here if the door did not land on the wall, before a later check fails for a less
        // obvious reason.
        Assert.Single(plan.WallObjects());
        return plan;
    }

    /// <summary>
    /// Checks success, message and file before it returns the path, so callers can read the file
    /// straight away.
    /// </summary>
    private static string Export(PlanFixture plan, ExportFormat format, PaperSize paper, PageOrientation orientation, int scale)
    {
        var path = Path.Combine(PlanExporter.DefaultFolder(plan.Host.DataPath), PlanExporter.DefaultFileName("Export test cabin", format));
        var result = PlanExporter.Export(plan.Host.Runtime.Service<RenderRegistry>(), CabinApp.Cabin, new PlanExportRequest(format, paper, orientation, scale, path), Date);
        Assert.True(result.Succeeded, result.Message);
        Assert.Equal("Exported to " + path, result.Message);
        Assert.True(File.Exists(path));
        return path;
    }

    private static IEnumerable<TextLabel> Labels() => World.FindAll<TextLabel>().Where(static l => l.IsVisible);

    // The longest horizontal run of wall-dark pixels inside the drawing area: the top or bottom
    // outer wall, whose outside length its label gives.
    private static int LongestWallRun(int width, int height, byte[] gray)
    {
        // Only the page size and drawing area are used, so the plan corners given here don't
        // matter.
        var layout = new PlanPageLayout(PaperSize.A4, PageOrientation.Landscape, 50, Vector2.Zero, Vector2.One);
        // Taken from the image's own width, so it fits any resolution: 2970 / 297 is 10 pixels a
        // millimetre, 3508 / 297 about 11.8.
        var perMm = width / layout.PageSize.X;
        // One millimetre inside the area on each side, so that a line along its edge can't be
        // taken for a wall.
        var x0 = (int)((layout.Drawing.X + 1) * perMm);
        var x1 = (int)((layout.Drawing.Right - 1) * perMm);
        var y0 = (int)((layout.Drawing.Y + 1) * perMm);
        var y1 = (int)((layout.Drawing.Bottom - 1) * perMm);
        var best = 0;
        for (var y = y0; y < y1; y++)
        {
            var run = 0;
            for (var x = x0; x < x1; x++)
            {
                // A pixel of 80 or lighter ends the run, and each row starts again at 0, so a run
                // can't carry over from one row to the next. The wall broken by the door gives
                // shorter runs, leaving the whole one to set the maximum.
                run = gray[(y * width) + x] < 80 ? run + 1 : 0;
                best = Math.Max(best, run);
            }
        }

        return best;
    }

    private static void SkipWithoutPoppler() =>
        Skip.If(!OnPath("pdftotext") || !OnPath("pdftoppm"), "poppler-utils (pdftotext, pdftoppm) is not installed; .ci/run installs it.");

    /// <summary>
    /// Entries are split at colons, as on Unix. An unset PATH gives one empty entry, which looks
    /// for the tool in the current directory.
    /// </summary>
    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    private static string Run(string tool, string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(tool, arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        // Both streams are read while the tool runs; if one were left unread, its pipe could fill
        // up and the tool would wait forever.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // This must come before ExitCode, which throws while the process is still running.
        Assert.True(process.WaitForExit(60_000), $"{tool} did not finish");
        Assert.True(process.ExitCode == 0, $"{tool} {arguments} failed: {errors.Result}");
        return output.Result;
    }

    /// <summary>
    /// Reads a binary PGM: the mark P5, width, height and largest grey value as text, then one byte
    /// per pixel from the top row down.
    /// </summary>
    private static (int Width, int Height, byte[] Pixels) ReadPgm(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var at = 0;
        // Skips leading whitespace, returns the next word and leaves the position on the
        // whitespace after it.
        string Token()
        {
            while (char.IsWhiteSpace((char)bytes[at]))
            {
                at++;
            }

            var start = at;
            while (!char.IsWhiteSpace((char)bytes[at]))
            {
                at++;
            }

            return System.Text.Encoding.ASCII.GetString(bytes, start, at - start);
        }

        Assert.Equal("P5", Token());
        var width = int.Parse(Token(), System.Globalization.CultureInfo.InvariantCulture);
        var height = int.Parse(Token(), System.Globalization.CultureInfo.InvariantCulture);
        // The largest grey value is read only to move past it.
        _ = Token();
        // Exactly one whitespace byte ends the header. Skipping more, as Token does, could swallow
        // dark pixels whose values happen to be whitespace codes.
        at++;
        return (width, height, bytes.AsSpan(at, width * height).ToArray());
    }
}
