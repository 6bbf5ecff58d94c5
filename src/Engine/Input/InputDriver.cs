using System.Numerics;

namespace Norvale.Engine.Input;

/// <summary>
/// Plays a user at the devices for tests: every step feeds the engine instance's
/// <see cref="InputFeed"/> exactly as the host would and then runs one frame, so behaviours and
/// the UI see the same phases, deltas and went-down states as with a real window (a press on a
/// control is the UI's and hidden from the scene's touches). Calls chain:
/// <c>driver.Press(a).MoveTo(b, frames: 5).Release()</c>. The mouse reaches the UI as touch 0
/// when <see cref="InputFeed.MouseAsTouch"/> is on, as the desktop host has it.
/// </summary>
public sealed class InputDriver
{
    private readonly Runtime runtime;

    /// <param name="runtime">The engine instance to drive; the current one when omitted.</param>
    /// <param name="frameTime">Seconds per frame; one fixed step when omitted, so every frame runs one fixed step.</param>
    public InputDriver(Runtime? runtime = null, float? frameTime = null)
    {
        this.runtime = runtime ?? Runtime.Current;
        FrameTime = frameTime;
    }

    public float? FrameTime { get; set; }

    public InputFeed Feed => runtime.Service<InputState>().Feed;

    /// <summary>Runs frames without changing anything that is held.</summary>
    public InputDriver Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            runtime.Frame(FrameTime ?? runtime.Time.FixedDeltaTime);
        }

        return this;
    }

    /// <summary>Keeps everything as it is for some frames.</summary>
    public InputDriver Hold(int frames) => Frame(frames);

    // ---- Fingers --------------------------------------------------------------------------

    /// <summary>Puts a finger down at a screen point; the frame run sees it Began.</summary>
    public InputDriver Press(Vector2 at, int finger = 0)
    {
        Feed.SetTouch(finger, at);
        return Frame();
    }

    /// <summary>Moves a finger that is down to a point in even steps, one frame each.</summary>
    public InputDriver MoveTo(Vector2 to, int finger = 0, int frames = 1)
    {
        if (!Feed.TryGetFinger(finger, out var from))
        {
            throw new InvalidOperationException($"Finger {finger} is not down.");
        }

        frames = Math.Max(1, frames);
        for (var i = 1; i <= frames; i++)
        {
            Feed.SetTouch(finger, i == frames ? to : Vector2.Lerp(from, to, i / (float)frames));
            Frame();
        }

        return this;
    }

    /// <summary>Lifts a finger; the frame run sees it Ended.</summary>
    public InputDriver Release(int finger = 0)
    {
        Feed.ReleaseTouch(finger);
        return Frame();
    }

    /// <summary>A finger down at a point for <paramref name="frames"/> frames, then lifted.</summary>
    public InputDriver Tap(Vector2 at, int frames = 1, int finger = 0)
    {
        Press(at, finger);
        Frame(Math.Max(1, frames) - 1);
        return Release(finger);
    }

    /// <summary>Press at one point, move to another over some frames, release there.</summary>
    public InputDriver Drag(Vector2 from, Vector2 to, int frames = 5, int finger = 0) =>
        Press(from, finger).MoveTo(to, finger, frames).Release(finger);

    /// <summary>
    /// Two fingers (0 and 1) go down side by side around a centre, move apart or together from
    /// one distance to the other over some frames, then lift.
    /// </summary>
    public InputDriver Pinch(Vector2 center, float fromDistance, float toDistance, int frames = 5)
    {
        var half = new Vector2(fromDistance / 2, 0);
        Feed.SetTouch(0, center - half);
        Feed.SetTouch(1, center + half);
        Frame();
        frames = Math.Max(1, frames);
        for (var i = 1; i <= frames; i++)
        {
            var distance = i == frames ? toDistance : fromDistance + (toDistance - fromDistance) * i / frames;
            half = new Vector2(distance / 2, 0);
            Feed.SetTouch(0, center - half);
            Feed.SetTouch(1, center + half);
            Frame();
        }

        Feed.ReleaseTouch(0);
        Feed.ReleaseTouch(1);
        return Frame();
    }

    // ---- Mouse ----------------------------------------------------------------------------

    /// <summary>Moves the mouse to a point in even steps, one frame each.</summary>
    public InputDriver MouseMoveTo(Vector2 to, int frames = 1)
    {
        var from = Feed.MousePosition;
        frames = Math.Max(1, frames);
        for (var i = 1; i <= frames; i++)
        {
            Feed.SetMousePosition(i == frames ? to : Vector2.Lerp(from, to, i / (float)frames));
            Frame();
        }

        return this;
    }

    public InputDriver MouseDown(MouseButton button = MouseButton.Left)
    {
        Feed.SetMouseButton(button, true);
        return Frame();
    }

    public InputDriver MouseUp(MouseButton button = MouseButton.Left)
    {
        Feed.SetMouseButton(button, false);
        return Frame();
    }

    /// <summary>Mouse to a point, button held for <paramref name="frames"/> frames, released.</summary>
    public InputDriver Click(Vector2 at, MouseButton button = MouseButton.Left, int frames = 1)
    {
        Feed.SetMousePosition(at);
        MouseDown(button);
        Frame(Math.Max(1, frames) - 1);
        return MouseUp(button);
    }

    /// <summary>Wheel notches in one frame; positive is away from the user.</summary>
    public InputDriver Wheel(float notches)
    {
        Feed.AddWheel(notches);
        return Frame();
    }

    /// <summary>A trackpad pinch in one frame; positive spreads the fingers.</summary>
    public InputDriver TrackpadPinch(float magnification)
    {
        Feed.AddPinch(magnification);
        return Frame();
    }

    // ---- Keyboard -------------------------------------------------------------------------

    public InputDriver KeyDown(Key key)
    {
        Feed.SetKey(key, true);
        return Frame();
    }

    public InputDriver KeyUp(Key key)
    {
        Feed.SetKey(key, false);
        return Frame();
    }

    /// <summary>
    /// A shortcut: the modifiers and the key go down in one frame and up in the next, as a quick
    /// press through a polled keyboard looks (TapKey(Key.Z, Key.LeftControl) is Ctrl+Z).
    /// </summary>
    public InputDriver TapKey(Key key, params Key[] modifiers)
    {
        foreach (var modifier in modifiers)
        {
            Feed.SetKey(modifier, true);
        }

        Feed.SetKey(key, true);
        Frame();
        Feed.SetKey(key, false);
        foreach (var modifier in modifiers)
        {
            Feed.SetKey(modifier, false);
        }

        return Frame();
    }

    /// <summary>Text typed within one frame (characters only; no key states change).</summary>
    public InputDriver Type(string text)
    {
        Feed.AddText(text);
        return Frame();
    }
}
