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
