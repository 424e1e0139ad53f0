using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>One row of the key table: an action, its keys and gamepad buttons by name, and the help text that lists it.</summary>
public sealed class KeyRow
{
    /// <summary>The action (the engine's "up", "press", "back"…, or the game's "tool1", "pause", "mute"…).</summary>
    public string action = "";

    /// <summary>Names of <see cref="Key"/> values, keyboard keys and gamepad buttons alike.</summary>
    public List<string> keys = new();

    /// <summary>The language table's text that names the action on the help screen; rows sharing one are listed together; empty: not listed.</summary>
    public string help = "";
}

/// <summary>
/// The key and gamepad bindings of the scene data: one table the key router, the focus, the field's cursor and the
/// game's shortcuts all read, and which the help screen lists.
/// </summary>
public static class KeyTable
{
    /// <summary>The game's actions beyond the engine's.</summary>
    public const string Pause = "pause";
    public const string Mute = "mute";
    public const string Restart = "restart";

    private static readonly Key[] Directions = [Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight];

    /// <summary>Binds every row's keys into <paramref name="bindings"/>; a key name that is not a key is logged and left out.</summary>
    public static void Apply(KeyBindings bindings, IEnumerable<KeyRow> rows)
    {
        foreach (var row in rows)
        {
            var keys = new List<Key>();
            foreach (var name in row.keys)
            {
                if (Enum.TryParse<Key>(name, ignoreCase: false, out var key) && Enum.IsDefined(key) && key != Key.None)
                {
                    keys.Add(key);
                }
                else
                {
                    Log.Write($"key table: \"{name}\" of \"{row.action}\" is no key");
                }
            }
            bindings.Bind(row.action, keys);
        }
    }

    /// <summary>
    /// The help screen's lines: for each help text in table order, that text and "keys · gamepad buttons" with the
    /// keys of every row that shares it, as <paramref name="bindings"/> has them now.
    /// </summary>
    public static List<(string Action, string Keys)> HelpLines(IEnumerable<KeyRow> rows, KeyBindings bindings)
    {
        var lines = new List<(string Action, string Keys)>();
        foreach (var group in rows.Where(r => r.help.Length > 0).GroupBy(r => r.help))
        {
            var keys = group.SelectMany(r => bindings.KeysOf(r.action)).Distinct().ToList();
            var keyboard = string.Join(" ", keys.Where(k => !KeyBindings.IsPad(k)).Select(NameOf));
            var padKeys = keys.Where(KeyBindings.IsPad).ToList();
            var pad = string.Join(" ", padKeys.Select(NameOf));
            if (Directions.All(padKeys.Contains))
            {
                // The four d-pad directions (the stick leans the same way) read as one.
                pad = string.Join(" ", new[] { ScreenKit.T("key_pad_directions") }.Concat(padKeys.Except(Directions).Select(NameOf)));
            }
            var shown = string.Join("  ·  ", new[] { keyboard, pad }.Where(s => s.Length > 0));
            lines.Add((ScreenKit.T(group.Key), shown));
        }
        return lines;
    }

    /// <summary>A key as the player knows it: the language table's "key_" text when it has one.</summary>
    public static string NameOf(Key key) => LanaguageConfigure.FindText("key_" + key) ?? key switch
    {
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.Escape => "Esc",
        Key.BackTab => "Shift+Tab",
        Key.PadA => "A",
        Key.PadB => "B",
        Key.PadX => "X",
        Key.PadY => "Y",
        Key.PadLeftShoulder => "LB",
        Key.PadRightShoulder => "RB",
        Key.PadStart => "Start",
        Key.PadSelect => "Select",
        _ => key.ToString(),
    };
}
