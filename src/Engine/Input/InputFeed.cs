using System.Numerics;
using System.Text;

namespace Norvale.Engine.Input;

/// <summary>
/// What the host (or a test) tells the engine about the devices between two frames. Held state
/// (keys, buttons, fingers, mouse position) stays as last set; text, wheel and pinch add up until
/// the next frame takes them. A key or button pressed and released between two frames is still
/// seen going down and up in the next frame.
/// </summary>
public sealed class InputFeed
{
    /// <summary>The finger id the left mouse button plays when <see cref="MouseAsTouch"/> is on.</summary>
    public const int MouseFingerId = 0;

    internal static readonly int KeySlots = (int)Enum.GetValues<Key>().Max() + 1;
    internal static readonly int ButtonSlots = (int)Enum.GetValues<MouseButton>().Max() + 1;

    private readonly bool[] keysDown = new bool[KeySlots];
    private readonly bool[] keysPressed = new bool[KeySlots];
    private readonly bool[] keysReleased = new bool[KeySlots];
    private readonly bool[] wantedKeys = new bool[KeySlots];
    private readonly bool[] buttonsDown = new bool[ButtonSlots];
    private readonly bool[] buttonsPressed = new bool[ButtonSlots];
    private readonly bool[] buttonsReleased = new bool[ButtonSlots];
    private readonly List<(int FingerId, Vector2 Position)> fingers = new();
    private readonly HashSet<int> canceled = new();
    private readonly StringBuilder text = new();
    private Vector2 mousePosition;
    private bool mouseSeen;
    private float wheel;
    private float pinch;

    /// <summary>
    /// Desktop: the left mouse button held at the mouse position is reported as touch
    /// <see cref="MouseFingerId"/>, so the touch-driven parts of the app work with a mouse.
    /// A finger fed with the same id wins over the mouse.
    /// </summary>
    public bool MouseAsTouch { get; set; }

    public Vector2 MousePosition => mousePosition;

    /// <summary>The mouse pointer is over the window (the host says when it left; a test's pointer always is).</summary>
    public bool MouseInWindow { get; set; } = true;

    public bool IsKeyDown(Key key) => IsKey(key) && keysDown[(int)key];

    public bool IsButtonDown(MouseButton button) => IsButton(button) && buttonsDown[(int)button];

    /// <summary>Where a fed finger is now; false when it is not down.</summary>
    public bool TryGetFinger(int fingerId, out Vector2 position)
    {
        var index = IndexOfFinger(fingerId);
        position = index >= 0 ? fingers[index].Position : default;
        return index >= 0;
    }

    public void SetKey(Key key, bool down)
    {
        if (!IsKey(key))
        {
            return;
        }

        SetLatched(keysDown, keysPressed, keysReleased, (int)key, down);
    }

    /// <summary>Replaces the whole set of held keys (a polled keyboard state).</summary>
    public void SetKeysDown(IReadOnlyList<Key> keys)
    {
        Array.Clear(wantedKeys);
        for (var i = 0; i < keys.Count; i++)
        {
            if (IsKey(keys[i]))
            {
                wantedKeys[(int)keys[i]] = true;
            }
        }

        for (var i = 1; i < KeySlots; i++)
        {
            SetLatched(keysDown, keysPressed, keysReleased, i, wantedKeys[i]);
        }
    }

    public void SetMouseButton(MouseButton button, bool down)
    {
        if (IsButton(button))
        {
            SetLatched(buttonsDown, buttonsPressed, buttonsReleased, (int)button, down);
        }
    }

