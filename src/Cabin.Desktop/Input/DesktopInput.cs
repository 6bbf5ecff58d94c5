using Vector2 = System.Numerics.Vector2;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Norvale.Engine.Input;

namespace Norvale.Desktop.Input;

/// <summary>
/// Feeds the window's mouse, keyboard, typed text and touch screen into the engine's input
/// model once per frame, before the engine frame starts: the window's one poll of its devices,
/// for the scene and the UI alike (the UI claims the presses that begin on it). The left mouse
/// button plays touch 0 unless real fingers are on a touch screen. When the window loses the
/// focus, everything held is let go and presses are canceled, so none ends as a click.
/// </summary>
public sealed class DesktopInput
{
    // One notch of a mouse wheel in MonoGame's scroll units.
    private const float WheelUnitsPerNotch = 120f;

    // SDL's button numbers as bits of WindowEvents.TakeButtonsPressed.
    private const int LeftButtonBit = 1 << 1;
    private const int MiddleButtonBit = 1 << 2;
    private const int RightButtonBit = 1 << 3;

    /// <summary>Pinch magnification fed for one Control+wheel notch.</summary>
    internal const float PinchPerNotch = 0.1f;

    private readonly Game game;
    private readonly WindowEvents? events;
    private readonly SdlPointer pointer = new();
    private readonly List<Key> keys = new();

    // The key presses and releases since the last poll, in order. A paced window polls at most
    // once a frame, so a key tapped between two polls (a quick Ctrl+Z) is fed as down for one
    // frame, together with the keys that were held when it went down (its Control).
    private readonly List<(Keys Key, bool Down)> keyEvents = new();
    private readonly List<Keys> heldAtPoll = new();
    private readonly List<Keys> replayHeld = new();
    private readonly List<(int FingerId, Vector2 Position)> fingers = new();
    private Keys[] pressed = new Keys[8];
    private int? lastWheel;
    private bool wasActive = true;

    /// <param name="game">The window.</param>
    /// <param name="events">The window's events, which tell of button presses too short for a poll to see.</param>
    public DesktopInput(Game game, WindowEvents? events = null)
    {
        this.game = game;
        this.events = events;
        game.Window.TextInput += OnTextInput;
        game.Window.KeyDown += (_, e) => OnKey(e.Key, down: true);
        game.Window.KeyUp += (_, e) => OnKey(e.Key, down: false);
        game.Deactivated += (_, _) => Release();
    }

    private static InputFeed Feed => UserInput.Feed;

    /// <summary>Reads the devices; <paramref name="windowHeight"/> turns window rows into screen y.</summary>
    public void Poll(int windowHeight)
    {
        if (!game.IsActive)
        {
            if (wasActive)
            {
                Release();
            }

            return;
        }

        wasActive = true;
        var feed = Feed;
        var mouse = Mouse.GetState(game.Window);
        var keyboard = Keyboard.GetState();
        var (x, y) = pointer.TryRead(out var px, out var py) ? (px, py) : (mouse.X, mouse.Y);
        feed.SetMousePosition(InputFeed.FromWindow(x, y, windowHeight));
        feed.MouseInWindow = pointer.OverWindow;
        // A press released before this poll (a touchpad tap) is still fed, held for one frame.
        var tapped = events?.TakeButtonsPressed() ?? 0;
        feed.SetMouseButton(MouseButton.Left, mouse.LeftButton == ButtonState.Pressed || (tapped & LeftButtonBit) != 0);
        feed.SetMouseButton(MouseButton.Right, mouse.RightButton == ButtonState.Pressed || (tapped & RightButtonBit) != 0);
        feed.SetMouseButton(MouseButton.Middle, mouse.MiddleButton == ButtonState.Pressed || (tapped & MiddleButtonBit) != 0);
        if (lastWheel is { } last && mouse.ScrollWheelValue != last)
        {
            var notches = (mouse.ScrollWheelValue - last) / WheelUnitsPerNotch;
            if (keyboard.IsKeyDown(Keys.LeftControl) || keyboard.IsKeyDown(Keys.RightControl))
            {
                // Precision touchpads report a pinch as the wheel with Control held; SDL has no
                // pinch event of its own for them.
                feed.AddPinch(notches * PinchPerNotch);
            }
            else
            {
                feed.AddWheel(notches);
            }
        }

        lastWheel = mouse.ScrollWheelValue;

        keys.Clear();
        var count = keyboard.GetPressedKeyCount();
        if (pressed.Length < count)
        {
            pressed = new Keys[count * 2];
        }

        keyboard.GetPressedKeys(pressed);
        for (var i = 0; i < count; i++)
        {
            var mapped = KeyMap.From(pressed[i]);
            if (mapped != Key.None)
            {
                keys.Add(mapped);
            }
        }

        AddKeysTappedSincePoll(count);
        feed.SetKeysDown(keys);
        TouchScreenFeed.Write(feed, TouchPanel.GetState(), windowHeight, fingers);
    }

    private void Release()
    {
        wasActive = false;
        keyEvents.Clear();
        heldAtPoll.Clear();
        events?.TakeButtonsPressed();
        lastWheel = null;
        Feed.ReleaseAll();
    }

    // Replays the presses and releases since the last poll from the keys held then: a key that
    // went down is fed, and so is every key held at that moment.
    private void AddKeysTappedSincePoll(int pressedCount)
    {
        replayHeld.Clear();
        replayHeld.AddRange(heldAtPoll);
        foreach (var (key, down) in keyEvents)
        {
            if (!down)
            {
                replayHeld.Remove(key);
                continue;
            }

            if (!replayHeld.Contains(key))
            {
                replayHeld.Add(key);
            }

            foreach (var held in replayHeld)
            {
                var mapped = KeyMap.From(held);
                if (mapped != Key.None && !keys.Contains(mapped))
                {
                    keys.Add(mapped);
                }
            }
        }

        keyEvents.Clear();
        heldAtPoll.Clear();
        for (var i = 0; i < pressedCount; i++)
        {
            heldAtPoll.Add(pressed[i]);
        }
    }

    private void OnKey(Keys key, bool down)
    {
        if (game.IsActive)
        {
            keyEvents.Add((key, down));
        }
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        if (game.IsActive)
        {
            Feed.AddText(e.Character);
        }
    }
}
