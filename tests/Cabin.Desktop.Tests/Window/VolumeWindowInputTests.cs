using System.Diagnostics;
using System.Globalization;
using Norvale.Cabin.Desktop.Tests.Support;
using static Norvale.Cabin.Desktop.Tests.Support.VolumePicture;
using Norvale.Desktop;
using Norvale.Scenes;
using Norvale.UI;

namespace Norvale.Cabin.Desktop.Tests.Window;

/// <summary>The 3D view driven with real X input: a left-button drag orbits, the walk toggle and W walk, the roof panel rebuilds the view.</summary>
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

    /// <summary>
    /// A roof height typed into the view's own roof panel shows in the view as soon as the panel
    /// closes: the roof stands taller against the building's width.
    /// </summary>
    [SkippableFact]
    public void ARoofHeightChangedInTheViewShowsThereAtOnce()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        Skip.If(DesktopProcess.FindOnPath("import") is null, "ImageMagick's import is not installed");
        using var data = new TempFolder();
        VolumeProjectWindowTests.SaveProject(data.Path, "roof", Entities.RoofType.DoubleSided, Entities.TerraceModel.None, wallObjects: null);
        using var x = XvfbSession.Start();
        using var app = x.StartProgram("--scene", "2", "--project", "roof", "--data-dir", data.Path);
        var window = x.FindWindow(app);
        var before = CaptureWhenStill(x, window, data.File("before.png"));

        // The Roof button is the fifth entry of the toolbar; its panel is centred on the
        // 1280 x 800 window, the height field in its second row, Done at its lower right.
        Click(x, window, (590, 26));
        var box = (X: (1280 - (int)SettingsPanels.RoofPanelSize.X) / 2, Y: (800 - (int)SettingsPanels.RoofPanelSize.Y) / 2);
        Click(x, window, (box.X + 20 + (int)SettingsPanels.PanelCaptionWidth + ((int)SettingsPanels.PanelFieldWidth / 2), box.Y + 112 + 18));
        // A busy machine may give the field its focus a frame or two after the click.
        Thread.Sleep(500);
        x.Xdotool("key", "End");
        x.Xdotool("key", "--repeat", "8", "--delay", "60", "BackSpace");
        x.Xdotool("type", "--delay", "80", "2000");
        Thread.Sleep(300);
        Click(x, window, (box.X + (int)SettingsPanels.RoofPanelSize.X - 20 - ((int)PlanUi.PanelButtonWidth / 2), box.Y + (int)SettingsPanels.RoofPanelSize.Y - 20 - ((int)PlanUi.PanelButtonHeight / 2)));
        var after = CaptureWhenPanelClosed(x, window, data.File("after.png"));

        Assert.True(IsSky(after.At(640, ViewTop + 2)), "the view is no longer the 3D view");
        Assert.True(Changed(before, after) > 0.02, $"the view did not change ({Changed(before, after):P1} changed)");
        Assert.True(Slenderness(after) > Slenderness(before) * 1.15, $"the building stands {Slenderness(before):F2} and then {Slenderness(after):F2} times as tall as it is wide");
        Assert.False(app.HasExited, app.ToString());
    }

    // The building's height in the middle against its width at its foot; the same however far the camera stands.
    private static double Slenderness(Png png)
    {
        var centre = png.Width / 2;
        var foot = Foot(png, centre);
        var width = Reach(png, centre, foot - 8, -1) + Reach(png, centre, foot - 8, 1);
        return (double)(foot - Top(png, centre, foot)) / width;
    }

    // Two still captures can both come before a busy machine has closed the panel and rebuilt the
    // view: wait until the toolbar is no longer dimmed by the panel's backdrop, then until still.
    private static Png CaptureWhenPanelClosed(XvfbSession x, string window, string path)
    {
        var until = Stopwatch.StartNew();
        var picture = CaptureWhenStill(x, window, path);
        while (picture.At(1000, 26).R < 240 && until.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(300);
            picture = CaptureWhenStill(x, window, path);
        }

        // The rebuilt view puts the remembered orbit back a moment after it opens; a slow frame
        // can hold a picture still across that moment.
        Thread.Sleep(1500);
        return CaptureWhenStill(x, window, path);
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
