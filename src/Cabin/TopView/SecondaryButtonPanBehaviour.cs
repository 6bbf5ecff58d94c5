using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;

namespace Norvale.TopView;

/// <summary>
/// Pans the plan while the right or middle mouse button is held, wherever the pointer is: the left
/// button on the floor draws walls, so the other buttons keep the plan movable over it.
/// </summary>
public sealed class SecondaryButtonPanBehaviour : Behaviour
{
    public ObjectScreenDragBehaviour Pan = null!;

    protected override void Update()
    {
        if (!UserInput.MouseButtonHeld(MouseButton.Right) && !UserInput.MouseButtonHeld(MouseButton.Middle))
        {
            return;
        }

        var delta = UserInput.MouseDelta;
        if (delta.X != 0 || delta.Y != 0)
        {
            Pan.Drag(delta);
        }
    }
}
