/*
 * Starts the desktop program once per test on a numbered scene, lets it save a picture, and
 * compares that picture with positions worked out by hand from the scene's geometry. Most tests go
 * through Render, which returns the decoded window screenshot; the render-to-PNG test runs the
 * program itself because it reads a file the scene leaves in the data folder. Solid areas are
 * probed at single points with AssertColour, while shapes whose position is itself under test are
 * located with Png.Find and measured as bounding boxes. Each run has its own temporary folder, so
 * no test depends on another.
 */
using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Desktop.Testing;

namespace Norvale.Cabin.Desktop.Tests.Rendering;

/// <summary>
/// The renderer's developer scenes drawn by the real program in a 1280 × 800 window, checked by
/// their pixels (rows counted from the top of the picture). Orthographic size 5 is 80 pixels per
/// unit, size 4 is 100.
/// </summary>
public sealed class RendererPixelTests
{
    /// <summary>
    /// The world origin lands here, so at 80 pixels per unit a point (X, Y) is expected at (640 +
    /// 80·X, 400 − 80·Y). Y is subtracted because rows count downwards.
    /// </summary>
    private const int CentreX = 640;
    private const int CentreY = 400;

    private static readonly (int, int, int) Black = (0, 0, 0);
    private static readonly (int, int, int) White = (255, 255, 255);
    private static readonly (int, int, int) Red = (255, 0, 0);
    private static readonly (int, int, int) Green = (0, 255, 0);
    private static readonly (int, int, int) Blue = (0, 0, 255);
    private static readonly (int, int, int) Grey = (128, 128, 128);
    private static readonly (int, int, int) Orange = (255, 128, 0);

    [SkippableFact]
    public void OrthographicCameraAlongZShowsPlusXRightAndPlusYUp()
    {
        var png = Render(RendererTestScenes.OrthoSprites);

        // 240 pixels are 3 units. A mirrored axis would put the colour on the opposite side of the
        // centre and leave black here.
        AssertColour(png, CentreX + 240, CentreY, Red);
        AssertColour(png, CentreX, CentreY - 240, Green);
        AssertColour(png, CentreX, CentreY, Black);
        // One unit wide: 80 pixels.
        AssertColour(png, CentreX + 240 + 36, CentreY, Red);
        // Half of the 80 pixels is 40, so 36 must still be red and 44 already black; the 4 pixels
        // either way keep the probes off the edge itself.
        AssertColour(png, CentreX + 240 + 44, CentreY, Black);
    }

    [SkippableFact]
    public void PerspectiveFromAboveShowsPlusZAtTheTopAndPlusXRight()
    {
        var png = Render(RendererTestScenes.PerspectiveFromAbove);

        // Matches by dominant channel instead of a near-exact colour, so a red or blue darkened to
        // about half still counts.
        var red = png.Find(p => p.R > 120 && p.G < 60 && p.B < 60);
        var blue = png.Find(p => p.B > 120 && p.R < 60 && p.G < 60);
        Assert.NotNull(red);
        Assert.NotNull(blue);
        var (redX, redY) = Centre(red.Value);
        var (blueX, blueY) = Centre(blue.Value);
        // 12 m up with a 60° view, the box tops (0.5 m high) are 60 pixels per metre away from the centre.
        Assert.InRange(redX, CentreX - 8, CentreX + 8);
        // The tops are 12 − 0.5 = 11.5 m from the camera, where half the view is 11.5 · tan 30° ≈
        // 6.64 m over 400 rows, or about 60.2 pixels per metre; 181 pixels are therefore 3 m.
        Assert.InRange(redY, CentreY - 181 - 12, CentreY - 181 + 12);
        Assert.InRange(blueX, CentreX + 181 - 12, CentreX + 181 + 12);
        Assert.InRange(blueY, CentreY - 8, CentreY + 8);
    }

