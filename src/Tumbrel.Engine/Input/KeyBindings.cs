namespace Tumbrel.Engine;

/// <summary>
/// Which keys and gamepad buttons do what: one table of actions, each with its keys, that the key router, the
/// focus and the game all read, so a binding changed in the table changes everywhere (and the help can show it).
/// The engine's own actions move and press the focus and go back; a game adds its own by name.
/// </summary>
public sealed class KeyBindings
{
    public const string Up = "up";
    public const string Down = "down";
    public const string Left = "left";
    public const string Right = "right";

    /// <summary>The focus to the next control in reading order.</summary>
    public const string Next = "next";

    /// <summary>The focus to the control before.</summary>
    public const string Previous = "previous";

    /// <summary>Presses the focused control.</summary>
    public const string Press = "press";

    /// <summary>Closes the top panel, as Esc always did.</summary>
    public const string Back = "back";

    private readonly Dictionary<string, Key[]> _keys = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    /// <summary>The engine's bindings: arrows and the d-pad move, Tab and Shift+Tab step, Enter, Space and A press, Esc, the back key and B go back.</summary>
    public KeyBindings()
    {
        Bind(Up, [Key.Up, Key.PadUp]);
        Bind(Down, [Key.Down, Key.PadDown]);
        Bind(Left, [Key.Left, Key.PadLeft]);
        Bind(Right, [Key.Right, Key.PadRight]);
        Bind(Next, [Key.Tab]);
        Bind(Previous, [Key.BackTab]);
        Bind(Press, [Key.Enter, Key.Space, Key.PadA]);
        Bind(Back, [Key.Escape, Key.Back, Key.PadB]);
    }

    /// <summary>Every action bound, in the order first bound.</summary>
    public IReadOnlyList<string> Actions => _order;

    /// <summary>Gives <paramref name="action"/> exactly these keys (replacing what it had).</summary>
    public void Bind(string action, IEnumerable<Key> keys)
    {
        if (!_keys.ContainsKey(action))
        {
            _order.Add(action);
        }
        _keys[action] = [.. keys.Where(k => k != Key.None).Distinct()];
    }

    /// <summary>The keys of <paramref name="action"/>; empty when it has none.</summary>
    public IReadOnlyList<Key> KeysOf(string action) => _keys.TryGetValue(action, out var keys) ? keys : [];

    /// <summary>True when <paramref name="key"/> is one of <paramref name="action"/>'s keys.</summary>
    public bool Is(Key key, string action) => key != Key.None && _keys.TryGetValue(action, out var keys) && Array.IndexOf(keys, key) >= 0;

    /// <summary>The direction an arrow-like key moves in, or null for any other key.</summary>
    public FocusDirection? DirectionOf(Key key) =>
        Is(key, Up) ? FocusDirection.Up
        : Is(key, Down) ? FocusDirection.Down
        : Is(key, Left) ? FocusDirection.Left
        : Is(key, Right) ? FocusDirection.Right
        : null;

    /// <summary>A key from a gamepad (its buttons and its stick), not a keyboard.</summary>
    public static bool IsPad(Key key) => key is >= Key.PadUp and <= Key.PadSelect;
}

/// <summary>A direction the focus or a cursor moves in on the screen.</summary>
public enum FocusDirection
{
    Up,
    Down,
    Left,
    Right,
}
