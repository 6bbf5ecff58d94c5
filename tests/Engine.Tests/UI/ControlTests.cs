using System.Numerics;
using Norvale.Engine.UI;

namespace Norvale.Engine.Tests.UI;

public sealed class ControlTests : UiFixture
{
    private readonly List<string> events = new();

    [Fact]
    public void GroupKeepsExactlyOneToggleOnUnlessSwitchingOffIsAllowed()
    {
        var groupNode = new Node("Walls", Canvas.Node);
        var group = groupNode.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3)
            .Select(i => Add<Toggle>(groupNode, $"T{i}", new Vector2(10 + (i * 60), 10), new Vector2(50, 40)))
            .ToArray();
        foreach (var (t, i) in toggles.Select((t, i) => (t, i)))
        {
            t.Group = group;
            t.OnValueChanged.AddListener(on => events.Add($"{i}:{on}"));
        }

        UiEvents.Click(new Vector2(20, 20));
        UiEvents.Click(new Vector2(140, 20));
        Assert.Equal(new[] { toggles[2] }, group.ActiveToggles());
        Assert.Equal(new[] { "0:True", "2:True", "0:False" }, events);

        // Clicking the one that is on, or switching it off by code, leaves it on.
        UiEvents.Click(new Vector2(140, 20));
        toggles[2].IsOn = false;
        Assert.True(toggles[2].IsOn);

        group.AllowSwitchOff = true;
        UiEvents.Click(new Vector2(140, 20));
        Assert.Empty(group.ActiveToggles());

        // A toggle that is not interactable keeps its state.
        toggles[1].Interactable = false;
        UiEvents.Click(new Vector2(80, 20));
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

        Assert.False(UiEvents.Type("lost"));
        UiEvents.Click(new Vector2(50, 30));
        Assert.Same(name, UiEvents.FocusedField);
        UiEvents.Type("hu");
        UiEvents.Type("t");
        UiEvents.Submit();
        Assert.Null(UiEvents.FocusedField);
        Assert.Equal(new[] { "select:", "value:hu", "value:hut", "end:hut" }, events);

        // The read-only field takes the focus (its text can be read) but not the typing.
        UiEvents.Click(new Vector2(50, 80));
        Assert.Same(note, UiEvents.FocusedField);
        Assert.False(UiEvents.Type("x"));
        Assert.False(UiEvents.Backspace());
        Assert.False(note.ReplaceTextByUser("changed"));
        Assert.Equal("posted", note.Text);

