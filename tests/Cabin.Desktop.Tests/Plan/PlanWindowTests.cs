using System.Diagnostics;
using Norvale.Cabin.Desktop.Tests.Support;

namespace Norvale.Cabin.Desktop.Tests.Plan;

/// <summary>
/// The plan in the real window: a new project's four outer walls with their dimensions, and a
/// door dragged from the sidebar onto the bottom wall (with mouse moves and with the absolute
/// positions of a remote desktop or tablet), then undone with Ctrl+Z.
/// Pixel positions are those of the 1280 x 800 window: the 4 m square fills about two thirds of
/// the height, centred on the window, its walls at x 417 and 863 and y 177 and 623.
/// </summary>
public sealed class PlanWindowTests
{
    private const int HoldMs = 110;

    public static bool IsWallInk((byte R, byte G, byte B) c) => c.R < 90 && c.G < 90 && c.B < 90;

    [SkippableFact]
    public void ANewPlanShowsFourOuterWallsAndTheirDimensions()
    {
        Skip.If(DesktopProcess.NoDisplayReason is not null, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var shot = temp.File("plan.png");

        var run = DesktopProcess.Run(["--scene", "1", "--data-dir", temp.File("data"), "--screenshot", shot, "--frames", "8"], opensWindow: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = Png.Load(shot);
        foreach (var (x, y) in new[] { (417, 400), (863, 400), (640, 177), (640, 623) })
        {
            Assert.True(IsWallInk(png.At(x, y)), png.Describe(x, y));
        }

        // "4000 mm" above the top wall and below the bottom wall: dark glyphs on paper.
        Assert.True(TextPixels(png, 590, 118, 690, 142) > 60, "no dimension text above the top wall");
        Assert.True(TextPixels(png, 590, 690, 690, 716) > 60, "no dimension text below the bottom wall");
        Assert.True(TextPixels(png, 940, 300, 1040, 330) == 0, "text where the plan is empty");
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADoorDraggedFromTheSidebarStandsOnTheBottomWallUntilCtrlZ(bool absoluteMoves)
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        using var temp = new TempFolder();
        using var x = XvfbSession.Start();
        using var app = x.StartProgram("--scene", "1", "--data-dir", temp.Path);
        var window = x.FindWindow(app);
        Thread.Sleep(1500);
        var before = Capture(x, window, temp.File("before.png"));
        Assert.True(IsWallInk(before.At(640, 623)), before.Describe(640, 623));

        // With a mouse the door sits under the pointer: aim at the bottom wall right of the middle,
        // where a door drawn 1 m up and right of the pointer would reach the right wall instead.
        x.Xdotool("mousemove", "--window", window, "117", "193");
        Thread.Sleep(HoldMs);
        x.Xdotool("mousedown", "1");
        Thread.Sleep(HoldMs);
        x.MoveInSteps(window, 117, 193, 740 - 117, 623 - 193, 30, absoluteMoves);

        Thread.Sleep(300);
        x.Xdotool("mouseup", "1");
        Thread.Sleep(800);
        var placed = Capture(x, window, temp.File("placed.png"));
        // The opening breaks the wall; the leaf stands into the building.
        Assert.False(IsWallInk(placed.At(745, 623)), placed.Describe(745, 623) + "\n" + app);
        Assert.True(placed.Find(IsWallInk, 680, 520, 820, 618) is not null, "no door leaf above the bottom wall");
        Assert.True(IsWallInk(placed.At(863, 400)), "the right wall was opened: " + placed.Describe(863, 400));

        // Off the wall, so the pointer's highlight does not colour it.
        x.Xdotool("mousemove", "--window", window, "1000", "760");
        x.Xdotool("key", "ctrl+z");
        Thread.Sleep(800);
        var undone = Capture(x, window, temp.File("undone.png"));
        // The wall is whole again: dark ink, tinted green while the bottom wall is still selected.
        var back = undone.At(745, 623);
        Assert.True(Math.Max(back.R, Math.Max(back.G, back.B)) < 130, undone.Describe(745, 623));
    }

    private static int TextPixels(Png png, int left, int top, int right, int bottom)
    {
        var count = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                var c = png.At(x, y);
                if (c.R < 150 && c.G < 150 && c.B < 170)
                {
                    count++;
                }
            }
        }

        return count;
    }

    internal static Png Capture(XvfbSession x, string window, string path) => x.Capture(window, path);
}
