using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Desktop;
using Norvale.Desktop.Testing;

namespace Norvale.Cabin.Desktop.Tests.Rendering;

/// <summary>
/// The benchmark run of the real program: it must time the scene it claims to (every kind of
/// item really on screen), log its result line and exit cleanly. Orthographic size 6.5 in a
/// 1280 × 800 window is 61.5 pixels per unit; the room grid starts at (−5.75, −5.75).
/// </summary>
public sealed class RenderBenchmarkRunTests
{
    [SkippableFact]
    public void BenchmarkRunDrawsTheWholeSceneAndLogsItsCountsAndTimes()
    {
        Skip.If(DesktopProcess.NoDisplayReason is not null, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var shot = temp.File("bench.png");

        var run = DesktopProcess.Run(["--scene", $"{RenderBenchmarkScene.BuildIndex}", "--bench-frames", "5", "--screenshot", shot, "--data-dir", temp.Path], opensWindow: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("error:", run.AllText, StringComparison.OrdinalIgnoreCase);
        var result = run.Output.Split('\n').SingleOrDefault(l => l.StartsWith(CabinGame.BenchPrefix, StringComparison.Ordinal));
        Assert.True(result is not null, run.ToString());
        Assert.Contains(
            $"window 1280x800 lines {RenderBenchmarkScene.LineCount} sprites {RenderBenchmarkScene.SpriteCount} labels {RenderBenchmarkScene.LabelCount} meshes {RenderBenchmarkScene.MeshCount} frames 5 mean ",
            result);
        // Drawing every kind of item, the renderer keeps all it needs between frames.
        Assert.Contains(" allocated 0.00 KiB per frame ", result);
        // Four symbols and the timber, each uploaded once for all 65 frames.
        Assert.EndsWith(" textures 5 uploads 5", result.TrimEnd());

        var png = Png.Load(shot);
        // A timber box at (−8.4, −4.8), left of the plan, and plain background between the boxes.
        Assert.NotNull(png.Find(static p => p.R > p.G && p.G > p.B && p.R - p.B > 60, left: 60, top: 650, right: 190, bottom: 740));
        Assert.True(png.IsNear(123, 600, (245, 242, 237), 6), png.Describe(123, 600));
        // The first room's bottom wall, 0.2 wide along y = −5.75.
        Assert.True(png.IsNear(330, 754, (51, 51, 56), 16), png.Describe(330, 754));
        // Its door symbol's leaf, and its length label in dark blue above the wall.
        Assert.NotNull(png.Find(static p => p.R < 90 && p.G < 90 && p.B < 90, left: 292, top: 700, right: 304, bottom: 735));
        Assert.NotNull(png.Find(static p => p.B > p.R + 40, left: 300, top: 735, right: 345, bottom: 750));
    }
}
