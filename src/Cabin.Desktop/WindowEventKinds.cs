namespace Norvale.Desktop;

/// <summary>The kinds of window system event that arrived during a tick.</summary>
[Flags]
public enum WindowEventKinds
{
    None = 0,

    /// <summary>Keys, typed text, the mouse, touches.</summary>
    Input = 1,

    /// <summary>The window was shown, exposed, moved, resized, focused or entered.</summary>
    Window = 2,
}
