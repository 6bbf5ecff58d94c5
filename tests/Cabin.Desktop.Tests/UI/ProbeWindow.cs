using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Desktop;
using Norvale.Desktop.Testing;

namespace Norvale.Cabin.Desktop.Tests.UI;

/// <summary>
/// The UI probe scene in a real window on an Xvfb display of its own, driven with xdotool in
/// window pixels (top left origin). Presses are held about 100 ms: the window reads the mouse once
/// per frame, and a press and release inside one frame is never seen.
/// </summary>
public sealed class ProbeWindow : IDisposable
{
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(8);

    private const int HoldMs = 110;

    private readonly TempFolder data = new();
    private readonly XvfbSession x;
    private readonly string window;

    public ProbeWindow()
    {
        x = XvfbSession.Start();
        App = x.StartProgram("--scene", UiProbeScene.BuildIndex.ToString(CultureInfo.InvariantCulture), "--data-dir", data.Path);
        if (!App.WaitForLine(UiProbeScene.Prefix + "ready", Wait))
        {
            Dispose();
            throw new InvalidOperationException("The probe scene did not start:\n" + App);
        }

        try
        {
            window = x.FindWindow(App);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public RunningProgram App { get; }

    public string LogFile => Path.Combine(data.Path, "norvale.log");

    /// <summary>The probe's lines so far, without the prefix.</summary>
    public IReadOnlyList<string> ProbeLines => App.Lines
        .Where(static l => l.Contains(UiProbeScene.Prefix, StringComparison.Ordinal))
        .Select(static l => l[(l.IndexOf(UiProbeScene.Prefix, StringComparison.Ordinal) + UiProbeScene.Prefix.Length)..])
        .ToArray();

    public static Vector2 Centre(Vector2 topLeft, Vector2 size) => topLeft + (size / 2);

    /// <summary>Waits for the probe line; fails the test with everything the program said when it does not come.</summary>
    public void Expect(string probeLine)
    {
        Assert.True(App.WaitForLine(UiProbeScene.Prefix + probeLine, Wait), $"no '{probeLine}' line; the program said:\n{App}");
    }

    public void MoveTo(Vector2 point) =>
        x.Xdotool("mousemove", "--window", window, Pixel(point.X), Pixel(point.Y));

    public void Click(Vector2 point)
    {
        MoveTo(point);
        Thread.Sleep(HoldMs);
        Down();
        Up();
    }

    public void Down()
    {
        x.Xdotool("mousedown", "1");
        Thread.Sleep(HoldMs);
    }

    public void Up()
    {
        x.Xdotool("mouseup", "1");
        Thread.Sleep(HoldMs);
    }

    /// <summary>
    /// Moves the pointer by <paramref name="by"/> in even whole-pixel steps (relative moves, as a
    /// mouse makes them), one or more frames each.
    /// </summary>
    public void MoveInSteps(Vector2 by, int steps)
    {
        var done = Vector2.Zero;
        for (var i = 1; i <= steps; i++)
        {
            var target = by * i / steps;
            var step = new Vector2(MathF.Round(target.X - done.X), MathF.Round(target.Y - done.Y));
            done += step;
            x.Xdotool("mousemove_relative", "--", Pixel(step.X), Pixel(step.Y));
            Thread.Sleep(50);
        }

        Thread.Sleep(HoldMs);
    }

    /// <summary>
    /// Gives the keyboard focus to the root window. Xvfb runs no window manager, so this is how
    /// the window loses the focus (the root is the one window at depth 0).
    /// </summary>
    public void TakeFocusAway()
    {
        var root = x.Xdotool("search", "--maxdepth", "0", "--name", string.Empty).Trim();
        x.Xdotool("windowfocus", "--sync", root);
        Thread.Sleep(HoldMs);
    }

    public void GiveFocusBack()
    {
        x.Xdotool("windowfocus", "--sync", window);
        Thread.Sleep(HoldMs);
    }

    public void Type(string text) => x.Xdotool("type", "--delay", "80", text);

    public void Key(string key)
    {
        x.Xdotool("keydown", key);
        Thread.Sleep(HoldMs);
        x.Xdotool("keyup", key);
    }

    public void Dispose()
    {
        x.Dispose();
        data.Dispose();
    }

    private static string Pixel(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
}
