using Vector2 = System.Numerics.Vector2;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Norvale.Engine.Input;

namespace Norvale.Desktop.Input;

/// <summary>
/// Feeds the window's mouse, keyboard, typed text and touch screen into the engine's input
/// model once per frame, before the engine frame starts. The left mouse button plays touch 0
/// unless real fingers are on a touch screen.
/// </summary>
public sealed class DesktopInput
{
    // One notch of a mouse wheel in MonoGame's scroll units.
    private const float WheelUnitsPerNotch = 120f;

    /// <summary>Pinch magnification fed for one Control+wheel notch.</summary>
    internal const float PinchPerNotch = 0.1f;

    private readonly Game game;
    private readonly Func<int, int, bool>? pressBeginsOnUi;
    private readonly List<Key> keys = new();
    private readonly List<(int FingerId, Vector2 Position)> fingers = new();
    private int? lastWheel;
    private bool wasActive = true;
    private bool leftWasDown;
    private bool pressOnUi;

    /// <param name="pressBeginsOnUi">
    /// Whether a press at a window pixel (top-left origin) belongs to the UI; such a press is
    /// no touch of the scene until the button is released.
    /// </param>
    public DesktopInput(Game game, Func<int, int, bool>? pressBeginsOnUi = null)
    {
        this.game = game;
        this.pressBeginsOnUi = pressBeginsOnUi;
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
        feed.SetMousePosition(InputFeed.FromWindow(mouse.X, mouse.Y, windowHeight));
        var leftDown = mouse.LeftButton == ButtonState.Pressed;
        if (leftDown && !leftWasDown)
        {
            pressOnUi = pressBeginsOnUi?.Invoke(mouse.X, mouse.Y) ?? false;
        }

        leftWasDown = leftDown;
        feed.SetMouseButton(MouseButton.Left, leftDown);
        feed.SetMouseButton(MouseButton.Right, mouse.RightButton == ButtonState.Pressed);
        feed.SetMouseButton(MouseButton.Middle, mouse.MiddleButton == ButtonState.Pressed);
        if (lastWheel is { } last && mouse.ScrollWheelValue != last)
        {
            var notches = (mouse.ScrollWheelValue - last) / WheelUnitsPerNotch;
            var keyboard = Keyboard.GetState();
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
        foreach (var key in Keyboard.GetState().GetPressedKeys())
        {
            var mapped = KeyMap.From(key);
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
        feed.MouseAsTouch = fingers.Count == 0 && !pressOnUi;
        feed.SetTouches(fingers);
    }

    private void Release()
    {
        wasActive = false;
        lastWheel = null;
        leftWasDown = false;
        pressOnUi = false;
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
