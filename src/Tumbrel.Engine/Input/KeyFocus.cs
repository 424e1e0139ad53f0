using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>
/// The keyboard's and gamepad's focus on the screen's buttons (<see cref="World.Focus"/>): which button Enter
/// presses, moved by the arrows (to the nearest button that way), Tab and Shift+Tab (in reading order).
/// <para>Only a button a player could click can have it: interactable, shown, not behind the top modal panel and
/// the topmost control under its own centre (or in a scroll list, scrolled out of its view: the list scrolls to it). Each time a modal panel comes on top the focus starts on that panel's
/// <see cref="Panel.FocusFirst"/> (the first of them that can have it, else the first button in reading order);
/// when it closes, the focus goes back to where it was below. With no modal panel open the shown base screens'
/// <see cref="Panel.FocusFirst"/> are the start.</para>
/// <para>The focus is drawn only once a key or button has been used (<see cref="Visible"/>; a modal panel that comes on
/// top while the keys are in use shows it at once), and a press of the pointer hides it again without moving it:
/// the mouse never loses it, a key never clicks where the mouse is. The first arrow or Tab while it is hidden shows
/// it where it is; Enter presses it, shown or not.</para>
/// </summary>
public sealed class KeyFocus
{
    private readonly World _world;
    private readonly Dictionary<Panel, Button> _remembered = new();
    private readonly List<Panel> _open = new();
    private Button? _current;
    private Button? _base;
    private Panel? _scope;
    private bool _scopeKnown;

    internal KeyFocus(World world) => _world = world;

    /// <summary>True once a key or gamepad button has been used since the last pointer press: the focus is drawn.</summary>
    public bool Visible { get; private set; }

    /// <summary>The focused button, or null when no button can have it. Finds the start of a new screen when asked.</summary>
    public Button? Current
    {
        get
        {
            Refresh();
            if (_current is null || !CanFocus(_current))
            {
                _current = Start();
            }
            return _current;
        }
    }

    /// <summary>True when <paramref name="button"/> has the focus and the focus is drawn (cheap: asked by every button each frame).</summary>
    public bool Shows(Button button) => Visible && ReferenceEquals(_current, button);

    /// <summary>Shows the focus (a key was used).</summary>
    public void Reveal() => Visible = true;

    /// <summary>Hides the focus without moving it (the pointer was used).</summary>
    public void Conceal() => Visible = false;

    /// <summary>Puts the focus on <paramref name="button"/> when it can have it; false otherwise.</summary>
    public bool Set(Button button)
    {
        Refresh();
        if (!CanFocus(button))
        {
            return false;
        }
        Take(button);
        return true;
    }

