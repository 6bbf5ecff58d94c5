using Norvale.Engine.Rendering;
using System.Numerics;

namespace Norvale.Engine.UI;

/// <summary>
/// Routes pointer and keyboard input to the UI: hit tests the topmost control (canvases by
/// sorting order, later siblings above earlier ones), sends press, release, click, drag and wheel
/// to the nearest handler on or above the hit node, and keeps the text field that has the
/// keyboard focus. Screen points are pixels, origin bottom left, y up.
/// </summary>
public sealed class UiEventSystem
{
    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public const float DragThreshold = 6f;

    private readonly List<Canvas> canvases = new();
    private readonly Dictionary<int, PointerState> pointers = new();
    private readonly List<EngineObject> orderBuffer = new();

    /// <summary>The window's drawable size in pixels: the engine's one screen size, set by the host.</summary>
    public Vector2 ScreenSize
    {
        get => new(Screen.Width, Screen.Height);
        set => Screen.SetSize((int)MathF.Round(value.X), (int)MathF.Round(value.Y));
    }

    public TextInputField? FocusedField { get; private set => DrawChanges.Set(ref field, value); }

    /// <summary>The canvases that are not inside another canvas, bottom first.</summary>
    public IReadOnlyList<Canvas> RootCanvases
    {
        get
        {
            canvases.RemoveAll(static c => c.IsDestroyed);
            return canvases
                .Where(static c => c.IsActiveAndEnabled && c.Node.Parent?.GetComponentInParent<Canvas>() is null)
                .OrderBy(static c => c.SortingOrder)
                .ToArray();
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
    /// a modal blocker, false on empty screen and on a catalog drag source (the plan must see the
    /// drag that places its entry).
    /// </summary>
    public bool PressBeginsOnUi(Vector2 screenPoint)
    {
        var hit = Raycast(screenPoint);
        if (!hit.IsUi)
        {
            return false;
        }

        for (var n = hit.Node; n is not null; n = n.Parent)
        {
            foreach (var c in n.Components)
            {
                if (c is UIControl { IsCatalogDragSource: true } source && source.IsActiveAndEnabled)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// The visible controls and modal blockers in drawing order, bottom first: canvases by sorting
    /// order, each walked depth first, a node before its children, siblings in order.
    /// </summary>
    public void FillDrawOrder(List<EngineObject> results)
    {
        results.Clear();
        foreach (var canvas in RootCanvases)
        {
            Walk(canvas.Node, results);
        }
    }

    // ---- Pointer --------------------------------------------------------------------------

    public void PointerDown(Vector2 position, PointerButton button = PointerButton.Left, int pointerId = 0)
    {
        if (pointers.ContainsKey(pointerId))
        {
            PointerUp(position, pointerId);
        }

        var hit = Raycast(position);
        var data = new PointerEventData
        {
            Button = button,
            Position = position,
            PressPosition = position,
            PressedNode = hit.Node,
        };
        var state = new PointerState(data, hit);
        pointers[pointerId] = state;

        var node = hit.Node;
        state.PressTarget = (object?)Send<IPointerDownHandler>(node, data, static (h, d) => h.OnPointerDown(d))
            ?? FindHandler<IPointerClickHandler>(node);
        state.DragTarget = FindHandler<IDragHandler>(node);

        // A press moves the keyboard focus: onto the field pressed, or away from any field.
        var field = state.PressTarget as TextInputField;
        if (field is not null && !field.Interactable)
        {
            field = null;
        }

        if (field != FocusedField)
        {
            Focus(field);
        }
    }

    public void PointerMove(Vector2 position, int pointerId = 0)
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
            if (state.DragTarget is not null && state.DragTarget != state.PressTarget)
            {
                // The press became a drag of something else (a list scrolled under a button): no click.
                state.ClickEligible = false;
            }
        }

        if (data.Dragging && state.DragTarget is { } target && IsAlive(target))
        {
            target.OnDrag(data);
        }
    }

    public void PointerUp(Vector2 position, int pointerId = 0)
    {
        if (!pointers.TryGetValue(pointerId, out var state))
        {
            return;
        }

        PointerMove(position, pointerId);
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

        if (data.Dragging && state.DragTarget is IEndDragHandler endDrag && IsAlive(state.DragTarget))
        {
            endDrag.OnEndDrag(data);
        }
    }

    /// <summary>Mouse wheel over the point: <paramref name="lines"/> up positive.</summary>
    public void Scroll(Vector2 position, float lines)
    {
        var data = new PointerEventData { Position = position, PressPosition = position, Delta = new Vector2(0, lines) };
        Send<IScrollHandler>(Raycast(position).Node, data, static (h, d) => h.OnScroll(d));
    }

    // ---- Keyboard -------------------------------------------------------------------------

    /// <summary>Moves the keyboard focus; the field losing it ends its edit, the one gaining it is selected.</summary>
    public void Focus(TextInputField? field)
    {
        if (field is not null && !field.IsActiveAndEnabled)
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

    /// <summary>Typed text goes to the focused field; false when there is none or it refuses it.</summary>
    public bool Type(string text) => FocusedField is { } field && field.Type(text);

    public bool Backspace() => FocusedField is { } field && field.Backspace();

    /// <summary>Enter: ends the focused field's edit.</summary>
    public void Submit() => Focus(null);

    /// <summary>Forgets held pointers and focus (a scene load took their controls away).</summary>
    public void Reset()
    {
        pointers.Clear();
        FocusedField = null;
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    private static void Walk(Node node, List<EngineObject> results)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in node.Components)
        {
            if (c is UIControl or ModalBlocker && c is Behaviour { IsActiveAndEnabled: true })
            {
                results.Add(c);
            }
        }

        foreach (var child in node.Children)
        {
            Walk(child, results);
        }
    }

    /// <summary>The first enabled behaviour implementing T on the node or its ancestors.</summary>
    private static T? FindHandler<T>(Node? node) where T : class
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            foreach (var c in n.Components)
            {
                if (c is T handler && c is Behaviour { IsActiveAndEnabled: true })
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
    }
}
