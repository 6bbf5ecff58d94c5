using System.Globalization;
using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Desktop;
using Norvale.Desktop.Testing;
using Norvale.Scenes;

namespace Norvale.Cabin.Desktop.Tests.UI;

/// <summary>The UI bridge's per-frame mirroring of the model in the real window, measured by the benchmark run.</summary>
public sealed class BridgeSyncTests
{
    [SkippableTheory]
    [InlineData(StartScene.BuildIndex, new[] { "annex", "cabin" })]
    [InlineData(StartScene.BuildIndex, new string[0])]
    [InlineData(UiProbeScene.BuildIndex, new string[0])]
    public void DrawingAStillScreenAllocatesNothingPerFrameInTheBridgeOrTheRenderer(int scene, string[] savedProjects)
    {
        Skip.If(DesktopProcess.NoDisplayReason is not null, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        foreach (var name in savedProjects)
        {
            File.WriteAllText(Path.Combine(temp.Path, name + StartScene.ProjectFileSuffix), "{}");
        }

        var run = DesktopProcess.Run(["--scene", scene.ToString(CultureInfo.InvariantCulture), "--bench-frames", "20", "--data-dir", temp.Path], opensWindow: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        var result = run.Output.Split('\n').SingleOrDefault(l => l.StartsWith(CabinGame.BenchPrefix, StringComparison.Ordinal));
        Assert.True(result is not null, run.ToString());
        Assert.Contains(" ui-allocated 0 B per frame ", result);

        // These screens draw no scene items, so the renderer's own frame allocates nothing either.
        Assert.Contains(" allocated 0.00 KiB per frame ", result);
    }
}
