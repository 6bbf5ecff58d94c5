using Norvale.Cabin.Desktop.Tests.Support;

namespace Norvale.Cabin.Desktop.Tests.Plan;

/// <summary>
/// An inner wall drawn with the mouse in the real window: a plain drag on the floor from the
/// bottom wall up to the top wall leaves a wall across the whole building, undone by Ctrl+Z.
/// The 4 m square of a new project is centred on the 1280 x 800 window at about 117.5 pixels a metre.
/// The pointer moves as a mouse moves it and as a remote desktop or tablet sets it.
/// </summary>
public sealed class WallDrawingWindowTests
{
    private const int HoldMs = 110;

    // Half a metre right of the centre line.
    private const int WallX = 699;

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADragOnTheFloorDrawsAnInnerWallFromWallToWall(bool absoluteMoves)
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        using var temp = new TempFolder();
        using var x = XvfbSession.Start();
        using var app = x.StartProgram("--scene", "1", "--data-dir", temp.Path);
        var window = x.FindWindow(app);
        Thread.Sleep(1500);
        var before = PlanWindowTests.Capture(x, window, temp.File("before.png"));
        Assert.False(PlanWindowTests.IsWallInk(before.At(WallX, 400)), before.Describe(WallX, 400));

        // Pressed on the inside of the bottom wall, let go in the top wall's zone.
        x.Xdotool("mousemove", "--window", window, WallX.ToString(), "617");
        Thread.Sleep(HoldMs);
        x.Xdotool("mousedown", "1");
        Thread.Sleep(HoldMs);
        x.MoveInSteps(window, WallX, 617, 0, -24 * 18, 24, absoluteMoves);

        Thread.Sleep(300);
        x.Xdotool("mouseup", "1");
        Thread.Sleep(800);
        var drawn = PlanWindowTests.Capture(x, window, temp.File("drawn.png"));
        foreach (var y in new[] { 200, 300, 400, 500, 600 })
        {
            Assert.True(drawn.Find(PlanWindowTests.IsWallInk, WallX - 3, y - 1, WallX + 3, y + 1) is not null, drawn.Describe(WallX, y) + "\n" + app);
        }

        // The plan did not pan: the outer walls are where they were.
        Assert.True(PlanWindowTests.IsWallInk(drawn.At(417, 400)), drawn.Describe(417, 400));
        // The new wall's two halves are measured beside it.
        File.Copy(temp.File("drawn.png"), Path.Combine(Path.GetTempPath(), $"norvale-wall-drawn{(absoluteMoves ? "-absolute" : string.Empty)}.png"), overwrite: true);

        x.Xdotool("key", "ctrl+z");
        Thread.Sleep(800);
        var undone = PlanWindowTests.Capture(x, window, temp.File("undone.png"));
        Assert.False(PlanWindowTests.IsWallInk(undone.At(WallX, 400)), undone.Describe(WallX, 400));
    }
}
