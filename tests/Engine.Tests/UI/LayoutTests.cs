/*
 * Checks how the UI turns anchors, offsets and layout components into rectangles, in canvas units
 * (Rect) and in window pixels (ScreenRect). xUnit builds a new instance, and so a new fixture with
 * a 1280 x 800 window and one canvas, for each case. A test sets the window size, builds nodes
 * under that canvas and reads rectangles back with no frame run in between, so geometry must be up
 * to date on reading. Y grows upwards. The static Row and Child build the toolbar rows of the
 * later tests, and AssertRect compares whole rectangles with a small tolerance.
 */
using System.Numerics;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;

namespace Norvale.Engine.Tests.UI;

public sealed class LayoutTests : UiFixture
{
    /// <summary>
    /// The scale is the width ratio and the height ratio to 1280 x 800, blended as powers: match 0
    /// takes the width's, 1 the height's. At 2560 x 800 the ratios are 2 and 1, so 0.5 gives the
    /// square root of 2, not the average 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, 0.5f, 1f)]
    [InlineData(2560, 1600, 0.5f, 2f)]
    [InlineData(640, 400, 0f, 0.5f)]
    [InlineData(2560, 800, 0f, 2f)]
    [InlineData(2560, 800, 1f, 1f)]
    [InlineData(2560, 800, 0.5f, 1.41421354f)]
    public void CanvasScaleFollowsTheWindowByWidthAndHeight(int width, int height, float match, float scale)
    {
        Screen.SetSize(width, height);
        Canvas.MatchWidthOrHeight = match;
        Assert.Equal(scale, Canvas.ScaleFactor, 4);
        // Units times scale must give back the window's pixels on both axes, so the canvas covers
        // the whole window even when its shape differs from the reference.
        Assert.Equal(width, Canvas.Rect.Width * Canvas.ScaleFactor, 2);
        Assert.Equal(height, Canvas.Rect.Height * Canvas.ScaleFactor, 2);
    }

    /// <summary>
    /// For 720 x 450 with a minimum width of 900, the floor of 1 would leave only 720 units, so the
    /// scale drops to 720 / 900 = 0.8 and the height becomes 450 / 0.8 = 562.5. With both minimums
    /// the smaller quotient wins: 921 / 900 is above 1, but 576 / 720 = 0.8, which gives 921 / 0.8
    /// = 1151.25 units across. The windows have practically the reference shape, so the match
    /// setting hardly matters here.
    /// </summary>
    [Theory]
    // With a floor of 1 a small window keeps one unit per pixel and the canvas has fewer units;
    // a large one still grows.
    // A minimum size lets a smaller window shrink as far as the tighter side needs, but never below
    // the followed scale.
    [InlineData(921, 576, 0f, 0f, 1f, 921, 576)]
    [InlineData(640, 400, 0f, 0f, 1f, 640, 400)]
    [InlineData(2560, 1600, 0f, 0f, 2f, 1280, 800)]
    [InlineData(921, 576, 900f, 0f, 1f, 921, 576)]
    [InlineData(720, 450, 900f, 0f, 0.8f, 900, 562.5f)]
    [InlineData(640, 400, 900f, 0f, 0.711111f, 900, 562.5f)]
    [InlineData(320, 200, 900f, 0f, 0.355556f, 900, 562.5f)]
    [InlineData(921, 576, 900f, 720f, 0.8f, 1151.25f, 720)]
    public void AScaleFloorKeepsPixelSizeOnSmallWindows(int width, int height, float minimumWidth, float minimumHeight, float scale, float unitsWide, float unitsHigh)
    {
        Screen.SetSize(width, height);
        Canvas.MinimumScaleFactor = 1f;
        Canvas.MinimumSize = new Vector2(minimumWidth, minimumHeight);
        Assert.Equal(scale, Canvas.ScaleFactor, 4);
        Assert.Equal(unitsWide, Canvas.Rect.Width, 2);
        Assert.Equal(unitsHigh, Canvas.Rect.Height, 2);
    }

