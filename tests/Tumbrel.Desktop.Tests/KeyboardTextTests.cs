/*
 * Checks the table that turns raylib's window keys into the engine's keys, by calling
 * KeyboardText.Map directly, so no window is needed.
 */
using Raylib_cs;
using Tumbrel.Engine;
using Tumbrel.Engine.Raylib;

namespace Tumbrel.Desktop.Tests;

public class KeyboardTextTests
{
    /// <summary>
    /// Different window keys may give one game key: the number pad's 3 counts as D3 and its Enter
    /// as Enter. Keys the game has no use for give Key.None.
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

    /// <summary>
    /// Shift changes Tab alone among these; One stays D1 and does not become the character typed.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Tab, false, Key.Tab)]
    [InlineData(KeyboardKey.Tab, true, Key.BackTab)]
    [InlineData(KeyboardKey.Up, true, Key.Up)]
    [InlineData(KeyboardKey.One, true, Key.D1)]
    public void ShiftTurnsTabBackwardsAndLeavesTheOtherKeys(KeyboardKey window, bool shift, Key game)
    {
        Assert.Equal(game, KeyboardText.Map(window, shift));
    }
}
