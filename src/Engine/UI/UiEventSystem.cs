using Norvale.Engine.Input;
using Norvale.Engine.Rendering;
using System.Numerics;

namespace Norvale.Engine.UI;

/// <summary>
/// Routes the frame's input to the UI. At the start of every frame, right after the input
/// snapshot, it takes the touches (the desktop's left mouse button is touch 0), the wheel and
/// the keys: it hit tests the topmost control (canvases by sorting order, later siblings above
/// earlier ones), sends press, release, click, drag and wheel to the nearest handler on or above
/// the hit node, and keeps the text field that has the keyboard focus. A press that begins on
/// the UI is claimed, so the scene does not see it, unless the control lets presses through to
/// the scene (<see cref="UIControl.PassesPressToScene"/>). Screen points are pixels, origin
/// bottom left, y up.
/// </summary>
/// <remarks>
/// Clicks follow desktop toolkits: a click is a press and a release on the same control. The
/// pointer may leave the control and come back in between, unless the press became a drag that
/// a drag handler took (a list scrolled under a button, a drag source pulled away): then the
/// press belongs to the drag and never clicks. A press canceled by the system (the window lost
/// the focus) ends its press and its drag but never clicks.
/// </remarks>
public sealed partial class UiEventSystem : IFrameSystem, IRuntimeService
{
    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public const float DragThreshold = 6f;

    private readonly InputState input;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> roots = new();
    private readonly Dictionary<int, PointerState> pointers = new();
    private readonly List<EngineObject> orderBuffer = new();

    /// <summary>The UI of the current engine instance, reading that instance's input.</summary>
    public UiEventSystem()
        : this(Runtime.Current.Service<InputState>())
    {
        clock = Runtime.Current;
    }

    /// <param name="input">The input this UI reads; it must take part in the frame before the UI does.</param>
    public UiEventSystem(InputState input)
    {
        this.input = input ?? throw new ArgumentNullException(nameof(input));
    }

    /// <summary>The window's drawable size in pixels: the engine's one screen size, which the host sets.</summary>
    public Vector2 ScreenSize => new(Screen.Width, Screen.Height);

    public TextInputField? FocusedField { get; private set => DrawChanges.Set(ref field, value); }

    /// <summary>
    /// True when the host's own widget edits the focused field's text (the desktop's text box, which
    /// reports each edit back through <see cref="TextInputField.ReplaceTextByUser"/>). The typed
    /// text and Backspace of the snapshot are then left to it; Enter still ends the edit here.
    /// </summary>
    public bool HostEditsText { get; set; }

    /// <summary>
    /// The canvases that are not inside another canvas, bottom first (equal orders in the order
    /// they were enabled). The list is reused: it holds until the next call.
    /// </summary>
    public IReadOnlyList<Canvas> RootCanvases
    {
        get
        {
            FillRoots();
            return roots;
        }
    }

    /// <summary>True while a pointer is held that began on a control.</summary>
    public bool IsPressOnUi(int pointerId = 0) => pointers.TryGetValue(pointerId, out var p) && p.Hit.IsUi;

    // ---- Hit testing ----------------------------------------------------------------------

    /// <summary>The topmost control under the point, or the modal blocker that swallows it.</summary>
    public UiHit Raycast(Vector2 screenPoint)
    {
        FillDrawOrder(orderBuffer);
        for (var i = orderBuffer.Count - 1; i >= 0; i--)
        {
            switch (orderBuffer[i])
            {
                case ModalBlocker:
                    return new UiHit(null, Blocked: true);
                case UIControl control when control.RaycastTarget && control.HitTest(screenPoint):
                    return new UiHit(control, Blocked: false);
            }
        }

        return default;
    }

    public bool IsPointerOverUi(Vector2 screenPoint) => Raycast(screenPoint).IsUi;

    /// <summary>
    /// Whether a press here belongs to the UI rather than to the scene below: true on a control or
    /// a modal blocker, false on empty screen and on a control that passes its presses to the scene.
    /// </summary>
    public bool PressBeginsOnUi(Vector2 screenPoint) => BelongsToUi(Raycast(screenPoint));

    /// <summary>
    /// The visible controls and modal blockers in drawing order, bottom first: canvases by sorting
    /// order, each walked depth first, a node before its children, siblings in order.
    /// </summary>
    public void FillDrawOrder(List<EngineObject> results)
    {
        results.Clear();
        FillRoots();
        foreach (var canvas in roots)
        {
            Walk(canvas.Node, results);
        }
    }

