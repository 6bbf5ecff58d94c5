/*
 * Drives toggles, text fields, buttons, lists, sticks and sliders with simulated touches, mouse
 * and keys, and checks what they report. The tests place controls on the Canvas from UiFixture,
 * and Driver turns presses, moves and typing into input frames that UiEvents routes to a control.
 * What is left over reaches the scene through UserInput, so several tests check both sides.
 * Listeners write to the shared events list, whose order is often part of the expectation.
 * Coordinates are chosen to land on certain controls, so moving a control means checking each
 * point again.
 */
using System.Numerics;
using Norvale.Engine.Input;
using Norvale.Engine.UI;

namespace Norvale.Engine.Tests.UI;

/// <summary>The controls and the pointer routing, driven through the input snapshot as the window drives them.</summary>
public sealed class ControlTests : UiFixture
{
    /// <summary>
    /// Filled by listeners in the order they fire. xUnit makes a new instance per test, so it
    /// starts empty each time.
    /// </summary>
    private readonly List<string> events = new();

    [Fact]
    public void GroupKeepsExactlyOneToggleOnUnlessSwitchingOffIsAllowed()
    {
        var groupNode = new Node("Walls", Canvas.Node);
        var group = groupNode.AddComponent<ToggleGroup>();
        // The toggles cover x from 10 to 60, 70 to 120 and 130 to 180, so taps at x = 20, 80 and
        // 140 hit numbers 0, 1 and 2.
        var toggles = Enumerable.Range(0, 3)
            .Select(i => Add<Toggle>(groupNode, $"T{i}", new Vector2(10 + (i * 60), 10), new Vector2(50, 40)))
            .ToArray();
        foreach (var (t, i) in toggles.Select((t, i) => (t, i)))
        {
            t.Group = group;
            t.OnValueChanged.AddListener(on => events.Add($"{i}:{on}"));
        }

        Driver.Tap(new Vector2(20, 20)).Tap(new Vector2(140, 20));
        Assert.Equal(new[] { toggles[2] }, group.ActiveToggles());
        // When the choice moves from 0 to 2, the new toggle reports on before the old one reports
        // off. A listener can therefore briefly see both as on.
        Assert.Equal(new[] { "0:True", "2:True", "0:False" }, events);

        // Clicking the one that is on, or switching it off by code, leaves it on.
        Driver.Tap(new Vector2(140, 20));
        toggles[2].IsOn = false;
        Assert.True(toggles[2].IsOn);

        group.AllowSwitchOff = true;
        Driver.Tap(new Vector2(140, 20));
        // With switching off allowed, the same tap that was refused above now leaves the group
        // with none on.
        Assert.Empty(group.ActiveToggles());

        // A toggle that is not interactable keeps its state.
        toggles[1].Interactable = false;
        Driver.Tap(new Vector2(80, 20));
        Assert.False(toggles[1].IsOn);
    }

    [Fact]
    public void TypingReachesTheFocusedFieldAndReadOnlyFieldsRefuseIt()
    {
        var name = Add<TextInputField>(Canvas.Node, "Name", new Vector2(10, 10), new Vector2(200, 40));
        var note = Add<TextInputField>(Canvas.Node, "Note", new Vector2(10, 60), new Vector2(200, 40));
        note.Text = "posted";
        note.ReadOnly = true;
        name.OnSelect.AddListener(t => events.Add($"select:{t}"));
        name.OnValueChanged.AddListener(t => events.Add($"value:{t}"));
        name.OnEndEdit.AddListener(t => events.Add($"end:{t}"));

        // No field has the focus yet, so this typing is dropped and not kept for the field
        // selected next.
        Driver.Type("lost");
        Assert.Equal(string.Empty, name.Text);
        Driver.Tap(new Vector2(50, 30));
        Assert.Same(name, UiEvents.FocusedField);
        // Each Type call raises one value event however many characters it carries, so "hu" gives
        // a single "value:hu". Enter ends the edit and clears the focus without changing the text.
        Driver.Type("hu").Type("t").TapKey(Key.Backspace).TapKey(Key.Enter);
        Assert.Null(UiEvents.FocusedField);
        Assert.Equal(new[] { "select:", "value:hu", "value:hut", "value:hu", "end:hu" }, events);

        // The read-only field takes the focus (its text can be read) but not the typing.
        Driver.Tap(new Vector2(50, 80));
        Assert.Same(note, UiEvents.FocusedField);
        Driver.Type("x").TapKey(Key.Backspace);
        // The path by which a host hands over edited text refuses a read-only field as well, and
        // returns false.
        Assert.False(note.ReplaceTextByUser("changed"));
        Assert.Equal("posted", note.Text);

        // Pressing another field ends the first one's edit; pressing empty screen ends any.
        Driver.Tap(new Vector2(50, 30));
        // Drops the select event of the tap just made, so that what remains is the end of the
        // edit.
        events.Clear();
        Driver.Tap(new Vector2(600, 600));
        Assert.Equal(new[] { "end:hu" }, events);
    }

