using System.Numerics;

namespace Norvale.Engine.Input;

/// <summary>
/// The input of the current engine instance, as the current frame sees it. Screen positions are
/// pixels with the origin at the bottom left, y up.
/// </summary>
public static class UserInput
{
    private static InputState State => Runtime.Current.Service<InputState>();

    /// <summary>Where the host (or a test) puts the devices' state for the next frame.</summary>
    public static InputFeed Feed => State.Feed;

    public static IReadOnlyList<Touch> Touches => State.Touches;

    /// <summary>Touches of this frame, a finger lifted this frame included (phase Ended).</summary>
    public static int TouchCount => State.TouchCount;

    public static Touch GetTouch(int index) => State.GetTouch(index);

    /// <summary>The touch is the mouse's left button rather than a finger.</summary>
    public static bool IsMouse(Touch touch) => State.IsMouse(touch);

    public static Vector2 MousePosition => State.MousePosition;

    public static Vector2 MouseDelta => State.MouseDelta;

    public static bool MouseButtonHeld(MouseButton button) => State.MouseButtonHeld(button);

    public static bool MouseButtonWentDown(MouseButton button) => State.MouseButtonWentDown(button);

    public static bool MouseButtonWentUp(MouseButton button) => State.MouseButtonWentUp(button);

    public static bool KeyHeld(Key key) => State.KeyHeld(key);

    public static bool KeyWentDown(Key key) => State.KeyWentDown(key);

    public static bool KeyWentUp(Key key) => State.KeyWentUp(key);

    public static bool ControlHeld => KeyHeld(Key.LeftControl) || KeyHeld(Key.RightControl);

    public static bool ShiftHeld => KeyHeld(Key.LeftShift) || KeyHeld(Key.RightShift);

    public static bool AltHeld => KeyHeld(Key.LeftAlt) || KeyHeld(Key.RightAlt);

    /// <summary>The printable characters typed since the last frame.</summary>
    public static string TypedText => State.TypedText;

    /// <summary>Wheel notches turned since the last frame; positive is away from the user.</summary>
    public static float WheelDelta => State.WheelDelta;

    /// <summary>Trackpad magnification since the last frame; positive when the fingers spread.</summary>
    public static float PinchDelta => State.PinchDelta;

    public static bool AnyKeyOrButtonHeld => State.AnyKeyOrButtonHeld;
}
