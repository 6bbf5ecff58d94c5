/*
 * Checks the window's size and position on two levels. One test starts the real program three
 * times on a virtual screen, with one data folder shared between the runs: a first start, a run
 * that is resized, moved and told to quit, and a start that must return at that size. The other
 * test calls the placement calculation directly.
 */
using System.Diagnostics;
using System.Globalization;
using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Desktop;

namespace Norvale.Cabin.Desktop.Tests.Window;

/// <summary>Where the window opens: fitted to a small screen, and where the user left it.</summary>
public sealed class WindowPlacementTests
{
    [SkippableFact]
    public void OnASmallScreenItOpensAt90PercentAndItComesBackAtTheSizeItWasLeftAt()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        using var x = XvfbSession.Start("1024x640x24");

        // 90 percent of 1024 x 640 is 921.6 x 576, and the fraction is dropped. The data folder is
        // still empty, so no remembered size takes part.
        Assert.Equal((921, 576), ScreenshotSize(x, data, temp.File("first.png")));

        using (var app = x.StartProgram("--data-dir", data))
        {
            var window = WindowDriver.Find(x, app);
            Thread.Sleep(1000);
            x.Xdotool("windowsize", window.Id, "800", "500");
            x.Xdotool("windowmove", window.Id, "30", "40");
            // The changes reach the program as X events, so it needs time to take them in before
            // it is told to quit.
            Thread.Sleep(800);
            // A window manager's close and a log-out both reach the program as a request to quit.
            using var term = Process.Start("kill", ["-TERM", app.ProcessId.ToString(CultureInfo.InvariantCulture)]);
            term.WaitForExit();
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(10)), "the program did not end on its close request\n" + app);
        }

        Assert.Equal((800, 500), ScreenshotSize(x, data, temp.File("second.png")));
        var settings = File.ReadAllText(Path.Combine(data, "settings.json"));
        Assert.Contains($"\"{WindowPlacement.XKey}\": 30", settings);
    }

    /// <summary>
    /// A screen that holds 1280 x 800 gets exactly that, even with no room to spare; a smaller one
    /// gets 90 percent rounded down, and an unknown size of 0 x 0 falls back to 1280 x 800.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1280, 800)]
    [InlineData(1280, 800, 1280, 800)]
    [InlineData(1024, 640, 921, 576)]
    [InlineData(1366, 768, 1229, 691)]
    [InlineData(0, 0, 1280, 800)]
    public void TheFirstStartFitsTheScreen(int screenWidth, int screenHeight, int width, int height)
    {
        var placement = WindowPlacement.Default(screenWidth, screenHeight);
        Assert.Equal((width, height, false), (placement.Width, placement.Height, placement.Maximised));
        // No window fits a screen of width 0, so that case skips the bounds check.
        Assert.True(screenWidth == 0 || (placement.X + placement.Width <= screenWidth && placement.Y + placement.Height <= screenHeight));
    }

    private static (int, int) ScreenshotSize(XvfbSession x, string data, string shot)
    {
        using var run = x.StartProgram("--data-dir", data, "--screenshot", shot, "--frames", "4");
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)), run.ToString());
        var png = Png.Load(shot);
        return (png.Width, png.Height);
    }
}