        // Pressing another field ends the first one's edit; pressing empty screen ends any.
        UiEvents.Click(new Vector2(50, 30));
        events.Clear();
        UiEvents.Click(new Vector2(600, 600));
        Assert.Equal(new[] { "end:hut" }, events);
    }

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
        field.Select();
        UiEvents.Type(typed);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void LaterSiblingsAndHigherCanvasesAreHitFirstAndLabelsLetPressesThrough()
    {
        var below = Add<Button>(Canvas.Node, "Below", new Vector2(0, 0), new Vector2(100, 100));
        var above = Add<Button>(Canvas.Node, "Above", new Vector2(50, 50), new Vector2(100, 100));
        var caption = Add<Label>(above.Node, "Caption", Vector2.Zero, new Vector2(100, 100));
        caption.Text = "Open";
        Assert.Same(below, UiEvents.Raycast(new Vector2(25, 25)).Control);
        Assert.Same(above, UiEvents.Raycast(new Vector2(75, 75)).Control);

        var overlay = NewCanvas("Overlay", 5);
        var top = Add<Image>(overlay.Node, "Top", new Vector2(60, 60), new Vector2(10, 10));
        var back = NewCanvas("Back", -1);
        Add<Image>(back.Node, "Backdrop", Vector2.Zero, new Vector2(1280, 800));
        Assert.Same(top, UiEvents.Raycast(new Vector2(65, 65)).Control);
        Assert.Same(above, UiEvents.Raycast(new Vector2(75, 75)).Control);

        // Hidden and non-target controls are not hit.
        top.Node.SetActive(false);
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
        caption.RaycastTarget = true;
        ok.OnClick.AddListener(() => events.Add("ok"));
        cancel.OnClick.AddListener(() => events.Add("cancel"));

        UiEvents.Click(new Vector2(50, 20));
        UiEvents.Press(new Vector2(50, 20));
        UiEvents.Release(new Vector2(250, 20));
        ok.Interactable = false;
        UiEvents.Click(new Vector2(50, 20));
        Assert.Equal(new[] { "ok" }, events);
    }

    [Fact]
    public void ModalBlockerSwallowsEverythingBelowItButNotItsOwnControls()
    {
        var plan = Add<Button>(Canvas.Node, "PlanTool", new Vector2(0, 0), new Vector2(100, 100));
        plan.OnClick.AddListener(() => events.Add("plan tool"));
        var modal = new Node("Dialog", Canvas.Node);
        modal.AddComponent<RectTransform>().Stretch();
        modal.AddComponent<ModalBlocker>();
        var confirm = Add<Button>(modal, "Confirm", new Vector2(500, 300), new Vector2(120, 40));
        confirm.OnClick.AddListener(() => events.Add("confirm"));
        var toast = NewCanvas("Toast", 10);
        var toastButton = Add<Button>(toast.Node, "Dismiss", new Vector2(0, 0), new Vector2(50, 50));
        toastButton.OnClick.AddListener(() => events.Add("toast"));

        UiEvents.Click(new Vector2(75, 75));
        UiEvents.Click(new Vector2(25, 25));
        UiEvents.Click(new Vector2(550, 320));
        Assert.True(UiEvents.PressBeginsOnUi(new Vector2(1000, 700)));
        Assert.Equal(new[] { "toast", "confirm" }, events);

        modal.SetActive(false);
        UiEvents.Click(new Vector2(75, 75));
        Assert.False(UiEvents.PressBeginsOnUi(new Vector2(1000, 700)));
        Assert.Equal("plan tool", events[^1]);
    }

    [Fact]
    public void PressOnACatalogDragSourceStillReachesThePlanAndItsDrag()
    {
        var catalog = Add<Image>(Canvas.Node, "Catalog", new Vector2(0, 0), new Vector2(200, 800));
        var door = Add<Image>(catalog.Node, "Door900", new Vector2(10, 10), new Vector2(180, 60));
        door.IsCatalogDragSource = true;
        var icon = Add<Label>(door.Node, "Icon", Vector2.Zero, new Vector2(180, 60));
        icon.RaycastTarget = true;
        var drags = door.Node.AddComponent<DragProbe>();

        Assert.True(UiEvents.PressBeginsOnUi(new Vector2(100, 500)));
        Assert.False(UiEvents.PressBeginsOnUi(new Vector2(100, 40)));
        Assert.True(UiEvents.IsPointerOverUi(new Vector2(100, 40)));
        Assert.False(UiEvents.PressBeginsOnUi(new Vector2(700, 400)));

        UiEvents.Drag(new Vector2(100, 40), new Vector2(600, 40), steps: 5);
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
        for (var i = 0; i < 5; i++)
        {
            var entry = new Node($"Entry{i}", content);
            entry.AddComponent<RectTransform>().SizeDelta = new Vector2(0, 50);
            var index = i;
            entry.AddComponent<Button>().OnClick.AddListener(() => events.Add($"entry{index}"));
        }

        UiEvents.Drag(new Vector2(150, 60), new Vector2(150, 160));
        Assert.Empty(events);
        Assert.Equal(100, view.ScrollOffset, 3);
        UiEvents.Click(new Vector2(150, 60));
        Assert.Equal(new[] { "entry2" }, events);

        UiEvents.Scroll(new Vector2(150, 60), 1);
        Assert.Equal(60, view.ScrollOffset, 3);
    }

    [Theory]
    [InlineData(150, 150, 0, 0)]
    [InlineData(200, 150, 1, 0)]
    [InlineData(150, 125, 0, -0.5f)]
    [InlineData(400, 150, 1, 0)]
    [InlineData(200, 200, 0.7071f, 0.7071f)]
    public void JoystickPointsFromItsCentreToThePointerAndSpringsBack(float x, float y, float h, float v)
    {
        var stick = Add<Joystick>(Canvas.Node, "Move", new Vector2(100, 100), new Vector2(100, 100));
        UiEvents.Press(new Vector2(150, 150));
        UiEvents.Move(new Vector2(x, y));
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        UiEvents.Release(new Vector2(x, y));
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
        UiEvents.Press(new Vector2(200, 15));
        Assert.Equal(0.65f, slider.Value, 4);
        UiEvents.Move(new Vector2(500, 15));
        UiEvents.Release(new Vector2(500, 15));
        Assert.Equal(1f, slider.Value);

        slider.WholeNumbers = true;
        slider.Min = 0;
        slider.Max = 10;
        slider.Value = 3.6f;
        Assert.Equal(4, slider.Value);
        Assert.Equal(new[] { 0.65f, 1f, 4f }, seen.Select(f => MathF.Round(f, 4)));
    }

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