    [Fact]
    public void EnterInAMultiLineFieldStartsANewLineAndKeepsTheFocus()
    {
        var note = Add<TextInputField>(Canvas.Node, "Note", new Vector2(10, 10), new Vector2(200, 80));
        note.MultiLine = true;
        note.OnEndEdit.AddListener(t => events.Add($"end:{t}"));

        Driver.Tap(new Vector2(50, 30));
        Driver.Type("one").TapKey(Key.Enter).Type("two");
        Assert.Same(note, UiEvents.FocusedField);
        Assert.Equal("one\ntwo", note.Text);
        Assert.Empty(events);

        // Enter no longer ends the edit here, so leaving the field is what raises the end event,
        // with the line break in its text.
        Driver.Tap(new Vector2(600, 600));
        Assert.Equal(new[] { "end:one\ntwo" }, events);
    }

    [Fact]
    public void ANonInteractableFieldTakesNeitherTheFocusNorTheTyping()
    {
        var name = Add<TextInputField>(Canvas.Node, "Name", new Vector2(10, 10), new Vector2(200, 40));
        var locked = Add<TextInputField>(Canvas.Node, "Locked", new Vector2(10, 60), new Vector2(200, 40));
        locked.Interactable = false;
        locked.OnSelect.AddListener(t => events.Add("locked selected"));
        name.OnEndEdit.AddListener(t => events.Add($"end:{t}"));

        Driver.Tap(new Vector2(50, 30)).Type("a");
        // Pressing the locked field still ends the edit of Name, but Locked does not take over the
        // focus, so "b" reaches neither of them.
        Driver.Tap(new Vector2(50, 80)).Type("b");
        Assert.Null(UiEvents.FocusedField);
        Assert.Equal(("a", string.Empty), (name.Text, locked.Text));

        // Nor by code.
        locked.Select();
        Assert.Null(UiEvents.FocusedField);
        Assert.Equal(new[] { "end:a" }, events);
    }

    [Fact]
    public void WithTheHostEditingTextTheSnapshotsTypingIsLeftToItButEnterStillEndsTheEdit()
    {
        var name = Add<TextInputField>(Canvas.Node, "Name", new Vector2(10, 10), new Vector2(200, 40));
        name.OnEndEdit.AddListener(t => events.Add($"end:{t}"));
        // In this mode the text comes in through ReplaceTextByUser. If the snapshot's characters
        // were applied too, the same typing would be entered twice.
        UiEvents.System.HostEditsText = true;

        Driver.Tap(new Vector2(50, 30)).Type("twice");
        Assert.Equal(string.Empty, name.Text);
        name.ReplaceTextByUser("once");
        Driver.TapKey(Key.KeypadEnter);
        Assert.Equal(new[] { "end:once" }, events);
    }

