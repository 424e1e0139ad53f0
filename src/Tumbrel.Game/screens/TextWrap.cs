using System.Text;
using Text = Tumbrel.Engine.Text;

namespace Tumbrel;

/// <summary>
/// Breaks a text into lines that fit a width, for labels that hold a sentence: Latin text breaks at spaces,
/// Chinese between any two characters, never before closing punctuation.
/// </summary>
public static class TextWrap
{
    private const string NoBreakBefore = "，。！？：；、）》」』,.!?:;)";

    /// <summary>
    /// Wraps <paramref name="text"/> for <paramref name="label"/>'s width and font size, by the renderer's measure,
    /// into lines of even length (a last line of one word or character reads badly).
    /// </summary>
    public static string Wrap(string text, Text label) =>
        Balanced(text, label.RectTransform.Size.X, s => Text.Measure(s, label.FontSize).X);

    /// <summary>
    /// The narrowest wrap of <paramref name="text"/> within <paramref name="width"/> that needs no more lines than
    /// the widest; when whole clauses fill as many lines, none shorter than half another, it breaks after them.
    /// </summary>
    public static string Balanced(string text, float width, Func<string, float> measure)
    {
        var best = Wrap(text, width, measure);
        var lines = best.Count(c => c == '\n');
        if (lines > 0 && EvenClauses(text, width, measure, lines + 1) is { } clauses)
        {
            return string.Join('\n', clauses);
        }
        float lo = width / 2, hi = width;
        for (var i = 0; i < 12; i++)
        {
            var mid = (lo + hi) / 2;
            var trial = Wrap(text, mid, measure);
            if (trial.Count(c => c == '\n') <= lines)
            {
                best = trial;
                hi = mid;
            }
            else
            {
                lo = mid;
            }
        }
        return best;
    }

    /// <summary>Wraps <paramref name="text"/> into lines no wider than <paramref name="width"/> by <paramref name="measure"/>.</summary>
    public static string Wrap(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var token in Tokens(paragraph))
            {
                var candidate = line.Length == 0 ? token.TrimStart() : line + token;
                if (line.Length > 0 && measure(candidate) > width)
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

    private const string ClauseEnd = "，。！？：；,.!?:;";

    // Whole clauses to each of <paramref name="count"/> lines, at the narrowest width that still needs no more,
    // or null when they cannot fill them with no line shorter than half another.
    private static List<string>? EvenClauses(string text, float width, Func<string, float> measure, int count)
    {
        if (ByClauses(text, width, measure) is not { } best || best.Count != count)
        {
            return null;
        }
        float lo = width / 2, hi = width;
        for (var i = 0; i < 12; i++)
        {
            var mid = (lo + hi) / 2;
            if (ByClauses(text, mid, measure) is { } trial && trial.Count == count)
            {
                best = trial;
                hi = mid;
            }
            else
            {
                lo = mid;
            }
        }
        return best.Min(measure) * 2 >= best.Max(measure) ? best : null;
    }

    // Whole clauses (up to a comma, colon or full stop) to a line; null when the text has a line break of its own
    // or a clause is wider than a line.
    private static List<string>? ByClauses(string text, float width, Func<string, float> measure)
    {
        if (text.Contains('\n'))
        {
            return null;
        }
        var clauses = new List<string>();
        var clause = new StringBuilder();
        foreach (var token in Tokens(text))
        {
            clause.Append(token);
            if (ClauseEnd.Contains(token[^1]))
            {
                clauses.Add(clause.ToString());
                clause.Clear();
            }
        }
        if (clause.Length > 0)
        {
            clauses.Add(clause.ToString());
        }
        var lines = new List<string>();
        var line = "";
        foreach (var c in clauses)
        {
            var candidate = line.Length == 0 ? c.TrimStart() : line + c;
            if (measure(candidate.TrimEnd()) <= width)
            {
                line = candidate;
                continue;
            }
            if (line.Length == 0 || measure(c.Trim()) > width)
            {
                return null;
            }
            lines.Add(line.TrimEnd());
            line = c.TrimStart();
        }
        lines.Add(line.TrimEnd());
        return lines;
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
