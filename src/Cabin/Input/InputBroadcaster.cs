using System.Numerics;

namespace Norvale.Input;

/// <summary>
/// The one pointer source of the plan. Always the touch provider: the desktop host feeds the left
/// mouse button as touch 0, so mouse and touch screen both arrive here.
/// </summary>
public static class InputBroadcaster
{
    private static readonly IInputProvider inputProvider = new TouchInputProvider();

    public static bool InputExists => inputProvider.InputExists;

    public static Vector2 InputPosition => inputProvider.InputPosition;

    public static bool InputIsMouse => inputProvider.InputIsMouse;
}