    /// <summary>
    /// Characters that do not fit are skipped one by one and the rest kept. For "-12a3.4-" the
    /// leading minus stays, while the letter, the point and the second minus go, leaving -1234;
    /// "2.5.1x" loses its second point and the x. Phone keeps spaces, hence the trailing one. A
    /// limit of 0 means no limit.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "a b-1.5", "a b-1.5")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12a3.4-", "-1234")]
    [InlineData(InputContentType.DecimalNumber, 0, "2.5.1x", "2.51")]
    [InlineData(InputContentType.Phone, 0, "+47 (22) 33-44 ext", "+47 (22) 33-44 ")]
    [InlineData(InputContentType.Email, 0, "ann @ex.no", "ann@ex.no")]
    [InlineData(InputContentType.Standard, 4, "cabin", "cabi")]
    public void TypingKeepsToTheContentTypeAndTheLimit(InputContentType type, int limit, string typed, string expected)
    {
        var field = Add<TextInputField>(Canvas.Node, "Field", Vector2.Zero, new Vector2(200, 40));
        field.ContentType = type;
        field.CharacterLimit = limit;
        // Selecting by code gives the focus just as a tap does, so the typing below has somewhere
        // to go.
        field.Select();
        Driver.Type(typed);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void LaterSiblingsAndHigherCanvasesAreHitFirstAndLabelsLetPressesThrough()
    {
        // The two buttons overlap from 50 to 100 on both axes: (25, 25) lies on Below alone, (75,
        // 75) on both, where the later sibling wins. The caption covers Above completely and is
        // still not the control returned.
        var below = Add<Button>(Canvas.Node, "Below", new Vector2(0, 0), new Vector2(100, 100));
        var above = Add<Button>(Canvas.Node, "Above", new Vector2(50, 50), new Vector2(100, 100));
        var caption = Add<Label>(above.Node, "Caption", Vector2.Zero, new Vector2(100, 100));
        caption.Text = "Open";
        Assert.Same(below, UiEvents.Raycast(new Vector2(25, 25)).Control);
        Assert.Same(above, UiEvents.Raycast(new Vector2(75, 75)).Control);

        // Canvas order is compared before sibling order: 5 puts Overlay in front of Canvas and -1
        // puts Back behind it, although Back is created last.
        var overlay = NewCanvas("Overlay", 5);
        var top = Add<Image>(overlay.Node, "Top", new Vector2(60, 60), new Vector2(10, 10));
        var back = NewCanvas("Back", -1);
        Add<Image>(back.Node, "Backdrop", Vector2.Zero, new Vector2(1280, 800));
        Assert.Same(top, UiEvents.Raycast(new Vector2(65, 65)).Control);
        Assert.Same(above, UiEvents.Raycast(new Vector2(75, 75)).Control);
        // Listed from back to front, the reverse of the order in which a press tries them.
        Assert.Equal(new[] { back, Canvas, overlay }, UiEvents.System.RootCanvases);

        // Hidden and non-target controls are not hit.
        top.Node.SetActive(false);
        // The point (65, 65) lies inside Top, Above and Below. With Top hidden and Above no longer
        // a target, the search goes on down to Below.
        above.RaycastTarget = false;
        Assert.Same(below, UiEvents.Raycast(new Vector2(65, 65)).Control);
        Assert.Equal("Backdrop", UiEvents.Raycast(new Vector2(500, 500)).Node?.Name);
    }

    [Fact]
    public void ClickNeedsReleaseOnTheSameButtonAndCaptionsPassItToTheirButton()
    {
        var ok = Add<Button>(Canvas.Node, "Ok", new Vector2(0, 0), new Vector2(100, 40));
        var cancel = Add<Button>(Canvas.Node, "Cancel", new Vector2(200, 0), new Vector2(100, 40));
        var caption = Add<Label>(ok.Node, "Caption", Vector2.Zero, new Vector2(100, 40));
        // As a raycast target the caption is now what the press hits, so the click has to find its
        // way up to the button.
        caption.RaycastTarget = true;
        ok.OnClick.AddListener(() => events.Add("ok"));
        cancel.OnClick.AddListener(() => events.Add("cancel"));

        Driver.Tap(new Vector2(50, 20));
        // Pressed on Ok and released on Cancel: neither button clicks. With the refused tap
        // further down, the single "ok" comes from the first tap.
        Driver.Press(new Vector2(50, 20)).MoveTo(new Vector2(250, 20)).Release();
        ok.Interactable = false;
        Driver.Tap(new Vector2(50, 20));
        Assert.Equal(new[] { "ok" }, events);
    }

    /// <summary>
    /// Each row gives a name, a builder for the button, the pointer's path and the expected clicks.
    /// The first point is the press and the release happens at the last. The button covers 100 × 40
    /// from the origin, so (300, 20) is off it and (52, 22) is on it again.
    /// </summary>
    public static TheoryData<string, Func<Node, Button>, Vector2[], int> PressPaths => new()
    {
        // Desktop toolkits click a button left and entered again before the release ...
        { "away and back", PlainButton, [new(50, 20), new(300, 20), new(52, 22)], 1 },
        { "a jiggle under the drag threshold", PlainButton, [new(50, 20), new(53, 22), new(50, 20)], 1 },
        { "released beside it", PlainButton, [new(50, 20), new(300, 20)], 0 },
        // ... but not when a drag handler took the press, above the button or on it.
        { "away and back over a list", ButtonInAList, [new(50, 20), new(300, 20), new(52, 22)], 0 },
        { "away and back, itself a drag source", DraggableButton, [new(50, 20), new(300, 20), new(52, 22)], 0 },
        { "a jiggle on a drag source", DraggableButton, [new(50, 20), new(53, 22), new(50, 20)], 1 },
    };

    [Theory]
    [MemberData(nameof(PressPaths))]
    public void APressClicksWhenReleasedOnItsButtonUnlessADragTookIt(string path, Func<Node, Button> build, Vector2[] points, int clicks)
    {
        // The rows are static and hold no canvas, so each brings a function that builds its button
        // on the canvas of the running test.
        var button = build(Canvas.Node);
        button.OnClick.AddListener(() => events.Add(path));

        Driver.Press(points[0]);
        foreach (var point in points.Skip(1))
        {
            Driver.MoveTo(point);
        }

        Driver.Release();
        Assert.Equal(clicks, events.Count);
    }

    /// <summary>
    /// Pairs a way to press with a way to end that press. A normal release clicks; an end forced by
    /// the system must not, for a finger and for the mouse alike.
    /// </summary>
    public static TheoryData<string, Action<InputDriver, Vector2>, Action<InputDriver>, int> PressEndings => new()
    {
        { "finger lifted", static (d, at) => d.Press(at), static d => d.Release(), 1 },
        { "finger canceled", static (d, at) => d.Press(at), LoseFocus, 0 },
        { "mouse released", MouseDown, static d => d.MouseUp(), 1 },
        { "mouse held as the window loses the focus", MouseDown, LoseFocus, 0 },
    };

    [Theory]
    [MemberData(nameof(PressEndings))]
    public void APressTheSystemTakesAwayNeverClicksButEndsItsPress(string ending, Action<InputDriver, Vector2> press, Action<InputDriver> end, int clicks)
    {
        var button = Add<Button>(Canvas.Node, "Ok", Vector2.Zero, new Vector2(100, 40));
        button.OnClick.AddListener(() => events.Add(ending));
        var stick = Add<Joystick>(Canvas.Node, "Stick", new Vector2(200, 0), new Vector2(100, 100));

        press(Driver, new Vector2(50, 20));
        // Frame returns the driver, so the press is held for one more frame before it is ended.
        end(Driver.Frame());
        Assert.Equal(clicks, events.Count);

        // The stick's centre is (250, 50), so this press is 10 to the right of it. However the
        // press ends, the stick must let go and return to zero; otherwise a lost window focus
        // would leave it pushed.
        press(Driver, new Vector2(260, 50));
        Assert.True(stick.IsHeld);
        end(Driver);
        Assert.Equal((false, Vector2.Zero), (stick.IsHeld, stick.Direction));
    }

    [Fact]
    public void ModalBlockerSwallowsEverythingBelowItButNotItsOwnControls()
    {
        var plan = Add<Button>(Canvas.Node, "PlanTool", new Vector2(0, 0), new Vector2(100, 100));
        plan.OnClick.AddListener(() => events.Add("plan tool"));
        var modal = new Node("Dialog", Canvas.Node);
        // Stretched over the whole canvas, the blocker also catches presses where the dialog shows
        // nothing.
        modal.AddComponent<RectTransform>().Stretch();
        modal.AddComponent<ModalBlocker>();
        var confirm = Add<Button>(modal, "Confirm", new Vector2(500, 300), new Vector2(120, 40));
        confirm.OnClick.AddListener(() => events.Add("confirm"));
        var toast = NewCanvas("Toast", 10);
        var toastButton = Add<Button>(toast.Node, "Dismiss", new Vector2(0, 0), new Vector2(50, 50));
        toastButton.OnClick.AddListener(() => events.Add("toast"));

        // The first tap is above PlanTool but below the dialog, so it is swallowed. The second
        // lands on the toast, whose canvas is in front of the dialog, and the third on the
        // dialog's own button.
        Driver.Tap(new Vector2(75, 75)).Tap(new Vector2(25, 25)).Tap(new Vector2(550, 320));
        Assert.True(UiEvents.PressBeginsOnUi(new Vector2(1000, 700)));
        Assert.Equal(new[] { "toast", "confirm" }, events);

        modal.SetActive(false);
        // The same point as the first tap now reaches PlanTool, because an inactive blocker no
        // longer blocks.
        Driver.Tap(new Vector2(75, 75));
        Assert.False(UiEvents.PressBeginsOnUi(new Vector2(1000, 700)));
        Assert.Equal("plan tool", events[^1]);
    }

    /// <summary>
    /// The point (20, 20) is on the icon, which does not pass presses on itself; the setting of the
    /// entry above it applies. The point (100, 40) is on the entry beside the icon, and (100, 500)
    /// is on the panel, which keeps its presses.
    /// </summary>
    [Theory]
    [InlineData("the catalog panel", 100, 500, false)]
    [InlineData("a catalog entry", 100, 40, true)]
    [InlineData("an entry's icon", 20, 20, true)]
    [InlineData("empty screen", 700, 400, true)]
    public void APressOnTheUiIsHiddenFromTheSceneUnlessItsControlPassesItOn(string where, float x, float y, bool sceneSees)
    {
        _ = where;
        var catalog = Add<Image>(Canvas.Node, "Catalog", new Vector2(0, 0), new Vector2(200, 800));
        var door = Add<Image>(catalog.Node, "Door900", new Vector2(10, 10), new Vector2(180, 60));
        door.PassesPressToScene = true;
        var icon = Add<Label>(door.Node, "Icon", Vector2.Zero, new Vector2(40, 40));
        icon.RaycastTarget = true;
        var phases = new List<TouchPhase>();
        // Touches describes the current frame, so it has to be read after each step to collect the
        // whole run of phases.
        void Seen() => phases.AddRange(UserInput.Touches.Select(static t => t.Phase));

        Driver.Press(new Vector2(x, y));
        Seen();
        // Moves off the 200 wide panel onto empty screen. A claimed finger stays hidden even
        // there, since the decision is made at the press and holds until the release.
        Driver.MoveTo(new Vector2(x + 300, y));
        Seen();
        Driver.Release();
        Seen();

        Assert.Equal(sceneSees ? new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Ended } : [], phases);

        // The finger is the scene's again for its next press on empty screen.
        Driver.Press(new Vector2(700, 400));
        Assert.Equal(TouchPhase.Began, Assert.Single(UserInput.Touches).Phase);
    }