    /// <summary>
    /// The second row is the first one scaled by the square root of 2, the scale of a 2560 x 800
    /// window: the panel begins at 1280 + 14.14 and loses 28.28 of its width to the two margins.
    /// </summary>
    [Theory]
    // A panel stretched over the right half with a 10-unit margin, and a 200 x 50 button pinned
    // 20 units from the panel's top-right corner, at the reference size and at twice the width.
    [InlineData(1280, 800, 650, 10, 620, 780, 1050, 720, 200, 50)]
    [InlineData(2560, 800, 1294.14f, 14.14f, 1251.72f, 771.72f, 2234.73f, 686.86f, 282.84f, 70.71f)]
    public void AnchoredRectanglesFollowTheirParentAtEveryWindowSize(
        int width, int height,
        float panelX, float panelY, float panelW, float panelH,
        float buttonX, float buttonY, float buttonW, float buttonH)
    {
        Screen.SetSize(width, height);
        var panelNode = new Node("Panel", Canvas.Node);
        var panel = panelNode.AddComponent<RectTransform>();
        // Anchors are fractions of the parent and offsets are units added to them, so the upper
        // offset must be negative to pull the edge inwards.
        panel.AnchorMin = new Vector2(0.5f, 0);
        panel.AnchorMax = Vector2.One;
        panel.OffsetMin = new Vector2(10, 10);
        panel.OffsetMax = new Vector2(-10, -10);
        // The anchor point serves as the pivot too, so the offset places the button's own
        // top-right corner: 1270 - 20 - 200 = 1050 and 790 - 20 - 50 = 720.
        var button = new Node("Button", panelNode).AddComponent<RectTransform>()
            .Anchor(Vector2.One, new Vector2(-20, -20), new Vector2(200, 50));

        AssertRect(new ScreenRect(panelX, panelY, panelW, panelH), panel.ScreenRect);
        AssertRect(new ScreenRect(buttonX, buttonY, buttonW, buttonH), button.ScreenRect);
    }

    [Fact]
    public void OffsetsAndPositionSizeDescribeTheSameRectangle()
    {
        // The pivot decides how size spreads around the position: the left edge is 100 - 0.25 × 80
        // = 80, and with a pivot at the top the lower edge is 300 - 40 = 260.
        var rt = new Node("n", Canvas.Node).AddComponent<RectTransform>();
        rt.Pivot = new Vector2(0.25f, 1);
        rt.AnchoredPosition = new Vector2(100, 300);
        rt.SizeDelta = new Vector2(80, 40);
        Assert.Equal(new Vector2(80, 260), rt.OffsetMin);
        Assert.Equal(new Vector2(160, 300), rt.OffsetMax);

        // Moving one corner must leave the opposite one in place, so the width grows from 80 to
        // 120.
        rt.OffsetMax = new Vector2(200, 300);
        Assert.Equal(new Vector2(80, 260), rt.OffsetMin);
        Assert.Equal(new Vector2(120, 40), rt.SizeDelta);
        // No anchors were set and the rectangle is measured from the canvas centre (640, 400): 640
        // + 80 and 400 + 260.
        AssertRect(new ScreenRect(720, 660, 120, 40), rt.ScreenRect);
    }

    [Fact]
    public void VerticalLayoutStacksActiveChildrenAndTheScrollViewClipsAndScrolls()
    {
        var view = Add<ScrollView>(Canvas.Node, "List", new Vector2(100, 100), new Vector2(300, 200));
        var contentNode = new Node("Content", view.Node);
        var content = contentNode.AddComponent<RectTransform>();
        var layout = contentNode.AddComponent<VerticalLayout>();
        layout.Padding = UiPadding.All(10);
        layout.Spacing = 5;
        view.Content = content;
        var rows = new List<RectTransform>();
        for (var i = 0; i < 6; i++)
        {
            var row = new Node($"Row{i}", contentNode).AddComponent<RectTransform>();
            // The width of 0 is replaced by the layout, which stretches a row to the content's
            // width less the padding, 280; the height of 40 is kept.
            row.SizeDelta = new Vector2(0, 40);
            rows.Add(row);
        }

        rows[5].Node.SetActive(false);

        // 5 rows of 40, 4 gaps of 5, padding 10 + 10.
        Assert.Equal(240, content.Rect.Height);
        // The view's top is at 300, so the first row spans 250 to 290 under the padding, and each
        // next one lies 45 lower.
        AssertRect(new ScreenRect(110, 250, 280, 40), rows[0].ScreenRect);
        AssertRect(new ScreenRect(110, 205, 280, 40), rows[1].ScreenRect);
        // Content of 240 in a view of 200 leaves 40 to scroll, and position 1 means the top.
        Assert.Equal(40, view.Overflow);
        Assert.Equal(1, view.VerticalNormalizedPosition);

        // The last row starts below the viewport and can be seen only after scrolling.
        var rowLabel = rows[4].Node.AddComponent<Button>();
        // Before scrolling the last row spans 70 to 110 and the view begins at 100, so this point
        // is on the row but clipped away. Scrolling by 40 lifts the row to 110.
        var lastRowPoint = new Vector2(200, 95);
        Assert.NotEqual(rowLabel, UiEvents.Raycast(lastRowPoint).Control);
        view.VerticalNormalizedPosition = 0;
        Assert.Equal(40, view.ScrollOffset);
        AssertRect(new ScreenRect(110, 110, 280, 40), rows[4].ScreenRect);
        Assert.Equal(rowLabel, UiEvents.Raycast(new Vector2(200, 120)).Control);

        // An offset past the end is clamped to the overflow.
        view.ScrollOffset = 500;
        Assert.Equal(40, view.ScrollOffset);
    }