    [SkippableFact]
    public void LinesCoverTheirWidthAndBlendFromStartToEndWidth()
    {
        var png = Render(RendererTestScenes.Lines);

        // Even line at y = 1 (row 300), 0.5 wide: rows 275..325, x from 240 to 1040.
        var even = png.Find(p => p.R > 200 && p.G > 200 && p.B > 200, top: 200, bottom: 400);
        // The search stops at row 400 so that the tapered line near row 600 cannot stretch this
        // box.
        Assert.NotNull(even);
        var (left, top, right, bottom) = even.Value;
        Assert.InRange(top, 274, 276);
        Assert.InRange(bottom, 324, 326);
        Assert.InRange(left, 239, 241);
        Assert.InRange(right, 1039, 1041);

        // Tapered line at y = −2 (row 600): 0.3 wide an eighth of the way along, 0.9 wide at seven eighths.
        Assert.InRange(WhiteRun(png, 340, 600), 28, 32);
        Assert.InRange(WhiteRun(png, 940, 600), 88, 92);
    }

    [SkippableFact]
    public void WorldTextAppearsAtItsLabelAndTurnsWithIt()
    {
        var png = Render(RendererTestScenes.Text);
        static bool Bright((byte R, byte G, byte B) p) => p.R > 128 && p.G > 128 && p.B > 128;

        // "NORVALE" centred on (2, 1.5): pixel (840, 250), reading left to right.
        var level = png.Find(Bright, left: CentreX);
        // Each label is searched for in its own half of the picture, split at the centre column,
        // so one box never spans both.
        Assert.NotNull(level);
        var (lx, ly) = Centre(level.Value);
        Assert.InRange(lx, 840 - 10, 840 + 10);
        Assert.InRange(ly, 250 - 10, 250 + 10);
        Assert.True(Width(level.Value) > 3 * Height(level.Value), $"level text box {level}");
        Assert.InRange(Height(level.Value), 25, 55);

        // "ROTATED" turned 90° on (−2, −1.5): pixel (440, 550), reading bottom to top.
        var turned = png.Find(Bright, right: CentreX - 1);
        Assert.NotNull(turned);
        var (tx, ty) = Centre(turned.Value);
        Assert.InRange(tx, 440 - 10, 440 + 10);
        Assert.InRange(ty, 550 - 10, 550 + 10);
        Assert.True(Height(turned.Value) > 3 * Width(turned.Value), $"turned text box {turned}");
    }

    [SkippableFact]
    public void GlassTintsWhatIsBehindIt()
    {
        var png = Render(RendererTestScenes.Glass);

        // Half red glass over blue: both show.
        AssertColour(png, 740, 300, (128, 0, 128), tolerance: 30);
        AssertColour(png, 540, 500, Blue);
        AssertColour(png, 900, 300, Black);
    }

    [SkippableFact]
    public void MaskedWallIsOpenWhereTheMaskCoversIt()
    {
        var png = Render(RendererTestScenes.MaskedOpening);

        AssertColour(png, CentreX, CentreY, Orange);
        // The same green is expected here as near the corner at (100, 100), while (400, 250)
        // between them is grey.
        AssertColour(png, 560, 320, Green);
        AssertColour(png, 400, 250, Grey);
        AssertColour(png, 100, 100, Green);
    }

    [SkippableFact]
    public void TexturesSampleTheirBottomRowAtTheBottomAndSpritesFlip()
    {
        var png = Render(RendererTestScenes.TextureOrientation);

        // The quad spans x −3..−1 (pixels 340..540), y −1..1 (rows 300..500).
        AssertColour(png, 390, 450, Red);
        AssertColour(png, 490, 450, Green);
        AssertColour(png, 390, 350, Blue);
        AssertColour(png, 490, 350, White);
        // The sprite spans pixels 740..940, mirrored left to right.
        AssertColour(png, 790, 450, Green);
        AssertColour(png, 890, 450, Red);
        // White stays in the upper half and only changes sides: the flip is horizontal, not a half
        // turn.
        AssertColour(png, 790, 350, White);
    }

