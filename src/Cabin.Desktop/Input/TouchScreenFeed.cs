using Vector2 = System.Numerics.Vector2;
using Microsoft.Xna.Framework.Input.Touch;
using Norvale.Engine.Input;

namespace Norvale.Desktop.Input;

/// <summary>
/// A touch screen's fingers, as MonoGame polls them from SDL, into the engine's input feed: the
/// fingers that are down (just pressed or moved), in window pixels turned to screen points.
/// </summary>
public static class TouchScreenFeed
{
    /// <param name="feed">The feed written.</param>
    /// <param name="touches">The touch panel's state of this poll.</param>
    /// <param name="windowHeight">Turns window rows into screen y.</param>
    /// <param name="fingers">A list kept by the caller, so a poll allocates nothing.</param>
    public static void Write(InputFeed feed, TouchCollection touches, int windowHeight, List<(int FingerId, Vector2 Position)> fingers)
    {
        fingers.Clear();
        foreach (var touch in touches)
        {
            if (touch.State is TouchLocationState.Pressed or TouchLocationState.Moved)
            {
                fingers.Add((touch.Id, InputFeed.FromWindow(touch.Position.X, touch.Position.Y, windowHeight)));
            }
        }

        // The system also turns a finger into mouse events; with fingers down the mouse stays a
        // mouse, so one finger is not seen twice.
        feed.MouseAsTouch = fingers.Count == 0;
        feed.SetTouches(fingers);
    }
}
