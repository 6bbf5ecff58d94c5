using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Desktop;

namespace Norvale.Cabin.Desktop.Tests.Window;

/// <summary>A data folder on a full disk: the program says what it cannot write and goes on.</summary>
public sealed class FullDiskWindowTests
{
    private const string LogCannotBeWritten = "cannot be written";

    [SkippableFact]
    public void StartingOnAFullDiskShowsTheStartScreen()
    {
        Skip.If(DesktopProcess.NoDisplayReason is not null, DesktopProcess.NoDisplayReason);
        using var disk = new FullDisk(Program.Identity.LogFileName);
        using var temp = new TempFolder();
        var shot = temp.File("start.png");

        var run = DesktopProcess.Run(["--data-dir", disk.Path, "--screenshot", shot, "--frames", "5"], opensWindow: true);

        Assert.True(run.ExitCode == 0, disk.Kind + ": " + run);
        var png = Png.Load(shot);
        // The page background, the project form's green button and the white list card.
        Assert.True(png.IsNear(50, 300, (246, 244, 238)), png.Describe(50, 300));
        Assert.True(png.IsNear(250, 510, (45, 90, 61)), png.Describe(250, 510));
        Assert.True(png.IsNear(895, 300, (255, 255, 255)), png.Describe(895, 300));
        Assert.Single(run.AllText.Split('\n'), l => l.Contains(LogCannotBeWritten, StringComparison.Ordinal));
    }
}