    [SkippableFact]
    public void ARenderTextureOnASurfaceIsUprightLikeAPicture()
    {
        var png = Render(RendererTestScenes.RenderTextureOnQuad);

        // The quad spans pixels 440..840 and rows 200..600: red above, blue below, nothing else.
        AssertColour(png, CentreX, 300, Red);
        AssertColour(png, CentreX, 500, Blue);
        // These two probes lie 30 pixels inside opposite corners, so the picture must fill the
        // quad as well as be upright.
        AssertColour(png, 470, 230, Red);
        AssertColour(png, 810, 570, Blue);
        AssertColour(png, 300, CentreY, Black);
    }

    [SkippableFact]
    public void RenderToPngRendersTheCameraAtTheAskedSize()
    {
        Skip.If(DesktopProcess.NoDisplayReason is not null, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var run = DesktopProcess.Run(["--scene", $"{RendererTestScenes.RenderToPng}", "--screenshot", temp.File("window.png"), "--frames", "3", "--data-dir", temp.Path], opensWindow: true);
        Assert.True(run.ExitCode == 0, run.ToString());
        // The scene's own file is looked for directly in the folder passed as the data directory;
        // the window screenshot is requested but not examined.
        var file = temp.File(RenderProbeBehaviour.FileName);
        Assert.True(File.Exists(file), run.ToString());

        var png = Png.Load(file);

        // This size differs from the 1280 × 800 window, so a plain copy of the window would fail
        // here.
        Assert.Equal((1024, 768), (png.Width, png.Height));
        // Size 5 over 768 rows: 76.8 pixels per unit.
        AssertColour(png, 512 + 230, 384, Red);
        AssertColour(png, 512, 384 - 230, Green);
        AssertColour(png, 512, 384, Black);
    }

    /// <summary>
    /// The picture is decoded fully into memory before the temporary folder is deleted on return,
    /// so callers may keep using it. Skipping works by an exception, which is why callers carry
    /// SkippableFact.
    /// </summary>
    private static Png Render(int scene)
    {
        Skip.If(DesktopProcess.NoDisplayReason is not null, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var shot = temp.File("scene.png");
        var run = DesktopProcess.Run(["--scene", $"{scene}", "--screenshot", shot, "--frames", "3", "--data-dir", temp.Path], opensWindow: true);
        Assert.True(run.ExitCode == 0 && File.Exists(shot), run.ToString());
        var png = Png.Load(shot);
        // All fixed coordinates in the callers assume this size, so a different one fails here
        // first.
        Assert.Equal((1280, 800), (png.Width, png.Height));
        return png;
    }

    private static void AssertColour(Png png, int x, int y, (int, int, int) colour, int tolerance = 24) =>
        Assert.True(png.IsNear(x, y, colour, tolerance), $"{png.Describe(x, y)}, expected {colour}");

    /// <summary>
    /// Counts the unbroken vertical run of near-white pixels through (x, y), walking up and then
    /// down. The starting pixel is counted without being tested, so y must lie on the line. Rows
    /// 585 to 614 give 614 − 585 + 1 = 30. The tolerance of 100 accepts channels from 155 up, which
    /// takes in softened edges.
    /// </summary>
    private static int WhiteRun(Png png, int x, int y)
    {
        var top = y;
        while (top > 0 && png.IsNear(x, top - 1, White, 100))
        {
            top--;
        }

        var bottom = y;
        while (bottom < png.Height - 1 && png.IsNear(x, bottom + 1, White, 100))
        {
            bottom++;
        }

        return bottom - top + 1;
    }

    /// <summary>
    /// Integer division rounds down, so rows 275 to 324 give 299; the callers' ranges allow for
    /// that.
    /// </summary>
    private static (int X, int Y) Centre((int Left, int Top, int Right, int Bottom) box) => ((box.Left + box.Right) / 2, (box.Top + box.Bottom) / 2);

    /// <summary>
    /// Box edges are inclusive, hence the 1: columns 240 to 1039 are 800 wide.
    /// </summary>
    private static int Width((int Left, int Top, int Right, int Bottom) box) => box.Right - box.Left + 1;

    private static int Height((int Left, int Top, int Right, int Bottom) box) => box.Bottom - box.Top + 1;
}
