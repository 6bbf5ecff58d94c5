using System.Numerics;
using Norvale.Engine.Rendering;
using Norvale.Entities;
using Norvale.TopView;

namespace Norvale.Art;

/// <summary>
/// The small symbols of the catalog sidebar, drawn into textures with soft edges: the same
/// door leaf and swing or window frame the plan shows, fitted into a square.
/// </summary>
public static class CatalogIconArt
{
    public const int Size = 48;

    private const float Margin = 6;
    private const float WallWidth = 3.2f;
    private const float LeafWidth = 2.4f;
    private const float ThinWidth = 1.2f;

    public static Sprite Create(CabinAssetEntity entry)
    {
        var pixels = new Color[Size * Size];
        var span = Size - (2 * Margin);
        var wallY = Margin + 8;
        var left = Margin;
        var right = Size - Margin;
        // The wall the opening sits in, broken by the opening.
        Segment(pixels, new Vector2(0, wallY), new Vector2(left, wallY), WallWidth, PlanPalette.Wall);
        Segment(pixels, new Vector2(right, wallY), new Vector2(Size, wallY), WallWidth, PlanPalette.Wall);
        Segment(pixels, new Vector2(left, wallY - 3), new Vector2(left, wallY + 3), ThinWidth * 1.5f, PlanPalette.Wall);
        Segment(pixels, new Vector2(right, wallY - 3), new Vector2(right, wallY + 3), ThinWidth * 1.5f, PlanPalette.Wall);
        if (entry.Type == AssetType.window)
        {
            Segment(pixels, new Vector2(left, wallY - 2.5f), new Vector2(right, wallY - 2.5f), ThinWidth, PlanPalette.Symbol);
            Segment(pixels, new Vector2(left, wallY + 2.5f), new Vector2(right, wallY + 2.5f), ThinWidth, PlanPalette.Symbol);
            Segment(pixels, new Vector2(left, wallY), new Vector2(right, wallY), ThinWidth, PlanPalette.Glass);
            Segment(pixels, new Vector2(left - 2, wallY + 5.5f), new Vector2(right + 2, wallY + 5.5f), ThinWidth, PlanPalette.Symbol);
        }
        else if (entry.Width >= Templates.WallObjectTemplate.DoubleLeafWidth)
        {
            var half = span / 2;
            Leaf(pixels, new Vector2(left, wallY), half, 1);
            Leaf(pixels, new Vector2(right, wallY), half, -1);
        }
        else
        {
            Leaf(pixels, new Vector2(left, wallY), span * 0.8f, 1);
        }

        var texture = new Texture2D(Size, Size) { Name = "CatalogIcon " + entry.Name };
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                texture.SetPixel(x, y, pixels[(y * Size) + x]);
            }
        }

        texture.Apply();
        return Sprite.Create(texture, 1f);
    }

    private static void Leaf(Color[] pixels, Vector2 hinge, float length, float direction)
    {
        Segment(pixels, hinge, hinge + new Vector2(0, length), LeafWidth, PlanPalette.Symbol);
        var previous = hinge + new Vector2(direction * length, 0);
        const int steps = 20;
        for (var i = 1; i <= steps; i++)
        {
            var a = i / (float)steps * MathF.PI / 2;
            var point = hinge + new Vector2(direction * length * MathF.Cos(a), length * MathF.Sin(a));
            Segment(pixels, previous, point, ThinWidth, PlanPalette.Dimension);
            previous = point;
        }
    }

    // Coverage by distance to the segment: one pixel of soft edge.
    private static void Segment(Color[] pixels, Vector2 a, Vector2 b, float width, Color color)
    {
        var half = width / 2;
        var minX = (int)MathF.Max(0, MathF.Floor(MathF.Min(a.X, b.X) - half - 1));
        var maxX = (int)MathF.Min(Size - 1, MathF.Ceiling(MathF.Max(a.X, b.X) + half + 1));
        var minY = (int)MathF.Max(0, MathF.Floor(MathF.Min(a.Y, b.Y) - half - 1));
        var maxY = (int)MathF.Min(Size - 1, MathF.Ceiling(MathF.Max(a.Y, b.Y) + half + 1));
        var ab = b - a;
        var lengthSquared = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
                var distance = Vector2.Distance(p, a + (ab * t));
                var coverage = Math.Clamp(half + 0.5f - distance, 0f, 1f);
                if (coverage <= 0)
                {
                    continue;
                }

                ref var target = ref pixels[(y * Size) + x];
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
    }
}
