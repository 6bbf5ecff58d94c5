/*
 * Starts the program as a process of its own and judges it by exit code, output, log and
 * screenshot. Runs given --frames or a command line that stops them end by themselves and go
 * through DesktopProcess.Run; the late display test needs a program that stays open and holds it
 * as a RunningProgram. Tests that open a window are skipped where there is no display, while the
 * command line cases run anywhere.
 */
using Norvale.Cabin.Desktop.Tests.Support;

namespace Norvale.Cabin.Desktop.Tests.Window;

/// <summary>The real program, started as a user would start it.</summary>
public sealed class ProgramSmokeTests
{
    [SkippableFact]
    public void ScreenshotRunSavesTheWindowAtItsSizeAndExitsCleanly()
    {
        Skip.If(DesktopProcess.NoDisplayReason is not null, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var shot = temp.File("shot.png");

        var run = DesktopProcess.Run(["--screenshot", shot, "--frames", "5", "--data-dir", temp.File("data")], opensWindow: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), run.ToString());
        var png = Png.Load(shot);
        Assert.Equal((1280, 800), (png.Width, png.Height));
        // Two colours prove that something was drawn, not that it is the right picture.
        Assert.True(png.DistinctColours() > 1, "the window shows one flat colour");
        Assert.True(File.Exists(Path.Combine(temp.File("data"), "norvale.log")), "the log goes to the data folder");
    }

    /// <summary>
    /// A display that does not answer at once (still starting, or busy) gets the window when it
    /// comes up: the program never falls back to drawing where nobody can see it.
    /// </summary>
    [SkippableFact]
    public void AProgramStartedBeforeItsDisplayShowsItsWindowThere()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        using var temp = new TempFolder();
        // This only picks a display number; no server answers on it until StartOn is called below.
        var display = XvfbSession.FreeDisplay();
        using var app = new RunningProgram(DesktopProcess.StartInfo(["--data-dir", temp.Path], display));
        // The pause lets the program start and find no display, so that it has to try again.
        Thread.Sleep(1500);
        using var x = XvfbSession.StartOn(display);

        x.FindWindow(app);

        Assert.False(app.HasExited, app.ToString());
        // The text stops short of the attempt's number, which depends on how fast the machine is.
        Assert.Contains(app.Lines, l => l.Contains("X11Display::The X server answered at attempt", StringComparison.Ordinal));
    }

    /// <summary>The window is sized after the GL context is made; the very first frame must already fill it.</summary>
    [SkippableTheory]
    [InlineData("0")]
    [InlineData("1")]
    [InlineData("2")]
    public void TheFirstFrameCoversTheWholeWindow(string scene)
    {
        Skip.If(DesktopProcess.NoDisplayReason is not null, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var shot = temp.File("first.png");

        // One frame puts the very first one into the screenshot; with more, a later frame could
        // hide a first one drawn too small.
        var run = DesktopProcess.Run(["--scene", scene, "--screenshot", shot, "--frames", "1", "--data-dir", temp.File("data")], opensWindow: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = Png.Load(shot);
        Assert.Equal((1280, 800), (png.Width, png.Height));
        // No scene paints a 40 x 40 square pure black; an undrawn part of the window is.
        const int Tile = 40;
        // 1280 and 800 both divide by 40, giving 32 x 20 squares with none reaching past the edge.
        // A change of window size or Tile has to keep that.
        for (var top = 0; top < png.Height; top += Tile)
        {
            for (var left = 0; left < png.Width; left += Tile)
            {
                // The bounds are inclusive, so the first square covers 0 to 39. One pixel that is
                // not black is enough for a square to pass; null means there was none.
                var drawn = png.Find(static c => c != (0, 0, 0), left, top, left + Tile - 1, top + Tile - 1);
                Assert.True(drawn is not null, $"scene {scene}: the square at ({left}, {top}) is black");
            }
        }
    }

    [SkippableFact]
    public void ScreenshotThatCannotBeWrittenFailsWithAMessage()
    {
        Skip.If(DesktopProcess.NoDisplayReason is not null, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var blocker = temp.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the screenshot's folder should be");

        // The window opens and draws as usual here, because the failure comes when the picture is
        // saved.
        var run = DesktopProcess.Run(["--screenshot", Path.Combine(blocker, "shot.png"), "--frames", "2", "--data-dir", temp.File("data")], opensWindow: true);

        Assert.True(run.ExitCode != 0, run.ToString());
        Assert.Contains("could not be saved", run.AllText);
    }

    /// <summary>
    /// Rejected arguments end with 2 and help with 0. Scene 99 is a valid number without a scene,
    /// so it gets another message than a word that is no number.
    /// </summary>
    [Theory]
    [InlineData("--scene 99", 2, "Scene 99 is not registered")]
    [InlineData("--scene two", 2, "--scene needs a scene number")]
    [InlineData("--fullscreen", 2, "Unknown argument '--fullscreen'")]
    [InlineData("--help", 0, "--screenshot FILE")]
    public void CommandLineErrorsAndHelpEndBeforeAWindowOpens(string args, int exitCode, string message)
    {
        using var temp = new TempFolder();
        var run = DesktopProcess.Run([.. args.Split(' '), "--data-dir", temp.Path], opensWindow: false);

        Assert.True(run.ExitCode == exitCode, run.ToString());
        Assert.Contains(message, run.AllText);
    }
}
