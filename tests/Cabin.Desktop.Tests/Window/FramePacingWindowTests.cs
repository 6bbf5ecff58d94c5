using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Desktop;
using Norvale.Desktop.Testing;
using Norvale.Desktop.UI;

namespace Norvale.Cabin.Desktop.Tests.Window;

/// <summary>
/// The real window's pacing under Xvfb, from what the program counts itself (its --log-fps
/// lines): left still it draws no frame and runs no fixed step, dragged it draws steadily near the
/// cap and never above it, and a request to end reaches it while it sleeps.
/// </summary>
public sealed class FramePacingWindowTests
{
    private const int MaxFps = 60;
    private const int MinDragFps = 50;
    private static readonly TimeSpan Measured = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(2);

    // Past the plan's start-up work (2 s) and the start screen's caret, which stops blinking 5 s after it got the focus.
    private static readonly TimeSpan SettleToSleep = TimeSpan.FromSeconds(6);

    // Generous for a busy machine (the idle bench times the end: under 1 s); a window that lost the request stays up for good.
    private static readonly TimeSpan ExitBound = TimeSpan.FromSeconds(10);

    [SkippableTheory]
    [InlineData(0, "start screen")]
    [InlineData(1, "plan")]
    [InlineData(2, "3D view")]
    public void EachSceneLeftStillDrawsNoFrameAndRunsNoFixedStep(int scene, string name)
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        using var data = new TempFolder();
        using var x = XvfbSession.Start();
        var app = x.StartProgram("--scene", scene.ToString(CultureInfo.InvariantCulture), "--data-dir", data.Path, "--log-fps");
        x.FindWindow(app);
        Thread.Sleep(SettleToSleep);

        var before = app.Lines.Count;
        Thread.Sleep(Measured);

