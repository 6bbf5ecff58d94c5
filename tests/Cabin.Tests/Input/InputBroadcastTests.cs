/*
 * Scripts finger and mouse input through a test host, frame by frame, and checks when and where an
 * InputBroadcastBehaviour raises its three pointer events. The constructor builds the camera, the
 * broadcaster and a probe, and its handlers log kind, fixed step and world position into one
 * shared list. A test then drives the input, notes the current step and compares the log with
 * steps counted from it. Further tests cover panels that freeze input, the mock methods, the input
 * providers and the update hub.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;
using Norvale.Input;
using Norvale.TopView;
using Norvale.UI;

namespace Norvale.Cabin.Tests.Input;

public sealed class InputBroadcastTests : IDisposable
{
    private static readonly Vector2 A = new(300, 200);
    private static readonly Vector2 B = new(700, 500);

    /// <summary>
    /// Field initialisers run from top to bottom before the constructor body, so the host exists
    /// before the driver and before the nodes are created.
    /// </summary>
    private readonly CabinTestHost host = new(withDataFolder: false);
    private readonly InputDriver driver = new();
    private readonly InputBroadcastBehaviour broadcaster;
    private readonly Camera camera;
    private readonly List<(string Kind, long Step, Vector3 At)> events = new();
    private readonly List<long> seen = new();

    public InputBroadcastTests()
    {
        var cameraNode = new Node("PlanCamera");
        cameraNode.Transform.Position = new Vector3(0, 1, -10);
        camera = cameraNode.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 4;

        broadcaster = new Node("Input").AddComponent<InputBroadcastBehaviour>();
        broadcaster.WorldCamera = camera;
        // The handlers read Step at the moment of the raise, so an entry holds the step of the
        // event and not that of the sample.
        broadcaster.InputDidAppear += p => events.Add(("appear", Step, p));
        broadcaster.InputDidChange += p => events.Add(("change", Step, p));
        broadcaster.InputDidDisappear += p => events.Add(("disappear", Step, p));
        new Node("Probe").AddComponent<PressProbe>().Seen = seen;
        driver.Frame();
    }

    private long Step => host.Runtime.Time.FixedStepCount;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// With five held frames and a press at step 10, m is 14: appear comes at 11, change at 12, 13
    /// and 14, and disappear at 16. With one held frame m equals n, so no change is raised and
    /// disappear comes at 13.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(12)]
    public void APressFollowsTheTimelineOfTheStepsItsFingerIsDown(int heldFrames)
    {
        // One fixed step per frame: the finger is down from the press step n to step m, and the
        // release frame already sees it lifted.
        driver.Press(A);
        var n = Step;
        driver.Hold(heldFrames - 1);
        var m = Step;
        driver.Release().Frame(6);

        Assert.Equal(Enumerable.Range((int)n, heldFrames).Select(i => (long)i), seen);
        var expected = new List<(string, long)> { ("appear", n + 1) };
        for (var step = n + 2; step <= m; step++)
        {
            expected.Add(("change", step));
        }

        // The appearance takes step n + 1 even if the finger has already lifted, so presses of one
        // and of two frames both end at n + 3.
        expected.Add(("disappear", Math.Max(m, n + 1) + 2));
        Assert.Equal(expected, events.Select(e => (e.Kind, e.Step)));
        Assert.Equal(Math.Max(0, heldFrames - 2), events.Count(e => e.Kind == "change"));
        Assert.All(events, e => Assert.Equal(World(A), e.At));
    }

    [Fact]
    public void ADragReportsEachPositionOneStepLateAndEndsWithTheLastSample()
    {
        // With the press at step n the finger is at B from n + 1, yet the change at n + 2 still
        // carries A, sampled at n. The change at n + 3 carries B, and the release adds no newer
        // position.
        driver.Press(A).MoveTo(B, frames: 1).Hold(2).Release().Frame(4);

        // Down in four steps; the step that announces the appearance samples nothing.
        Assert.Equal(new[] { "appear", "change", "change", "disappear" }, events.Select(e => e.Kind));
        Assert.Equal(World(A), events[1].At);
        Assert.Equal(World(B), events[2].At);
        Assert.Equal(World(B), events[^1].At);
    }

    [Fact]
    public void AnOpenPanelFreezesTheMachineAndAReleaseUnderItIsAnnouncedAfterItCloses()
    {
        var panel = new Node("SettingsPanel");
        panel.AddComponent<UIComponent>();
        Assert.True(UIComponent.IsActive);
        // A whole tap passes while the panel is open; it is not announced now, nor replayed once
        // the panel has closed.
        driver.Tap(A, 3).Frame(5);
        Assert.Empty(events);

        panel.SetActive(false);
        driver.Press(A).Hold(2);
        Assert.Equal(new[] { "appear", "change" }, events.Select(e => e.Kind));

        panel.SetActive(true);
        driver.MoveTo(B).Release().Frame(10);
        Assert.Equal(2, events.Count);
        Assert.Equal(InputBroadcastBehaviour.BroadcasterState.Drag, broadcaster.CurrentState);

        panel.SetActive(false);
        // The first step after the close notices that the finger is gone, and the event follows in
        // the second, hence closedAt + 2.
        var closedAt = Step;
        driver.Frame(4);
        Assert.Equal(("disappear", closedAt + 2), (events[^1].Kind, events[^1].Step));
        Assert.Equal(3, events.Count);
        // The move to B took place while the machine was frozen and was not sampled, so A is still
        // the last position.
        Assert.Equal(World(A), events[^1].At);
    }

    [Fact]
    public void TheLastPanelToOpenOrCloseDecidesWhetherInputIsFrozen()
    {
        var closed = new Node("ClosedPanel");
        closed.SetActive(false);
        closed.AddComponent<UIComponent>();
        Assert.False(UIComponent.IsActive);

        var settings = new Node("Settings").AddComponent<UIComponent>();
        var roof = new Node("Roof").AddComponent<UIComponent>();
        // Each entry is read after one change and follows that change alone: closing settings
        // gives false although roof is still open, and reopening it gives true again.
        var states = new List<bool> { UIComponent.IsActive };
        settings.Node.SetActive(false);
        states.Add(UIComponent.IsActive);
        settings.Node.SetActive(true);
        states.Add(UIComponent.IsActive);
        roof.Enabled = false;
        states.Add(UIComponent.IsActive);
        roof.Enabled = true;
        states.Add(UIComponent.IsActive);
        EngineObject.Destroy(roof.Node);
        driver.Frame();
        states.Add(UIComponent.IsActive);

        // Closing one of two open panels unfreezes the plan; a destroyed panel closes as it goes.
        Assert.Equal(new[] { true, false, true, false, true, false }, states);
    }

    [Fact]
    public void MocksRaiseAtOnceAndLeaveTheMachineAlone()
    {
        Assert.Equal(World(Vector2.Zero), broadcaster.InputPosition);

        // A drag before a begin is accepted, and each mock raises its event before it returns, so
        // no frame has to run.
        broadcaster.MockDrag(B);
        broadcaster.MockInputBegan(A);
        broadcaster.MockInputEnd(B);

        Assert.Equal(new[] { ("change", World(B)), ("appear", World(A)), ("disappear", World(B)) }, events.Select(e => (e.Kind, e.At)));
        Assert.Equal(InputBroadcastBehaviour.BroadcasterState.Idle, broadcaster.CurrentState);
        Assert.Equal(World(Vector2.Zero), broadcaster.InputPosition);
    }

    [Fact]
    public void InputPositionIsTheLastSampleAndExistsIsLive()
    {
        driver.Press(A).Hold(1);
        Assert.True(broadcaster.InputExists);
        driver.MoveTo(B).Hold(1);
        Assert.Equal(World(B), broadcaster.InputPosition);
        driver.Release();
        Assert.False(broadcaster.InputExists);
        driver.Frame(3);
        Assert.Equal(World(Vector2.Zero), broadcaster.InputPosition);
    }

    [Fact]
    public void HandlersAddedDuringARaiseAreCalledFromTheNextRaise()
    {
        var late = 0;
        // The outer handler adds one more inner handler at each raise. The first raise adds one
        // without calling it; the second calls that one and adds another, so late is 1 and not 2.
        broadcaster.InputDidChange += _ => broadcaster.InputDidChange += _ => late++;
        broadcaster.MockDrag(A);
        Assert.Equal(0, late);
        broadcaster.MockDrag(A);
        Assert.Equal(1, late);
    }

    [Fact]
    public void TheInstanceIsTheLiveBroadcasterUntilItIsDestroyed()
    {
        Assert.Same(broadcaster, InputBroadcastBehaviour.Instance);
        EngineObject.Destroy(broadcaster.Node);
        driver.Frame();
        Assert.Null(InputBroadcastBehaviour.Instance);
    }

    [Fact]
    public void TheDesktopProviderReadsTheLeftMouseButton()
    {
        var provider = new DesktopInputProvider();
        driver.Feed.SetMousePosition(B);
        driver.Feed.SetMouseButton(MouseButton.Right, true);
        driver.Frame();
        Assert.False(provider.InputExists);

        driver.MouseDown();
        Assert.True(provider.InputExists);
        Assert.Equal(B, provider.InputPosition);
        driver.MouseUp();
        Assert.False(provider.InputExists);
    }

    [Fact]
    public void AMouseFedAsTouchIsPressedInTheSameFramesForBothProviders()
    {
        var mouse = new DesktopInputProvider();
        var touch = new TouchInputProvider();
        driver.Feed.MouseAsTouch = true;
        driver.Feed.SetMousePosition(A);
        var frames = new List<(bool Mouse, bool Touch)>();
        // Reads both providers in the same frame, so a tuple with unequal halves would show them
        // drifting apart.
        void Record() => frames.Add((mouse.InputExists, touch.InputExists));

        driver.MouseDown();
        Record();
        driver.MouseMoveTo(B);
        Record();
        Assert.Equal(B, touch.InputPosition);
        driver.MouseUp();
        Record();
        driver.Frame();
        Record();

        Assert.Equal(new[] { (true, true), (true, true), (false, false), (false, false) }, frames);
    }

    [Fact]
    public void TheTouchProviderFollowsTheFirstFingerStillDown()
    {
        var touch = new TouchInputProvider();
        driver.Feed.SetTouch(0, A);
        driver.Feed.SetTouch(1, B);
        driver.Frame();
        Assert.Equal(A, touch.InputPosition);

        // Finger 1 is still down, so input goes on existing and the position jumps from A to B.
        driver.Release(finger: 0);
        Assert.True(touch.InputExists);
        Assert.Equal(B, touch.InputPosition);
        driver.Release(finger: 1);
        Assert.False(touch.InputExists);
    }

    [Fact]
    public void APlanChangeAnnouncedFromAPointerEventReachesTheWallsInTheNextStep()
    {
        var hub = new Node("Wall").AddComponent<UpdateHubBehaviour>();
        var log = new List<string>();
        UpdateHubBehaviour.GlobalUpdate += () => log.Add($"global {Step}");
        hub.ObjectUpdated += _ => log.Add($"updated {Step}");
        // TriggerUpdateAll raises GlobalUpdate before it returns, so global shares the step of its
        // change, while ObjectUpdated follows one step later. Step n + 3 therefore logs its own
        // change and global first, and then the update requested at n + 2.
        broadcaster.InputDidChange += _ =>
        {
            log.Add($"change {Step}");
            UpdateHubBehaviour.TriggerUpdateAll();
        };

        driver.Press(A);
        var n = Step;
        driver.Hold(3).Release().Frame(3);

        // Within a step the fixed updates (the next drag step) come before the raises scheduled by the step before.
        Assert.Equal(new[] { $"change {n + 2}", $"global {n + 2}", $"change {n + 3}", $"global {n + 3}", $"updated {n + 3}", $"updated {n + 4}" }, log);
    }

    private Vector3 World(Vector2 screen) => camera.ScreenToWorldPoint(new Vector3(screen, 0));

    /// <summary>Records the fixed steps in which the plan's pointer source reports a press.</summary>
    private sealed class PressProbe : Behaviour
    {
        public List<long> Seen { get; set; } = new();

        protected override void FixedUpdate()
        {
            // Tested in FixedUpdate, so an entry stands for a fixed step and not for a frame.
            if (InputBroadcaster.InputExists)
            {
                Seen.Add(Runtime.Current.Time.FixedStepCount);
            }
        }
    }
}