    // ---- The frame ------------------------------------------------------------------------

    void IFrameSystem.FrameStarted()
    {
        var touches = input.AllTouches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    PointerDown(touch.FingerId, touch.Position);
                    break;
                case TouchPhase.Moved:
                    PointerMove(touch.FingerId, touch.Position);
                    break;
                case TouchPhase.Ended:
                    PointerUp(touch.FingerId, touch.Position);
                    break;
                case TouchPhase.Canceled:
                    PointerCancel(touch.FingerId);
                    break;
            }
        }

        RouteWheel();
        RouteKeys();
        UpdateTooltip();
    }

    // ---- Keyboard focus -------------------------------------------------------------------

    /// <summary>
    /// Moves the keyboard focus; the field losing it ends its edit, the one gaining it is selected.
    /// A hidden or non-interactable field cannot take it (the focus moves away instead).
    /// </summary>
    public void Focus(TextInputField? field)
    {
        if (field is not null && (!field.IsActiveAndEnabled || !field.Interactable))
        {
            field = null;
        }

        if (field == FocusedField)
        {
            return;
        }

        var previous = FocusedField;
        FocusedField = field;
        if (previous is not null && !previous.IsDestroyed)
        {
            previous.RaiseEndEdit();
        }

        field?.RaiseSelected();
    }

    /// <summary>Forgets held pointers, focus and tooltip (a scene load took their controls away).</summary>
    public void Reset()
    {
        pointers.Clear();
        FocusedField = null;
        ForgetTooltip();
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    // ---- Pointer --------------------------------------------------------------------------

    private void PointerDown(int pointerId, Vector2 position)
    {
        if (pointers.ContainsKey(pointerId))
        {
            PointerUp(pointerId, position);
        }

        var hit = Raycast(position);
        if (BelongsToUi(hit))
        {
            input.ClaimTouch(pointerId);
        }

        var data = new PointerEventData
        {
            Button = PointerButton.Left,
            Position = position,
            PressPosition = position,
            PressedNode = hit.Node,
        };
        var state = new PointerState(data, hit) { PressedAt = Now, TooltipOwner = TooltipOwnerOf(hit.Node) };
        pointers[pointerId] = state;
        PressBegan();

        var node = hit.Node;
        state.PressTarget = (object?)Send<IPointerDownHandler>(node, data, static (h, d) => h.OnPointerDown(d))
            ?? FindHandler<IPointerClickHandler>(node);
        state.DragTarget = FindHandler<IDragHandler>(node);

        // A press moves the keyboard focus: onto the field pressed, or away from any field.
        Focus(state.PressTarget as TextInputField);
    }

    private void PointerMove(int pointerId, Vector2 position)
    {
        if (!pointers.TryGetValue(pointerId, out var state))
        {
            return;
        }

        var data = state.Data;
        data.Delta = position - data.Position;
        data.Position = position;
        if (data.Delta == Vector2.Zero)
        {
            return;
        }

        if (!data.Dragging && Vector2.Distance(position, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            if (state.DragTarget is { } taker && IsAlive(taker))
            {
                // A drag handler took the press (a list scrolled under a button): it is no click.
                state.ClickEligible = false;
            }
        }

        if (data.Dragging && state.DragTarget is { } target && IsAlive(target))
        {
            target.OnDrag(data);
        }
    }

    private void PointerUp(int pointerId, Vector2 position)
    {
        if (!pointers.TryGetValue(pointerId, out var state))
        {
            return;
        }

        PointerMove(pointerId, position);
        pointers.Remove(pointerId);
        var data = state.Data;
        data.Delta = Vector2.Zero;

        if (state.PressTarget is IPointerUpHandler up && IsAlive(state.PressTarget))
        {
            up.OnPointerUp(data);
        }

        if (state.ClickEligible && state.PressTarget is not null)
        {
            var releasedOn = FindHandler<IPointerClickHandler>(Raycast(position).Node);
            if (releasedOn is not null && ReferenceEquals(releasedOn, state.PressTarget) && IsAlive(releasedOn))
            {
                releasedOn.OnPointerClick(data);
            }
        }

        EndDrag(state);
    }

    // The system took the press away: it ends where it is, without a click.
    private void PointerCancel(int pointerId)
    {
        if (!pointers.Remove(pointerId, out var state))
        {
            return;
        }

        state.Data.Delta = Vector2.Zero;
        if (state.PressTarget is IPointerUpHandler up && IsAlive(state.PressTarget))
        {
            up.OnPointerUp(state.Data);
        }

        EndDrag(state);
    }

    private static void EndDrag(PointerState state)
    {
        if (state.Data.Dragging && state.DragTarget is IEndDragHandler endDrag && IsAlive(state.DragTarget))
        {
            endDrag.OnEndDrag(state.Data);
        }
    }

    // ---- Wheel and keys -------------------------------------------------------------------

    // The wheel scrolls what lies under the mouse; over a panel the wheel and a pinch are the
    // panel's, so the scene below does not zoom as well.
    private void RouteWheel()
    {
        var wheel = input.WheelDelta;
        wheelTurned = wheel != 0;
        if (wheel == 0 && input.PinchDelta == 0)
        {
            return;
        }

        var at = input.MousePosition;
        var hit = Raycast(at);
        if (wheel != 0)
        {
            var data = new PointerEventData { Position = at, PressPosition = at, Delta = new Vector2(0, wheel) };
            Send<IScrollHandler>(hit.Node, data, static (h, d) => h.OnScroll(d));
        }

        if (BelongsToUi(hit))
        {
            input.ClaimWheel();
        }
    }

    private void RouteKeys()
    {
        if (FocusedField is not { } field)
        {
            return;
        }

        if (!HostEditsText)
        {
            if (input.TypedText.Length > 0)
            {
                field.Type(input.TypedText);
            }

            if (input.KeyWentDown(Key.Backspace))
            {
                field.Backspace();
            }
        }

        if (input.KeyWentDown(Key.Enter) || input.KeyWentDown(Key.KeypadEnter))
        {
            if (!field.MultiLine)
            {
                Focus(null);
            }
            else if (!HostEditsText)
            {
                field.Type("\n");
            }
        }
    }

    // ---- Helpers --------------------------------------------------------------------------

    private static bool BelongsToUi(UiHit hit)
    {
        if (!hit.IsUi)
        {
            return false;
        }

        for (var n = hit.Node; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UIControl { PassesPressToScene: true } control && control.IsActiveAndEnabled)
                {
                    return false;
                }
            }
        }

        return true;
    }

    // Root canvases sorted by order with an insertion sort, which keeps equal orders as enabled.
    private void FillRoots()
    {
        roots.Clear();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            if (canvases[i].IsDestroyed)
            {
                canvases.RemoveAt(i);
            }
        }

        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled || canvas.Node.Parent?.GetComponentInParent<Canvas>() is not null)
            {
                continue;
            }

            var at = roots.Count;
            while (at > 0 && roots[at - 1].SortingOrder > canvas.SortingOrder)
            {
                at--;
            }

            roots.Insert(at, canvas);
        }
    }

    private static void Walk(Node node, List<EngineObject> results)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is UIControl or ModalBlocker && c is Behaviour { IsActiveAndEnabled: true })
            {
                results.Add(c);
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], results);
        }
    }

    /// <summary>The first enabled behaviour implementing T on the node or its ancestors.</summary>
    private static T? FindHandler<T>(Node? node) where T : class
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && components[i] is Behaviour { IsActiveAndEnabled: true })
                {
                    return handler;
                }
            }
        }

        return null;
    }

    private static T? Send<T>(Node? node, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var handler = FindHandler<T>(node);
        if (handler is not null)
        {
            call(handler, data);
        }

        return handler;
    }

    private static bool IsAlive(object handler) => handler is Behaviour { IsActiveAndEnabled: true };

    private sealed class PointerState(PointerEventData data, UiHit hit)
    {
        public PointerEventData Data { get; } = data;

        public UiHit Hit { get; } = hit;

        public object? PressTarget { get; set; }

        public IDragHandler? DragTarget { get; set; }

        public bool ClickEligible { get; set; } = true;

        /// <summary>Game time of the press, from which a finger's long press is counted.</summary>
        public double PressedAt { get; init; }

        /// <summary>The control whose tooltip a long press of this pointer shows.</summary>
        public UIControl? TooltipOwner { get; init; }
    }
}
