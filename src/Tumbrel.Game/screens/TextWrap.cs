using System.Text;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// Breaks a text into lines that fit a width, for labels that hold a sentence: Latin text breaks at spaces,
/// Chinese between any two characters, never before closing punctuation.
/// </summary>
public static class TextWrap
{
    private const string NoBreakBefore = "，。！？：；、）》」』,.!?:;)";

    public static string Wrap(string text, float fontSize, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var token in Tokens(paragraph))
            {
                var candidate = line.Length == 0 ? token.TrimStart() : line + token;
                if (line.Length > 0 && Text.Measure(candidate, fontSize).X > width)
                {
                    lines.Add(line.ToString().TrimEnd());
                    line.Clear().Append(token.TrimStart());
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }
            lines.Add(line.ToString().TrimEnd());
        }
        return string.Join('\n', lines);
    }

    // A token is a word with the space before it, or one Chinese character with the punctuation after it.
    private static IEnumerable<string> Tokens(string text)
    {
        var token = new StringBuilder();
        foreach (var ch in text)
        {
            var wide = IsWide(ch);
            var breakHere = token.Length > 0 && NoBreakBefore.IndexOf(ch) < 0 &&
                (ch == ' ' || wide || IsWide(token[^1]));
            if (breakHere)
            {
                yield return token.ToString();
                token.Clear();
            }
            token.Append(ch);
        }
        if (token.Length > 0)
        {
            yield return token.ToString();
        }
    }

    private static bool IsWide(char ch) => ch >= '\u2E80' && NoBreakBefore.IndexOf(ch) < 0;
}
