using System.Numerics;
using Norvale.Engine.Rendering;

namespace Norvale.Export;

/// <summary>
/// Lays text out as the plan's world labels do: a block of lines, each <c>lineHeight</c> high,
/// placed by its anchor, so every backend puts every line in the same place.
/// </summary>
public static class PlanText
{
    public static float Width(PlanFonts fonts, string line, float lineHeight, bool bold)
    {
        var face = fonts.Face(bold);
        return face.Advance(line) * face.ScaleForLineHeight(lineHeight);
    }

    /// <summary>
    /// Draws <paramref name="text"/> (lines break at '\n') with its <paramref name="anchor"/>
    /// point at <paramref name="at"/>, reading along <paramref name="direction"/>.
    /// </summary>
    public static void Draw(IPlanCanvas canvas, PlanFonts fonts, string text, Vector2 at, Vector2 direction, TextAnchor anchor, float lineHeight, bool bold, Color color)
    {
        var face = fonts.Face(bold);
        var scale = face.ScaleForLineHeight(lineHeight);
        var lines = text.Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n');
        var widths = new float[lines.Length];
        var blockWidth = 0f;
        for (var i = 0; i < lines.Length; i++)
        {
            widths[i] = face.Advance(lines[i]) * scale;
            blockWidth = MathF.Max(blockWidth, widths[i]);
        }

        var (ax, ay) = TextAnchorFractions.Of(anchor);
        var blockHeight = lines.Length * lineHeight;
        // Page y runs down: "down the letters" is the reading direction turned a quarter clockwise.
        var down = new Vector2(-direction.Y, direction.X);
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
            {
                continue;
            }

            var x = (ax * (blockWidth - widths[i])) - (ax * blockWidth);
            var y = (i * lineHeight) + (face.Ascent * scale) - (ay * blockHeight);
            canvas.DrawText(lines[i], at + (direction * x) + (down * y), direction, lineHeight, bold, color);
        }
    }

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="width"/>, at spaces where it can.</summary>
    public static List<string> Wrap(PlanFonts fonts, string text, float width, float lineHeight, bool bold)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n'))
        {
            var line = string.Empty;
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Width(fonts, candidate, lineHeight, bold) > width)
                {
                    result.Add(line);
                    candidate = word;
                }

                // A word longer than the line is cut where it reaches the edge.
                while (candidate.Length > 1 && Width(fonts, candidate, lineHeight, bold) > width)
                {
                    var cut = candidate.Length - 1;
                    while (cut > 1 && Width(fonts, candidate[..cut], lineHeight, bold) > width)
                    {
                        cut--;
                    }

                    result.Add(candidate[..cut]);
                    candidate = candidate[cut..];
                }

                line = candidate;
            }

            result.Add(line);
        }

        return result;
    }
}
