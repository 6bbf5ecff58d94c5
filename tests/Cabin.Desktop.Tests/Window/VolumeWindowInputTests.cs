using System.Diagnostics;
using System.Globalization;
using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Desktop;

namespace Norvale.Cabin.Desktop.Tests.Window;

/// <summary>The 3D view driven with real X input: a left-button drag orbits, the walk toggle and W walk.</summary>
public sealed class VolumeWindowInputTests
{
    private const int HoldMs = 110;

    [SkippableFact]
    public void ALeftDragTurnsTheCabinAndInWalkModeWWalksTowardsIt()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        Skip.If(DesktopProcess.FindOnPath("import") is null, "ImageMagick's import is not installed");
        using var data = new TempFolder();
        using var x = XvfbSession.Start();
        using var app = x.StartProgram("--scene", "2", "--data-dir", data.Path);
        var window = x.FindWindow(app);
        var still = CaptureWhenStill(x, window, data.File("still.png"));

        Drag(x, window, from: (640, 520), by: (240, 0));
        var turned = CaptureWhenStill(x, window, data.File("turned.png"));
        Assert.True(Changed(still, turned) > 0.02, $"the drag did not turn the cabin ({Changed(still, turned):P1} changed)");

        // The Walk toggle is the third entry of the toolbar; the walker starts behind the cabin, facing it.
        Click(x, window, (300, 26));
        var walking = CaptureWhenStill(x, window, data.File("walking.png"));
        x.Xdotool("keydown", "w");
        Thread.Sleep(900);
        x.Xdotool("keyup", "w");
        var walked = CaptureWhenStill(x, window, data.File("walked.png"));
        Assert.True(Changed(walking, walked) > 0.05, $"W did not move the walker ({Changed(walking, walked):P1} changed)");
        Assert.False(app.HasExited, app.ToString());
    }

    // A busy machine may take a while to open the view or to finish a turn (the orbit eases
    // out): the picture is taken once two captures in a row agree.
    private static Png CaptureWhenStill(XvfbSession x, string window, string path)
    {
        var until = Stopwatch.StartNew();
        var last = Capture(x, window, path);
        while (until.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(300);
            var next = Capture(x, window, path);
            if (Changed(last, next) < 0.001)
            {
                return next;
            }

            last = next;
        }

        return last;
    }

    // The share of pixels in the view (below the toolbar) whose colour moved clearly.
    private static double Changed(Png a, Png b)
    {
        var changed = 0;
        var total = 0;
        for (var y = 60; y < a.Height; y += 4)
        {
            for (var x = 0; x < a.Width; x += 4)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                total++;
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60)
                {
                    changed++;
                }
            }
        }

        return (double)changed / total;
    }

    private static void Drag(XvfbSession x, string window, (int X, int Y) from, (int X, int Y) by)
    {
        x.Xdotool("mousemove", "--window", window, Text(from.X), Text(from.Y));
        Thread.Sleep(HoldMs);
        x.Xdotool("mousedown", "1");
        Thread.Sleep(HoldMs);

        // Absolute positions, as a remote desktop or a tablet moves the pointer.
        x.MoveInSteps(window, from.X, from.Y, by.X, by.Y, steps: 12, absolute: true, pauseMs: 40);
        x.Xdotool("mouseup", "1");
        Thread.Sleep(HoldMs);
    }

    private static void Click(XvfbSession x, string window, (int X, int Y) at)
    {
        x.Xdotool("mousemove", "--window", window, Text(at.X), Text(at.Y));
        Thread.Sleep(HoldMs);
        x.Xdotool("mousedown", "1");
        Thread.Sleep(HoldMs);
        x.Xdotool("mouseup", "1");
        Thread.Sleep(HoldMs);
    }

    private static Png Capture(XvfbSession x, string window, string path) => x.Capture(window, path);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
