/*
 * Translates MonoGame key codes into the engine's keys, as a pure lookup without state.
 * DesktopInput passes each held or replayed key through it and drops those that come back as
 * Key.None, so a key missing here never reaches the engine from the keyboard poll.
 */
using Norvale.Engine.Input;
using Xna = Microsoft.Xna.Framework.Input;

namespace Norvale.Desktop.Input;

/// <summary>MonoGame's key codes as the engine's keys; keys the app never reads map to <see cref="Key.None"/>.</summary>
public static class KeyMap
{
    /// <summary>
    /// The first four arms map whole runs by offset: D3 lies 3 above D0, so it becomes Digit0 + 3.
    /// That holds only while the engine's Key members of each run stay consecutive and in the same
    /// order as MonoGame's; inserting one between them would shift the keys after it. The Oem arms
    /// name the unshifted character, so OemPlus gives Equals and OemQuestion gives Slash. OemPipe
    /// and OemBackslash share Backslash, so the result cannot be turned back into one MonoGame key.
    /// </summary>
    public static Key From(Xna.Keys key) => key switch
    {
        >= Xna.Keys.A and <= Xna.Keys.Z => Key.A + (key - Xna.Keys.A),
        >= Xna.Keys.D0 and <= Xna.Keys.D9 => Key.Digit0 + (key - Xna.Keys.D0),
        >= Xna.Keys.NumPad0 and <= Xna.Keys.NumPad9 => Key.Keypad0 + (key - Xna.Keys.NumPad0),
        >= Xna.Keys.F1 and <= Xna.Keys.F12 => Key.F1 + (key - Xna.Keys.F1),
        Xna.Keys.Add => Key.KeypadPlus,
        Xna.Keys.Subtract => Key.KeypadMinus,
        Xna.Keys.Multiply => Key.KeypadMultiply,
        Xna.Keys.Divide => Key.KeypadDivide,
        Xna.Keys.Decimal => Key.KeypadPeriod,
        Xna.Keys.Up => Key.Up,
        Xna.Keys.Down => Key.Down,
        Xna.Keys.Left => Key.Left,
        Xna.Keys.Right => Key.Right,
        Xna.Keys.Home => Key.Home,
        Xna.Keys.End => Key.End,
        Xna.Keys.PageUp => Key.PageUp,
        Xna.Keys.PageDown => Key.PageDown,
        Xna.Keys.Insert => Key.Insert,
        Xna.Keys.Delete => Key.Delete,
        Xna.Keys.Enter => Key.Enter,
        Xna.Keys.Escape => Key.Escape,
        Xna.Keys.Back => Key.Backspace,
        Xna.Keys.Tab => Key.Tab,
        Xna.Keys.Space => Key.Space,
        Xna.Keys.LeftShift => Key.LeftShift,
        Xna.Keys.RightShift => Key.RightShift,
        Xna.Keys.LeftControl => Key.LeftControl,
        Xna.Keys.RightControl => Key.RightControl,
        Xna.Keys.LeftAlt => Key.LeftAlt,
        Xna.Keys.RightAlt => Key.RightAlt,
        Xna.Keys.LeftWindows => Key.LeftSuper,
        Xna.Keys.RightWindows => Key.RightSuper,
        Xna.Keys.CapsLock => Key.CapsLock,
        Xna.Keys.OemTilde => Key.BackQuote,
        Xna.Keys.OemMinus => Key.Minus,
        Xna.Keys.OemPlus => Key.Equals,
        Xna.Keys.OemOpenBrackets => Key.LeftBracket,
        Xna.Keys.OemCloseBrackets => Key.RightBracket,
        Xna.Keys.OemPipe or Xna.Keys.OemBackslash => Key.Backslash,
        Xna.Keys.OemSemicolon => Key.Semicolon,
        Xna.Keys.OemQuotes => Key.Quote,
        Xna.Keys.OemComma => Key.Comma,
        Xna.Keys.OemPeriod => Key.Period,
        Xna.Keys.OemQuestion => Key.Slash,
        _ => Key.None,
    };
}
