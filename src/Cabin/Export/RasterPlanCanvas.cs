/*
 * Paints page-millimetre drawing calls into an RGB pixel buffer, each over what is already there.
 * FillPolygon, StrokePolyline and DrawText turn their shapes into pixel contours and pass them to
 * Fill. Fill finds where the edges cross each sample row, lets Span add up the covered part of
 * each pixel, and has Blend mix in the colour. DrawImage skips the contours and blends texels
 * directly. The lists and the coverage row are scratch space shared by the calls, so one canvas
 * can't serve two calls at once.
 */
using System.Numerics;
using Norvale.Engine.Rendering;

namespace Norvale.Export;

/// <summary>
/// The PNG backend: rasterises the same calls the PDF gets, at a print resolution. Shapes are
/// filled by scanlines with exact coverage across and four samples down each pixel, so edges
/// are smooth; text is filled from the font's own glyph outlines.
/// </summary>
public sealed class RasterPlanCanvas : IPlanCanvas
{
    /// <summary>
    /// Sample rows per pixel. Fill takes time in proportion to this, and horizontal edges get
    /// Samples + 1 possible shades.
    /// </summary>
    private const int Samples = 4;
    /// <summary>
    /// The furthest a corner may reach, in half line widths.
    /// </summary>
    private const float MaxMiter = 4f;
    private readonly PlanFonts fonts;
    private readonly float pixelsPerMillimetre;
    private readonly byte[] rgb;
    /// <summary>
    /// Covered share of each pixel in the row being filled; Fill clears the part it uses before
    /// each row.
    /// </summary>
    private readonly float[] coverage;
    private readonly List<Edge> edges = new();
    private readonly List<(float X, int Winding)> crossings = new();
    private readonly List<(Vector2[][] Contours, float X)> glyphs = new();
    private readonly List<Vector2[]> contours = new();

    public RasterPlanCanvas(PlanFonts fonts, Vector2 pageSize, int dotsPerInch)
    {
        this.fonts = fonts;
        DotsPerInch = dotsPerInch;
        pixelsPerMillimetre = dotsPerInch / 25.4f;
        // There are 25.4 mm to the inch, so at 300 dpi a 297 × 210 mm page becomes 3508 × 2480
        // pixels.
        Width = (int)MathF.Round(pageSize.X * pixelsPerMillimetre);
        Height = (int)MathF.Round(pageSize.Y * pixelsPerMillimetre);
        rgb = new byte[Width * Height * 3];
        // The buffer starts white, so whatever is not drawn looks like paper.
        Array.Fill(rgb, (byte)255);
        coverage = new float[Width + 2];
    }

    public int Width { get; }

    public int Height { get; }

    public int DotsPerInch { get; }

