using System.Globalization;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;

namespace Norvale.Desktop.Testing;

/// <summary>
/// Writes what the engine's input model saw (and the screen size when it changes) to the debug
/// log, one line per event, so a developer
/// (or a window test driving the real window) can check the desktop input feed end to end.
/// </summary>
public sealed class InputEchoBehaviour : Behaviour
{
    public const string Prefix = "InputEcho::";

    private (int Width, int Height) screen;

    protected override void Start() => Debug.Log(Prefix + "ready");

    protected override void Update()
    {
        if (screen != (Screen.Width, Screen.Height))
        {
            screen = (Screen.Width, Screen.Height);
            Debug.Log(string.Create(CultureInfo.InvariantCulture, $"{Prefix}screen {screen.Width}x{screen.Height}"));
        }

        foreach (var touch in UserInput.Touches)
        {
            if (touch.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Ended or TouchPhase.Canceled)
            {
                Debug.Log(string.Create(CultureInfo.InvariantCulture, $"{Prefix}touch {touch.FingerId} {touch.Phase} at {touch.Position.X:0},{touch.Position.Y:0}"));
            }
        }

        foreach (var key in Enum.GetValues<Key>())
        {
            if (key != Key.None && UserInput.KeyWentDown(key))
            {
                Debug.Log($"{Prefix}key {key} down");
            }
        }

        if (UserInput.TypedText.Length > 0)
        {
            Debug.Log($"{Prefix}text '{UserInput.TypedText}'");
        }

        if (UserInput.WheelDelta != 0)
        {
            Debug.Log(string.Create(CultureInfo.InvariantCulture, $"{Prefix}wheel {UserInput.WheelDelta:0.##}"));
        }

        if (UserInput.PinchDelta != 0)
        {
            Debug.Log(string.Create(CultureInfo.InvariantCulture, $"{Prefix}pinch {UserInput.PinchDelta:0.##}"));
        }
    }
}
