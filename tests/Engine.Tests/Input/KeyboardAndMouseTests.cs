/*
 * Checks the static UserInput queries for keys, mouse buttons, typed text, wheel, pinch and
 * pointer movement against a headless engine. Input arrives in two ways: UserInput.Feed only
 * queues a change, which shows once host.Frame() has run, while a driver call such as KeyDown
 * feeds the change and runs the frame itself. Assertions therefore read the frame in which the
 * change took effect, and one more frame shows the edge flags and per-frame sums dropping back.
 * xUnit builds a new instance of the class for each test and disposes it afterwards, so host and
 * input state are not shared between tests.
 */
using System.Numerics;
using Norvale.Engine.Input;
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Input;

public sealed class KeyboardAndMouseTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the engine instance exists before the driver is
    /// created.
    /// </summary>
    private readonly HeadlessHost host = new(withDataFolder: false);
    private readonly InputDriver driver = new();

    public void Dispose() => host.Dispose();

    private static (bool Held, bool Down, bool Up) KeyState(Key key) =>
        (UserInput.KeyHeld(key), UserInput.KeyWentDown(key), UserInput.KeyWentUp(key));

    private static (bool Held, bool Down, bool Up) ButtonState(MouseButton button) =>
        (UserInput.MouseButtonHeld(button), UserInput.MouseButtonWentDown(button), UserInput.MouseButtonWentUp(button));

    [Fact]
    public void KeyWentDownAndUpOnlyInTheFrameOfTheChange()
    {
        // KeyDown and KeyUp have already run a frame when they return, so the state read right
        // after them belongs to the frame of the change. The explicit Frame() calls then show held
        // without an edge, and finally nothing.
        var seen = new List<(bool, bool, bool)>();
        driver.KeyDown(Key.Up);
        seen.Add(KeyState(Key.Up));
        driver.Frame();
        seen.Add(KeyState(Key.Up));
        driver.KeyUp(Key.Up);
        seen.Add(KeyState(Key.Up));
        driver.Frame();
        seen.Add(KeyState(Key.Up));

        Assert.Equal(new[] { (true, true, false), (true, false, false), (false, false, true), (false, false, false) }, seen);
        Assert.False(UserInput.KeyHeld(Key.Down));
    }

    [Fact]
    public void MouseButtonWentDownAndUpOnlyInTheFrameOfTheChange()
    {
        var seen = new List<(bool, bool, bool)>();
        driver.MouseDown(MouseButton.Middle);
        seen.Add(ButtonState(MouseButton.Middle));
        driver.Frame();
        seen.Add(ButtonState(MouseButton.Middle));
        driver.MouseUp(MouseButton.Middle);
        seen.Add(ButtonState(MouseButton.Middle));
        driver.Frame();
        seen.Add(ButtonState(MouseButton.Middle));

        Assert.Equal(new[] { (true, true, false), (true, false, false), (false, false, true), (false, false, false) }, seen);
        Assert.False(UserInput.MouseButtonHeld(MouseButton.Left));
    }

    [Fact]
    public void APressAndReleaseBetweenTwoFramesIsStillSeen()
    {
        // Fed directly because a driver call would run a frame between press and release. With
        // both in one frame the key ends up not held, yet both edges are reported: (false, true,
        // true).
        UserInput.Feed.SetKey(Key.Escape, true);
        UserInput.Feed.SetKey(Key.Escape, false);
        UserInput.Feed.SetMouseButton(MouseButton.Left, true);
        UserInput.Feed.SetMouseButton(MouseButton.Left, false);
        host.Frame();
        Assert.Equal((false, true, true), KeyState(Key.Escape));
        Assert.Equal((false, true, true), ButtonState(MouseButton.Left));

        host.Frame();
        Assert.Equal((false, false, false), KeyState(Key.Escape));
        Assert.Equal((false, false, false), ButtonState(MouseButton.Left));
    }

    [Fact]
    public void APolledKeySetReplacesTheHeldKeys()
    {
        UserInput.Feed.SetKeysDown(new[] { Key.W, Key.LeftShift });
        host.Frame();
        // The second set is compared with the first: W is in both and stays held without an edge,
        // A is new and goes down, LeftShift is missing and goes up.
        UserInput.Feed.SetKeysDown(new[] { Key.W, Key.A });
        host.Frame();

        Assert.Equal((true, false, false), KeyState(Key.W));
        Assert.Equal((true, true, false), KeyState(Key.A));
        Assert.Equal((false, false, true), KeyState(Key.LeftShift));
    }

    [Fact]
    public void ShortcutTapHoldsTheModifierWithTheKey()
    {
        var seen = new List<string>();
        var probe = new Node("shortcuts").AddComponent<ShortcutProbe>();
        probe.Seen = seen;
        // The first argument is the key and the rest are modifiers. Left and right control are
        // both used because ControlHeld has to accept either, and the last tap proves that no
        // modifier stays held.
        driver.TapKey(Key.Z, Key.LeftControl).TapKey(Key.Z, Key.RightControl, Key.LeftShift).TapKey(Key.Z).Frame();

        Assert.Equal(new[] { "undo", "redo", "z" }, seen);
    }

    private sealed class ShortcutProbe : Behaviour
    {
        public List<string> Seen = new();

        protected internal override void Update()
        {
            if (UserInput.KeyWentDown(Key.Z))
            {
                // Control is tested first, so shift without control would still give "z"; shift
                // only decides between "redo" and "undo".
                Seen.Add(!UserInput.ControlHeld ? "z" : UserInput.ShiftHeld ? "redo" : "undo");
            }
        }
    }

    [Fact]
    public void TypedTextIsTheFramesPrintableCharactersAndClearsTheNextFrame()
    {
        // Text from several calls in one frame is joined in order, and the control characters \b
        // and \r are dropped. The emoji is a surrogate pair of two chars, so a filter that works
        // char by char must let both halves through.
        UserInput.Feed.AddText("ab\b");
        UserInput.Feed.AddText('\r');
        UserInput.Feed.AddText("cé€😀");
        host.Frame();
        Assert.Equal("abcé€😀", UserInput.TypedText);

        host.Frame();
        Assert.Equal(string.Empty, UserInput.TypedText);

        driver.Type("x");
        Assert.Equal("x", UserInput.TypedText);
    }

    [Fact]
    public void WheelAndPinchAddUpWithinAFrameAndResetTheNext()
    {
        var feed = UserInput.Feed;
        // The sums are 1 - 3 = -2 and 0.25 + 0.5 = 0.75, both exact in binary, so they can be
        // compared without a tolerance. The NaN has to be skipped, since adding it would turn the
        // whole sum into NaN.
        feed.AddWheel(1);
        feed.AddWheel(-3);
        feed.AddWheel(float.NaN);
        feed.AddPinch(0.25f);
        feed.AddPinch(0.5f);
        host.Frame();
        Assert.Equal((-2f, 0.75f), (UserInput.WheelDelta, UserInput.PinchDelta));

        host.Frame();
        Assert.Equal((0f, 0f), (UserInput.WheelDelta, UserInput.PinchDelta));

        driver.Wheel(2);
        Assert.Equal(2f, UserInput.WheelDelta);
        driver.TrackpadPinch(-0.1f);
        Assert.Equal((0f, -0.1f), (UserInput.WheelDelta, UserInput.PinchDelta));
    }

    [Fact]
    public void MouseDeltaIsTheMovementSinceTheLastFrameAndZeroForTheFirstPosition()
    {
        // There is no earlier position to measure from, so the delta is zero and not (200, 100).
        driver.MouseMoveTo(new Vector2(200, 100));
        Assert.Equal((new Vector2(200, 100), Vector2.Zero), (UserInput.MousePosition, UserInput.MouseDelta));

        // The way of (60, -60) is split over two frames, and only the last frame's share of (30,
        // -30) is visible afterwards.
        driver.MouseMoveTo(new Vector2(260, 40), frames: 2);
        Assert.Equal((new Vector2(260, 40), new Vector2(30, -30)), (UserInput.MousePosition, UserInput.MouseDelta));

        driver.Frame();
        Assert.Equal(Vector2.Zero, UserInput.MouseDelta);
    }

    /// <summary>
    /// The rows are static and take the driver as an argument, because the data is built without a
    /// test instance. A finger in its Ended frame is still listed as a touch but must not count as
    /// held, just like a key in the frame it goes up.
    /// </summary>
    public static TheoryData<string, Action<InputDriver>, bool> HeldCases => new()
    {
        { "nothing", static d => d.Frame(), false },
        { "key", static d => d.KeyDown(Key.Space), true },
        { "button", static d => d.MouseDown(MouseButton.Right), true },
        { "finger", static d => d.Press(new Vector2(3, 3)).Hold(2), true },
        { "finger lifted this frame", static d => d.Press(new Vector2(3, 3)).Release(), false },
        { "key released this frame", static d => d.KeyDown(Key.Space).KeyUp(Key.Space), false },
    };

    [Theory]
    [MemberData(nameof(HeldCases))]
    public void AnyKeyOrButtonHeld(string situation, Action<InputDriver> act, bool expected)
    {
        // The text only labels the row in the test name; the discard marks the parameter as used.
        _ = situation;
        act(driver);
        Assert.Equal(expected, UserInput.AnyKeyOrButtonHeld);
    }

    [Fact]
    public void EachEngineInstanceHasItsOwnInput()
    {
        driver.KeyDown(Key.A);
        // While the inner host lives, UserInput answers for it, so the A held in the outer engine
        // is not seen. Disposing it hands UserInput back to the outer engine, where the key is
        // still down.
        using (new HeadlessHost(withDataFolder: false))
        {
            Assert.False(UserInput.KeyHeld(Key.A));
        }

        Assert.True(UserInput.KeyHeld(Key.A));
    }
}
