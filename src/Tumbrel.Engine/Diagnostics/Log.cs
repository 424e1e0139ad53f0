namespace Tumbrel.Engine;

/// <summary>
/// The debug log: plain text lines. Lines go to every listener of the current game (<see cref="GameContext"/>:
/// the headless host records its game's lines, the desktop host writes them to the console). A native library
/// may log from its own thread (the audio mixer does): such a line goes to the context its bridge names, and the
/// listener list is copied on change and read without a lock. A line longer than
/// <see cref="MaxLineLength"/> is cut there and says how much was left out: a damaged file quoted in a message
/// must not flood the console.
/// </summary>
public static class Log
{
    /// <summary>Characters of a line that reach the listeners; the rest is replaced by a count.</summary>
    public const int MaxLineLength = 500;

    /// <summary>Logs a line to the current game's listeners.</summary>
    public static void Write(string line) => Write(GameContext.Current, line);

    /// <summary>Logs a line to the listeners of <paramref name="context"/> (from a thread that has no current game).</summary>
    public static void Write(GameContext context, string line) => context.WriteLog(Cap(line));

    /// <summary><paramref name="line"/> cut to at most <paramref name="max"/> characters and a note of the cut, as lines are logged.</summary>
    public static string Cap(string line, int max = MaxLineLength)
    {
        if (line.Length <= max)
        {
            return line;
        }
        var keep = max;
        // Never split a surrogate pair: half a character would not encode.
        if (char.IsHighSurrogate(line[keep - 1]))
        {
            keep--;
        }
        return string.Concat(line.AsSpan(0, keep), $"… ({line.Length - keep} more characters)");
    }

    /// <summary>
    /// A message from a decoder or parser made fit for one log line: control characters (a damaged file's bytes
    /// echoed back, NULs included) become spaces, runs of them one space, and the text is cut at <paramref name="max"/>.
    /// </summary>
    public static string Printable(string text, int max = 120)
    {
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, max + 1));
        foreach (var c in text)
        {
            if (char.IsControl(c) || c == '\uFFFD')
            {
                if (sb.Length > 0 && sb[^1] != ' ')
                {
                    sb.Append(' ');
                }
                continue;
            }
            sb.Append(c);
            if (sb.Length > max)
            {
                break;
            }
        }
        var clean = sb.ToString().Trim();
        return clean.Length > max ? clean[..max] + "…" : clean;
    }

    /// <summary>Adds a listener to the current game's log; dispose the result to remove it.</summary>
    public static IDisposable Listen(Action<string> listener) => GameContext.Current.AddLogListener(listener);
}