    [Fact]
    public void EachFingerIsClaimedOnItsOwnSoAStickAndTheSceneShareTheScreen()
    {
        var stick = Add<Joystick>(Canvas.Node, "Walk", new Vector2(0, 0), new Vector2(200, 200));
        // Finger 1 goes to the stick and finger 0 to the scene, so the test would notice if the
        // wrong finger were hidden.
        Driver.Feed.SetTouch(1, new Vector2(100, 100));
        Driver.Feed.SetTouch(0, new Vector2(800, 400));
        Driver.Frame();
        Driver.Feed.SetTouch(1, new Vector2(200, 100));
        Driver.Feed.SetTouch(0, new Vector2(850, 400));
        Driver.Frame();

        Assert.Equal((0, TouchPhase.Moved), (Assert.Single(UserInput.Touches).FingerId, UserInput.GetTouch(0).Phase));
        // The stick's centre is (100, 100) and its reach 100, so a finger at (200, 100) pushes it
        // fully to the right.
        Assert.Equal(new Vector2(1, 0), stick.Direction);

        // The scene's finger lifts; the stick's stays held and hidden.
        Driver.Release(0).Frame();
        Assert.Empty(UserInput.Touches);
        Assert.True(stick.IsHeld);
    }

    [Fact]
    public void ADragFromAControlThatPassesPressesOnStillReachesItsDragHandler()
    {
        var door = Add<Image>(Canvas.Node, "Door900", new Vector2(10, 10), new Vector2(180, 60));
        door.PassesPressToScene = true;
        var drags = door.Node.AddComponent<DragProbe>();

        Driver.Drag(new Vector2(100, 40), new Vector2(600, 40), frames: 5);
        // The movement of 500 over 5 frames arrives as 5 drag events whose deltas add up to the
        // whole distance, so nothing is lost to the drag threshold.
        Assert.Equal(500, drags.Moved.X, 3);
        Assert.Equal(5, drags.Count);
        Assert.Equal(new Vector2(600, 40), drags.Ended);
    }