    [Fact]
    public void HorizontalRowsPlaceActiveChildrenByTheirWidthsFromEitherEdgeAndFollowTheWindow()
    {
        // A bar across the top, 50 high, with a row from the left and one from the right.
        var bar = new Node("Bar", Canvas.Node).AddComponent<RectTransform>();
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = Vector2.One;
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, 50);
        // This local function hides the static Row inside this test. It returns the children in
        // the order of their widths, the first being nearest the edge the row starts from.
        RectTransform[] Row(bool fromRight, params float[] widths)
        {
            var row = new Node(fromRight ? "Right" : "Left", bar.Node);
            row.AddComponent<RectTransform>().Stretch();
            var layout = row.AddComponent<HorizontalLayout>();
            layout.Padding = new UiPadding(8, 10, 0, 0);
            layout.Spacing = 6;
            layout.FromRight = fromRight;
            return widths.Select(w =>
            {
                var child = new Node($"W{w}", row).AddComponent<RectTransform>();
                child.SizeDelta = new Vector2(w, 30);
                return child;
            }).ToArray();
        }

        var left = Row(false, 90, 40, 120);
        var right = Row(true, 100, 60);
        left[1].Node.SetActive(false);
        // The preferred width takes precedence over the child's own 60, so its left edge is 1170 -
        // 6 - 80 = 1084.
        right[1].Node.AddComponent<LayoutElement>().PreferredWidth = 80;

        // Centred across the bar (750..800), the hidden child leaving no hole.
        AssertRect(new ScreenRect(8, 760, 90, 30), left[0].ScreenRect);
        AssertRect(new ScreenRect(104, 760, 120, 30), left[2].ScreenRect);
        AssertRect(new ScreenRect(1170, 760, 100, 30), right[0].ScreenRect);
        AssertRect(new ScreenRect(1084, 760, 80, 30), right[1].ScreenRect);
        Assert.Equal(8 + 90 + 6 + 120 + 10, left[0].Node.Parent!.GetComponent<HorizontalLayout>()!.PreferredWidth);

        // A wider window: the canvas grows, the right row keeps to the right edge.
        Screen.SetSize(1920, 800);
        // The canvas is now about 1568 units wide, not 1920, so the checks below use Rect in
        // units, where the children keep their sizes.
        var width = Canvas.Rect.Width;
        AssertRect(new ScreenRect(8, Canvas.Rect.Height - 40, 90, 30), left[0].Rect);
        AssertRect(new ScreenRect(width - 110, Canvas.Rect.Height - 40, 100, 30), right[0].Rect);

