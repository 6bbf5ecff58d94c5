/*
 * Reads one font through StbTrueType, and measures text and outlines its glyphs in font units. The
 * constructor parses the data and keeps the vertical metrics. Advance and Glyphs step through text
 * by the same advances and kerning, so a measured width agrees with the placed glyphs; a change to
 * one must be made in the other. Glyphs takes its shapes from Outline, which flattens curves and
 * keeps the result per glyph. Callers multiply by ScaleForLineHeight to reach page units.
 */
using System.Numerics;
using StbTrueTypeSharp;

namespace Norvale.Export;

/// <summary>
/// One font file of the app's typeface: its metrics and glyph outlines in font units. Both
/// export backends lay text out with these metrics, so text sits the same in a PDF and a PNG.
/// </summary>
public sealed unsafe class PlanFace
{
    private readonly StbTrueType.stbtt_fontinfo info;
    /// <summary>
    /// Keyed by glyph index, one array per contour. Glyphs hands out these same arrays, so callers
    /// must not change them.
    /// </summary>
    private readonly Dictionary<int, Vector2[][]> outlines = new();
    private readonly float lineUnits;

    public PlanFace(string faceName, byte[] data)
    {
        FaceName = faceName;
        Data = data;
        info = StbTrueType.CreateFont(data, 0) ?? throw new InvalidDataException($"{faceName} is not a font the export can read.");
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        Ascent = ascent;
        Descent = descent;
        // Descent is normally negative, so subtracting it adds to the height: 800 - (-200) + 200
        // makes 1200.
        lineUnits = ascent - descent + lineGap;
        // The scale that maps an em to one pixel is one over the units per em, so its inverse
        // gives the units.
        UnitsPerEm = 1f / StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
    }

    public string FaceName { get; }

    public byte[] Data { get; }

    public float Ascent { get; }

    public float Descent { get; }

    public float UnitsPerEm { get; }

    /// <summary>Font units to page units for text whose line is <paramref name="lineHeight"/> high, as the plan's labels size their text.</summary>
    public float ScaleForLineHeight(float lineHeight) => lineHeight / lineUnits;

    /// <summary>The advance of <paramref name="text"/> in font units, kerning included.</summary>
    public float Advance(string text)
    {
        var total = 0f;
        var previous = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var glyph = StbTrueType.stbtt_FindGlyphIndex(info, rune.Value);
            int advance, bearing;
            StbTrueType.stbtt_GetGlyphHMetrics(info, glyph, &advance, &bearing);
            // Zero stands for "no glyph before this one", but it is also the index of a character
            // the font lacks, so no kerning follows such a character either.
            if (previous != 0)
            {
                total += StbTrueType.stbtt_GetGlyphKernAdvance(info, previous, glyph);
            }

            total += advance;
            previous = glyph;
        }

        return total;
    }

    /// <summary>Each glyph of <paramref name="text"/> with its pen position in font units.</summary>
    public void Glyphs(string text, List<(Vector2[][] Contours, float X)> glyphs)
    {
        // The caller's list is emptied first, so one list can be reused from call to call.
        glyphs.Clear();
        var pen = 0f;
        var previous = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var glyph = StbTrueType.stbtt_FindGlyphIndex(info, rune.Value);
            if (previous != 0)
            {
                // Kerning moves the pen before the position is stored: after an advance of 600, a
                // kerning of -40 puts the second glyph at 560.
                pen += StbTrueType.stbtt_GetGlyphKernAdvance(info, previous, glyph);
            }

            glyphs.Add((Outline(glyph), pen));
            int advance, bearing;
            StbTrueType.stbtt_GetGlyphHMetrics(info, glyph, &advance, &bearing);
            pen += advance;
            previous = glyph;
        }
    }

    // Curves flattened once per glyph; y up, in font units.
    private Vector2[][] Outline(int glyph)
    {
        if (outlines.TryGetValue(glyph, out var kept))
        {
            return kept;
        }

        const int CurveSteps = 8;
        StbTrueType.stbtt_vertex* vertices = null;
        var count = StbTrueType.stbtt_GetGlyphShape(info, glyph, &vertices);
        var contours = new List<Vector2[]>();
        var current = new List<Vector2>();
        var at = Vector2.Zero;
        for (var i = 0; i < count; i++)
        {
            var v = vertices[i];
            var to = new Vector2(v.x, v.y);
            switch (v.type)
            {
                case StbTrueType.STBTT_vmove:
                    // A move starts a new contour, so the one before it is stored first. With two
                    // points or fewer it encloses no area and is dropped.
                    if (current.Count > 2)
                    {
                        contours.Add(current.ToArray());
                    }

                    current.Clear();
                    current.Add(to);
                    break;
                case StbTrueType.STBTT_vcurve:
                    var control = new Vector2(v.cx, v.cy);
                    // Starts at 1 because the curve's start is already in the list; the last step
                    // has t = 1 and lands exactly on the end point.
                    for (var s = 1; s <= CurveSteps; s++)
                    {
                        var t = (float)s / CurveSteps;
                        var u = 1 - t;
                        current.Add((u * u * at) + (2 * u * t * control) + (t * t * to));
                    }

                    break;
                case StbTrueType.STBTT_vcubic:
                    var c1 = new Vector2(v.cx, v.cy);
                    var c2 = new Vector2(v.cx1, v.cy1);
                    for (var s = 1; s <= CurveSteps; s++)
                    {
                        var t = (float)s / CurveSteps;
                        var u = 1 - t;
                        current.Add((u * u * u * at) + (3 * u * u * t * c1) + (3 * u * t * t * c2) + (t * t * t * to));
                    }

                    break;
                default:
                    current.Add(to);
                    break;
            }

            // The curve formulas need the point where each segment starts, which is the end of the
            // one before.
            at = to;
        }

        // No move follows the last contour, so it is stored here.
        if (current.Count > 2)
        {
            contours.Add(current.ToArray());
        }

        if (vertices is not null)
        {
            // The vertices are unmanaged memory from the font library, which the garbage collector
            // does not free.
            StbTrueType.stbtt_FreeShape(info, vertices);
        }

        kept = contours.ToArray();
        // Glyphs without contours, such as a space, are kept as an empty array, so they are not
        // read again.
        outlines[glyph] = kept;
        return kept;
    }
}
