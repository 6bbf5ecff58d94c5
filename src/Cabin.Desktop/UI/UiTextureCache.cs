using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D.TextureAtlases;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using EngineTexture = Norvale.Engine.Rendering.Texture;
using EngineTexture2D = Norvale.Engine.Rendering.Texture2D;
using XnaTexture2D = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Norvale.Desktop.UI;

/// <summary>
/// The GPU copies of the engine textures the UI shows. A texture is uploaded when first shown and
/// again whenever its <see cref="EngineTexture.Version"/> changes; a copy not shown during a
/// frame is released at the end of it, so photos that left the screen do not hold video memory.
/// </summary>
public sealed class UiTextureCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> unused = new();

    public UiTextureCache(GraphicsDevice device)
    {
        this.device = device ?? throw new ArgumentNullException(nameof(device));
    }

    /// <summary>GPU copies currently held.</summary>
    public int Count => entries.Count;

    /// <summary>Uploads so far, first ones and re-uploads after a change.</summary>
    public int Uploads { get; private set; }

    /// <summary>Starts a frame: copies not asked for until <see cref="EndFrame"/> are released then.</summary>
    public void BeginFrame()
    {
        foreach (var entry in entries.Values)
        {
            entry.Used = false;
        }
    }

    public void EndFrame()
    {
        unused.Clear();
        foreach (var (texture, entry) in entries)
        {
            if (!entry.Used)
            {
                unused.Add(texture);
            }
        }

        foreach (var texture in unused)
        {
            entries.Remove(texture, out var entry);
            entry!.Gpu.Dispose();
        }
    }

    /// <summary>The GPU copy of a texture, up to date; null for a destroyed texture or a render texture nothing was rendered into.</summary>
    public XnaTexture2D? Get(EngineTexture? texture)
    {
        if (texture is null || texture.IsDestroyed)
        {
            return null;
        }

        ReadOnlySpan<byte> pixels;
        switch (texture)
        {
            case EngineTexture2D picture:
                pixels = picture.RawData;
                break;
            case RenderTexture { HasPixels: true } rendered:
                pixels = rendered.RawData;
                break;
            default:
                return null;
        }

        var width = texture.Width;
        var height = texture.Height;
        if (entries.TryGetValue(texture, out var entry))
        {
            entry.Used = true;
            if (entry.Version == texture.Version && entry.Gpu.Width == width && entry.Gpu.Height == height)
            {
                return entry.Gpu;
            }

            if (entry.Gpu.Width != width || entry.Gpu.Height != height)
            {
                entry.Gpu.Dispose();
                entry.Gpu = new XnaTexture2D(device, width, height, false, SurfaceFormat.Color);
                entry.Buffer = new byte[width * height * 4];
            }
        }
        else
        {
            entry = new Entry(new XnaTexture2D(device, width, height, false, SurfaceFormat.Color), new byte[width * height * 4]) { Used = true };
            entries[texture] = entry;
        }

        CopyTopRowFirst(pixels, width, height, entry.Buffer);
        entry.Gpu.SetData(entry.Buffer);
        entry.Version = texture.Version;
        Uploads++;
        return entry.Gpu;
    }

    /// <summary>The part of the sprite's texture it shows, ready to draw; null when the texture cannot be shown.</summary>
    public TextureRegion? Region(Sprite? sprite)
    {
        if (sprite is null || Get(sprite.Texture) is not { } gpu)
        {
            return null;
        }

        return new TextureRegion(gpu, SourceRectangle(sprite.Rect, gpu.Height));
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            entry.Gpu.Dispose();
        }

        entries.Clear();
    }

    /// <summary>
    /// Copies the engine's RGBA8 pixels (bottom row first, straight alpha) into the order MonoGame
    /// uploads them (top row first) with the colour multiplied by alpha, as the sprite batch blends.
    /// </summary>
    public static void CopyTopRowFirst(ReadOnlySpan<byte> bottomRowFirst, int width, int height, Span<byte> destination)
    {
        var rowBytes = width * 4;
        if (bottomRowFirst.Length != rowBytes * height || destination.Length != rowBytes * height)
        {
            throw new ArgumentException($"{width} × {height} pixels need {rowBytes * height} bytes on both sides.");
        }

        for (var y = 0; y < height; y++)
        {
            var from = bottomRowFirst.Slice(y * rowBytes, rowBytes);
            var to = destination.Slice((height - 1 - y) * rowBytes, rowBytes);
            for (var i = 0; i < rowBytes; i += 4)
            {
                var a = from[i + 3];
                to[i] = Premultiply(from[i], a);
                to[i + 1] = Premultiply(from[i + 1], a);
                to[i + 2] = Premultiply(from[i + 2], a);
                to[i + 3] = a;
            }
        }
    }

    /// <summary>An engine pixel block (origin bottom left) as a MonoGame source rectangle (origin top left).</summary>
    public static Rectangle SourceRectangle(PixelRect block, int textureHeight) =>
        new(block.X, textureHeight - block.YMax, block.Width, block.Height);

    /// <summary>
    /// A texture area in texture coordinates (origin bottom left, either extent may be negative to
    /// flip) as the MonoGame source rectangle it covers: inside the texture, at least one pixel each
    /// way (a sliver at an edge must not read past the last row).
    /// </summary>
    public static Rectangle UvSourceRectangle(ScreenRect uv, int width, int height)
    {
        var (left, right) = PixelSpan(uv.XMin, uv.XMax, width);
        var (bottom, top) = PixelSpan(uv.YMin, uv.YMax, height);
        return new Rectangle(left, height - top, right - left, top - bottom);
    }

    // The whole pixels between two texture coordinates, cut to the texture, never empty.
    private static (int Low, int High) PixelSpan(float a, float b, int size)
    {
        var low = Math.Clamp((int)MathF.Round(Math.Min(a, b) * size), 0, size);
        var high = Math.Clamp((int)MathF.Round(Math.Max(a, b) * size), 0, size);
        if (high > low)
        {
            return (low, high);
        }

        low = Math.Min(low, size - 1);
        return (low, low + 1);
    }

    private static byte Premultiply(byte colour, byte alpha) => (byte)(((colour * alpha) + 127) / 255);

    private sealed class Entry(XnaTexture2D gpu, byte[] buffer)
    {
        public XnaTexture2D Gpu { get; set; } = gpu;

        public byte[] Buffer { get; set; } = buffer;

        public int Version { get; set; }

        public bool Used { get; set; }
    }
}
