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

    /// <summary>Tab with Shift held: the focus goes backwards.</summary>
    BackTab,

    // A gamepad's buttons, its left stick read as the d-pad. New values go at the end: recorded inputs keep their numbers.
    PadUp,
    PadDown,
    PadLeft,
    PadRight,

    /// <summary>The bottom face button (A on an Xbox pad, cross on a PlayStation one).</summary>
    PadA,

    /// <summary>The right face button (B, circle).</summary>
    PadB,

    /// <summary>The left face button (X, square).</summary>
    PadX,

    /// <summary>The top face button (Y, triangle).</summary>
    PadY,
    PadLeftShoulder,
    PadRightShoulder,
    PadStart,
    PadSelect,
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
/// (Backspace, Delete, arrows, Home, End edit; Enter submits; Esc ends the edit; a gamepad's press and back are
/// Enter and Esc there); back (<see cref="KeyBindings.Back"/>: Esc, the back key, B) to the panel stack when a
/// modal panel is open (<see cref="PanelStack.Back"/>); while a modal panel is open, the keys' focus
/// (<see cref="World.Focus"/>: arrows, Tab, Shift+Tab, the d-pad move it, Enter, Space, A press it); every active
/// <see cref="IKeyHandler"/> in scene order (roots in creation order, each depth first) that may hear it (see
/// <see cref="IKeyHandler"/>), until one returns true; with no modal panel open, the focus last.
/// Typed text goes to the focused input field; with none, to the top modal panel's first input field, which starts
/// editing; it is dropped otherwise.</para>
/// An exception in a handler goes to <see cref="World.OnError"/> like any hook's; the next handler, key and frame go on.
/// </summary>
public sealed class KeyRouter
{
    private readonly World _world;
    private readonly List<(Key Key, string? Text)> _queue = new();
    private readonly List<IKeyHandler> _handlers = new();

    internal KeyRouter(World world) => _world = world;

    /// <summary>True when the last input was a key or a gamepad button, false once the pointer is pressed (and before any key).</summary>
    public bool LastWasKey { get; internal set; }

    /// <summary>What each key does for the focus and for back; a game may rebind them from its own table.</summary>
    public KeyBindings Bindings { get; set; } = new();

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
                _world.Guard(() => (_world.Pointer.FocusedInput ?? InputOfTopPanel())?.InsertText(text));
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
        LastWasKey = true;
        if (_world.Pointer.FocusedInput is { } field)
        {
            // A gamepad edits as the keyboard's Enter and Esc do.
            var edit = KeyBindings.IsPad(key) && Bindings.Is(key, KeyBindings.Press) ? Key.Enter
                : KeyBindings.IsPad(key) && Bindings.Is(key, KeyBindings.Back) ? Key.Escape
                : key;
            _world.Guard(() => field.OnKey(edit));
            return;
        }
        if (Bindings.Is(key, KeyBindings.Back) && _world.Panels.Top is not null)
        {
            _world.Guard(() => _world.Panels.Back());
            return;
        }
        // A modal panel's buttons come first; without one the game's own keys do (the field's cursor, shortcuts)
        // and the focus takes what they leave.
        var modal = _world.Panels.Top is not null;
        if (modal && MoveFocus(key))
        {
            return;
        }
        _handlers.Clear();
        foreach (var root in _world.Roots)
        {
            Collect(root.Transform);
        }
        var taken = false;
        foreach (var handler in _handlers)
        {
            _world.Guard(() => taken = handler.OnKey(key));
            if (taken)
            {
                break;
            }
        }
        _handlers.Clear();
        if (!taken && !modal)
        {
            MoveFocus(key);
        }
    }

    /// <summary>
    /// The top modal panel's first input field that can be edited, which takes the edit: typing again after Enter or
    /// Esc ended one goes on in the panel's field, as no key can click it. Null without one.
    /// </summary>
    private InputField? InputOfTopPanel()
    {
        if (_world.Panels.Top is not { IsShown: true } top)
        {
            return null;
        }
        foreach (var field in top.GameObject.GetComponentsInChildren<InputField>(false))
        {
            if (field.Interactable && field.IsActiveAndEnabled && CanvasGroup.AllowsInteraction(field.GameObject))
            {
                field.Focus();
                return field;
            }
        }
        return null;
    }

    /// <summary>The focus's keys: a direction moves it, next and previous step it, press clicks it. False for other keys, and when no button can have the focus.</summary>
    private bool MoveFocus(Key key)
    {
        var focus = _world.Focus;
        var done = false;
        if (Bindings.DirectionOf(key) is { } direction)
        {
            _world.Guard(() => done = focus.Move(direction) || focus.Current is not null);
        }
        else if (Bindings.Is(key, KeyBindings.Next) || Bindings.Is(key, KeyBindings.Previous))
        {
            _world.Guard(() => done = focus.Step(Bindings.Is(key, KeyBindings.Next) ? 1 : -1));
        }
        else if (Bindings.Is(key, KeyBindings.Press))
        {
            _world.Guard(() => done = focus.Press());
        }
        return done;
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
