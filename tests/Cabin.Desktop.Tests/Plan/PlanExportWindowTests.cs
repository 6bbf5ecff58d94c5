using System.Diagnostics;
using Norvale.Cabin.Desktop.Tests.Support;

namespace Norvale.Cabin.Desktop.Tests.Plan;

/// <summary>
/// The export in the real window: Ctrl+E opens the dialog over the plan, Export writes the PDF
/// into the data folder's exports, and the dialog says where. The dialog's box is 560 x 470,
/// centred in the 1280 x 800 window, its Export button at the bottom right.
/// </summary>
public sealed class PlanExportWindowTests
{
    private const int HoldMs = 110;

    [SkippableFact]
    public void CtrlEThenExportWritesThePlanAsAPdfIntoTheExportsFolder()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        using var temp = new TempFolder();
        using var x = XvfbSession.Start();
        using var app = x.StartProgram("--scene", "1", "--data-dir", temp.Path);
        var window = x.FindWindow(app);
        Thread.Sleep(1500);
        x.Xdotool("mousemove", "--window", window, "1100", "700");
        Thread.Sleep(HoldMs);
        x.Xdotool("click", "1");
        Thread.Sleep(300);

        x.Xdotool("key", "ctrl+e");
        Thread.Sleep(800);
        x.Xdotool("mousemove", "--window", window, "840", "596");
        Thread.Sleep(HoldMs);
        x.Xdotool("mousedown", "1");
        Thread.Sleep(HoldMs);
        x.Xdotool("mouseup", "1");

        var exports = Path.Combine(temp.Path, "exports");
        var until = Stopwatch.StartNew();
        string? pdf = null;
        while (pdf is null && until.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(200);
            pdf = Directory.Exists(exports) ? Directory.GetFiles(exports, "*.pdf").FirstOrDefault() : null;
        }

        Assert.True(pdf is not null, "no PDF in " + exports + "\n" + app);
        Assert.StartsWith("%PDF-", File.ReadAllText(pdf), StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(exports));
    }
}
