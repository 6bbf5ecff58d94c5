using System.Numerics;
using Norvale.Engine.Input;
using Norvale.Engine.Testing;
using Norvale.Engine.UI;

namespace Norvale.Engine.Tests.UI;

/// <summary>Tooltips come up after a rest of the pointer or a long press, and a still window wakes for them once.</summary>
public sealed class TooltipTests : UiFixture
{
    private const string Text = "Undo (Ctrl+Z)";
    private static readonly Vector2 OnButton = new(120, 120);
    private static readonly Vector2 AlsoOnButton = new(150, 125);
    private static readonly Vector2 Beside = new(400, 400);

    // Frames of one fixed step (0.02 s) the delay takes, and a few more.
    private static readonly int DelayFrames = (int)Math.Ceiling(UiEventSystem.TooltipDelay / 0.02) + 2;

    private readonly Button button;
    private int clicks;

    public TooltipTests()
    {
        button = Add<Button>(Canvas.Node, "Undo", new Vector2(100, 100), new Vector2(80, 40));
        button.Tooltip = Text;
        button.OnClick.AddListener(() => clicks++);
    }

    private static UiEventSystem Ui => UiEvents.System;

    private InputFeed Feed => Host.Runtime.Service<InputState>().Feed;

    [Fact]
    public void APointerRestingOnAButtonShowsItsTooltipAfterTheDelayWakingAStillWindowOnce()
    {
        var loop = new PacedLoop(Host.Runtime);
        Feed.SetMousePosition(Beside);
        loop.InputArrives();
        loop.Run(1);

        Feed.SetMousePosition(OnButton);
        loop.InputArrives();
        var restFrom = loop.Now;
        loop.Run(UiEventSystem.TooltipDelay / 2);
        Assert.Null(Ui.ShownTooltip);

        var asleepFrom = loop.Now;
        var draws = loop.DrawTimes.Count;
        loop.Run(10);

        Assert.Same(button, Ui.ShownTooltip);
        Assert.False(Ui.TooltipByTouch);
        Assert.Equal(OnButton, Ui.TooltipPoint);

        // One frame drawn, when the delay was over; then the window sleeps again.
        var drawn = Assert.Single(loop.DrawTimes.Skip(draws));
        Assert.InRange(drawn - restFrom, UiEventSystem.TooltipDelay - 0.002, UiEventSystem.TooltipDelay + 0.002);
        // (A run of the loop starts with a tick of its own.)
        Assert.Equal(new[] { drawn, drawn + (1.0 / FramePacer.DefaultMaxFramesPerSecond) }, loop.TickTimes.Where(t => t > asleepFrom), new ToleranceComparer(1e-6));
    }

    [Fact]
    public void EveryMoveStartsTheRestAgainAndOneOnTheShownButtonKeepsIt()
    {
        Driver.MouseMoveTo(Beside).MouseMoveTo(OnButton).Frame(DelayFrames / 2);
        Driver.MouseMoveTo(AlsoOnButton).Frame(DelayFrames / 2);
        Assert.Null(Ui.ShownTooltip);

        Driver.Frame(DelayFrames / 2);
        Assert.Same(button, Ui.ShownTooltip);
        Driver.MouseMoveTo(OnButton);
        Assert.Same(button, Ui.ShownTooltip);
    }

    public static TheoryData<string> TakenAwayBy => new() { "leaving", "out of the window", "click", "right press", "key", "wheel", "hidden" };

    [Theory]
    [MemberData(nameof(TakenAwayBy))]
    public void AShownTooltipGoesOnAPressAKeyTheWheelOrLeavingAndComesBackOnlyAfterANewRest(string by)
    {
        Feed.MouseAsTouch = true;
        Driver.MouseMoveTo(Beside).MouseMoveTo(OnButton).Frame(DelayFrames);
        Assert.Same(button, Ui.ShownTooltip);

        switch (by)
        {
            case "leaving": Driver.MouseMoveTo(Beside); break;
            case "out of the window": Feed.MouseInWindow = false; Driver.Frame(); Feed.MouseInWindow = true; break;
            case "click": Driver.Click(OnButton); break;
            case "right press": Driver.MouseDown(MouseButton.Right).MouseUp(MouseButton.Right); break;
            case "key": Driver.TapKey(Key.Z, Key.LeftControl); break;
            case "wheel": Driver.Wheel(1); break;
            case "hidden": button.Node.SetActive(false); Driver.Frame(); button.Node.SetActive(true); break;
        }

        Driver.Frame(DelayFrames);
        Assert.Null(Ui.ShownTooltip);

        Driver.MouseMoveTo(AlsoOnButton).Frame(DelayFrames);
        Assert.Same(button, Ui.ShownTooltip);
        Assert.Equal(by == "click" ? 1 : 0, clicks);
    }

