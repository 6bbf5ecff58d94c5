/*
 * Checks how fed fingers, and the mouse when MouseAsTouch is on, appear in UserInput.Touches frame
 * by frame. Driver calls run their own frames, while changes made through UserInput.Feed wait for
 * the next frame, which lets a test put several changes into the same one. Two probe behaviours
 * record what game code sees during Update, and the other tests read UserInput after the frame. A
 * lifted or cancelled finger stays listed for one more frame with its final phase, and many of the
 * expected values depend on that.
 */
using System.Numerics;
using Norvale.Engine.Input;
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Input;

public sealed class TouchTests : IDisposable
{
    private readonly HeadlessHost host = new(withDataFolder: false);
    private readonly InputDriver driver = new();

    public void Dispose() => host.Dispose();

    /// <summary>Records what a behaviour sees of the touches in its Update, one line per frame.</summary>
    private sealed class TouchProbe : Behaviour
    {
        public readonly List<Touch[]> Frames = new();

        /// <summary>
        /// Stores a copy of the list, and an empty array for a frame without touches, so the index
        /// in Frames is the number of the frame.
        /// </summary>
        protected internal override void Update() => Frames.Add(UserInput.Touches.ToArray());
    }

    /// <summary>
    /// Runs one frame with the new component and discards what it recorded, so that Frames starts
    /// with the first input of the test. Input fed before this call would be lost from the record.
    /// </summary>
    private TouchProbe Probe()
    {
        var probe = new Node("probe").AddComponent<TouchProbe>();
        host.Frame();
        probe.Frames.Clear();
        return probe;
    }

    [Fact]
    public void PressHoldMoveReleaseGoesThroughThePhasesOneFrameEach()
    {
        var probe = Probe();
        var a = new Vector2(100, 50);
        var b = new Vector2(130, 90);

        // Five calls run one frame each and give five entries. The move reports b - a = (30, 40)
        // as its delta; the release keeps position b with a zero delta.
        driver.Press(a).Hold(1).MoveTo(b).Release().Frame();

        Assert.Equal(
            new[]
            {
                new[] { new Touch(0, a, Vector2.Zero, TouchPhase.Began) },
                new[] { new Touch(0, a, Vector2.Zero, TouchPhase.Stationary) },
                new[] { new Touch(0, b, b - a, TouchPhase.Moved) },
                new[] { new Touch(0, b, Vector2.Zero, TouchPhase.Ended) },
                Array.Empty<Touch>(),
            },
            probe.Frames);
    }

    [Fact]
    public void EveryDriverFrameRunsExactlyOneFixedStep()
    {
        var before = host.Runtime.Time.FixedStepCount;
        // The count rises by 4: the three frames asked for and one more.
        driver.Tap(new Vector2(5, 5), frames: 3);
        Assert.Equal(before + 4, host.Runtime.Time.FixedStepCount);
    }

    [Fact]
    public void FingersKeepTheirOrderWhenAnotherLiftsAndANewOneComes()
    {
        var feed = UserInput.Feed;
        feed.SetTouch(0, new Vector2(10, 10));
        feed.SetTouch(1, new Vector2(20, 20));
        host.Frame();

        // Lifting finger 0 and adding finger 2 before the same frame shows that the ended touch
        // keeps its place in front of the others for that frame.
        feed.ReleaseTouch(0);
        feed.SetTouch(2, new Vector2(30, 30));
        host.Frame();
        Assert.Equal(
            new[] { (0, TouchPhase.Ended), (1, TouchPhase.Stationary), (2, TouchPhase.Began) },
            UserInput.Touches.Select(t => (t.FingerId, t.Phase)));

        host.Frame();
        // Finger 0 is gone and the rest move up. GetTouch takes an index into the list and not a
        // finger id, so index 0 is now finger 1 at (20, 20), and index 2 is out of range with two
        // touches left.
        Assert.Equal(new[] { 1, 2 }, UserInput.Touches.Select(t => t.FingerId));
        Assert.Equal(new Vector2(20, 20), UserInput.GetTouch(0).Position);
        Assert.Throws<ArgumentOutOfRangeException>(() => UserInput.GetTouch(2));
    }

    [Fact]
    public void AFingerPutDownAgainRightAfterItsEndBeginsAnew()
    {
        var at = new Vector2(40, 40);
        driver.Press(at).Release();
        Assert.Equal(TouchPhase.Ended, UserInput.GetTouch(0).Phase);

        // Finger 0 is still listed as Ended here. The new press has to replace that entry, giving
        // one touch in phase Began and not a second one beside it.
        driver.Press(at);
        Assert.Equal(new Touch(0, at, Vector2.Zero, TouchPhase.Began), Assert.Single(UserInput.Touches));
    }

