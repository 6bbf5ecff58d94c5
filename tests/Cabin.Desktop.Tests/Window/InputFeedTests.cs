/*
 * Sends mouse, key and wheel input with xdotool to the echo scene on an X display started for the
 * test, and judges it by the lines the program prints. StartEcho returns once the scene has
 * reported ready and its window is found, so a test can send input at once. The window opens at
 * 1280 x 800. X counts y down from the top and the engine up from the bottom, so an expected y is
 * 800 minus the one sent. The sleeps between inputs give the program frames in which to see each
 * state.
 */
using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Desktop;
using Norvale.Desktop.Testing;

namespace Norvale.Cabin.Desktop.Tests.Window;

/// <summary>Real X input into the real window, read back through the engine's input model.</summary>
public sealed class InputFeedTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    [SkippableFact]
    public void MouseKeysTextWheelAndPinchReachTheEngineWithTheOriginAtTheBottomLeft()
    {
        using var temp = new TempFolder();
        // Declared after temp and so disposed before it: the program has ended by the time its
        // data folder is removed.
        using var x = StartEcho(temp, out var app, out _);

        // Held about 100 ms: the window reads the mouse once per frame.
        x.Xdotool("mousemove", "200", "150");
        Thread.Sleep(200);
        x.Xdotool("mousedown", "1");
        Thread.Sleep(120);
        x.Xdotool("mouseup", "1");
        // 150 from the top is 800 - 150 = 650 from the bottom. The end of the touch is waited for,
        // so its beginning can be looked up afterwards without a wait.
        Assert.True(app.WaitForLine("touch 0 Ended at 200,650", Wait), app.ToString());
        Assert.Contains(app.Lines, l => l.Contains("touch 0 Began at 200,650", StringComparison.Ordinal));

        x.Xdotool("type", "--delay", "80", "k7");
        // The 7 is typed last, so its text is the line to wait for; the lines looked up below need
        // no wait of their own.
        Assert.True(app.WaitForLine("text '7'", Wait), app.ToString());
        Assert.Contains(app.Lines, l => l.Contains("key K down", StringComparison.Ordinal));
        Assert.Contains(app.Lines, l => l.Contains("key Digit7 down", StringComparison.Ordinal));
        Assert.Contains(app.Lines, l => l.Contains("text 'k'", StringComparison.Ordinal));

        // X reports the wheel as buttons: 5 is a step down, 4 a step up.
        x.Xdotool("click", "5");
        Assert.True(app.WaitForLine("wheel -1", Wait), app.ToString());

        // A touchpad pinch arrives as the wheel with Control held.
        var wheelLines = app.Lines.Count(l => l.Contains("wheel", StringComparison.Ordinal));
        x.Xdotool("keydown", "ctrl");
        Thread.Sleep(120);
        x.Xdotool("click", "4");
        Thread.Sleep(120);
        x.Xdotool("keyup", "ctrl");
        Assert.True(app.WaitForLine("pinch 0.1", Wait), app.ToString());
        // An unchanged count shows that the step with Control held came through as a pinch and not
        // as a wheel step too.
        Assert.Equal(wheelLines, app.Lines.Count(l => l.Contains("wheel", StringComparison.Ordinal)));
    }

    /// <summary>A held button moved by positions (remote desktops, tablets) and by steps (a mouse) alike.</summary>
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void MovesWhileAButtonIsHeldReachTheEngine(bool absolute)
    {
        using var temp = new TempFolder();
        using var x = StartEcho(temp, out var app, out var window);
        x.Xdotool("mousemove", "--window", window, "300", "300");
        Thread.Sleep(200);
        x.Xdotool("mousedown", "1");
        Thread.Sleep(150);

        x.MoveInSteps(window, 300, 300, 100, -60, steps: 4, absolute, pauseMs: 120);
        Thread.Sleep(150);
        x.Xdotool("mouseup", "1");

        // The pointer goes from 300,300 by 100,-60 to 400,240 counted from the top, which is 800 -
        // 240 = 560 in the engine.
        Assert.True(app.WaitForLine("touch 0 Ended at 400,560", Wait), app.ToString());
        var moves = app.Lines.Where(l => l.Contains("touch 0 Moved at ", StringComparison.Ordinal)).ToArray();
        // Four steps are sent but two moves are enough, as steps that fall into one frame may be
        // seen as one.
        Assert.True(moves.Length >= 2, "too few moves reached the engine:\n" + app);
        Assert.Contains(moves, l => l.EndsWith("Moved at 400,560", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void AResizedWindowGivesTheEngineItsNewScreenSize()
    {
        using var temp = new TempFolder();
        using var x = StartEcho(temp, out var app, out var window);
        // The opening size is awaited first, so the resize cannot come before the scene has
        // reported a size to change from.
        Assert.True(app.WaitForLine(InputEchoBehaviour.Prefix + "screen 1280x800", Wait), app.ToString());

        x.Xdotool("windowsize", window, "1000", "600");

        Assert.True(app.WaitForLine(InputEchoBehaviour.Prefix + "screen 1000x600", Wait), app.ToString());
    }

    /// <summary>The program in the input echo scene on a display of its own, once its window is up.</summary>
    private static XvfbSession StartEcho(TempFolder temp, out RunningProgram app, out string window)
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        var x = XvfbSession.Start();
        // On success the caller owns the session and disposes it; a failure in here leaves no
        // caller to do so.
        try
        {
            app = x.StartProgram("--scene", DeveloperScenes.InputEcho.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", temp.Path);
            Assert.True(app.WaitForLine(InputEchoBehaviour.Prefix + "ready", Wait), app.ToString());
            window = x.FindWindow(app);
            return x;
        }
        catch
        {
            // The display and the program end with the failed start.
            x.Dispose();
            throw;
        }
    }
}
