using System.Globalization;
using System.Numerics;
using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Desktop.Testing;
using Norvale.Engine.Rendering;

namespace Norvale.Cabin.Desktop.Tests.UI;

/// <summary>Real X input into the UI probe scene, read back from the model's events in the log.</summary>
public sealed class UiProbeWindowTests
{
    private static readonly Vector2 EmptyPage = new(640, 650);

    [SkippableFact]
    public void AClickOnTheButtonReachesItsHookAndAPressReleasedElsewhereDoesNot()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        using var probe = new ProbeWindow();
        var button = ProbeWindow.Centre(UiProbeScene.ButtonPosition, UiProbeScene.ButtonSize);

        probe.Click(button);
        probe.Expect("Clicked 1");

        // Pressed on the button, released on the page: no click.
        probe.MoveTo(button);
        probe.Down();
        probe.MoveInSteps(EmptyPage - button, 3);
        probe.Up();
        probe.Click(EmptyPage);

        probe.Click(button);
        probe.Expect("Clicked 2");
        Thread.Sleep(300);
        Assert.Equal(new[] { "Clicked 1", "Clicked 2" }, probe.ProbeLines.Where(static l => l.StartsWith("Clicked", StringComparison.Ordinal)));
    }

    [SkippableFact]
    public void APressHeldWhileTheWindowLosesTheFocusEndsWithoutAClick()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        using var probe = new ProbeWindow();
        var button = ProbeWindow.Centre(UiProbeScene.ButtonPosition, UiProbeScene.ButtonSize);

        probe.MoveTo(button);
        Thread.Sleep(110);
        probe.Down();
        probe.TakeFocusAway();
        probe.Up();
        probe.GiveFocusBack();

        // The window goes on working: the next click is the first one.
        probe.Click(button);
        probe.Expect("Clicked 1");
        Thread.Sleep(300);
        Assert.Equal(new[] { "Clicked 1" }, probe.ProbeLines.Where(static l => l.StartsWith("Clicked", StringComparison.Ordinal)));
    }

    [SkippableFact]
    public void TypedTextReachesTheFieldAndItsEditEndsOnEnterAndOnAClickElsewhere()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        using var probe = new ProbeWindow();
        var field = ProbeWindow.Centre(UiProbeScene.FieldPosition, UiProbeScene.FieldSize);

        probe.Click(field);
        probe.Expect("Select ''");
        probe.Type("hut");
        probe.Expect("Value 'hut'");
        probe.Key("Return");
        probe.Expect("EndEdit 'hut'");

        // Back in at the end of the text, one more letter, then a press on the page ends the edit.
        probe.Click(UiProbeScene.FieldPosition + new Vector2(UiProbeScene.FieldSize.X - 20, UiProbeScene.FieldSize.Y / 2));
        probe.Expect("Select 'hut'");
        probe.Type("s");
        probe.Expect("Value 'huts'");
        probe.Click(EmptyPage);
        probe.Expect("EndEdit 'huts'");

        var edits = probe.ProbeLines.Where(static l => !l.StartsWith("ready", StringComparison.Ordinal) && !l.StartsWith("Repainted", StringComparison.Ordinal));
        Assert.Equal(
            new[] { "Select ''", "Value 'h'", "Value 'hu'", "Value 'hut'", "EndEdit 'hut'", "Select 'hut'", "Value 'huts'", "EndEdit 'huts'" },
            edits);

        // The same lines go to the log file in the data folder.
        var logged = File.ReadAllText(probe.LogFile);
        Assert.Contains(UiProbeScene.Prefix + "EndEdit 'hut'", logged);
        Assert.Contains(UiProbeScene.Prefix + "EndEdit 'huts'", logged);
    }

    [SkippableFact]
    public void ADragOnTheSurfaceDeliversItsDirectionAndSizeWithYUp()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        using var probe = new ProbeWindow();
        var from = ProbeWindow.Centre(UiProbeScene.DragPosition, UiProbeScene.DragSize);

        // Right and down in the window: +x and -y on the screen, whose y runs up.
        var to = from + new Vector2(120, 60);
        probe.MoveTo(from);
        Thread.Sleep(110);
        probe.Down();
        probe.MoveInSteps(to - from, 6);
        probe.Up();
        probe.Expect("EndDrag 120 -60");

        var steps = probe.ProbeLines
            .Where(static l => l.StartsWith("Drag ", StringComparison.Ordinal))
            .Select(static l => l.Split(' '))
            .Select(static p => new Vector2(float.Parse(p[1], CultureInfo.InvariantCulture), float.Parse(p[2], CultureInfo.InvariantCulture)))
            .ToArray();
        // Delivered while the pointer moved, not all at once on the release.
        Assert.True(steps.Length >= 3, string.Join('\n', probe.ProbeLines));
        Assert.All(steps, s => Assert.True(s.X > 0 && s.Y < 0, $"a drag step went {s}"));

        // The first step already passes the drag threshold, so the steps add up to the whole movement.
        var sum = steps.Aggregate(Vector2.Zero, static (a, s) => a + s);
        Assert.Equal(new Vector2(120, -60), sum);
    }

    [SkippableFact]
    public void PicturesShowTheRightBlockTheRightWayUpAfterTheirTextureChanged()
    {
        Skip.If(DesktopProcess.NoDisplayReason is not null, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var shot = temp.File("probe.png");

        var run = DesktopProcess.Run(["--scene", UiProbeScene.BuildIndex.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--frames", "8", "--data-dir", temp.File("data")], opensWindow: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(UiProbeScene.Prefix + "Repainted", run.Output);
        var png = Png.Load(shot);
        var raw = UiProbeScene.RawImagePosition;
        var quarter = UiProbeScene.RawImageSize / 4;
        AssertColour(UiProbeScene.TopLeft, png, raw + quarter);
        AssertColour(UiProbeScene.TopRight, png, raw + (quarter * new Vector2(3, 1)));
        AssertColour(UiProbeScene.BottomLeft, png, raw + (quarter * new Vector2(1, 3)));
        AssertColour(UiProbeScene.BottomRight, png, raw + (quarter * 3));

        // The sprite is the atlas's top right block, as an image and as a field's background.
        AssertColour(UiProbeScene.TopRight, png, ProbeWindow.Centre(UiProbeScene.SpritePosition, UiProbeScene.SpriteSize));
        AssertColour(UiProbeScene.TopRight, png, UiProbeScene.SpriteFieldPosition + new Vector2(UiProbeScene.FieldSize.X - 10, 6));
    }

    private static void AssertColour(Color expected, Png png, Vector2 at)
    {
        var (r, g, b, _) = expected.ToBytes();
        var actual = png.At((int)at.X, (int)at.Y);
        var close = Math.Abs(actual.R - r) <= 3 && Math.Abs(actual.G - g) <= 3 && Math.Abs(actual.B - b) <= 3;
        Assert.True(close, $"pixel {at} is {actual}, expected ({r}, {g}, {b})");
    }
}