        // A line a second, from a timer: the first may still cover the settling.
        var still = FrameRates(app.Lines.Skip(before)).Skip(1).ToArray();
        Assert.True(still.Length >= 2, $"too few rate lines from the still {name}:\n{app}");
        Assert.All(still, r => Assert.True(r.Drawn == 0 && r.Steps == 0, $"the still {name} drew {r.Drawn} frames and ran {r.Steps} fixed steps in {r.Seconds} s; all: {string.Join(", ", still)}"));
    }

    [SkippableTheory]
    [InlineData(0, "start screen", false)]
    [InlineData(1, "plan", false)]
    [InlineData(2, "3D view", false)]
    [InlineData(0, "start screen", true)]
    public void ASleepingWindowAskedToCloseEndsThroughItsClosePath(int scene, string name, bool byWindowManager)
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        Skip.If(byWindowManager && WindowManagerClose.UnavailableReason is not null, WindowManagerClose.UnavailableReason);
        using var data = new TempFolder();
        using var x = XvfbSession.Start();
        var app = x.StartProgram("--scene", scene.ToString(CultureInfo.InvariantCulture), "--data-dir", data.Path);
        var window = x.FindWindow(app);

        // Long enough that the loop sleeps until the next event, as a still window does.
        Thread.Sleep(SettleToSleep);
        var how = byWindowManager ? "a window manager's close" : "SIGTERM";
        if (byWindowManager)
        {
            WindowManagerClose.Send(x.Display, window);
        }
        else
        {
            using var term = Process.Start("kill", ["-TERM", app.ProcessId.ToString(CultureInfo.InvariantCulture)]);
            term.WaitForExit();
        }

        Assert.True(app.WaitForExit(ExitBound), $"the {name} did not end within {ExitBound.TotalSeconds} s of {how}:\n{app}");
        Assert.Contains(app.Lines, l => l.Contains(CabinGame.ClosedLine, StringComparison.Ordinal));
    }

    [SkippableTheory]
    [InlineData(UiProbeScene.BuildIndex, 640, 250, "the probe's drag surface")]
    [InlineData(1, 760, 420, "the plan's floor")]
    public void ADragDrawsAtLeast50AndAtMost60FramesASecond(int scene, int x0, int y0, string where)
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        using var data = new TempFolder();
        using var x = XvfbSession.Start();
        var app = x.StartProgram("--scene", scene.ToString(CultureInfo.InvariantCulture), "--data-dir", data.Path, "--log-fps");
        var window = x.FindWindow(app);
        Thread.Sleep(Settle + Settle);

        var before = app.Lines.Count;
        var dragged = x.Xdotool(DragScript(window, new Vector2(x0, y0), Measured));
        var rates = FrameRates(app.Lines.Skip(before)).ToArray();

        // A line a second: the first two may cover time before the press; the others lie within the drag.
        // Frames keep to the cap's grid, so a line's second may hold one frame either side of it.
        Assert.True(rates.Length >= 4, $"too few rate lines during the drag on {where}; xdotool said '{dragged}', the program:\n{app}");
        foreach (var (drawn, _, _, seconds) in rates[2..])
        {
            var rate = drawn / seconds;
            Assert.True(rate >= MinDragFps && drawn <= (MaxFps * seconds) + 2, $"{drawn} frames in {seconds} s during the drag on {where}; all: {string.Join(", ", rates)}");
        }
    }

    [SkippableFact]
    public void APointerMovedOntoTheButtonAndOffAgainIsDrawnWithItsHoverLookAndWithout()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        Skip.If(DesktopProcess.FindOnPath("import") is null, "ImageMagick's import is not installed");
        using var data = new TempFolder();
        using var x = XvfbSession.Start();
        var app = x.StartProgram("--scene", UiProbeScene.BuildIndex.ToString(CultureInfo.InvariantCulture), "--data-dir", data.Path);
        var window = x.FindWindow(app);
        Thread.Sleep(Settle);

        // A point of the button away from its caption; the window sits at the screen's top left.
        var onButton = UiProbeScene.ButtonPosition + new Vector2(12, 12);
        var page = new Vector2(640, 650);
        var colours = new List<(byte R, byte G, byte B)>();
        foreach (var to in new[] { page, onButton, page })
        {
            x.Xdotool("mousemove", "--window", window, Pixel(to.X), Pixel(to.Y));
            Thread.Sleep(400);
            colours.Add(Capture(x, data.Path).At((int)onButton.X, (int)onButton.Y));
        }

        var accent = ToTuple(CabinTheme.Accent);
        var hover = ToTuple(CabinTheme.AccentHover);
        Assert.Equal(new[] { accent, hover, accent }, colours);
    }

    [SkippableFact]
    public void ClicksShorterThanAFrameReachTheButton()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        using var data = new TempFolder();
        using var x = XvfbSession.Start();
        var app = x.StartProgram("--scene", UiProbeScene.BuildIndex.ToString(CultureInfo.InvariantCulture), "--data-dir", data.Path);
        var window = x.FindWindow(app);
        Thread.Sleep(Settle);
        var button = UiProbeScene.ButtonPosition + (UiProbeScene.ButtonSize / 2);

        // Pressed and released at once, as a touchpad tap is: no poll sees the button down.
        x.Xdotool("mousemove", "--window", window, Pixel(button.X), Pixel(button.Y), "sleep", "0.3", "click", "1", "sleep", "0.3", "click", "1");

        Assert.True(app.WaitForLine(UiProbeScene.Prefix + "Clicked 2", TimeSpan.FromSeconds(5)), "the taps were not seen:\n" + app);
    }

    /// <summary>One xdotool run: press on <paramref name="from"/>, move to and fro in 4-pixel steps every 10 ms, release.</summary>
    internal static string[] DragScript(string window, Vector2 from, TimeSpan length)
    {
        var script = new List<string> { "mousemove", "--window", window, Pixel(from.X), Pixel(from.Y), "sleep", "0.2", "mousedown", "1", "sleep", "0.1" };
        var steps = (int)(length.TotalSeconds * 100);
        for (var i = 0; i < steps; i++)
        {
            var dx = (i / 25) % 2 == 0 ? "4" : "-4";
            script.AddRange(["mousemove_relative", "--", dx, "0", "sleep", "0.01"]);
        }

        script.AddRange(["mouseup", "1"]);
        return script.ToArray();
    }

    /// <summary>The frames drawn, the ticks and fixed steps run and the seconds of each --log-fps line.</summary>
    internal static IEnumerable<(int Drawn, int Ticks, int Steps, double Seconds)> FrameRates(IEnumerable<string> lines)
    {
        foreach (var line in lines)
        {
            var at = line.IndexOf(CabinGame.FrameRatePrefix, StringComparison.Ordinal);
            if (at < 0)
            {
                continue;
            }

            var words = line[(at + CabinGame.FrameRatePrefix.Length)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int Count(string name) => int.Parse(words[Array.IndexOf(words, name) + 1], CultureInfo.InvariantCulture);
            var seconds = double.Parse(words[Array.IndexOf(words, "seconds") + 1], CultureInfo.InvariantCulture);
            yield return (Count("drawn"), Count("ticks"), Count("steps"), seconds);
        }
    }

    private static Png Capture(XvfbSession x, string folder) => x.Capture("root", Path.Combine(folder, "screen.png"));

    private static (byte R, byte G, byte B) ToTuple(Microsoft.Xna.Framework.Color c) => (c.R, c.G, c.B);

    private static string Pixel(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
}
