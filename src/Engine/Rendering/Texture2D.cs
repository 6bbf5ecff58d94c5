using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Norvale.Engine.Rendering;

/// <summary>
/// A picture of RGBA8 pixels held in memory. Pixel (0, 0) is the bottom-left one and rows run
/// upwards, as texture coordinates do (v = 0 at the bottom); PNG files store rows from the top,
/// so encoding and decoding flip the rows. Pixel changes show after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    /// <summary>Largest width or height accepted, from code or from a file.</summary>
    public const int MaxSize = 16384;

    // A decoded photo of this many pixels already takes 256 MB; a file claiming more is refused
    // before it is decoded, so a hostile or broken file cannot exhaust memory.
    private const long MaxPixels = 8192L * 8192L;

    private int width;
    private int height;
    private byte[] data;

    /// <summary>A texture of the given size, every pixel transparent black.</summary>
    public Texture2D(int width, int height)
    {
        CheckSize(width, height);
        this.width = width;
        this.height = height;
        data = new byte[width * height * 4];
    }

    /// <inheritdoc/>
    public override int Width => width;

    /// <inheritdoc/>
    public override int Height => height;

    /// <summary>Decodes PNG (or JPEG) bytes into a new texture; throws <see cref="FormatException"/> for unreadable data.</summary>
    public static Texture2D FromPng(byte[] bytes)
    {
        var texture = new Texture2D(1, 1);
        return texture.LoadImage(bytes)
            ? texture
            : throw new FormatException("The data is not an image this program can read.");
    }

    /// <summary>Resizes the texture, every pixel transparent black.</summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        CheckSize(newWidth, newHeight);
        width = newWidth;
        height = newHeight;
        data = new byte[newWidth * newHeight * 4];
        BumpVersion();
    }

    /// <summary>The pixel at (x, y) from the bottom left; outside the texture it follows <see cref="Texture.WrapMode"/>.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = Index(Wrap(x, width), Wrap(y, height));
        return Color.FromBytes(data[i], data[i + 1], data[i + 2], data[i + 3]);
    }

    /// <summary>Sets the pixel at (x, y) from the bottom left; a pixel outside the texture is ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            return;
        }

        Write(Index(x, y), color);
    }

    /// <summary>All pixels, row by row from the bottom row up.</summary>
    public Color[] GetPixels() => GetPixels(new PixelRect(0, 0, width, height));

    /// <summary>The pixels of a block, row by row from its bottom row up.</summary>
    public Color[] GetPixels(PixelRect block)
    {
        CheckBlock(block);
        var result = new Color[block.Width * block.Height];
        var k = 0;
        for (var y = block.Y; y < block.YMax; y++)
        {
            for (var x = block.X; x < block.XMax; x++)
            {
                var i = Index(x, y);
                result[k++] = Color.FromBytes(data[i], data[i + 1], data[i + 2], data[i + 3]);
            }
        }

        return result;
    }

    /// <summary>Sets all pixels from an array of Width × Height colours, bottom row first.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors) => SetPixels(new PixelRect(0, 0, width, height), colors);

    /// <summary>Sets the pixels of a block from its colours, bottom row first.</summary>
    public void SetPixels(PixelRect block, ReadOnlySpan<Color> colors)
    {
        CheckBlock(block);
        if (colors.Length != block.Width * block.Height)
        {
            throw new ArgumentException($"{block.Width} × {block.Height} pixels need {block.Width * block.Height} colours, not {colors.Length}.", nameof(colors));
        }

        var k = 0;
        for (var y = block.Y; y < block.YMax; y++)
        {
            for (var x = block.X; x < block.XMax; x++)
            {
                Write(Index(x, y), colors[k++]);
            }
        }
    }

    /// <summary>Fills every pixel with one colour.</summary>
    public void Fill(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        for (var i = 0; i < data.Length; i += 4)
        {
            data[i] = r;
            data[i + 1] = g;
            data[i + 2] = b;
            data[i + 3] = a;
        }
    }

    /// <summary>
    /// The raw RGBA8 bytes without a copy, bottom row first. Uploaded as they are, GPU row 0 is the
    /// bottom row, so texture coordinate (0, 0) samples the bottom-left pixel with no flip.
    /// </summary>
    public ReadOnlySpan<byte> RawData => data;

    /// <summary>Replaces all pixels with Width × Height × 4 RGBA8 bytes, bottom row first.</summary>
    public void SetRawData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != data.Length)
        {
            throw new ArgumentException($"{width} × {height} pixels need {data.Length} bytes, not {rgba.Length}.", nameof(rgba));
        }

        rgba.CopyTo(data);
    }

    /// <summary>Makes the pixel changes visible: the renderer uploads the texture again.</summary>
    public void Apply() => BumpVersion();

    /// <summary>The texture as PNG bytes (RGBA, the top row first as PNG stores it).</summary>
    public byte[] EncodeToPNG()
    {
        var rowBytes = width * 4;
        var topDown = new byte[data.Length];
        for (var y = 0; y < height; y++)
        {
            Array.Copy(data, y * rowBytes, topDown, (height - 1 - y) * rowBytes, rowBytes);
        }

        using var stream = new MemoryStream();
        new ImageWriter().WritePng(topDown, width, height, WriteComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>
    /// Replaces this texture with a decoded PNG or JPEG, taking the image's size, and applies it.
    /// Returns false, leaving the texture as it was, for empty, broken or oversized data.
    /// </summary>
    public bool LoadImage(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0)
        {
            return false;
        }

        ImageResult image;
        try
        {
            using (var probe = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(probe);
                if (info is not { } header || header.Width <= 0 || header.Height <= 0
                    || header.Width > MaxSize || header.Height > MaxSize
                    || (long)header.Width * header.Height > MaxPixels)
                {
                    return false;
                }
            }

            image = ImageResult.FromMemory(bytes, ReadComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder reports broken data with plain exceptions of several kinds.
            return false;
        }

        if (image.Data is null || image.Width <= 0 || image.Height <= 0 || image.Data.Length != image.Width * image.Height * 4)
        {
            return false;
        }

        var rowBytes = image.Width * 4;
        var bottomUp = new byte[image.Data.Length];
        for (var y = 0; y < image.Height; y++)
        {
            Array.Copy(image.Data, y * rowBytes, bottomUp, (image.Height - 1 - y) * rowBytes, rowBytes);
        }

        width = image.Width;
        height = image.Height;
        data = bottomUp;
        Apply();
        return true;
    }

    private int Index(int x, int y) => ((y * width) + x) * 4;

    private int Wrap(int value, int size)
    {
        if (WrapMode == TextureWrapMode.Clamp)
        {
            return Math.Clamp(value, 0, size - 1);
        }

        var m = value % size;
        return m < 0 ? m + size : m;
    }

    private void Write(int i, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        data[i] = r;
        data[i + 1] = g;
        data[i + 2] = b;
        data[i + 3] = a;
    }

    private void CheckBlock(PixelRect block)
    {
        if (!block.FitsIn(width, height))
        {
            throw new ArgumentOutOfRangeException(nameof(block), block, $"The block does not lie inside the {width} × {height} texture.");
        }
    }

    internal static void CheckSize(int width, int height)
    {
        if (width is < 1 or > MaxSize || height is < 1 or > MaxSize)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture is 1..{MaxSize} pixels on each side, not {width} × {height}.");
        }
    }
}
