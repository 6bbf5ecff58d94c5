using StbImageSharp;

namespace Norvale.Cabin.Desktop.Tests.Support;

/// <summary>A decoded PNG with top-left origin pixel access.</summary>
public sealed class Png
{
    private Png(ImageResult image)
    {
        Width = image.Width;
        Height = image.Height;
        Rgba = image.Data;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public static Png Load(string path) => Decode(File.ReadAllBytes(path));

    public static Png Decode(byte[] bytes) => new(ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha));

    /// <summary>The pixel at column x and row y counted from the top.</summary>
    public (byte R, byte G, byte B) At(int x, int yFromTop)
    {
        var i = ((yFromTop * Width) + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>True when the pixel is within <paramref name="tolerance"/> of the colour on every channel.</summary>
    public bool IsNear(int x, int yFromTop, (int R, int G, int B) colour, int tolerance = 24)
    {
        var (r, g, b) = At(x, yFromTop);
        return Math.Abs(r - colour.R) <= tolerance && Math.Abs(g - colour.G) <= tolerance && Math.Abs(b - colour.B) <= tolerance;
    }

    /// <summary>The bounding box (left, top, right, bottom, inclusive) of the pixels that match, inside a search area; null when none do.</summary>
    public (int Left, int Top, int Right, int Bottom)? Find(Func<(byte R, byte G, byte B), bool> match, int left = 0, int top = 0, int right = -1, int bottom = -1)
    {
        right = right < 0 ? Width - 1 : right;
        bottom = bottom < 0 ? Height - 1 : bottom;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = top; y <= bottom; y++)
        {
            for (var x = left; x <= right; x++)
            {
                if (match(At(x, y)))
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }
        }

        return maxX < 0 ? null : (minX, minY, maxX, maxY);
    }

    public string Describe(int x, int yFromTop) => $"pixel ({x}, {yFromTop}) is {At(x, yFromTop)}";

    public int DistinctColours(int limit = 1000)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < Rgba.Length && seen.Count < limit; i += 4)
        {
            seen.Add((Rgba[i] << 16) | (Rgba[i + 1] << 8) | Rgba[i + 2]);
        }

        return seen.Count;
    }
}
