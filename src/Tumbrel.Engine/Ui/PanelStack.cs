namespace Tumbrel.Engine;

/// <summary>
/// The world's open panels (<see cref="World.Panels"/>): the modal ones in the order they were shown, the last
/// on top within each <see cref="Panel.Layer"/>, the higher layers above, and the count of shown panels that stop the game clock. Panels keep it up to date themselves; the
/// key router sends back to <see cref="Back"/> and the pointer asks <see cref="Blocks"/>.
/// </summary>
public sealed class PanelStack
{
    private readonly World _world;
    private readonly List<Panel> _modal = new();
    private readonly List<Panel> _clockStoppers = new();

    internal PanelStack(World world) => _world = world;

    /// <summary>Open modal panels, bottom first.</summary>
    public IReadOnlyList<Panel> Open => _modal;

    /// <summary>The modal panel that gets back and the pointer, or null.</summary>
    public Panel? Top => _modal.Count > 0 ? _modal[^1] : null;

    /// <summary>
    /// Back (Esc, the back key): the top modal panel's back behaviour. True when a modal panel was open and took
    /// the key, false when none is open (the key goes on to the game).
    /// </summary>
    public bool Back()
    {
        if (Top is not { } top)
        {
            return false;
        }
        top.Back();
        return true;
    }

    /// <summary>
    /// True when the pointer must not reach <paramref name="go"/>: it lies inside a panel that is closing, or a
    /// modal panel is open and <paramref name="go"/> is not inside the top one.
    /// </summary>
    public bool Blocks(GameObject? go)
    {
        if (go is null)
        {
            return false;
        }
        var top = Top;
        var insideTop = false;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var panel = t.GameObject.GetComponent<Panel>();
            if (panel is null)
            {
                continue;
            }
            if (panel.IsClosing)
            {
                return true;
            }
            if (panel == top)
            {
                insideTop = true;
            }
        }
        return top is not null && !insideTop;
    }

    internal void Opened(Panel panel)
    {
        if (panel.Modal)
        {
            _modal.Remove(panel);
            var at = _modal.FindIndex(p => p.Layer > panel.Layer);
            _modal.Insert(at < 0 ? _modal.Count : at, panel);
        }
        if (panel.StopsGameClock)
        {
            if (!_clockStoppers.Contains(panel))
            {
                _clockStoppers.Add(panel);
            }
            _world.Clock.TimeScale = 0f;
        }
    }

    internal void Closed(Panel panel)
    {
        _modal.Remove(panel);
        // Only the last clock-stopping panel restarts the game: a pause opened over a result screen must not
        // let the game run under the result when it closes.
        if (_clockStoppers.Remove(panel) && _clockStoppers.Count == 0)
        {
            _world.Clock.TimeScale = 1f;
        }
    }
}
