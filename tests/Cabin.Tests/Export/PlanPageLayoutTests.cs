/*
 * Checks the page geometry that PlanPageLayout works out from a paper, an orientation, an asked
 * scale and two opposite corners of a plan in world metres. Each test builds its own layout and
 * reads it back without drawing or writing anything: the scale chosen, the areas on the page, the
 * way from world to page, and what happens when nothing fits.
 */
using System.Numerics;
using Norvale.Export;

namespace Norvale.Cabin.Tests.Export;

public sealed class PlanPageLayoutTests
{
    /// <summary>
    /// At 1:50 a metre takes 20 mm, so 11 x 13 m needs 220 x 260 mm: too tall for A4 landscape at
    /// 210 mm, which moves on to 1:100, but not for A3 at 297 mm. One metre more needs 280 mm,
    /// which the A3 drawing area no longer holds.
    /// </summary>
    [Theory]
    // paper, orientation, asked, plan width x height (m), drawn at
    [InlineData(PaperSize.A4, PageOrientation.Landscape, 50, 5f, 5f, 50)]
    [InlineData(PaperSize.A4, PageOrientation.Landscape, 20, 5f, 5f, 50)]
    [InlineData(PaperSize.A4, PageOrientation.Landscape, 50, 11f, 13f, 100)]
    [InlineData(PaperSize.A3, PageOrientation.Landscape, 50, 11f, 13f, 50)]
    [InlineData(PaperSize.A3, PageOrientation.Landscape, 50, 11f, 14f, 100)]
    [InlineData(PaperSize.A3, PageOrientation.Portrait, 50, 11f, 13f, 50)]
    [InlineData(PaperSize.A3, PageOrientation.Landscape, 50, 8f, 8f, 50)]
    [InlineData(PaperSize.A4, PageOrientation.Portrait, 100, 5f, 5f, 100)]
    [InlineData(PaperSize.A4, PageOrientation.Landscape, 100, 30f, 30f, 200)]
    public void TheChosenScaleIsKeptWhenThePlanFitsElseTheNextOneThatDoes(PaperSize paper, PageOrientation orientation, int asked, float width, float height, int drawn)
    {
        var layout = new PlanPageLayout(paper, orientation, asked, Vector2.Zero, new Vector2(width, height));

        Assert.Equal(drawn, layout.Scale);
        Assert.True(layout.FitsAtSomeScale);
        Assert.True(layout.Fits(drawn));
        // The flag and the note must agree: both speak up just when the drawn scale is not the
        // asked one.
        Assert.Equal(drawn != asked, layout.ScaleChanged);
        Assert.Equal(drawn != asked, layout.ScaleNote().Contains($"exported at 1:{drawn}", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(PaperSize.A4, PageOrientation.Landscape, 297f, 210f)]
    [InlineData(PaperSize.A4, PageOrientation.Portrait, 210f, 297f)]
    [InlineData(PaperSize.A3, PageOrientation.Landscape, 420f, 297f)]
    [InlineData(PaperSize.A3, PageOrientation.Portrait, 297f, 420f)]
    public void PagesAreTheirPaperAndEveryAreaLiesInsideTheFrameWithoutOverlapping(PaperSize paper, PageOrientation orientation, float width, float height)
    {
        var layout = new PlanPageLayout(paper, orientation, 50, Vector2.Zero, Vector2.One);

        Assert.Equal(new Vector2(width, height), layout.PageSize);
        foreach (var area in new[] { layout.Drawing, layout.TitleBlock, layout.Notes, layout.ScaleBox })
        {
            Assert.InRange(area.X, layout.Frame.X, layout.Frame.Right);
            // The thousandth of a millimetre absorbs float rounding where an area ends on the
            // frame.
            Assert.InRange(area.Right, layout.Frame.X, layout.Frame.Right + 0.001f);
            Assert.InRange(area.Bottom, layout.Frame.Y, layout.Frame.Bottom + 0.001f);
            Assert.True(area.Width > 40 && area.Height >= PlanPageLayout.ScaleBarBand, $"{area} is too small to use");
        }

        // Six checks cover each pair of the four areas.
        Assert.False(Overlap(layout.Drawing, layout.TitleBlock));
        Assert.False(Overlap(layout.Drawing, layout.Notes));
        Assert.False(Overlap(layout.Notes, layout.TitleBlock));
        Assert.False(Overlap(layout.Drawing, layout.ScaleBox));
        Assert.False(Overlap(layout.Notes, layout.ScaleBox));
        Assert.False(Overlap(layout.TitleBlock, layout.ScaleBox));
    }

    [Fact]
    public void WorldMetresBecomeMillimetresAtTheScaleWithThePlanCentredAndYTurnedDown()
    {
        var layout = new PlanPageLayout(PaperSize.A4, PageOrientation.Landscape, 50, new Vector2(-2, -1), new Vector2(2, 3));

        // The plan runs from (-2, -1) to (2, 3), so its middle is (0, 1).
        Assert.Equal(layout.Drawing.Centre, layout.ToPage(new Vector2(0, 1)));
        // The plan's top left and bottom right corners. Both differences are 4 m / 50 = 80 mm, and
        // the one in Y is positive only because a higher world point lands nearer the top of the
        // page.
        var a = layout.ToPage(new Vector2(-2, 3));
        var b = layout.ToPage(new Vector2(2, -1));
        Assert.Equal(80f, b.X - a.X, 3);
        Assert.Equal(80f, b.Y - a.Y, 3);
    }

    [Fact]
    public void APlanTooLargeForEveryScaleIsSaidSo()
    {
        var layout = new PlanPageLayout(PaperSize.A4, PageOrientation.Portrait, 50, Vector2.Zero, new Vector2(500, 500));

        Assert.False(layout.FitsAtSomeScale);
        // With no scale that fits, the layout still settles on the last one in the list and
        // reports the problem through the flag and the note.
        Assert.Equal(PlanPageLayout.Scales[^1], layout.Scale);
        Assert.Contains("too large", layout.ScaleNote(), StringComparison.Ordinal);
        // A scale of zero is refused at construction, unlike a plan that is too large.
        Assert.Throws<ArgumentOutOfRangeException>(() => new PlanPageLayout(PaperSize.A4, PageOrientation.Portrait, 0, Vector2.Zero, Vector2.One));
    }

    /// <summary>
    /// True when the rectangles share more than 0.001 mm in both directions, so areas that merely
    /// touch along an edge don't count.
    /// </summary>
    private static bool Overlap(PageRect a, PageRect b) =>
        a.X < b.Right - 0.001f && b.X < a.Right - 0.001f && a.Y < b.Bottom - 0.001f && b.Y < a.Bottom - 0.001f;
}
