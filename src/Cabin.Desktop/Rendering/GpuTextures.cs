using Microsoft.Xna.Framework.Graphics;
using Norvale.Engine.Rendering;
using EngineTexture = Norvale.Engine.Rendering.Texture;
using EngineTexture2D = Norvale.Engine.Rendering.Texture2D;
using XnaTexture2D = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Norvale.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's textures, one cache for the scene renderer and the UI. A copy
/// is made on first use and refreshed whenever the texture's <see cref="EngineTexture.Version"/>
/// changes. Copies hold the colour multiplied by alpha (what the sprite batch blends, and what
/// filters without dark fringes) with the top row first, MonoGame's order, the order its render
/// targets and glyph atlases have as well; the renderer samples them with v flipped. The host
/// calls <see cref="ReleaseUnused"/> once a frame, so photos that left the screen do not hold
/// video memory.
/// </summary>
public sealed class GpuTextures : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> unused = new();
    private byte[] upload = [];

    public GpuTextures(GraphicsDevice device)
    {
        this.device = device ?? throw new ArgumentNullException(nameof(device));
        White = new XnaTexture2D(device, 1, 1);
        White.SetData([Microsoft.Xna.Framework.Color.White]);
    }

    /// <summary>A white pixel: what untextured surfaces sample.</summary>
    public XnaTexture2D White { get; }

    /// <summary>GPU copies currently held.</summary>
    public int Count => entries.Count;

    /// <summary>Uploads so far, first ones and re-uploads after a change.</summary>
    public int Uploads { get; private set; }

    /// <summary>
    /// The GPU copy of a picture or of the pixels last rendered into a render texture, up to date;
    /// null for none, a destroyed texture or a render texture nothing was rendered into.
    /// </summary>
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
            }
        }
        else
        {
            entry = new Entry(new XnaTexture2D(device, width, height, false, SurfaceFormat.Color)) { Used = true };
            entries[texture] = entry;
        }

        // One staging buffer for every upload: SetData copies it, so no copy keeps a second one.
        var size = width * height * 4;
        if (upload.Length < size)
        {
            upload = new byte[size];
        }

        CopyTopRowFirst(pixels, width, height, upload.AsSpan(0, size));
        entry.Gpu.SetData(upload, 0, size);
        entry.Version = texture.Version;
        Uploads++;
        return entry.Gpu;
    }

    /// <summary>Releases the copies nobody asked for since the last call; the host calls it at the end of every frame.</summary>
    public void ReleaseUnused()
    {
        unused.Clear();
        foreach (var (texture, entry) in entries)
        {
            if (!entry.Used)
            {
                unused.Add(texture);
            }

            entry.Used = false;
        }

        foreach (var texture in unused)
        {
            entries.Remove(texture, out var entry);
            entry!.Gpu.Dispose();
        }
    }

    /// <summary>The sampler a texture's filter and wrap modes ask for.</summary>
    public static SamplerState Sampler(EngineTexture? texture) => texture switch
    {
        null => SamplerState.LinearClamp,
        { FilterMode: FilterMode.Point, WrapMode: TextureWrapMode.Clamp } => SamplerState.PointClamp,
        { FilterMode: FilterMode.Point } => SamplerState.PointWrap,
        { WrapMode: TextureWrapMode.Clamp } => SamplerState.LinearClamp,
        _ => SamplerState.LinearWrap,
    };

    /// <summary>
    /// Copies the engine's RGBA8 pixels (bottom row first, straight alpha) into the order MonoGame
    /// uploads them (top row first) with the colour multiplied by alpha.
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
                if (a == 255)
                {
                    from.Slice(i, 4).CopyTo(to.Slice(i, 4));
                    continue;
                }

                to[i] = Premultiply(from[i], a);
                to[i + 1] = Premultiply(from[i + 1], a);
                to[i + 2] = Premultiply(from[i + 2], a);
                to[i + 3] = a;
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            entry.Gpu.Dispose();
        }

        entries.Clear();
        White.Dispose();
    }

    private static byte Premultiply(byte colour, byte alpha) => (byte)(((colour * alpha) + 127) / 255);

    private sealed class Entry(XnaTexture2D gpu)
    {
        public XnaTexture2D Gpu { get; set; } = gpu;

        public int Version { get; set; }

        public bool Used { get; set; }
    }
}
