using System.Numerics;
using Norvale.Engine.Input;

namespace Norvale.Input;

/// <summary>The left mouse button and the mouse position, for a host that does not turn the mouse into a touch.</summary>
public sealed class DesktopInputProvider : IInputProvider
{
    public bool InputExists => UserInput.MouseButtonHeld(MouseButton.Left);

    public Vector2 InputPosition => UserInput.MousePosition;

    public bool InputIsMouse => true;
}
