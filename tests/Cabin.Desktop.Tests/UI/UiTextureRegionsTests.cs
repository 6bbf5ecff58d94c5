/*
 * Pins the arithmetic that turns bottom-left based blocks and areas into top-left based source
 * rectangles, and the centred fit of a picture within a block. Each theory row gives the inputs
 * first and the expected x, y, width and height last.
 */
using Microsoft.Xna.Framework;
using Norvale.Desktop.UI;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;

namespace Norvale.Cabin.Desktop.Tests.UI;

/// <summary>How engine pixel blocks and texture areas (origin bottom left) become source rectangles on the GPU copies (top row first).</summary>
public sealed class UiTextureRegionsTests
{
    /// <summary>
    /// The top row is texture height minus y minus block height: 64 - 0 - 16 = 48 in the first row.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 32, 16, 64, 0, 48, 32, 16)]
    [InlineData(32, 32, 32, 32, 64, 32, 0, 32, 32)]
    [InlineData(0, 0, 64, 64, 64, 0, 0, 64, 64)]
    public void SpriteBlocksCountRowsFromTheTopOnTheGpu(int x, int y, int w, int h, int textureHeight, int ex, int ey, int ew, int eh)
    {
        Assert.Equal(new Rectangle(ex, ey, ew, eh), UiTextureRegions.SourceRectangle(new PixelRect(x, y, w, h), textureHeight));
    }

    /// <summary>
    /// On the 100 x 50 texture a negative height covers the same area, parts outside are cut off,
    /// and 0.001 still yields one pixel, at row 49.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0, 100, 50)]
    [InlineData(0, 0, 0.5f, 0.5f, 0, 25, 50, 25)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 50, 0, 50, 25)]
    [InlineData(0, 1, 1, -1, 0, 0, 100, 50)]
    [InlineData(0, 0, 0.001f, 0.001f, 0, 49, 1, 1)]
    [InlineData(0.999f, 0.999f, 0.5f, 0.5f, 99, 0, 1, 1)]
    [InlineData(-0.5f, 0, 2, 1, 0, 0, 100, 50)]
    public void TextureAreasBecomeSourceRectanglesOfAtLeastOnePixel(float u, float v, float w, float h, int ex, int ey, int ew, int eh)
    {
        Assert.Equal(new Rectangle(ex, ey, ew, eh), UiTextureRegions.UvSourceRectangle(new ScreenRect(u, v, w, h), 100, 50));
    }

    /// <summary>
    /// 500 wide at 4000:3000 gives 375 high, and the spare 45 rows put the top at 22, rounded down
    /// from 22.5. A picture width of zero has no shape to keep, so the whole block is returned.
    /// </summary>
    [Theory]
    [InlineData(500, 420, 4000, 3000, 0, 22, 500, 375)]
    [InlineData(40, 40, 64, 32, 0, 10, 40, 20)]
    [InlineData(100, 50, 1, 1, 25, 0, 50, 50)]
    [InlineData(100, 50, 0, 1, 0, 0, 100, 50)]
    public void APictureKeepingItsAspectFillsTheCentredBlockOfItsShape(int width, int height, float pictureWidth, float pictureHeight, int ex, int ey, int ew, int eh)
    {
        Assert.Equal(new Rectangle(ex, ey, ew, eh), UiTextureRegions.AspectFit(width, height, pictureWidth, pictureHeight));
    }
}
