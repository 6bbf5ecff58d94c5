using System.Numerics;
using Norvale.Engine.Input;

namespace Norvale.Input;

/// <summary>The first touch. The desktop host feeds the left mouse button as touch 0, so mice work through it too.</summary>
public sealed class TouchInputProvider : IInputProvider
{
    public bool InputExists => UserInput.TouchCount > 0;

    public Vector2 InputPosition => UserInput.GetTouch(0).Position;
}
