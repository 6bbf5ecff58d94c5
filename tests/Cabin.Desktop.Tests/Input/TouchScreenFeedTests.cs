using System.Numerics;
using Microsoft.Xna.Framework.Input.Touch;
using Norvale.Desktop.Input;
using Norvale.Engine.Input;
using Norvale.Engine.Testing;
using XnaVector = Microsoft.Xna.Framework.Vector2;

namespace Norvale.Cabin.Desktop.Tests.Input;

/// <summary>
/// A touch screen's fingers as the window polls them, into the engine: Xvfb has no touch device,
/// so the touch panel's states are made here and go the rest of the way as in the window.
/// </summary>
public sealed class TouchScreenFeedTests : IDisposable
{
    private const int WindowHeight = 800;

    private readonly HeadlessHost host = new();
    private readonly List<(int, Vector2)> fingers = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void FingersBecomeTouchesWithTheOriginBottomLeftAndTheMouseStandsAsideWhileTheyAreDown()
    {
        var feed = UserInput.Feed;
        // SDL also plays the first finger as the mouse, its left button held while the finger is down.
        feed.SetMousePosition(new Vector2(100, 500));
        feed.SetMouseButton(MouseButton.Left, true);

        Poll((7, TouchLocationState.Pressed, 100, 300), (9, TouchLocationState.Pressed, 500, 300));
        Assert.False(feed.MouseAsTouch);
        Assert.Equal(
            new[] { (7, TouchPhase.Began, new Vector2(100, 500)), (9, TouchPhase.Began, new Vector2(500, 500)) },
            UserInput.Touches.Select(t => (t.FingerId, t.Phase, t.Position)));

        // Spread apart: the second finger moves, the first stays.
        Poll((7, TouchLocationState.Moved, 100, 300), (9, TouchLocationState.Moved, 560, 300));
        Assert.Equal(new[] { TouchPhase.Stationary, TouchPhase.Moved }, UserInput.Touches.Select(t => t.Phase));
        Assert.Equal(new Vector2(60, 0), UserInput.Touches[1].DeltaPosition);

        // The first finger lifts (the panel reports it released once) and with it SDL's mouse button, then the second.
        feed.SetMouseButton(MouseButton.Left, false);
        Poll((7, TouchLocationState.Released, 100, 300), (9, TouchLocationState.Moved, 560, 300));
        Assert.Equal(new[] { (7, TouchPhase.Ended), (9, TouchPhase.Stationary) }, UserInput.Touches.Select(t => (t.FingerId, t.Phase)));
        Poll((9, TouchLocationState.Released, 560, 300));
        Assert.True(feed.MouseAsTouch);
        Assert.Equal(new[] { (9, TouchPhase.Ended) }, UserInput.Touches.Select(t => (t.FingerId, t.Phase)));
        host.Frame();
        Assert.Equal(0, UserInput.TouchCount);
    }

    private void Poll(params (int Id, TouchLocationState State, float X, float Y)[] touches)
    {
        var panel = new TouchCollection(touches.Select(t => new TouchLocation(t.Id, t.State, new XnaVector(t.X, t.Y))).ToArray());
        TouchScreenFeed.Write(UserInput.Feed, panel, WindowHeight, fingers);
        host.Frame();
    }
}