    /// <summary>
    /// Moves the focus to the nearest button in <paramref name="direction"/> (on the screen, favouring the one in
    /// line); true when there was one, or when the hidden focus was only shown.
    /// </summary>
    public bool Move(FocusDirection direction)
    {
        if (RevealOnly() is { } shown)
        {
            return shown;
        }
        var from = Centre(_current!);
        var way = direction switch
        {
            FocusDirection.Up => Vector2.UnitY,
            FocusDirection.Down => -Vector2.UnitY,
            FocusDirection.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in Candidates())
        {
            if (ReferenceEquals(b, _current))
            {
                continue;
            }
            var v = Centre(b) - from;
            var along = Vector2.Dot(v, way);
            if (along < 1f)
            {
                continue;
            }
            // Sideways distance counts double: the button straight below beats a nearer one off to the side.
            var across = MathF.Abs(v.X * way.Y - v.Y * way.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best is null)
        {
            return false;
        }
        Take(best);
        return true;
    }

    /// <summary>Moves the focus <paramref name="steps"/> buttons on in reading order (rows top down, each left to right), wrapping round.</summary>
    public bool Step(int steps)
    {
        if (RevealOnly() is { } shown)
        {
            return shown;
        }
        var order = Candidates();
        ReadingSort(order);
        var at = order.IndexOf(_current!);
        var n = order.Count;
        Take(order[(((at + steps) % n) + n) % n]);
        return true;
    }

    /// <summary>Clicks the focused button (shown or not); false when no button can have the focus.</summary>
    public bool Press()
    {
        if (Current is not { } button)
        {
            return false;
        }
        button.Press();
        return true;
    }

    /// <summary>Once a frame: notices a new top panel; a shown focus finds its start there, or lets go of a button that can no longer have it.</summary>
    internal void Update()
    {
        Refresh();
        if (Visible && (_current is null || !CanFocus(_current)))
        {
            _current = Start();
        }
    }

    /// <summary>Null when the focus was shown already and the key may move it; otherwise whether there is a focus to show.</summary>
    private bool? RevealOnly()
    {
        var wasVisible = Visible;
        Visible = true;
        if (Current is null)
        {
            return false;
        }
        return wasVisible ? null : true;
    }

    private void Refresh()
    {
        var top = _world.Panels.Top;
        if (_scopeKnown && ReferenceEquals(top, _scope))
        {
            return;
        }
        // Remember where the focus was on the screen being covered or closed.
        if (_scopeKnown && _current is not null)
        {
            if (_scope is null)
            {
                _base = _current;
            }
            else if (_scope.IsAlive())
            {
                _remembered[_scope] = _current;
            }
        }
        var returning = top is not null && _open.Contains(top);
        _open.Clear();
        _open.AddRange(_world.Panels.Open);
        foreach (var closed in _remembered.Keys.Where(p => !_open.Contains(p)).ToList())
        {
            _remembered.Remove(closed);
        }
        _scope = top;
        _scopeKnown = true;
        if (top is not null && _world.Keys.LastWasKey)
        {
            // A panel that opens while the keys are in use (Esc's pause, a result after a game by keys) shows where the focus is at once.
            Visible = true;
        }
        _current = top is null ? _base : returning && _remembered.TryGetValue(top, out var back) ? back : null;
    }

    /// <summary>Where the focus starts on the current screen.</summary>
    private Button? Start()
    {
        IEnumerable<Panel> firsts = _scope is { } top
            ? [top]
            : _world.FindAll<Panel>().Where(p => !p.Modal && p.IsShown);
        foreach (var panel in firsts)
        {
            foreach (var b in panel.FocusFirst)
            {
                if (b.IsAlive() && CanFocus(b))
                {
                    return b;
                }
            }
        }
        var all = Candidates();
        ReadingSort(all);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Every button that can have the focus now (asked only when a key moves it).</summary>
    private List<Button> Candidates()
    {
        var all = _world.FindAll<Button>();
        all.RemoveAll(b => !CanFocus(b));
        return all;
    }

    /// <summary>The focus goes to <paramref name="button"/>; a list scrolls to show it.</summary>
    private void Take(Button button)
    {
        _current = button;
        if (ScrolledOut(button) is { } view && button.GetComponent<RectTransform>() is { } rect)
        {
            view.Reveal(rect);
        }
    }

    /// <summary>
    /// What a player could click: interactable, shown, not behind a modal panel, the topmost control under its
    /// centre; or a button of a scroll list scrolled out of its view, which the list scrolls to when it gets the focus.
    /// </summary>
    private bool CanFocus(Button b)
    {
        if (!b.IsAlive() || !b.IsInteractable() || _world.Panels.Blocks(b.GameObject))
        {
            return false;
        }
        if (ScrolledOut(b) is not null)
        {
            return true;
        }
        if (!OnScreen(b))
        {
            return false;
        }
        var hit = _world.Pointer.RaycastUi(Centre(b));
        return ReferenceEquals(PointerRouter.FindHandler<IPointerClickHandler>(hit?.GameObject), b);
    }

    /// <summary>The scroll list whose view <paramref name="b"/>'s centre lies outside of, or null.</summary>
    private static ScrollView? ScrolledOut(Button b)
    {
        if (b.Transform.Parent is not { } parent || PointerRouter.FindHandler<ScrollView>(parent.GameObject) is not { } view
            || Canvas.RootOf(view.GameObject) is not { } canvas || view.GetComponent<RectTransform>() is null)
        {
            return null;
        }
        var viewport = view.ViewportScreenRect(view.Transform.WorldMatrix * canvas.WorldToScreenMatrix);
        var c = Centre(b);
        return c.X >= viewport.X && c.X <= viewport.X + viewport.Width && c.Y >= viewport.Y && c.Y <= viewport.Y + viewport.Height ? null : view;
    }

    private bool OnScreen(Button b)
    {
        var c = Centre(b);
        var size = _world.Screen.Size;
        return !float.IsNaN(c.X) && c.X >= 0 && c.Y >= 0 && (size == Vector2.Zero || (c.X <= size.X && c.Y <= size.Y));
    }

    private static Vector2 Centre(Button b)
    {
        if (Canvas.RootOf(b.GameObject) is not { } canvas || b.GetComponent<RectTransform>() is not { } rect)
        {
            return new Vector2(float.NaN);
        }
        canvas.Layout();
        return Vector2.Transform(rect.Rect.Center, b.Transform.WorldMatrix * canvas.WorldToScreenMatrix);
    }

    /// <summary>Sorts into reading order: rows from the top (a button whose centre is within a third of its height of the row's first shares that row), each left to right.</summary>
    private static void ReadingSort(List<Button> buttons)
    {
        var placed = buttons.Select(b => (Button: b, At: Centre(b), Height: Height(b))).OrderByDescending(p => p.At.Y).ToList();
        buttons.Clear();
        var row = new List<(Button Button, Vector2 At, float Height)>();
        foreach (var p in placed)
        {
            if (row.Count > 0 && row[0].At.Y - p.At.Y > 0.33f * MathF.Max(1f, MathF.Min(row[0].Height, p.Height)))
            {
                buttons.AddRange(row.OrderBy(r => r.At.X).Select(r => r.Button));
                row.Clear();
            }
            row.Add(p);
        }
        buttons.AddRange(row.OrderBy(r => r.At.X).Select(r => r.Button));
    }

    private static float Height(Button b)
    {
        if (Canvas.RootOf(b.GameObject) is not { } canvas || b.GetComponent<RectTransform>() is not { } rect)
        {
            return 0f;
        }
        var m = b.Transform.WorldMatrix * canvas.WorldToScreenMatrix;
        var r = rect.Rect;
        return MathF.Abs(Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m).Y - Vector2.Transform(new Vector2(r.X, r.Y), m).Y);
    }
}
