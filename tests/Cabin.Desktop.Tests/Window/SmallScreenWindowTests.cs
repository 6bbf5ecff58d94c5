using System.Diagnostics;
using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Engine.Testing;
using Norvale.Entities;
using Norvale.Scenes;
using Norvale.TopView;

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

    /// <summary>
    /// The furniture list read back by OCR from a 921 x 576 window, as a person would read it:
    /// tesseract finds most entries that the window shows (a name counts when a line of its output
    /// is at most one character off it, case aside). At the old 72 % it read none of them.
    /// </summary>
    [SkippableFact]
    public void OcrReadsTheFurnitureListOfA921By576Window()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        Assert.True(ScreenText.UnavailableReason is null, ScreenText.UnavailableReason);

        using var temp = new TempFolder();
        using var x = XvfbSession.Start("1024x640x24");
        var shot = temp.File("plan.png");
        using (var run = x.StartProgram("--data-dir", temp.File("data"), "--scene", "1", "--screenshot", shot, "--frames", "6"))
        {
            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)), run.ToString());
        }

        var png = Png.Load(shot);
        Assert.Equal((921, 576), (png.Width, png.Height));

        // The entries' text column, right of the icons, down to the foot of the sidebar.
        var top = (int)(PlanScene.ObjectSidebarTop + PlanScene.SidebarHeadingHeight + PlanScene.SidebarPadding);
        var bottom = png.Height - (int)PlanScene.SidebarPadding;
        var right = png.Width - (int)(2 * PlanScene.SidebarPadding);
        var left = png.Width - (int)(PlanScene.SidebarPadding + PlanScene.SidebarWidth - PlanScene.SidebarPadding - (2 * PlanScene.ObjectEntryInset) - PlanScene.ObjectIconSize.X);
        var read = ScreenText.Read(shot, left, top, right - left, bottom - top, 300, 6)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(Normalised)
            .ToArray();

        // The entries the window shows: those whose line lies above the sidebar's foot.
        string[] names;
        using (new HeadlessHost(withDataFolder: false))
        {
            CabinApp.ResetStatics();
            CabinApp.Install();
            names = [.. CabinCatalog.LoadAll().Where(static e => e.Type == AssetType.furniture && e.TopViewTemplate is not null).Select(static e => e.DisplayName)];
        }

        var step = PlanScene.ObjectEntryHeight + PlanScene.ObjectEntryGap;
        var shown = names.Where((_, i) => top + (i * step) + (PlanScene.ObjectEntryHeight / 2) < bottom).ToArray();
        Assert.True(shown.Length >= 5, $"{shown.Length} entries in the window");
        var found = shown.Where(name => read.Any(line => EditDistance(line, Normalised(name)) <= 1)).ToArray();
        Assert.True(found.Length * 5 >= shown.Length * 4, $"OCR found {found.Length} of {shown.Length} names ({string.Join(", ", shown.Except(found))} missing) in: {string.Join(" / ", read)}");
    }

    private static string Normalised(string text) => string.Join(' ', text.ToLowerInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries));

    private static int EditDistance(string a, string b)
    {
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (var i = 1; i <= a.Length; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }

        return row[b.Length];
    }
}
