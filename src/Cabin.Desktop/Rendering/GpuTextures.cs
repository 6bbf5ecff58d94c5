using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using Norvale.Engine.Rendering;
using Texture = Norvale.Engine.Rendering.Texture;
using EngineTexture2D = Norvale.Engine.Rendering.Texture2D;
using XnaTexture2D = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Norvale.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's textures, uploaded on first use and again when a texture's
/// version changes; render textures get a render target each. Entries go with their texture.
/// </summary>
public sealed class GpuTextures : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly ConditionalWeakTable<EngineTexture2D, Uploaded> textures = new();
    private readonly ConditionalWeakTable<RenderTexture, RenderTarget2D> targets = new();

    public GpuTextures(GraphicsDevice device)
    {
        this.device = device;
        White = new XnaTexture2D(device, 1, 1);
        White.SetData([Microsoft.Xna.Framework.Color.White]);
    }

    /// <summary>A white pixel: what untextured surfaces sample.</summary>
    public XnaTexture2D White { get; }

    /// <summary>The GPU texture of an engine texture; null for none.</summary>
    public XnaTexture2D? Get(Texture? texture) => texture switch
    {
        EngineTexture2D picture => Upload(picture),
        RenderTexture target => Target(target),
        _ => null,
    };

    /// <summary>The render target of a render texture, made at its size with depth and stencil.</summary>
    public RenderTarget2D Target(RenderTexture texture)
    {
        if (!targets.TryGetValue(texture, out var target) || target.IsDisposed)
        {
            target = new RenderTarget2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color,
                texture.DepthBits > 0 ? DepthFormat.Depth24Stencil8 : DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            targets.AddOrUpdate(texture, target);
        }

        return target;
    }

    public static SamplerState Sampler(Texture? texture) => texture switch
    {
        null => SamplerState.LinearClamp,
        { FilterMode: FilterMode.Point, WrapMode: TextureWrapMode.Clamp } => SamplerState.PointClamp,
        { FilterMode: FilterMode.Point } => SamplerState.PointWrap,
        { WrapMode: TextureWrapMode.Clamp } => SamplerState.LinearClamp,
        _ => SamplerState.LinearWrap,
    };

    public void Dispose()
    {
        // Textures whose engine object is gone were let go with it (GPU resources finalise).
        foreach (var (_, uploaded) in textures)
        {
            uploaded.Texture.Dispose();
        }

        foreach (var (_, target) in targets)
        {
            target.Dispose();
        }

        textures.Clear();
        targets.Clear();
        White.Dispose();
    }

    private XnaTexture2D Upload(EngineTexture2D picture)
    {
        if (textures.TryGetValue(picture, out var uploaded)
            && uploaded.Version == picture.Version
            && uploaded.Texture.Width == picture.Width
            && uploaded.Texture.Height == picture.Height)
        {
            return uploaded.Texture;
        }

        if (uploaded is null || uploaded.Texture.Width != picture.Width || uploaded.Texture.Height != picture.Height)
        {
            var texture = new XnaTexture2D(device, picture.Width, picture.Height, false, SurfaceFormat.Color);
            uploaded?.Texture.Dispose();

            uploaded = new Uploaded(texture);
            textures.AddOrUpdate(picture, uploaded);
        }

        // Bottom row first, as the engine keeps it: texture coordinate v = 0 then samples the
        // bottom row, which is what the engine's coordinates mean.
        uploaded.Texture.SetData(picture.RawData.ToArray());
        uploaded.Version = picture.Version;
        return uploaded.Texture;
    }

    private sealed class Uploaded(XnaTexture2D texture)
    {
        public XnaTexture2D Texture { get; } = texture;

        public int Version { get; set; } = -1;
    }
}