        // Showing the child again puts it back in its old place, from 104 to 144, and moves the
        // last one on to 150.
        left[1].Node.SetActive(true);
        AssertRect(new ScreenRect(104, Canvas.Rect.Height - 40, 40, 30), left[1].Rect);
        AssertRect(new ScreenRect(150, Canvas.Rect.Height - 40, 120, 30), left[2].Rect);
    }

    [Theory]
    [InlineData(1280)]
    [InlineData(800)]
    [InlineData(200)]
    public void ALeftRowEndsWhereTheRowBesideItBeginsAndAShrinkingChildGivesUpWidth(int screenWidth)
    {
        Screen.SetSize(screenWidth, 800);
        var bar = new Node("Bar", Canvas.Node).AddComponent<RectTransform>().Stretch();
        var left = Row(bar, fromRight: false);
        var right = Row(bar, fromRight: true);
        left.Beside = right;
        Child(left, 100);
        var hint = Child(left, 600, shrinks: true);
        var after = Child(left, 20);
        var rightmost = Child(right, 400);

        // The right row's child begins 10 + 400 from the right edge; the hint ends a spacing before it.
        var width = Canvas.Rect.Width;
        // 114 is where the hint starts: padding 8, first child 100, spacing 6. A window 800 wide
        // has a canvas of about 1012 units, which leaves the hint about 482; at 200 the sum is
        // negative and the hint ends at 0, never below.
        var expected = Math.Clamp(width - 410 - 6 - 114, 0, 600);
        Assert.Equal(expected, hint.Rect.Width, 2);
        Assert.Equal(114, hint.Rect.X, 2);
        Assert.Equal(114 + expected + 6, after.Rect.X, 2);
        Assert.Equal(width - 410, rightmost.Rect.X, 2);
    }

    [Theory]
    [InlineData(1280)]
    [InlineData(760)]
    [InlineData(300)]
    public void ChildrenWithAMinimumNarrowTogetherInProportionToWhatTheyCanSpareUntilTheRowsMeetNoMore(int screenWidth)
    {
        Screen.SetSize(screenWidth, 800);
        var bar = new Node("Bar", Canvas.Node).AddComponent<RectTransform>().Stretch();
        var left = Row(bar, fromRight: false);
        var right = Row(bar, fromRight: true);
        left.Beside = right;
        var a = Child(left, 120, minimum: 60);
        var b = Child(left, 120, minimum: 100);
        var fixedWidth = Child(left, 120);
        Child(right, 400);

        // 372 wanted from x 8 to a spacing before the right row (at width − 410); 80 to spare, a's 60 and b's 20.
        var width = Canvas.Rect.Width;
        // The share is the missing width over the 80 to spare. Missing 40 would give 0.5, so a
        // would be 90 and b 110; at a share of 1 both stand at their minimums, 60 and 100.
        var share = Math.Clamp((372 - (width - 410 - 6 - 8)) / 80f, 0, 1);
        Assert.Equal(120 - (60 * share), a.Rect.Width, 2);
        Assert.Equal(120 - (20 * share), b.Rect.Width, 2);
        Assert.Equal(120, fixedWidth.Rect.Width, 2);
        Assert.Equal(a.Rect.XMax + 6, b.Rect.X, 2);
        Assert.Equal(b.Rect.XMax + 6, fixedWidth.Rect.X, 2);
        if (share is > 0 and < 1)
        {
            Assert.Equal(width - 410 - 6, fixedWidth.Rect.XMax, 2);
        }
    }

    /// <summary>
    /// The frame is 100 x 100 at the window's corner, at scale 1. With ratio 2, fitting gives 100 x
    /// 50 and enveloping 200 x 100; both stay centred, hence y 25 and x -50.
    /// </summary>
    [Theory]
    [InlineData(AspectRatioMode.FitInParent, 2f, 0, 25, 100, 50)]
    [InlineData(AspectRatioMode.FitInParent, 0.5f, 25, 0, 50, 100)]
    [InlineData(AspectRatioMode.EnvelopeParent, 2f, -50, 0, 200, 100)]
    [InlineData(AspectRatioMode.WidthControlsHeight, 4f, 0, 37.5f, 100, 25)]
    public void AspectRatioFitterKeepsTheShape(AspectRatioMode mode, float ratio, float x, float y, float w, float h)
    {
        var parent = Add<Image>(Canvas.Node, "Frame", Vector2.Zero, new Vector2(100, 100));
        var child = new Node("Preview", parent.Node);
        child.AddComponent<RectTransform>().Stretch();
        var fitter = child.AddComponent<AspectRatioFitter>();
        fitter.Mode = mode;
        fitter.AspectRatio = ratio;
        AssertRect(new ScreenRect(x, y, w, h), child.GetComponent<RectTransform>()!.ScreenRect);
    }

    // Two rows on one bar, as the scenes' toolbars have them: 8 px in from their edge, 6 apart.
    private static HorizontalLayout Row(RectTransform bar, bool fromRight)
    {
        var row = new Node(fromRight ? "Right" : "Left", bar.Node);
        // Both rows span the whole bar and so overlap; only Beside makes the left one heed the
        // right.
        row.AddComponent<RectTransform>().Stretch();
        var layout = row.AddComponent<HorizontalLayout>();
        // A left row starts 8 in, but a right row ends 10 in, which is the 10 in the tests' 410.
        layout.Padding = new UiPadding(8, 10, 0, 0);
        layout.Spacing = 6;
        layout.FromRight = fromRight;
        return layout;
    }

    private static RectTransform Child(HorizontalLayout row, float width, bool shrinks = false, float? minimum = null)
    {
        var child = new Node("child", row.Node).AddComponent<RectTransform>();
        child.SizeDelta = new Vector2(width, 30);
        // A child asked for neither gets no LayoutElement and keeps its width however narrow the
        // bar is.
        if (shrinks || minimum is not null)
        {
            var element = child.Node.AddComponent<LayoutElement>();
            element.Shrinks = shrinks;
            if (minimum is { } least)
            {
                element.MinWidth = least;
            }
        }

        return child;
    }

    private static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        // One decimal is enough, as the expected pixels are themselves rounded to two.
        Assert.Equal(expected.X, actual.X, 1);
        Assert.Equal(expected.Y, actual.Y, 1);
        Assert.Equal(expected.Width, actual.Width, 1);
        Assert.Equal(expected.Height, actual.Height, 1);
    }
}
