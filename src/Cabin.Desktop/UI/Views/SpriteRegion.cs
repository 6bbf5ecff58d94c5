using Microsoft.Xna.Framework;
using Myra.Graphics2D.TextureAtlases;
using Norvale.Desktop.Rendering;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using XnaTexture2D = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Norvale.Desktop.UI.Views;

/// <summary>
/// The drawable part of a GPU texture that a picture shows, made again only when the texture copy
/// or the part changes. Ask every frame: asking keeps the copy alive and up to date.
/// </summary>
internal sealed class SpriteRegion
{
    private XnaTexture2D? texture;
    private Rectangle source;
    private TextureRegion? region;

    /// <summary>The sprite's block of its texture; null when it cannot be shown.</summary>
    public TextureRegion? Of(GpuTextures textures, Sprite? sprite)
    {
        var gpu = sprite is null ? null : textures.Get(sprite.Texture);
        return gpu is null ? Forget() : Region(gpu, UiTextureRegions.SourceRectangle(sprite!.Rect, gpu.Height));
    }

    /// <summary>A texture through a texture area (origin bottom left); null when it cannot be shown.</summary>
    public TextureRegion? Of(GpuTextures textures, Texture? picture, ScreenRect uv)
    {
        var gpu = textures.Get(picture);
        return gpu is null ? Forget() : Region(gpu, UiTextureRegions.UvSourceRectangle(uv, gpu.Width, gpu.Height));
    }

    private TextureRegion Region(XnaTexture2D gpu, Rectangle block)
    {
        if (region is null || !ReferenceEquals(texture, gpu) || source != block)
        {
            texture = gpu;
            source = block;
            region = new TextureRegion(gpu, block);
        }

        return region;
    }

    private TextureRegion? Forget()
    {
        texture = null;
        region = null;
        return null;
    }
}
