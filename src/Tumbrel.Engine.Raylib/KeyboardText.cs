using System.Text;
using Raylib_cs;

namespace Tumbrel.Engine.Raylib;

/// <summary>
/// The keyboard of this frame: every key pressed (Backspace, Delete and the four arrows also as they repeat while
/// held), typed characters and clipboard paste (Ctrl+V, Shift+Insert). The host queues them into the world's
/// <see cref="KeyRouter"/>, keeping only its own window keys.
/// </summary>
public static class KeyboardText
{
    private static readonly KeyboardKey[] Repeating =
        [KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down];

    /// <summary>Fills <paramref name="pressed"/> with this frame's key presses, in order, and returns the typed text ("" for none).</summary>
    public static string Read(List<KeyboardKey> pressed)
    {
        pressed.Clear();
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            pressed.Add((KeyboardKey)k);
        }
        foreach (var key in Repeating)
        {
            if (RL.IsKeyPressedRepeat(key) && !pressed.Contains(key))
            {
                pressed.Add(key);
            }
        }
        // Made only when something was typed: most frames have no typing at all.
        StringBuilder? typed = null;
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (Rune.IsValid(c))
            {
                (typed ??= new StringBuilder()).Append(new Rune(c).ToString());
            }
        }
        var control = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl)
            || RL.IsKeyDown(KeyboardKey.LeftSuper) || RL.IsKeyDown(KeyboardKey.RightSuper);
        var shift = ShiftDown();
        if ((control && pressed.Contains(KeyboardKey.V)) || (shift && pressed.Contains(KeyboardKey.Insert)))
        {
            (typed ??= new StringBuilder()).Append(SingleLine(RL.GetClipboardText_() ?? ""));
        }
        return typed?.ToString() ?? "";
    }

    /// <summary>The game's name for a keyboard key pressed with Shift held or not: Shift+Tab goes back.</summary>
    public static Key Map(KeyboardKey key, bool shift) => shift && key == KeyboardKey.Tab ? Key.BackTab : Map(key);

    /// <summary>True while either Shift key is down.</summary>
    public static bool ShiftDown() => RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);

    /// <summary>The game's name for a keyboard key; <see cref="Key.None"/> for keys the game does not hear.</summary>
    public static Key Map(KeyboardKey key) => key switch
    {
        >= KeyboardKey.A and <= KeyboardKey.Z => Key.A + (key - KeyboardKey.A),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Key.D0 + (key - KeyboardKey.Zero),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => Key.D0 + (key - KeyboardKey.Kp0),
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Back => Key.Back,
        _ => Key.None,
    };

    /// <summary>Input fields are one line: pasted line breaks and tabs become spaces, other control characters go.</summary>
    public static string SingleLine(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value is '\n' or '\r' or '\t')
            {
                if (sb.Length > 0 && sb[^1] != ' ')
                {
                    sb.Append(' ');
                }
            }
            else if (!Rune.IsControl(rune))
            {
                sb.Append(rune.ToString());
            }
        }
        return sb.ToString().Trim();
    }
}
