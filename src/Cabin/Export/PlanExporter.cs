using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Entities;

namespace Norvale.Export;

/// <summary>
/// Writes the plan on screen as a PDF or a 300 dpi PNG: captures what the plan's renderers
/// draw, lays the sheet out and hands it to the chosen backend. The file is written whole or
/// not at all.
/// </summary>
public static class PlanExporter
{
    public const int DotsPerInch = 300;
    public const string ExportsFolderName = "exports";

    /// <summary>The layout the current plan would get: the dialog shows its scale note.</summary>
    public static PlanPageLayout Layout(PlanDrawing drawing, PaperSize paper, PageOrientation orientation, int scale) =>
        drawing.IsEmpty
            ? new PlanPageLayout(paper, orientation, scale, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero)
            : new PlanPageLayout(paper, orientation, scale, drawing.Min, drawing.Max);

    /// <summary>The file's bytes for <paramref name="request"/>; the path is not used.</summary>
    public static byte[] Render(PlanDrawing drawing, PlanFonts fonts, CurrentCabin cabin, PlanExportRequest request, DateTime date, out PlanPageLayout layout)
    {
        ArgumentNullException.ThrowIfNull(request);
        layout = Layout(drawing, request.Paper, request.Orientation, request.Scale);
        var estimate = request.ShowEstimate && Quote.PriceLists.Current is { } prices ? Quote.Estimate.Of(Quote.BillBuilder.Build(cabin), prices) : null;
        if (request.Format == ExportFormat.Pdf)
        {
            using var pdf = new PdfPlanCanvas(fonts, layout.PageSize, string.IsNullOrWhiteSpace(cabin.ProjectName) ? "Cabin plan" : cabin.ProjectName);
            PlanSheet.Draw(pdf, fonts, layout, drawing, cabin, date, estimate);
            return pdf.ToBytes();
        }

        var png = new RasterPlanCanvas(fonts, layout.PageSize, DotsPerInch);
        PlanSheet.Draw(png, fonts, layout, drawing, cabin, date, estimate);
        return PngFile.Encode(png.Pixels, png.Width, png.Height, DotsPerInch);
    }

    /// <summary>Exports what <paramref name="registry"/> draws now; never throws for a file that cannot be written.</summary>
    public static PlanExportResult Export(RenderRegistry registry, CurrentCabin cabin, PlanExportRequest request, DateTime date)
    {
        ArgumentNullException.ThrowIfNull(request);
        try
        {
            var fonts = PlanFonts.Shared;
            var drawing = PlanDrawing.Capture(registry, fonts);
            var bytes = Render(drawing, fonts, cabin, request, date, out var layout);
            var folder = Path.GetDirectoryName(Path.GetFullPath(request.Path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            AtomicFile.WriteAllBytes(request.Path, bytes);
            var note = layout.ScaleChanged ? $" at 1:{layout.Scale}" : string.Empty;
            return new PlanExportResult(true, $"Exported to {request.Path}{note}", layout.Scale);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogWarning($"Plan export to {request.Path} failed: {e}");
            return new PlanExportResult(false, $"Could not export to {request.Path}: {e.Message}", request.Scale);
        }
        catch (Exception e)
        {
            // Whatever went wrong, the user hears that nothing was written, never a silent "Exporting…".
            Debug.LogException(e);
            return new PlanExportResult(false, $"The plan could not be exported: {e.Message}", request.Scale);
        }
    }

    /// <summary>The folder exports go to unless the user picks another: "exports" in the data folder.</summary>
    public static string DefaultFolder(string dataFolder) => Path.Combine(dataFolder, ExportsFolderName);

    /// <summary>A file name from the project's name, safe on every file system.</summary>
    public static string DefaultFileName(string? projectName, ExportFormat format) => FileName(projectName, "cabin-plan", Extension(format));

    /// <summary>The project's name (or <paramref name="fallback"/>) as a file name safe on every file system, with <paramref name="extension"/>.</summary>
    public static string FileName(string? projectName, string fallback, string extension)
    {
        var name = string.IsNullOrWhiteSpace(projectName) ? fallback : projectName.Trim();
        var invalid = Path.GetInvalidFileNameChars();
        var safe = new string(name.Select(c => invalid.Contains(c) || c == '\\' ? '_' : c).ToArray());
        return safe + extension;
    }

    public static string Extension(ExportFormat format) => format == ExportFormat.Pdf ? ".pdf" : ".png";
}
