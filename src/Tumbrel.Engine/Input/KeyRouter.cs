namespace Tumbrel.Engine;

/// <summary>The keys the game can hear; the host maps its keyboard onto them.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space,
    Enter,
    Tab,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,

    /// <summary>Esc on a keyboard.</summary>
    Escape,

    /// <summary>A device's back key (a phone's, a mouse's back button); the same as <see cref="Escape"/> for panels.</summary>
    Back,
}

/// <summary>
/// A component that hears keys while it is active and enabled. One inside a panel hears them only while that
/// panel is the top modal panel or no modal panel is open; one outside every panel (the game's own shortcuts)
/// always does.
/// </summary>
public interface IKeyHandler
{
    /// <summary>Handles a key press; true stops the key here.</summary>
    bool OnKey(Key key);
}

/// <summary>
/// Keys and typed text, delivered like the pointer: the host queues them (<see cref="Press"/>, <see cref="Type"/>)
/// and <see cref="World.Tick"/> hands them out in order, after the pointer events, at the start of the frame.
/// <para>A key goes to the first of: the focused <see cref="InputField"/>, which takes every key while it edits
/// (Backspace, Delete, arrows, Home, End edit; Enter submits; Esc ends the edit); back (Esc or the back key) to
/// the panel stack when a modal panel is open (<see cref="PanelStack.Back"/>); every active <see cref="IKeyHandler"/>
/// in scene order (roots in creation order, each depth first) that may hear it (see <see cref="IKeyHandler"/>),
/// until one returns true.
/// Typed text goes only to the focused input field and is dropped otherwise.</para>
/// An exception in a handler goes to <see cref="World.OnError"/> like any hook's; the next handler, key and frame go on.
/// </summary>
public sealed class KeyRouter
{
    private readonly World _world;
    private readonly List<(Key Key, string? Text)> _queue = new();
    private readonly List<IKeyHandler> _handlers = new();

    internal KeyRouter(World world) => _world = world;

    /// <summary>Queues a key press for the next frame.</summary>
    public void Press(Key key)
    {
        if (key != Key.None)
        {
            _queue.Add((key, null));
        }
    }

    /// <summary>Queues typed or pasted text for the next frame.</summary>
    public void Type(string text)
    {
        if (!string.IsNullOrEmpty(text))
        {
            _queue.Add((Key.None, text));
        }
    }

    internal void DispatchQueued()
    {
        if (_queue.Count == 0)
        {
            return;
        }
        // Handlers may queue keys themselves; those wait for the next frame.
        var batch = _queue.ToArray();
        _queue.Clear();
        foreach (var (key, text) in batch)
        {
            if (text is not null)
            {
                _world.InputTap?.Text(text);
                _world.Guard(() => _world.Pointer.FocusedInput?.InsertText(text));
            }
            else
            {
                _world.InputTap?.Key(key);
                DispatchKey(key);
            }
        }
    }

    private void DispatchKey(Key key)
    {
        if (_world.Pointer.FocusedInput is { } field)
        {
            _world.Guard(() => field.OnKey(key));
            return;
        }
        if (key is Key.Escape or Key.Back && _world.Panels.Top is not null)
        {
            _world.Guard(() => _world.Panels.Back());
            return;
        }
        _handlers.Clear();
        foreach (var root in _world.Roots)
        {
            Collect(root.Transform);
        }
        foreach (var handler in _handlers)
        {
            var handled = false;
            _world.Guard(() => handled = handler.OnKey(key));
            if (handled)
            {
                break;
            }
        }
        _handlers.Clear();
    }

    private void Collect(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf)
        {
            return;
        }
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IKeyHandler handler && components[i].IsActiveAndEnabled && !InCoveredPanel(go))
            {
                _handlers.Add(handler);
            }
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i));
        }
    }

    private bool InCoveredPanel(GameObject go)
    {
        var panel = go.GetComponentInParent<Panel>();
        if (panel is null)
        {
            return false;
        }
        var top = _world.Panels.Top;
        return panel.IsClosing || (top is not null && panel != top);
    }
}
