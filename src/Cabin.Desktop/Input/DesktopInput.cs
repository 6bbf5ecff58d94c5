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

    /// <summary>Pinch magnification fed for one Control+wheel notch.</summary>
    internal const float PinchPerNotch = 0.1f;

    private readonly Game game;
    private readonly List<Key> keys = new();
    private readonly List<(int FingerId, Vector2 Position)> fingers = new();
    private Keys[] pressed = new Keys[8];
    private int? lastWheel;
    private bool wasActive = true;

    public DesktopInput(Game game)
    {
        this.game = game;
        game.Window.TextInput += OnTextInput;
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
        feed.SetMousePosition(InputFeed.FromWindow(mouse.X, mouse.Y, windowHeight));
        feed.SetMouseButton(MouseButton.Left, mouse.LeftButton == ButtonState.Pressed);
        feed.SetMouseButton(MouseButton.Right, mouse.RightButton == ButtonState.Pressed);
        feed.SetMouseButton(MouseButton.Middle, mouse.MiddleButton == ButtonState.Pressed);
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

        feed.SetKeysDown(keys);
        PollTouchScreen(feed, windowHeight);
    }

    private void PollTouchScreen(InputFeed feed, int windowHeight)
    {
        fingers.Clear();
        foreach (var touch in TouchPanel.GetState())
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

    private void Release()
    {
        wasActive = false;
        lastWheel = null;
        Feed.ReleaseAll();
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        if (game.IsActive)
        {
            Feed.AddText(e.Character);
        }
    }
}
