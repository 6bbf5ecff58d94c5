using System.Numerics;

namespace Norvale.Engine.Input;

/// <summary>
/// The input of one engine instance as the current frame sees it. At the start of every frame it
/// takes what the host put into <see cref="Feed"/> and works out touch phases, what went down or
/// up, and the movements since the last frame; the values then hold still for the whole frame.
/// The UI, the next frame system, claims the presses that begin on it: the scene's
/// <see cref="Touches"/> leave them out from their first frame to their last.
/// </summary>
public sealed class InputState : IFrameSystem
{
    private readonly bool[] keysHeld = new bool[InputFeed.KeySlots];
    private readonly bool[] keysWentDown = new bool[InputFeed.KeySlots];
    private readonly bool[] keysWentUp = new bool[InputFeed.KeySlots];
    private readonly bool[] buttonsHeld = new bool[InputFeed.ButtonSlots];
    private readonly bool[] buttonsWentDown = new bool[InputFeed.ButtonSlots];
    private readonly bool[] buttonsWentUp = new bool[InputFeed.ButtonSlots];
    private readonly List<(int FingerId, Vector2 Position)> fedFingers = new();
    private readonly List<Touch> sceneTouches = new();
    private readonly HashSet<int> claimed = new();
    private List<Touch> touches = new();
    private List<Touch> previousTouches = new();
    private bool hadMouse;
    private bool mouseTouch;

    public InputFeed Feed { get; } = new();

    /// <summary>
    /// This frame's touches of the scene in the order the fingers went down; a lifted finger stays
    /// in the list for one frame with phase Ended (or Canceled). Presses the UI claimed are left out.
    /// </summary>
    public IReadOnlyList<Touch> Touches => sceneTouches;

    public int TouchCount => sceneTouches.Count;

    /// <summary>Every touch of this frame, the ones the UI claimed included (what the UI routes).</summary>
    internal IReadOnlyList<Touch> AllTouches => touches;

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    /// <summary>The mouse pointer is over the window; off it, nothing is hovered.</summary>
    public bool MouseInWindow { get; private set; } = true;

    public string TypedText { get; private set; } = string.Empty;

    public float WheelDelta { get; private set; }

    public float PinchDelta { get; private set; }

    /// <summary>Any key or mouse button held, or any finger on the screen.</summary>
    public bool AnyKeyOrButtonHeld =>
        Array.IndexOf(keysHeld, true) >= 0 || Array.IndexOf(buttonsHeld, true) >= 0 || touches.Exists(static t => t.IsDown);

    public Touch GetTouch(int index) =>
        index >= 0 && index < sceneTouches.Count
            ? sceneTouches[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {sceneTouches.Count} touches this frame.");

    public bool KeyHeld(Key key) => Read(keysHeld, (int)key);

    public bool KeyWentDown(Key key) => Read(keysWentDown, (int)key);

    public bool KeyWentUp(Key key) => Read(keysWentUp, (int)key);

    /// <summary>
    /// The touch is the mouse's left button, not a finger (through its Ended frame): a finger
    /// hides what it touches, a mouse pointer does not.
    /// </summary>
    public bool IsMouse(Touch touch) => mouseTouch && touch.FingerId == InputFeed.MouseFingerId;

    public bool MouseButtonHeld(MouseButton button) => Read(buttonsHeld, (int)button);

    /// <summary>The pointer with this id is the mouse's left button, not a finger.</summary>
    internal bool IsMouseFinger(int fingerId) => mouseTouch && fingerId == InputFeed.MouseFingerId;

    /// <summary>A key went down this frame, or a mouse button is held or went up.</summary>
    internal bool AnyKeyOrButtonActivity =>
        Array.IndexOf(keysWentDown, true) >= 0 || Array.IndexOf(buttonsHeld, true) >= 0 || Array.IndexOf(buttonsWentUp, true) >= 0;

    public bool MouseButtonWentDown(MouseButton button) => Read(buttonsWentDown, (int)button);

    public bool MouseButtonWentUp(MouseButton button) => Read(buttonsWentUp, (int)button);

    /// <summary>
    /// The press of this finger belongs to the UI: the scene does not see it, now or in any later
    /// frame, until the finger is lifted.
    /// </summary>
    internal void ClaimTouch(int fingerId)
    {
        if (!claimed.Add(fingerId))
        {
            return;
        }

        for (var i = sceneTouches.Count - 1; i >= 0; i--)
        {
            if (sceneTouches[i].FingerId == fingerId)
            {
                sceneTouches.RemoveAt(i);
            }
        }
    }

    /// <summary>This frame's wheel and pinch went to the UI; the scene reads them as zero.</summary>
    internal void ClaimWheel()
    {
        WheelDelta = 0;
        PinchDelta = 0;
    }

    void IFrameSystem.FrameStarted()
    {
        Feed.TakeKeys(keysHeld, keysWentDown, keysWentUp);
        Feed.TakeButtons(buttonsHeld, buttonsWentDown, buttonsWentUp);

        var mouseSeen = Feed.TakeMouse(out var mouse);
        MouseDelta = mouseSeen && hadMouse ? mouse - MousePosition : Vector2.Zero;
        MousePosition = mouse;
        hadMouse = mouseSeen;
        MouseInWindow = Feed.MouseInWindow;

        TypedText = Feed.TakeText();
        WheelDelta = Feed.TakeWheel();
        PinchDelta = Feed.TakePinch();
        UpdateTouches();
    }

    private void UpdateTouches()
    {
        (previousTouches, touches) = (touches, previousTouches);
        touches.Clear();
        Feed.CopyFingers(fedFingers);
        // A lifted mouse touch stays the mouse's for its Ended frame; a finger put down with its id takes it.
        mouseTouch = Feed.MousePlaysFinger || (mouseTouch && IndexOf(fedFingers, InputFeed.MouseFingerId) < 0);

        // Fingers already down keep their places in the list; a lifted one reports its end once.
        foreach (var old in previousTouches)
        {
            if (!old.IsDown)
            {
                continue;
            }

            var index = IndexOf(fedFingers, old.FingerId);
            if (index < 0)
            {
                var phase = Feed.TakeCanceled(old.FingerId) ? TouchPhase.Canceled : TouchPhase.Ended;
                touches.Add(old with { DeltaPosition = Vector2.Zero, Phase = phase });
                continue;
            }

            var position = fedFingers[index].Position;
            var delta = position - old.Position;
            touches.Add(new Touch(old.FingerId, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }

        foreach (var (id, position) in fedFingers)
        {
            if (!WasDown(previousTouches, id))
            {
                touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
            }
        }

        Feed.ClearCanceled();

        // A claimed press stays hidden through its Ended frame; then the finger id is free again.
        sceneTouches.Clear();
        foreach (var touch in touches)
        {
            if (!claimed.Contains(touch.FingerId))
            {
                sceneTouches.Add(touch);
            }
            else if (!touch.IsDown)
            {
                claimed.Remove(touch.FingerId);
            }
        }
    }

    private static int IndexOf(List<(int FingerId, Vector2 Position)> fingers, int fingerId)
    {
        for (var i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].FingerId == fingerId)
            {
                return i;
            }
        }

        return -1;
    }

    private static bool WasDown(List<Touch> list, int fingerId)
    {
        foreach (var t in list)
        {
            if (t.IsDown && t.FingerId == fingerId)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Read(bool[] slots, int index) => index >= 0 && index < slots.Length && slots[index];
}
