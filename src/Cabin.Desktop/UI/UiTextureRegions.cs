using Microsoft.Xna.Framework;
using Myra.Graphics2D.TextureAtlases;
using Norvale.Desktop.Rendering;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;

namespace Norvale.Desktop.UI;

/// <summary>
/// The parts of GPU copies (top row first, see <see cref="GpuTextures"/>) that UI pictures show,
/// from engine pixel blocks and texture areas (origin bottom left).
/// </summary>
public static class UiTextureRegions
{
    /// <summary>The part of the sprite's texture it shows, ready to draw; null when the texture cannot be shown.</summary>
    public static TextureRegion? Region(GpuTextures textures, Sprite? sprite)
    {
        ArgumentNullException.ThrowIfNull(textures);
        if (sprite is null || textures.Get(sprite.Texture) is not { } gpu)
        {
            return null;
        }

        return new TextureRegion(gpu, SourceRectangle(sprite.Rect, gpu.Height));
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

    /// <summary>
    /// The block of a <paramref name="width"/> x <paramref name="height"/> place (pixels, from its
    /// top left) a picture of the given shape fills at its own aspect ratio, centred: as wide or as
    /// tall as the place, never out of it.
    /// </summary>
    public static Rectangle AspectFit(int width, int height, float pictureWidth, float pictureHeight)
    {
        if (width <= 0 || height <= 0 || pictureWidth <= 0 || pictureHeight <= 0)
        {
            return new Rectangle(0, 0, Math.Max(0, width), Math.Max(0, height));
        }

        var scale = MathF.Min(width / pictureWidth, height / pictureHeight);
        var w = Math.Clamp((int)MathF.Round(pictureWidth * scale), 1, width);
        var h = Math.Clamp((int)MathF.Round(pictureHeight * scale), 1, height);
        return new Rectangle((width - w) / 2, (height - h) / 2, w, h);
    }
}
