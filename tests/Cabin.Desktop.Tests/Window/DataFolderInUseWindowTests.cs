using System.Diagnostics;
using System.Security.Cryptography;
using Norvale.Cabin.Desktop.Tests.Support;

namespace Norvale.Cabin.Desktop.Tests.Window;

/// <summary>Two copies of the program started on one data folder: the second asks, and opened read-only writes nothing.</summary>
public sealed class DataFolderInUseWindowTests
{
    private const string InUseLine = "is in use by another program";

    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    // The question's buttons in a 1280 x 800 window: a 520 x 200 box in the middle.
    private static readonly (int X, int Y) QuitButton = (460, 461);
    private static readonly (int X, int Y) ReadOnlyButton = (800, 461);

    [SkippableFact]
    public void ASecondCopyAsksReadOnlyOrQuitWritesNothingEitherWayAndACrashedFirstLeavesNoLock()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        using var data = new TempFolder();
        using var temp = new TempFolder();
        Plan.PlanCommandLineTests.SaveProject(data.Path, "cabin", new System.Numerics.Vector3(4, 2.1f, 4));
        string[] args = ["--scene", "1", "--project", "cabin", "--data-dir", data.Path];

        // Each copy on a display of its own, so each window is found by its title.
        using var firstDisplay = XvfbSession.Start();
        using var first = firstDisplay.StartProgram(args);
        firstDisplay.FindWindow(first);
        Assert.False(first.Lines.Any(l => l.Contains(InUseLine, StringComparison.Ordinal)), first.ToString());

        // Stopped, the first copy holds the folder and writes nothing while the others run.
        Signal(first, "STOP");
        var before = Snapshot(data.Path);

        using (var x = XvfbSession.Start())
        {
            using var second = x.StartProgram(args);
            var window = WindowDriver.Find(x, second);
            Assert.True(second.WaitForLine(InUseLine, Wait), second.ToString());
            window.Click(ReadOnlyButton.X, ReadOnlyButton.Y);

            // The plan of the project is open; its card says nothing is saved, through two periodic saves.
            Assert.True(WindowDriver.WaitFor(() => FullDiskWindowTests.StatusInk(window.Capture(temp.File("readonly.png"))) > 100, Wait), "the card does not say the folder is read-only:\n" + second);
            Thread.Sleep(4500);
            Signal(second, "TERM");
            Assert.True(second.WaitForExit(Wait), second.ToString());
            Assert.Equal(0, second.ExitCode);
        }

        Assert.Equal(before, Snapshot(data.Path));

        using (var x = XvfbSession.Start())
        {
            using var third = x.StartProgram(args);
            var window = WindowDriver.Find(x, third);
            Assert.True(third.WaitForLine(InUseLine, Wait), third.ToString());
            window.Click(QuitButton.X, QuitButton.Y);
            Assert.True(third.WaitForExit(Wait), "Quit did not end the program:\n" + third);
            Assert.Equal(0, third.ExitCode);
        }

        Assert.Equal(before, Snapshot(data.Path));

        // A copy that dies without closing anything leaves no lock behind.
        Signal(first, "KILL");
        Assert.True(first.WaitForExit(Wait));
        var shot = temp.File("after.png");
        var run = DesktopProcess.Run([.. args, "--screenshot", shot, "--frames", "3"], opensWindow: true);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain(InUseLine, run.AllText, StringComparison.Ordinal);
    }

    private static void Signal(RunningProgram app, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, app.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
    }

    // Every file but the lock itself, which no one else may open while it is held.
    private static string Snapshot(string folder) =>
        string.Join('\n', Directory.GetFiles(folder).Where(f => Path.GetFileName(f) != Norvale.Engine.DataFolderLock.FileName).Order(StringComparer.Ordinal).Select(f => Path.GetFileName(f) + " " + Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))));
}
