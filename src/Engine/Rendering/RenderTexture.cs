namespace Norvale.Engine.Rendering;

/// <summary>
/// A texture a camera renders into. On the GPU the host keeps it as a render target; after
/// <see cref="RenderService.Render"/> the host writes the pixels back here, bottom row first.
/// </summary>
public sealed class RenderTexture : Texture
{
    private byte[]? pixels;

    /// <summary>A render texture of the given size with a depth buffer of <paramref name="depthBits"/> bits (0 for none).</summary>
    public RenderTexture(int width, int height, int depthBits = 24)
    {
        Texture2D.CheckSize(width, height);
        if (depthBits < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(depthBits), depthBits, "Depth bits cannot be negative.");
        }

        Width = width;
        Height = height;
        DepthBits = depthBits;
    }

    /// <inheritdoc/>
    public override int Width { get; }

    /// <inheritdoc/>
    public override int Height { get; }

    /// <summary>Bits of the depth buffer the camera draws with; 0 for none.</summary>
    public int DepthBits { get; }

    /// <summary>True once the host has written rendered pixels back.</summary>
    public bool HasPixels => pixels is not null;

    /// <summary>The rendered RGBA8 bytes, bottom row first; empty until a render wrote them.</summary>
    public ReadOnlySpan<byte> RawData => pixels;

    /// <summary>Stores rendered pixels (for the host): Width × Height × 4 RGBA8 bytes, bottom row first.</summary>
    public void WritePixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != Width * Height * 4)
        {
            throw new ArgumentException($"{Width} × {Height} pixels need {Width * Height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        }

        pixels = rgba.ToArray();
        BumpVersion();
    }

    /// <summary>Copies a block of the rendered pixels into <paramref name="destination"/> with its bottom left at (x, y).</summary>
    public void ReadPixels(PixelRect source, Texture2D destination, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (pixels is null)
        {
            throw new InvalidOperationException("Nothing has been rendered into this render texture yet.");
        }

        if (!source.FitsIn(Width, Height))
        {
            throw new ArgumentOutOfRangeException(nameof(source), source, $"The block does not lie inside the {Width} × {Height} render texture.");
        }

        if (!new PixelRect(x, y, source.Width, source.Height).FitsIn(destination.Width, destination.Height))
        {
            throw new ArgumentOutOfRangeException(nameof(x), "The block does not fit the destination texture at that place.");
        }

        var all = destination.RawData.ToArray();
        for (var row = 0; row < source.Height; row++)
        {
            var from = (((source.Y + row) * Width) + source.X) * 4;
            var to = (((y + row) * destination.Width) + x) * 4;
            Array.Copy(pixels, from, all, to, source.Width * 4);
        }

        destination.SetRawData(all);
    }

    /// <summary>The rendered pixels as a new texture of the same size.</summary>
    public Texture2D ToTexture2D()
    {
        var texture = new Texture2D(Width, Height);
        ReadPixels(new PixelRect(0, 0, Width, Height), texture, 0, 0);
        texture.Apply();
        return texture;
    }
}
