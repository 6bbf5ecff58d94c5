/*
 * Draws by blending colours into one shared pixel array, so a later call covers an earlier one and
 * the order of calls sets the layers. Arc and Rectangle break their shapes into calls of Line,
 * while Line and Fill clip to the canvas and hand single pixels to Blend. ToTexture copies the
 * array as it stands into a new texture, so anything drawn afterwards is missing from that
 * texture.
 */
using System.Numerics;
using Norvale.Engine.Rendering;

namespace Norvale.Art;

/// <summary>
/// A small picture drawn in code for the UI: lines with soft one-pixel edges and filled
/// rectangles, composited over what is there, then made into a texture. Pixel (0, 0) is the
/// bottom left, as in engine textures.
/// </summary>
public sealed class RasterCanvas
{
    /// <summary>
    /// Rows run from the bottom up: pixel (x, y) sits at y * Width + x.
    /// </summary>
    private readonly Color[] pixels;

    public RasterCanvas(int width, int height, Color background = default)
    {
        Width = width;
        Height = height;
        pixels = new Color[width * height];
        Array.Fill(pixels, background);
    }

    public int Width { get; }

    public int Height { get; }

    public void Line(Vector2 a, Vector2 b, float width, Color color)
    {
        var half = width / 2;
        // Coverage ends half + 0.5 from the line, so a margin of half + 1 misses no touched pixel.
        // The clamps keep indices inside the array, and a line far outside leaves the loops empty.
        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - half - 1));
        var maxX = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + half + 1));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - half - 1));
        var maxY = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + half + 1));
        var ab = b - a;
        // The floor prevents 0 / 0 when a equals b; t is then 0 and a round dot is drawn.
        var lengthSquared = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
                // Distance is measured to the nearest point of the segment, which rounds the ends.
                // With width 2, coverage is 1 up to 0.5 from the line, 0.5 at 1 and 0 from 1.5.
                var coverage = Math.Clamp(half + 0.5f - Vector2.Distance(p, a + (ab * t)), 0f, 1f);
                Blend(x, y, color, coverage);
            }
        }
    }

    /// <summary>A quarter-circle-or-any arc as short lines, angles in degrees counter-clockwise from +x.</summary>
    public void Arc(Vector2 centre, float radius, float fromDegrees, float toDegrees, float width, Color color, int steps = 20)
    {
        var previous = centre + (radius * Direction(fromDegrees));
        for (var i = 1; i <= steps; i++)
        {
            var point = centre + (radius * Direction(fromDegrees + ((toDegrees - fromDegrees) * i / steps)));
            Line(previous, point, width, color);
            previous = point;
        }
    }

    public void Fill(Vector2 min, Vector2 max, Color color)
    {
        // Partly covered pixels are filled whole, without soft edges: 2.3 to 5.1 fills pixels 2 to
        // 5.
        for (var y = Math.Max(0, (int)MathF.Floor(min.Y)); y < Math.Min(Height, (int)MathF.Ceiling(max.Y)); y++)
        {
            for (var x = Math.Max(0, (int)MathF.Floor(min.X)); x < Math.Min(Width, (int)MathF.Ceiling(max.X)); x++)
            {
                Blend(x, y, color, 1f);
            }
        }
    }

    public void Rectangle(Vector2 min, Vector2 max, float width, Color color)
    {
        Line(min, new Vector2(max.X, min.Y), width, color);
        Line(new Vector2(max.X, min.Y), max, width, color);
        Line(max, new Vector2(min.X, max.Y), width, color);
        Line(new Vector2(min.X, max.Y), min, width, color);
    }

    public Texture2D ToTexture(string name)
    {
        var texture = new Texture2D(Width, Height) { Name = name };
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                texture.SetPixel(x, y, pixels[(y * Width) + x]);
            }
        }

        texture.Apply();
        return texture;
    }

    private static Vector2 Direction(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

    private void Blend(int x, int y, Color color, float coverage)
    {
        if (coverage <= 0)
        {
            return;
        }

        ref var target = ref pixels[(y * Width) + x];
        // Colours are stored unmultiplied, hence the division by outA: half coverage of an opaque
        // colour over a fully transparent pixel keeps the colour itself, with alpha 0.5.
        var alpha = coverage * color.A;
        var below = target.A * (1 - alpha);
        var outA = alpha + below;
        target = new Color(
            ((color.R * alpha) + (target.R * below)) / outA,
            ((color.G * alpha) + (target.G * below)) / outA,
            ((color.B * alpha) + (target.B * below)) / outA,
            outA);
    }
}