    [Fact]
    public void DraggingAListScrollsItAndCancelsTheClickOfTheEntryUnderThePress()
    {
        var view = Add<ScrollView>(Canvas.Node, "List", new Vector2(0, 0), new Vector2(300, 100));
        var content = new Node("Content", view.Node);
        view.Content = content.AddComponent<RectTransform>();
        content.AddComponent<VerticalLayout>();
        // Five entries of 50 make 250 of content in a view 100 high, which leaves enough to scroll
        // by the 100 used below.
        for (var i = 0; i < 5; i++)
        {
            var entry = new Node($"Entry{i}", content);
            entry.AddComponent<RectTransform>().SizeDelta = new Vector2(0, 50);
            // A for loop has one variable for all its rounds. Capturing i itself would make each
            // listener report "entry5".
            var index = i;
            entry.AddComponent<Button>().OnClick.AddListener(() => events.Add($"entry{index}"));
        }

        Driver.Drag(new Vector2(150, 60), new Vector2(150, 160));
        Assert.Empty(events);
        Assert.Equal(100, view.ScrollOffset, 3);
        // Entries stack from the top: y = 60 is 40 below the view's top edge, and with 100
        // scrolled away that is 140 into the content, within entry 2 (100 to 150).
        Driver.Tap(new Vector2(150, 60));
        Assert.Equal(new[] { "entry2" }, events);

        // The wheel over the list scrolls it and is not the scene's; beside it, it is.
        Driver.MouseMoveTo(new Vector2(150, 60)).Wheel(1);
        // One wheel step takes 40 off the offset: 100 becomes 60.
        Assert.Equal(60, view.ScrollOffset, 3);
        Assert.Equal(0, UserInput.WheelDelta);
        Driver.MouseMoveTo(new Vector2(700, 400)).Wheel(1);
        Assert.Equal((60f, 1f), (view.ScrollOffset, UserInput.WheelDelta));
    }

