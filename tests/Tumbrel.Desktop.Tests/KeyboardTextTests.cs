/*
 * Checks how KeyboardText.Map turns raylib's window keys into the engine's own keys.
 */
using Raylib_cs;
using Tumbrel.Engine;
using Tumbrel.Engine.Raylib;

namespace Tumbrel.Desktop.Tests;

public class KeyboardTextTests
{
    /// <summary>
    /// Keypad keys share the game key of their main counterparts: Kp3 gives D3, as Seven gives D7.
    /// Keys the game does not use give Key.None.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.M, Key.M)]
    [InlineData(KeyboardKey.R, Key.R)]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Seven, Key.D7)]
    [InlineData(KeyboardKey.Kp3, Key.D3)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Back, Key.Back)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Backspace, Key.Backspace)]
    [InlineData(KeyboardKey.Home, Key.Home)]
    [InlineData(KeyboardKey.F11, Key.None)]
    [InlineData(KeyboardKey.LeftShift, Key.None)]
    public void WindowKeysMapOntoTheKeysTheGameHears(KeyboardKey window, Key game)
    {
        Assert.Equal(game, KeyboardText.Map(window));
    }
}
