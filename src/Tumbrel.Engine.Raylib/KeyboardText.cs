using System.Text;
using Raylib_cs;

namespace Tumbrel.Engine.Raylib;

/// <summary>Typing of this frame for the focused text field.</summary>
public readonly record struct TextFrame(string Typed, int Backspaces, bool Enter)
{
    public bool IsEmpty => Typed.Length == 0 && Backspaces == 0 && !Enter;
}

/// <summary>Collects typed characters, Backspace (with key repeat), Enter and clipboard paste.</summary>
public static class KeyboardText
{
    public static TextFrame Read()
    {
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
        var shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        if ((control && RL.IsKeyPressed(KeyboardKey.V)) || (shift && RL.IsKeyPressed(KeyboardKey.Insert)))
        {
            (typed ??= new StringBuilder()).Append(SingleLine(RL.GetClipboardText_() ?? ""));
        }
        var backspaces = RL.IsKeyPressed(KeyboardKey.Backspace) || RL.IsKeyPressedRepeat(KeyboardKey.Backspace) ? 1 : 0;
        var enter = RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter);
        return new TextFrame(typed?.ToString() ?? "", backspaces, enter);
    }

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