    /// <summary>
    /// The centre is (150, 150) and the reach 50, so y = 125 gives -25 / 50 = -0.5. Longer pushes
    /// are cut to length 1: (200, 200) would be (1, 1) and becomes (0.7071, 0.7071), which keeps
    /// the direction.
    /// </summary>
    [Theory]
    [InlineData(150, 150, 0, 0)]
    [InlineData(200, 150, 1, 0)]
    [InlineData(150, 125, 0, -0.5f)]
    [InlineData(400, 150, 1, 0)]
    [InlineData(200, 200, 0.7071f, 0.7071f)]
    public void JoystickPointsFromItsCentreToThePointerAndSpringsBack(float x, float y, float h, float v)
    {
        var stick = Add<Joystick>(Canvas.Node, "Move", new Vector2(100, 100), new Vector2(100, 100));
        // The press must land on the stick to claim the finger; after that the pointer may leave
        // it, as it does at x = 400.
        Driver.Press(new Vector2(150, 150)).MoveTo(new Vector2(x, y));
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        Driver.Release();
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void SliderFollowsThePointerWithinItsRange()
    {
        var slider = Add<Slider>(Canvas.Node, "Scale", new Vector2(100, 0), new Vector2(200, 30));
        slider.Min = 0.3f;
        slider.Max = 1f;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        Driver.Press(new Vector2(200, 15));
        // The slider runs from x = 100 to 300, so 200 is halfway: 0.3 + 0.5 × 0.7 = 0.65. The
        // later move to 500 is past the end and stops at Max.
        Assert.Equal(0.65f, slider.Value, 4);
        Driver.MoveTo(new Vector2(500, 15)).Release();
        Assert.Equal(1f, slider.Value);

        slider.WholeNumbers = true;
        // The value is 1 at this point, a whole number inside both the old and the new range, so
        // changing the limits raises no event and seen gains just the 4.
        slider.Min = 0;
        slider.Max = 10;
        slider.Value = 3.6f;
        Assert.Equal(4, slider.Value);
        Assert.Equal(new[] { 0.65f, 1f, 4f }, seen.Select(f => MathF.Round(f, 4)));
    }

    private static void MouseDown(InputDriver driver, Vector2 at)
    {
        // The desktop host's mouse: the left button is touch 0.
        driver.Feed.MouseAsTouch = true;
        // The position is set before the button goes down, so that the press starts at the wanted
        // point.
        driver.Feed.SetMousePosition(at);
        driver.MouseDown();
    }

    private static void LoseFocus(InputDriver driver)
    {
        // ReleaseAll changes the feed; the frame after it lets the controls react to the lost
        // press.
        driver.Feed.ReleaseAll();
        driver.Frame();
    }

    /// <summary>
    /// The three builders put the button in the same place with the same size, so one set of points
    /// in PressPaths fits them all.
    /// </summary>
    private static Button PlainButton(Node canvas) => Add<Button>(canvas, "Ok", Vector2.Zero, new Vector2(100, 40));

    private static Button ButtonInAList(Node canvas)
    {
        // The list is 400 wide and the button 100, so a pointer at (300, 20) has left the button
        // but is still over the list.
        var list = Add<ScrollView>(canvas, "List", Vector2.Zero, new Vector2(400, 40));
        return Add<Button>(list.Node, "Entry", Vector2.Zero, new Vector2(100, 40));
    }

    private static Button DraggableButton(Node canvas)
    {
        var button = PlainButton(canvas);
        button.Node.AddComponent<DragProbe>();
        return button;
    }

    /// <summary>
    /// Makes its node a drag source and records what arrives: the sum of the deltas, the number of
    /// drag events and the position where the drag ended.
    /// </summary>
    private sealed class DragProbe : Behaviour, IDragHandler, IEndDragHandler
    {
        public Vector2 Moved { get; private set; }

        public int Count { get; private set; }

        public Vector2 Ended { get; private set; }

        public void OnDrag(PointerEventData eventData)
        {
            Moved += eventData.Delta;
            Count++;
        }

        public void OnEndDrag(PointerEventData eventData) => Ended = eventData.Position;
    }
}