    /// <summary>The pixels, rows from the top, three bytes each.</summary>
    public byte[] Pixels => rgb;

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        contours.Clear();
        contours.Add(ToPixels(points));
        Fill(contours, color);
    }

    public void StrokePolyline(ReadOnlySpan<Vector2> points, float width, Color color, bool closed)
    {
        if (points.Length < 2)
        {
            return;
        }

        // One quad per stretch, stretched at each corner by the mitre's reach; the non-zero fill
        // joins them into one band with no seam.
        contours.Clear();
        var half = width / 2;
        // A closed line has one more stretch, from the last point back to the first: four points
        // give four stretches, or three when open.
        var count = closed ? points.Length : points.Length - 1;
        for (var i = 0; i < count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var along = b - a;
            // A repeated point has no direction, and normalising it would put NaN into the
            // contour.
            if (along.LengthSquared() < 1e-12f)
            {
                continue;
            }

            along = Vector2.Normalize(along);
            // The two ends of an open line get no extension and stop squarely at their points.
            var extendStart = closed || i > 0 ? Reach(points, i, closed, half) : 0;
            var extendEnd = closed || i < count - 1 ? Reach(points, (i + 1) % points.Length, closed, half) : 0;
            var across = new Vector2(-along.Y, along.X) * half;
            var s = a - (along * extendStart);
            var e = b + (along * extendEnd);
            // The corners turn the same way whatever the direction of the stretch, so overlapping
            // quads add their windings. If one turned the other way, the overlap would cancel to
            // zero and leave a hole.
            contours.Add(ToPixels([s + across, e + across, e - across, s - across]));
        }

        Fill(contours, color);
    }

    public void DrawText(string text, Vector2 origin, Vector2 direction, float lineHeight, bool bold, Color color)
    {
        var face = fonts.Face(bold);
        var scale = face.ScaleForLineHeight(lineHeight);
        // With y running down, this is the reading direction turned towards the top of the
        // letters: (1, 0) gives (0, -1). Glyph outlines have y up, so their heights are measured
        // along it.
        var up = new Vector2(direction.Y, -direction.X);
        face.Glyphs(text, glyphs);
        contours.Clear();
        foreach (var (outline, pen) in glyphs)
        {
            foreach (var contour in outline)
            {
                var pixels = new Vector2[contour.Length];
                for (var i = 0; i < contour.Length; i++)
                {
                    var p = origin + (direction * ((pen + contour[i].X) * scale)) + (up * (contour[i].Y * scale));
                    pixels[i] = p * pixelsPerMillimetre;
                }

                contours.Add(pixels);
            }
        }

        // The whole text is filled as one shape, so an inner contour that runs against its outer
        // one brings the winding back to zero and stays open, as in an o.
        Fill(contours, color);
    }

    /// <summary>
    /// Three corners fix the picture, which may therefore be turned or slanted; the fourth follows
    /// from them. Each page pixel takes the one texel under its centre, with no smoothing.
    /// </summary>
    public void DrawImage(Texture2D picture, Vector2 topLeft, Vector2 topRight, Vector2 bottomLeft)
    {
        var o = topLeft * pixelsPerMillimetre;
        var u = (topRight - topLeft) * pixelsPerMillimetre;
        var v = (bottomLeft - topLeft) * pixelsPerMillimetre;
        // The signed area of the picture in square pixels. Near zero there is nothing to draw, and
        // the divisions below would fail.
        var det = (u.X * v.Y) - (u.Y * v.X);
        if (MathF.Abs(det) < 1e-6f)
        {
            return;
        }

        var corners = new[] { o, o + u, o + u + v, o + v };
        var min = Vector2.Max(Vector2.Zero, Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3])));
        var max = Vector2.Min(new Vector2(Width - 1, Height - 1), Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3])));
        for (var y = (int)min.Y; y <= (int)max.Y; y++)
        {
            for (var x = (int)min.X; x <= (int)max.X; x++)
            {
                var d = new Vector2(x + 0.5f, y + 0.5f) - o;
                // Solves d = s·u + t·v for the position inside the picture. With u = (100, 0), v =
                // (0, 50) and d = (25, 25), det is 5000, s is 0.25 and t is 0.5.
                var s = ((d.X * v.Y) - (d.Y * v.X)) / det;
                var t = ((u.X * d.Y) - (u.Y * d.X)) / det;
                // One is excluded because it would index a column or row past the last.
                if (s is >= 0 and < 1 && t is >= 0 and < 1)
                {
                    // Texture rows run from the bottom; t runs down the picture.
                    var texel = picture.GetPixel((int)(s * picture.Width), picture.Height - 1 - (int)(t * picture.Height));
                    Blend(x, y, texel, 1f);
                }
            }
        }
    }

    // How far a stretch reaches past corner point i so the outer edges of two stretches meet.
    private static float Reach(ReadOnlySpan<Vector2> points, int i, bool closed, float half)
    {
        var n = points.Length;
        var previous = points[(i - 1 + n) % n];
        var next = points[(i + 1) % n];
        if (!closed && (i == 0 || i == n - 1))
        {
            return 0;
        }

        var into = points[i] - previous;
        var outOf = next - points[i];
        if (into.LengthSquared() < 1e-12f || outOf.LengthSquared() < 1e-12f)
        {
            return 0;
        }

        // Rounding can push the dot product of two unit vectors just over 1, where Acos returns
        // NaN.
        var cos = Math.Clamp(Vector2.Dot(Vector2.Normalize(into), Vector2.Normalize(outOf)), -1f, 1f);
        var turn = MathF.Acos(cos);
        // A right-angle turn reaches tan 45° = 1 half width. A 160 degree turn would need 5.7 half
        // widths and is held at MaxMiter.
        return MathF.Min(half * MathF.Tan(turn / 2), half * MaxMiter);
    }

    private Vector2[] ToPixels(ReadOnlySpan<Vector2> points)
    {
        var result = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            result[i] = points[i] * pixelsPerMillimetre;
        }

        return result;
    }

    /// <summary>
    /// Fills the contours together by the non-zero winding rule; each is closed from its last point
    /// to its first. Parts outside the page are clipped.
    /// </summary>
    private void Fill(List<Vector2[]> shape, Color color)
    {
        edges.Clear();
        var minY = float.MaxValue;
        var maxY = float.MinValue;
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        foreach (var contour in shape)
        {
            for (var i = 0; i < contour.Length; i++)
            {
                var a = contour[i];
                var b = contour[(i + 1) % contour.Length];
                minX = MathF.Min(minX, a.X);
                maxX = MathF.Max(maxX, a.X);
                // A level edge crosses no sample row and would divide by zero below. Its ends
                // still count towards the width, which is why that is measured first.
                if (a.Y == b.Y)
                {
                    continue;
                }

                edges.Add(a.Y < b.Y ? new Edge(a, b, 1) : new Edge(b, a, -1));
                minY = MathF.Min(minY, MathF.Min(a.Y, b.Y));
                maxY = MathF.Max(maxY, MathF.Max(a.Y, b.Y));
            }
        }

        if (edges.Count == 0)
        {
            return;
        }

        var x0 = Math.Max(0, (int)MathF.Floor(minX));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(maxX) + 1);
        var y0 = Math.Max(0, (int)MathF.Floor(minY));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(maxY));
        for (var py = y0; py < y1; py++)
        {
            Array.Clear(coverage, x0, Math.Max(0, x1 - x0));
            for (var s = 0; s < Samples; s++)
            {
                // Samples lie at 0.125, 0.375, 0.625 and 0.875 of the pixel's height.
                var y = py + ((s + 0.5f) / Samples);
                crossings.Clear();
                foreach (var edge in edges)
                {
                    // The top is included and the bottom is not, so a corner shared by two edges
                    // on the way down counts once. Counted twice, it would upset the winding for
                    // the rest of the row.
                    if (y >= edge.Top.Y && y < edge.Bottom.Y)
                    {
                        var t = (y - edge.Top.Y) / (edge.Bottom.Y - edge.Top.Y);
                        crossings.Add((edge.Top.X + ((edge.Bottom.X - edge.Top.X) * t), edge.Winding));
                    }
                }

                crossings.Sort(static (a, b) => a.X.CompareTo(b.X));
                var winding = 0;
                var start = 0f;
                foreach (var (x, w) in crossings)
                {
                    var before = winding;
                    winding += w;
                    // A run lasts from where the winding leaves zero to where it returns. Two
                    // overlapping quads give 1, 2, 1, 0 and so a single run, which is what hides
                    // the seams of a stroke.
                    if (before == 0 && winding != 0)
                    {
                        start = x;
                    }
                    else if (before != 0 && winding == 0)
                    {
                        Span(start, x, 1f / Samples);
                    }
                }
            }

            for (var x = x0; x < x1; x++)
            {
                if (coverage[x] > 0)
                {
                    // Rounding in the sums may take a full pixel slightly over 1, hence the cap.
                    Blend(x, py, color, MathF.Min(1f, coverage[x]));
                }
            }
        }
    }

    /// <summary>
    /// Adds a run to the coverage row, with partial shares at its two ends. From 2.25 to 5.5 at
    /// weight 0.25, pixel 2 gets 0.1875, pixels 3 and 4 get 0.25 each, and pixel 5 gets 0.125.
    /// </summary>
    private void Span(float from, float to, float weight)
    {
        from = Math.Clamp(from, 0, Width);
        to = Math.Clamp(to, 0, Width);
        if (to <= from)
        {
            return;
        }

        var first = (int)from;
        var last = (int)to;
        if (first == last)
        {
            coverage[first] += (to - from) * weight;
            return;
        }

        coverage[first] += (first + 1 - from) * weight;
        for (var i = first + 1; i < last; i++)
        {
            coverage[i] += weight;
        }

        // A run that ends at the page's right edge has last equal to Width, with nothing left over
        // to add.
        if (last < Width)
        {
            coverage[last] += (to - last) * weight;
        }
    }

    /// <summary>
    /// Callers must pass a pixel inside the page, as no bounds are checked here. The opacity is the
    /// covered share times the colour's own alpha.
    /// </summary>
    private void Blend(int x, int y, Color color, float amount)
    {
        var alpha = amount * color.A;
        if (alpha <= 0)
        {
            return;
        }

        var i = ((y * Width) + x) * 3;
        rgb[i] = Mix(rgb[i], color.R, alpha);
        rgb[i + 1] = Mix(rgb[i + 1], color.G, alpha);
        rgb[i + 2] = Mix(rgb[i + 2], color.B, alpha);
    }

    private static byte Mix(byte below, float value, float alpha) =>
        (byte)Math.Clamp(MathF.Round((below * (1 - alpha)) + (Math.Clamp(value, 0f, 1f) * 255f * alpha)), 0, 255);

    /// <summary>
    /// Top.Y is less than Bottom.Y. Winding keeps the direction lost by that ordering: 1 if the
    /// contour ran down the page here, -1 if it ran up.
    /// </summary>
    private readonly record struct Edge(Vector2 Top, Vector2 Bottom, int Winding);
}
