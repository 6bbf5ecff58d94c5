using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Scenes;

namespace Norvale.Cabin.Desktop.Tests.Window;

/// <summary>On a 1024 x 640 screen the window opens at 921 x 576 and the plan's lists keep readable text.</summary>
public sealed class SmallScreenWindowTests
{
    [SkippableFact]
    public void TheFurnitureListIsDrawnAtItsOwnTextSizeOnA921By576Window()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        using var temp = new TempFolder();
        using var x = XvfbSession.Start("1024x640x24");
        var shot = temp.File("plan.png");
        using (var run = x.StartProgram("--data-dir", temp.File("data"), "--scene", "1", "--screenshot", shot, "--frames", "6"))
        {
            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)), run.ToString());
        }

        var png = Png.Load(shot);
        Assert.Equal((921, 576), (png.Width, png.Height));

        // The furniture entries' text, right of their icons, one canvas unit per pixel: the dark
        // core of every line (an 11 px font's capitals and ascenders) stands 7 px; at the old 72 %
        // an entry's line stood 5.
        var top = (int)(PlanScene.ObjectSidebarTop + PlanScene.SidebarHeadingHeight + PlanScene.SidebarPadding);
        var right = png.Width - (int)(2 * PlanScene.SidebarPadding);
        var left = png.Width - (int)(PlanScene.SidebarPadding + PlanScene.SidebarWidth - PlanScene.SidebarPadding - (2 * PlanScene.ObjectEntryInset) - PlanScene.ObjectIconSize.X);
        var lines = new List<(int Top, int Height)>();
        var runStart = -1;
        // The list scrolls inside the sidebar, whose lower edge may cut a line short: that line is not drawn small.
        var clip = png.Height - (int)PlanScene.SidebarPadding;
        for (var y = top; y < clip; y++)
        {
            var dark = png.Find(static c => c.R < 110 && c.G < 110 && c.B < 110, left, y, right, y) is not null;
            if (dark && runStart < 0)
            {
                runStart = y;
            }
            else if (!dark && runStart >= 0)
            {
                lines.Add((runStart, y - runStart));
                runStart = -1;
            }
        }

        Assert.True(lines.Count >= 5, $"{lines.Count} lines of text in the furniture list");
        Assert.All(lines, line => Assert.True(line.Height >= 7, $"a line of the furniture list at y {line.Top} is {line.Height} px tall"));
    }
}
