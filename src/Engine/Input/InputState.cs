using System.Numerics;

namespace Norvale.Engine.Input;

/// <summary>
/// The input of one engine instance as the current frame sees it. At the start of every frame it
/// takes what the host put into <see cref="Feed"/> and works out touch phases, what went down or
/// up, and the movements since the last frame; the values then hold still for the whole frame.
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
    private List<Touch> touches = new();
    private List<Touch> previousTouches = new();
    private bool hadMouse;

    public InputFeed Feed { get; } = new();

    /// <summary>
    /// This frame's touches in the order the fingers went down; a lifted finger stays in the list
    /// for one frame with phase Ended (or Canceled).
    /// </summary>
    public IReadOnlyList<Touch> Touches => touches;

    public int TouchCount => touches.Count;

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public string TypedText { get; private set; } = string.Empty;

    public float WheelDelta { get; private set; }

    public float PinchDelta { get; private set; }

    /// <summary>Any key or mouse button held, or any finger on the screen.</summary>
    public bool AnyKeyOrButtonHeld =>
        Array.IndexOf(keysHeld, true) >= 0 || Array.IndexOf(buttonsHeld, true) >= 0 || touches.Exists(static t => t.IsDown);

    public Touch GetTouch(int index) =>
        index >= 0 && index < touches.Count
            ? touches[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touches.Count} touches this frame.");

    public bool KeyHeld(Key key) => Read(keysHeld, (int)key);

    public bool KeyWentDown(Key key) => Read(keysWentDown, (int)key);

    public bool KeyWentUp(Key key) => Read(keysWentUp, (int)key);

    public bool MouseButtonHeld(MouseButton button) => Read(buttonsHeld, (int)button);

    public bool MouseButtonWentDown(MouseButton button) => Read(buttonsWentDown, (int)button);

    public bool MouseButtonWentUp(MouseButton button) => Read(buttonsWentUp, (int)button);

    void IFrameSystem.FrameStarted()
    {
        Feed.TakeKeys(keysHeld, keysWentDown, keysWentUp);
        Feed.TakeButtons(buttonsHeld, buttonsWentDown, buttonsWentUp);

        var mouseSeen = Feed.TakeMouse(out var mouse);
        MouseDelta = mouseSeen && hadMouse ? mouse - MousePosition : Vector2.Zero;
        MousePosition = mouse;
        hadMouse = mouseSeen;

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

        // Fingers already down keep their places in the list; a lifted one reports its end once.
        foreach (var old in previousTouches)
        {
            if (!old.IsDown)
            {
                continue;
            }

            var index = fedFingers.FindIndex(f => f.FingerId == old.FingerId);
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
            if (!previousTouches.Exists(t => t.IsDown && t.FingerId == id))
            {
                touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
            }
        }

        Feed.ClearCanceled();
    }

    private static bool Read(bool[] slots, int index) => index >= 0 && index < slots.Length && slots[index];
}