    [Fact]
    public void LosingTheFocusCancelsFingersAndReleasesKeysAndButtons()
    {
        driver.Press(new Vector2(1, 2)).KeyDown(Key.W).MouseDown(MouseButton.Right);

        // ReleaseAll only queues the change, so the frame after it is needed. Fingers get
        // Canceled, which lets game code tell an interruption from a real lift, while keys and
        // buttons report a normal release.
        UserInput.Feed.ReleaseAll();
        host.Frame();
        Assert.Equal(TouchPhase.Canceled, Assert.Single(UserInput.Touches).Phase);
        Assert.True(UserInput.KeyWentUp(Key.W));
        Assert.True(UserInput.MouseButtonWentUp(MouseButton.Right));
        Assert.False(UserInput.AnyKeyOrButtonHeld);

        host.Frame();
        Assert.Equal(0, UserInput.TouchCount);
    }

    [Fact]
    public void TwoFingerPinchReportsTheChangeOfDistanceThroughPositionsAndDeltas()
    {
        var changes = new List<float>();
        var probe = new Node("pinch").AddComponent<PinchProbe>();
        probe.Changes = changes;

        // The distance grows by 60 over 3 frames. In the first frame both fingers have just begun
        // with zero deltas, so the change is 0. Both are up again at the end, and a frame without
        // two fingers down adds no entry, which leaves four.
        driver.Pinch(new Vector2(400, 300), fromDistance: 100, toDistance: 160, frames: 3);

        // Fingers moving apart by 20 pixels a frame: the earlier distance minus the current one.
        Assert.Equal(new[] { 0f, -20f, -20f, -20f }, changes.Select(c => MathF.Round(c, 3)));
        Assert.Equal(0, UserInput.Touches.Count(t => t.IsDown));
    }

    private sealed class PinchProbe : Behaviour
    {
        public List<float> Changes = new();

        protected internal override void Update()
        {
            var down = UserInput.Touches.Where(t => t.IsDown).ToArray();
            // A distance needs exactly two fingers; the Where above has already left out ended
            // ones.
            if (down.Length != 2)
            {
                return;
            }

            var (p, q) = (down[0], down[1]);
            // Position minus delta is where the finger was in the previous frame. Growing from 100
            // to 120 gives 100 - 120 = -20, so spreading is negative.
            var before = Vector2.Distance(p.Position - p.DeltaPosition, q.Position - q.DeltaPosition);
            Changes.Add(before - Vector2.Distance(p.Position, q.Position));
        }
    }

    [Fact]
    public void LeftMouseButtonPlaysTouchZeroWhenMouseAsTouchIsOn()
    {
        var feed = UserInput.Feed;
        feed.SetMousePosition(new Vector2(10, 20));
        driver.MouseDown();
        Assert.Equal(0, UserInput.TouchCount);

        // The button is released before the mode is switched on, so the next MouseDown is a fresh
        // press and its touch starts in Began.
        driver.MouseUp();
        feed.MouseAsTouch = true;
        driver.MouseDown();
        Assert.Equal(new Touch(0, new Vector2(10, 20), Vector2.Zero, TouchPhase.Began), UserInput.GetTouch(0));

        Assert.True(UserInput.IsMouse(UserInput.GetTouch(0)));

        driver.MouseMoveTo(new Vector2(15, 20));
        Assert.Equal(new Touch(0, new Vector2(15, 20), new Vector2(5, 0), TouchPhase.Moved), UserInput.GetTouch(0));

        // Still the mouse's in its Ended frame; a finger with the same id later is a finger.
        driver.MouseUp();
        Assert.Equal(TouchPhase.Ended, UserInput.GetTouch(0).Phase);
        Assert.True(UserInput.IsMouse(UserInput.GetTouch(0)));
        driver.Press(new Vector2(40, 40));
        Assert.False(UserInput.IsMouse(UserInput.GetTouch(0)));
        driver.Release();

        // The right button is not a finger.
        driver.MouseUp().MouseDown(MouseButton.Right);
        Assert.Equal(0, UserInput.TouchCount);
    }

    [Fact]
    public void LosingTheFocusCancelsTheMousesTouchRatherThanEndingIt()
    {
        UserInput.Feed.MouseAsTouch = true;
        UserInput.Feed.SetMousePosition(new Vector2(10, 20));
        // MouseDown without an argument presses the left button, the one that plays the touch.
        driver.MouseDown();

        UserInput.Feed.ReleaseAll();
        host.Frame();
        Assert.Equal(TouchPhase.Canceled, Assert.Single(UserInput.Touches).Phase);
        Assert.True(UserInput.MouseButtonWentUp(MouseButton.Left));
    }

    [Fact]
    public void AFedFingerZeroWinsOverTheMouse()
    {
        UserInput.Feed.MouseAsTouch = true;
        UserInput.Feed.SetMousePosition(new Vector2(10, 20));
        // Fed without a frame, so the mouse press and the finger arrive together in the frame that
        // Press runs. Both claim finger 0, and only the real finger may be listed.
        UserInput.Feed.SetMouseButton(MouseButton.Left, true);
        driver.Press(new Vector2(300, 300));

        Assert.Equal(new Vector2(300, 300), Assert.Single(UserInput.Touches).Position);
        Assert.False(UserInput.IsMouse(UserInput.GetTouch(0)));
    }
}
