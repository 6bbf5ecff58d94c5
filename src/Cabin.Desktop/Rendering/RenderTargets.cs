/*
 * Keeps a GPU target for each render texture, so a camera drawing into the texture and a surface
 * sampling it share the same pixels. The table holds its keys weakly and does not keep a texture
 * alive. SceneRenderer restores the previous targets before ReadBottomUp copies the pixels to
 * memory.
 */
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using Norvale.Engine.Rendering;
using Color = Microsoft.Xna.Framework.Color;

namespace Norvale.Desktop.Rendering;

/// <summary>The GPU render target of each render texture, made at its size with depth and stencil on first use.</summary>
internal sealed class RenderTargets : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly ConditionalWeakTable<RenderTexture, RenderTarget2D> targets = new();

    public RenderTargets(GraphicsDevice device)
    {
        this.device = device;
    }

    public RenderTarget2D Get(RenderTexture texture)
    {
        if (!targets.TryGetValue(texture, out var target) || target.IsDisposed)
        {
            // No mipmaps or multisampling; depth and stencil exist only when the texture asks for
            // depth bits. PreserveContents keeps the pixels when the target is bound again.
            target = new RenderTarget2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color,
                texture.DepthBits > 0 ? DepthFormat.Depth24Stencil8 : DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            targets.AddOrUpdate(texture, target);
        }

        return target;
    }

    /// <summary>A render target's pixels as RGBA bytes, bottom row first as the engine keeps them.</summary>
    public static byte[] ReadBottomUp(RenderTarget2D target)
    {
        int w = target.Width, h = target.Height;
        var pixels = new Color[w * h];
        target.GetData(pixels);
        var rgba = new byte[w * h * 4];
        for (var row = 0; row < h; row++)
        {
            var from = row * w;
            // GPU rows run top first, so rows swap ends: with w = 2 and h = 3, row 0 starts at
            // byte 16 and row 2 at byte 0.
            var to = (h - 1 - row) * w * 4;
            for (var x = 0; x < w; x++)
            {
                var c = pixels[from + x];
                var i = to + (x * 4);
                rgba[i] = c.R;
                rgba[i + 1] = c.G;
                rgba[i + 2] = c.B;
                // Alpha is forced opaque, whatever blending left in the target.
                rgba[i + 3] = 255;
            }
        }

        return rgba;
    }

    public void Dispose()
    {
        foreach (var (_, target) in targets)
        {
            target.Dispose();
        }

        targets.Clear();
    }
}
