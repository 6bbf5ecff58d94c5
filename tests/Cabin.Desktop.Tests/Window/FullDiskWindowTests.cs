using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Desktop;

namespace Norvale.Cabin.Desktop.Tests.Window;

/// <summary>A data folder on a full disk: the program says what it cannot write and goes on.</summary>
public sealed class FullDiskWindowTests
{
    private const string LogCannotBeWritten = "cannot be written";

    private const string CouldNotBeSaved = "could not be saved";

    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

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

    /// <summary>
    /// The disk fills while the plan is open: every periodic save fails and says so on the
    /// project card, the log file is given up, the program goes on; once there is room again the
    /// next save works and the card is clear.
    /// </summary>
    [SkippableFact]
    public void ADiskThatFillsDuringASessionShowsNotSavedOnTheCardUntilThereIsRoomAgain()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        using var disk = new FullDisk(Program.Identity.LogFileName, full: false);
        Skip.IfNot(disk.IsTmpfs, "no tmpfs can be mounted here, so no disk can fill during a run");
        Plan.PlanCommandLineTests.SaveProject(disk.Path, "cabin", new System.Numerics.Vector3(4, 2.1f, 4));
        using var temp = new TempFolder();
        using var x = XvfbSession.Start();
        using var app = x.StartProgram("--scene", "1", "--project", "cabin", "--data-dir", disk.Path);
        var window = x.FindWindow(app);
        Assert.True(WindowDriver.WaitFor(() => StatusInk(x.Capture(window, temp.File("card.png"))) == 0, Wait), "the card shows a status before anything failed");

        disk.Fill();
        Assert.True(WindowDriver.WaitFor(() => Count(app, CouldNotBeSaved) >= 2, Wait), "no failed saves were reported:\n" + app);
        var failing = x.Capture(window, temp.File("failing.png"));
        Assert.True(StatusInk(failing) > 100, $"the card does not say the project is not saved ({StatusInk(failing)} text pixels)");
        // The log file may still have room in its last page; once it has none it is given up, once.
        Assert.InRange(Count(app, LogCannotBeWritten), 0, 1);

        disk.Free();
        Assert.True(WindowDriver.WaitFor(() => StatusInk(x.Capture(window, temp.File("card.png"))) == 0, Wait), "the card still says the project is not saved:\n" + app);
        Assert.False(app.HasExited, app.ToString());
    }

    private static int Count(RunningProgram app, string fragment) => app.Lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    // The warning-coloured text of the card's save status (below the project name, top right).
    internal static int StatusInk(Png png)
    {
        var count = 0;
        for (var y = 118; y < 160; y++)
        {
            for (var x = 980; x < 1258; x++)
            {
                var (r, g, b) = png.At(x, y);
                if (r > g + 40 && r > b + 40)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