    /// <summary>Mouse position in screen pixels, origin bottom left (see <see cref="FromWindow"/>).</summary>
    public void SetMousePosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            return;
        }

        mousePosition = position;
        mouseSeen = true;
    }

    /// <summary>Puts a finger down, or moves it when it is down already.</summary>
    public void SetTouch(int fingerId, Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            return;
        }

        canceled.Remove(fingerId);
        var index = IndexOfFinger(fingerId);
        if (index >= 0)
        {
            fingers[index] = (fingerId, position);
        }
        else
        {
            fingers.Add((fingerId, position));
        }
    }

    /// <summary>Replaces the whole set of fingers on the screen (a polled touch panel).</summary>
    public void SetTouches(IReadOnlyList<(int FingerId, Vector2 Position)> touches)
    {
        for (var i = fingers.Count - 1; i >= 0; i--)
        {
            if (!Contains(touches, fingers[i].FingerId))
            {
                fingers.RemoveAt(i);
            }
        }

        for (var i = 0; i < touches.Count; i++)
        {
            SetTouch(touches[i].FingerId, touches[i].Position);
        }
    }

    /// <summary>Lifts a finger; the next frame reports it as Ended.</summary>
    public void ReleaseTouch(int fingerId)
    {
        var index = IndexOfFinger(fingerId);
        if (index >= 0)
        {
            fingers.RemoveAt(index);
        }
    }

    /// <summary>Takes every finger away; the next frame reports them as Canceled.</summary>
    public void CancelTouches()
    {
        foreach (var (id, _) in fingers)
        {
            canceled.Add(id);
        }

        fingers.Clear();
    }

    /// <summary>
    /// The window lost the focus: keys and buttons go up and fingers are canceled (the mouse's
    /// touch too), so nothing stays held while the window does not hear the real release, and no
    /// press ends as if it had been released on purpose.
    /// </summary>
    public void ReleaseAll()
    {
        if (MouseAsTouch && buttonsDown[(int)MouseButton.Left] && mouseSeen && IndexOfFinger(MouseFingerId) < 0)
        {
            canceled.Add(MouseFingerId);
        }

        for (var i = 0; i < KeySlots; i++)
        {
            SetLatched(keysDown, keysPressed, keysReleased, i, false);
        }

        for (var i = 0; i < ButtonSlots; i++)
        {
            SetLatched(buttonsDown, buttonsPressed, buttonsReleased, i, false);
        }

        CancelTouches();
    }

    /// <summary>
    /// Characters typed; control characters (backspace, enter, tab, ...) are left out, the keys
    /// report those.
    /// </summary>
    public void AddText(string typed)
    {
        foreach (var c in typed)
        {
            AddText(c);
        }
    }

    public void AddText(char typed)
    {
        if (!char.IsControl(typed))
        {
            text.Append(typed);
        }
    }

    /// <summary>Wheel movement in notches; positive turns away from the user (scroll up).</summary>
    public void AddWheel(float notches)
    {
        if (float.IsFinite(notches))
        {
            wheel += notches;
        }
    }

    /// <summary>Trackpad magnification; positive when the fingers spread (zoom in).</summary>
    public void AddPinch(float magnification)
    {
        if (float.IsFinite(magnification))
        {
            pinch += magnification;
        }
    }

    /// <summary>A window position (origin top left, y down) as a screen position (origin bottom left, y up).</summary>
    public static Vector2 FromWindow(float x, float yFromTop, float windowHeight) => new(x, windowHeight - yFromTop);

    /// <summary>The inverse of <see cref="FromWindow"/>: a screen position as a window position (origin top left).</summary>
    public static Vector2 ToWindow(Vector2 screen, float windowHeight) => FromWindow(screen.X, screen.Y, windowHeight);

    // ---- Taken by the input state at the start of each frame ------------------------------

    internal void TakeKeys(bool[] held, bool[] wentDown, bool[] wentUp) =>
        Take(keysDown, keysPressed, keysReleased, held, wentDown, wentUp);

    internal void TakeButtons(bool[] held, bool[] wentDown, bool[] wentUp) =>
        Take(buttonsDown, buttonsPressed, buttonsReleased, held, wentDown, wentUp);

    internal bool TakeMouse(out Vector2 position)
    {
        position = mousePosition;
        return mouseSeen;
    }

    /// <summary>The fingers down now, in the order they were put down, the mouse included.</summary>
    internal void CopyFingers(List<(int FingerId, Vector2 Position)> into)
    {
        into.Clear();
        into.AddRange(fingers);
        if (MousePlaysFinger)
        {
            into.Add((MouseFingerId, mousePosition));
        }
    }

    /// <summary>The left mouse button plays touch <see cref="MouseFingerId"/> now.</summary>
    internal bool MousePlaysFinger => MouseAsTouch && buttonsDown[(int)MouseButton.Left] && mouseSeen && IndexOfFinger(MouseFingerId) < 0;

    internal bool TakeCanceled(int fingerId) => canceled.Remove(fingerId);

    internal void ClearCanceled() => canceled.Clear();

    internal string TakeText()
    {
        if (text.Length == 0)
        {
            return string.Empty;
        }

        var result = text.ToString();
        text.Clear();
        return result;
    }

    internal float TakeWheel()
    {
        var result = wheel;
        wheel = 0;
        return result;
    }

    internal float TakePinch()
    {
        var result = pinch;
        pinch = 0;
        return result;
    }

    private static void SetLatched(bool[] down, bool[] pressed, bool[] released, int index, bool value)
    {
        if (down[index] == value)
        {
            return;
        }

        down[index] = value;
        if (value)
        {
            pressed[index] = true;
        }
        else
        {
            released[index] = true;
        }
    }

    private static void Take(bool[] down, bool[] pressed, bool[] released, bool[] held, bool[] wentDown, bool[] wentUp)
    {
        Array.Copy(down, held, down.Length);
        Array.Copy(pressed, wentDown, pressed.Length);
        Array.Copy(released, wentUp, released.Length);
        Array.Clear(pressed);
        Array.Clear(released);
    }

    private int IndexOfFinger(int fingerId)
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

    private static bool Contains(IReadOnlyList<(int FingerId, Vector2 Position)> touches, int fingerId)
    {
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId == fingerId)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsKey(Key key) => key > Key.None && (int)key < KeySlots;

    private static bool IsButton(MouseButton button) => button >= 0 && (int)button < ButtonSlots;
}
