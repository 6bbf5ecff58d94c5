using System.Numerics;
using Norvale.Engine.Input;

namespace Norvale.Input;

/// <summary>
/// The first finger on the screen. The desktop host feeds the left mouse button as touch 0, so
/// mice work through it too. A finger lifted this frame is still listed (phase Ended) but no
/// longer pressed: counting it would hold every press one step longer than the mouse provider
/// and announce one change too many.
/// </summary>
public sealed class TouchInputProvider : IInputProvider
{
    public bool InputExists => FirstDown() >= 0;

    /// <summary>The first finger that is down; touch 0 when none is (the broadcaster reads it only while one is).</summary>
    public Vector2 InputPosition => UserInput.GetTouch(Math.Max(FirstDown(), 0)).Position;

    public bool InputIsMouse => FirstDown() is var i and >= 0 && UserInput.IsMouse(UserInput.GetTouch(i));

    private static int FirstDown()
    {
        var touches = UserInput.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].IsDown)
            {
                return i;
            }
        }

        return -1;
    }
}