    [Fact]
    public void AFingerHeldOnAButtonShowsItsTooltipAboveItAndTheReleaseDoesNotPressIt()
    {
        Driver.Press(OnButton, finger: 1).Frame(DelayFrames - 4);
        Assert.Null(Ui.ShownTooltip);
        Driver.Frame(4);
        Assert.Same(button, Ui.ShownTooltip);
        Assert.True(Ui.TooltipByTouch);

        Driver.Release(finger: 1);
        Assert.Equal(0, clicks);

        // It stays a moment after the finger lifts: the still window wakes once to take it away.
        var loop = new PacedLoop(Host.Runtime);
        loop.Run(0.5);
        Assert.Same(button, Ui.ShownTooltip);
        var draws = loop.DrawTimes.Count;
        loop.Run(5);
        Assert.Null(Ui.ShownTooltip);
        Assert.Single(loop.DrawTimes.Skip(draws));

        // A short tap presses the button and shows nothing; a long press that slid away shows nothing either.
        Driver.Tap(OnButton, frames: 3, finger: 1).Frame(DelayFrames);
        Assert.Equal((1, (UIControl?)null), (clicks, Ui.ShownTooltip));
        clicks = 0;
        Driver.Press(OnButton, finger: 1).MoveTo(Beside, finger: 1, frames: 3).Frame(DelayFrames).Release(finger: 1);
        Assert.Equal((0, (UIControl?)null), (clicks, Ui.ShownTooltip));

        // Nor does the pointer the system moves to where a finger lifted: only the mouse's own move starts a rest.
        Driver.Tap(AlsoOnButton, frames: 3, finger: 1);
        Feed.SetMousePosition(AlsoOnButton);
        Driver.Frame(DelayFrames);
        Assert.Null(Ui.ShownTooltip);
        Driver.MouseMoveTo(OnButton).Frame(DelayFrames);
        Assert.Same(button, Ui.ShownTooltip);
    }

    [Fact]
    public void AControlWithoutATooltipOrUnderAModalBlockerShowsNone()
    {
        var plain = Add<Button>(Canvas.Node, "Plain", new Vector2(300, 100), new Vector2(80, 40));
        Driver.MouseMoveTo(Beside).MouseMoveTo(new Vector2(320, 120)).Frame(DelayFrames);
        Assert.Null(Ui.ShownTooltip);
        Assert.Same(plain, UiEvents.Raycast(new Vector2(320, 120)).Control);

        var blocker = new Node("Blocker", Canvas.Node);
        blocker.AddComponent<RectTransform>().Stretch();
        blocker.AddComponent<ModalBlocker>();
        Driver.MouseMoveTo(OnButton).Frame(DelayFrames);
        Assert.Null(Ui.ShownTooltip);
    }

    public static TheoryData<string, Vector2, bool, Vector2> Placements => new()
    {
        // A pointer's box goes under the control, from the pointer.
        { "pointer", new Vector2(300, 500), false, new Vector2(300, 500 - TooltipPlacement.Gap - 30) },
        // At the foot of the window there is no room below: above.
        { "pointer at the foot", new Vector2(300, 20), false, new Vector2(300, 60 + TooltipPlacement.Gap) },
        // A finger's box goes above the control, centred on the finger.
        { "finger", new Vector2(300, 500), true, new Vector2(300 - 100, 540 + TooltipPlacement.Gap) },
        // At the right edge the box stays whole inside the window.
        { "pointer at the right edge", new Vector2(1270, 500), false, new Vector2(1280 - TooltipPlacement.Gap - 200, 500 - TooltipPlacement.Gap - 30) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void TheBoxGoesBesideTheControlAndStaysInsideTheWindow(string where, Vector2 control, bool byTouch, Vector2 expected)
    {
        var controlRect = new ScreenRect(control.X - 40, control.Y, 80, 40);
        var point = new Vector2(control.X, control.Y + 20);
        var place = TooltipPlacement.Place(new Vector2(200, 30), controlRect, point, byTouch, new Vector2(1280, 800));
        Assert.True(expected == place.Min, $"{where}: {place.Min}, expected {expected}");
    }

    private sealed class ToleranceComparer(double tolerance) : IEqualityComparer<double>
    {
        public bool Equals(double x, double y) => Math.Abs(x - y) <= tolerance;

        public int GetHashCode(double obj) => 0;
    }
}
