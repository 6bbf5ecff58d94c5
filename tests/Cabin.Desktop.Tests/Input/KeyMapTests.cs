/*
 * Checks KeyMap.From, which turns the window library's key codes into the engine's own. The theory
 * samples letters, digits, keypad and renamed keys, plus one without a counterpart, which gives
 * Key.None; the fact runs over the whole enum to catch two keys landing on the same engine key.
 */
using Norvale.Desktop.Input;
using Norvale.Engine.Input;
using Xna = Microsoft.Xna.Framework.Input;

namespace Norvale.Cabin.Desktop.Tests.Input;

public sealed class KeyMapTests
{
    [Theory]
    [InlineData(Xna.Keys.A, Key.A)]
    [InlineData(Xna.Keys.Z, Key.Z)]
    [InlineData(Xna.Keys.D0, Key.Digit0)]
    [InlineData(Xna.Keys.D9, Key.Digit9)]
    [InlineData(Xna.Keys.NumPad9, Key.Keypad9)]
    [InlineData(Xna.Keys.F12, Key.F12)]
    [InlineData(Xna.Keys.Back, Key.Backspace)]
    [InlineData(Xna.Keys.OemTilde, Key.BackQuote)]
    [InlineData(Xna.Keys.OemPlus, Key.Equals)]
    [InlineData(Xna.Keys.LeftWindows, Key.LeftSuper)]
    [InlineData(Xna.Keys.VolumeUp, Key.None)]
    public void WindowKeysMapToEngineKeys(Xna.Keys key, Key expected) => Assert.Equal(expected, KeyMap.From(key));

    [Fact]
    public void OnlyTheTwoBackslashKeysShareAnEngineKey()
    {
        // GetValues lists a value once per name, so Distinct keeps an alias from looking like a
        // second key. Key.None is left out because unmapped keys meet there.
        var shared = Enum.GetValues<Xna.Keys>().Distinct()
            .GroupBy(KeyMap.From)
            .Where(g => g.Key != Key.None && g.Count() > 1)
            .Select(g => g.Key);

        Assert.Equal([Key.Backslash], shared);
    }
}
