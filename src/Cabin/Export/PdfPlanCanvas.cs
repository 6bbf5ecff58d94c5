/*
 * Turns drawing calls given in page millimetres into a one-page PDF. The constructor adds the page
 * and scales its graphics once, so the drawing methods pass millimetres straight through. Text and
 * images change the transform only between a save and a restore, and fonts are kept for reuse
 * across text calls. ToBytes ends the drawing, so it must come after the last draw call and before
 * Dispose.
 */
using System.Numerics;
using Norvale.Engine.Rendering;
using PdfSharp.Drawing;
using PdfSharp.Pdf;

namespace Norvale.Export;

/// <summary>The PDF backend: every call becomes vector paths or real text (searchable, with the fonts embedded).</summary>
public sealed class PdfPlanCanvas : IPlanCanvas, IDisposable
{
    /// <summary>
    /// An inch is 72 points or 25.4 mm, so a millimetre is about 2.83 points and 297 mm come to
    /// about 842.
    /// </summary>
    private const double PointsPerMillimetre = 72 / 25.4;
    private readonly PdfDocument document = new();
    private readonly XGraphics graphics;
    private readonly PlanFonts fonts;
    private readonly Dictionary<(float Size, bool Bold), XFont> fontCache = new();

    public PdfPlanCanvas(PlanFonts fonts, Vector2 pageSize, string title)
    {
        this.fonts = fonts;
        document.Info.Title = title;
        document.Info.Creator = "Norvale Cabin Designer";
        var page = document.AddPage();
        page.Width = XUnit.FromMillimeter(pageSize.X);
        page.Height = XUnit.FromMillimeter(pageSize.Y);
        graphics = XGraphics.FromPdfPage(page);
        // The page's graphics count in points; after this, pen widths and font sizes are in
        // millimetres too.
        graphics.ScaleTransform(PointsPerMillimetre);
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length >= 3)
        {
            graphics.DrawPolygon(new XSolidBrush(ToX(color)), ToX(points), XFillMode.Winding);
        }
    }

    public void StrokePolyline(ReadOnlySpan<Vector2> points, float width, Color color, bool closed)
    {
        if (points.Length < 2)
        {
            return;
        }

        var pen = new XPen(ToX(color), width) { LineCap = XLineCap.Flat, LineJoin = XLineJoin.Miter, MiterLimit = 4 };
        // A closed line of two points has no area to go round, so it is drawn as a single segment.
        if (closed && points.Length >= 3)
        {
            graphics.DrawPolygon(pen, ToX(points));
        }
        else
        {
            graphics.DrawLines(pen, ToX(points));
        }
    }

    public void DrawText(string text, Vector2 origin, Vector2 direction, float lineHeight, bool bold, Color color)
    {
        // With 1000 units per em and a line of 1200 units, a 6 mm line gives an em of 5 mm.
        var face = fonts.Face(bold);
        // XFont sizes are em sizes; the plan sizes text by its line.
        var em = face.ScaleForLineHeight(lineHeight) * face.UnitsPerEm;
        var key = (em, bold);
        if (!fontCache.TryGetValue(key, out var font))
        {
            font = new XFont(PlanFonts.Family, em, bold ? XFontStyleEx.Bold : XFontStyleEx.Regular);
            fontCache[key] = font;
        }

        var state = graphics.Save();
        // Moving before turning makes the text rotate about its own origin, which then lies at 0,
        // 0. With y down, a direction of (0, -1) gives -90 degrees and reads up the page.
        graphics.TranslateTransform(origin.X, origin.Y);
        graphics.RotateTransform(MathF.Atan2(direction.Y, direction.X) * 180 / MathF.PI);
        graphics.DrawString(text, font, new XSolidBrush(ToX(color)), 0, 0, XStringFormats.BaseLineLeft);
        graphics.Restore(state);
    }

    public void DrawImage(Texture2D picture, Vector2 topLeft, Vector2 topRight, Vector2 bottomLeft)
    {
        using var stream = new MemoryStream(picture.EncodeToPNG());
        var image = XImage.FromStream(stream);
        var across = topRight - topLeft;
        var down = bottomLeft - topLeft;
        var state = graphics.Save();
        // Maps the unit square onto the picture's place: (1, 0) lands on topRight and (0, 1) on
        // bottomLeft. The fourth corner follows from these, so turned and skewed pictures work as
        // well.
        graphics.MultiplyTransform(new XMatrix(across.X, across.Y, down.X, down.Y, topLeft.X, topLeft.Y));
        graphics.DrawImage(image, 0, 0, 1, 1);
        graphics.Restore(state);
    }

    /// <summary>The finished document's bytes.</summary>
    public byte[] ToBytes()
    {
        // Closes the page's content before the document is saved.
        graphics.Dispose();
        using var stream = new MemoryStream();
        document.Save(stream, closeStream: false);
        return stream.ToArray();
    }

    public void Dispose()
    {
        graphics.Dispose();
        document.Dispose();
    }

    private static XColor ToX(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        // Alpha moves from last to first here.
        return XColor.FromArgb(a, r, g, b);
    }

    private static XPoint[] ToX(ReadOnlySpan<Vector2> points)
    {
        var result = new XPoint[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            result[i] = new XPoint(points[i].X, points[i].Y);
        }

        return result;
    }
}
