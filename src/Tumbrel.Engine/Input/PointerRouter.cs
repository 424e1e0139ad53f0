using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>
/// Routes the single pointer (the mouse; multi-touch is off) to scene objects. The host calls
/// <see cref="Press"/>, <see cref="Move"/>, <see cref="Release"/> and <see cref="Wheel(float, Vector2)"/> with screen pixels
/// of the game surface (origin bottom left, y up); the events are queued and dispatched in order at the
/// start of the next <see cref="World.Tick"/>, so game code sees them at a fixed point of the frame.
/// <para>Target of a press: first the screen controls (canvases by sort order, topmost first; in a canvas the
/// last-drawn active graphic with <see cref="Graphic.RaycastTarget"/> under the point, skipping what canvas
/// groups stop and what scroll views clip), then world objects with a <see cref="BoxHitShape"/> under the
/// point through <see cref="Camera.Main"/> (the topmost by draw order). For each handler interface the handler
/// is the first active component implementing it on the target or its parents. The press, every drag and the
/// release go to the handlers found at press time; a click is sent when the release is over the same click
/// handler and the press has not turned into a drag (see <see cref="DragThreshold"/>).</para>
/// <para>While a modal panel is open only its controls can be hit: graphics outside the top modal panel (or
/// inside a closing one) are passed over and world objects get nothing (<see cref="PanelStack.Blocks"/>).</para>
/// </summary>
public sealed class PointerRouter
{
    private readonly World _world;
    private readonly List<Queued> _queue = new();
    private readonly List<CanvasItem> _canvases = new();
    private IPointerDownHandler? _down;
    private IPointerDragHandler? _drag;
    private IPointerUpHandler? _up;
    private IPointerClickHandler? _click;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private bool _dragging;
    private bool _hasPosition;
    private long _hoverFrame = -1;
    private Vector2 _hoverPosition;
    private IPointerClickHandler? _hover;

    internal PointerRouter(World world) => _world = world;

    private enum Kind
    {
        Press = PointerEventKind.Press,
        Move = PointerEventKind.Move,
        Release = PointerEventKind.Release,
        Wheel = PointerEventKind.Wheel,
        WheelAt = PointerEventKind.WheelAt,
    }

    /// <summary>Pointer position after the events dispatched so far, screen pixels.</summary>
    public Vector2 ScreenPosition { get; private set; }

    /// <summary>The pointer on the world plane through the main camera (zero without a camera).</summary>
    public Vector3 WorldPosition => ToWorld(ScreenPosition);

    public bool IsDown { get; private set; }

    /// <summary>True when the pointer is over a raycast-target screen control.</summary>
    public bool IsOverUi => _hasPosition && RaycastUi(ScreenPosition) is not null;

    /// <summary>
    /// Screen pixels a press must move before it becomes a drag (and stops being a click). Only presses that
    /// found a click handler wait for it; any other press turns into a drag with its first move.
    /// </summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>The object the current press landed on (null when up or when it hit nothing).</summary>
    public GameObject? PressTarget { get; private set; }

    /// <summary>
    /// The click handler under the pointer while no press is held elsewhere (a mouse hovering a button), or null.
    /// Worked out at most once a frame, when asked.
    /// </summary>
    public IPointerClickHandler? Hovered
    {
        get
        {
            var frame = _world.Clock.FrameCount;
            if (frame != _hoverFrame || _hoverPosition != ScreenPosition)
            {
                _hoverFrame = frame;
                _hoverPosition = ScreenPosition;
                _hover = _hasPosition ? FindHandler<IPointerClickHandler>(RaycastUi(ScreenPosition)?.GameObject) : null;
            }
            return IsDown && _hover != _click ? null : _hover;
        }
    }

    /// <summary>The input field that keyboard text goes to.</summary>
    public InputField? FocusedInput { get; private set; }

    public void Press(Vector2 screenPx) => _queue.Add(new Queued(Kind.Press, screenPx, 0));

    public void Move(Vector2 screenPx) => _queue.Add(new Queued(Kind.Move, screenPx, 0));

    public void Release(Vector2 screenPx) => _queue.Add(new Queued(Kind.Release, screenPx, 0));

    /// <summary>Wheel steps at the current position: positive scrolls a list towards its top.</summary>
    public void Wheel(float delta) => _queue.Add(new Queued(Kind.Wheel, default, delta));

    /// <summary>Wheel steps with the pointer at <paramref name="screenPx"/>: a mouse that has not moved since start still scrolls.</summary>
    public void Wheel(float delta, Vector2 screenPx) => _queue.Add(new Queued(Kind.WheelAt, screenPx, delta));

    /// <summary>The topmost raycast-target graphic under a screen point, or null.</summary>
    public Graphic? RaycastUi(Vector2 screenPx)
    {
        _canvases.Clear();
        var order = 0;
        foreach (var root in _world.Roots)
        {
            CollectCanvases(root.Transform, _canvases, ref order);
        }
        _canvases.Sort(CanvasOrder.Instance);
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i].Canvas;
            canvas.LayoutShown();
            Graphic? best = null;
            HitUi(canvas.Transform, canvas.WorldToScreenMatrix, screenPx, _world.Panels, ref best);
            if (best is not null)
            {
                return best;
            }
        }
        return null;
    }

    /// <summary>The topmost world hit shape under a screen point (through the main camera), or null.</summary>
    public BoxHitShape? RaycastWorld(Vector2 screenPx)
    {
        if (MainCamera() is not { } camera)
        {
            return null;
        }
        var world = camera.ScreenToWorld(screenPx);
        BoxHitShape? best = null;
        (int Layer, int Sorting, int Order) bestKey = default;
        var order = 0;
        foreach (var root in _world.Roots)
        {
            HitWorld(root.Transform, world, ref order, ref best, ref bestKey);
        }
        return best;
    }

    internal void DispatchQueued()
    {
        var n = _queue.Count;
        if (n == 0)
        {
            return;
        }
        var i = 0;
        try
        {
            for (; i < n; i++)
            {
                var q = _queue[i];
                _world.InputTap?.Pointer((PointerEventKind)q.Kind, q.Position, q.Wheel);
                Dispatch(q);
            }
        }
        finally
        {
            // A handler that throws has had its event: it is not sent again next frame.
            _queue.RemoveRange(0, Math.Min(i + 1, n));
        }
    }

    private void Dispatch(Queued q)
    {
        switch (q.Kind)
        {
            case Kind.Press:
                DoPress(q.Position);
                break;
            case Kind.Move:
                DoMove(q.Position);
                break;
            case Kind.Release:
                DoRelease(q.Position);
                break;
            case Kind.WheelAt:
                if (!IsDown)
                {
                    SetPosition(q.Position);
                }
                DoWheel(q.Wheel);
                break;
            default:
                DoWheel(q.Wheel);
                break;
        }
    }

    internal void SetFocus(InputField field)
    {
        if (FocusedInput is { } previous && previous != field)
        {
            previous.Unfocus();
        }
        FocusedInput = field;
    }

    internal void ClearFocus(InputField field)
    {
        if (FocusedInput == field)
        {
            FocusedInput = null;
        }
    }

    private void DoPress(Vector2 p)
    {
        if (IsDown)
        {
            // A press without a release (a lost window event): finish the old press first.
            DoRelease(_lastPosition);
        }
        SetPosition(p);
        // The pointer is in use: the keys' focus stays where it is, undrawn until a key is used again.
        _world.Focus.Conceal();
        _world.Keys.LastWasKey = false;
        IsDown = true;
        _pressPosition = p;
        _dragging = false;
        var target = TargetAt(p);
        PressTarget = target;
        if (FocusedInput is { } focused && (target is null || FindHandler<InputField>(target) != focused))
        {
            focused.Unfocus();
        }
        _down = FindHandler<IPointerDownHandler>(target);
        _drag = FindHandler<IPointerDragHandler>(target);
        _up = FindHandler<IPointerUpHandler>(target);
        _click = FindHandler<IPointerClickHandler>(target);
        if (Live(_down) is { } down)
        {
            down.OnPointerDown(Event(p, Vector2.Zero));
        }
    }

    private void DoMove(Vector2 p)
    {
        var delta = p - _lastPosition;
        SetPosition(p);
        if (!IsDown || Live(_drag) is not { } drag)
        {
            return;
        }
        if (!_dragging)
        {
            // The threshold only keeps a wobbly click from turning into a drag; a press with nothing to click
            // (a tile group) gets every move, however small.
            if (Live(_click) is not null && Vector2.Distance(p, _pressPosition) < DragThreshold)
            {
                return;
            }
            _dragging = true;
            delta = p - _pressPosition;
        }
        drag.OnPointerDrag(Event(p, delta));
    }

    private void DoRelease(Vector2 p)
    {
        if (!IsDown)
        {
            SetPosition(p);
            return;
        }
        if (p != _lastPosition)
        {
            DoMove(p);
        }
        IsDown = false;
        var e = Event(p, Vector2.Zero);
        var click = _click;
        var wasDrag = _dragging;
        if (Live(_up) is { } up)
        {
            up.OnPointerUp(e);
        }
        if (!wasDrag && Live(click) is { } c)
        {
            var over = TargetAt(p);
            if (FindHandler<IPointerClickHandler>(over) == c)
            {
                c.OnPointerClick(e);
            }
        }
        _down = null;
        _drag = null;
        _up = null;
        _click = null;
        _dragging = false;
        PressTarget = null;
    }

    /// <summary>What a press at <paramref name="p"/> lands on: screen controls first, then the world, never what a modal panel covers.</summary>
    private GameObject? TargetAt(Vector2 p)
    {
        if (RaycastUi(p) is { } ui)
        {
            return ui.GameObject;
        }
        var world = RaycastWorld(p)?.GameObject;
        return _world.Panels.Blocks(world) ? null : world;
    }

    private void DoWheel(float delta)
    {
        if (!_hasPosition || delta == 0)
        {
            return;
        }
        if (RaycastUi(ScreenPosition) is { } hit && FindHandler<ScrollView>(hit.GameObject) is { } view)
        {
            view.Scroll(delta);
        }
    }

    private void SetPosition(Vector2 p)
    {
        ScreenPosition = p;
        _lastPosition = p;
        _hasPosition = true;
    }

    private PointerEvent Event(Vector2 p, Vector2 delta) => new()
    {
        ScreenPosition = p,
        WorldPosition = ToWorld(p),
        PressScreenPosition = _pressPosition,
        Delta = delta,
    };

    private Vector3 ToWorld(Vector2 p) => MainCamera()?.ScreenToWorld(p) ?? Vector3.Zero;

    private Camera? MainCamera() => Camera.Main is { } c && c.GameObject.World == _world ? c : null;

    /// <summary>The handler only while its component is still alive and active.</summary>
    private static T? Live<T>(T? handler) where T : class =>
        handler is Component c && c.IsActiveAndEnabled ? handler : null;

    internal static T? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && components[i].IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }
        return null;
    }

    private static void CollectCanvases(Transform t, List<CanvasItem> into, ref int order)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf)
        {
            return;
        }
        if (go.GetComponent<Canvas>() is { } canvas)
        {
            if (canvas.Enabled)
            {
                into.Add(new CanvasItem(canvas.SortOrder, order++, canvas));
            }
            return;
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            CollectCanvases(t.GetChild(i), into, ref order);
        }
    }

    private static void HitUi(Transform t, in Matrix3x2 canvasToScreen, Vector2 p, PanelStack panels, ref Graphic? best)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf)
        {
            return;
        }
        if (go.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false })
        {
            return;
        }
        var m = t.WorldMatrix * canvasToScreen;
        var components = go.Components;
        var haveLocal = false;
        var local = Vector2.Zero;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { RaycastTarget: true, Enabled: true } g)
            {
                continue;
            }
            if (!haveLocal)
            {
                if (!Matrix3x2.Invert(m, out var inv))
                {
                    break;
                }
                local = Vector2.Transform(p, inv);
                haveLocal = true;
            }
            if (g.RectTransform.Rect.Contains(local) && !panels.Blocks(go))
            {
                best = g;
            }
        }
        if (RectMask.ClipOf(go, m) is { } clip && !clip.Contains(p))
        {
            return;
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            HitUi(t.GetChild(i), canvasToScreen, p, panels, ref best);
        }
    }

    private static void HitWorld(Transform t, Vector3 world, ref int order, ref BoxHitShape? best, ref (int Layer, int Sorting, int Order) bestKey)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.GetComponent<Canvas>() is not null)
        {
            return;
        }
        var mine = order++;
        if (go.GetComponent<BoxHitShape>() is { Enabled: true } shape && shape.Contains(world))
        {
            var key = (go.Layer, go.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0, mine);
            if (best is null || key.CompareTo(bestKey) > 0)
            {
                best = shape;
                bestKey = key;
            }
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            HitWorld(t.GetChild(i), world, ref order, ref best, ref bestKey);
        }
    }

    private readonly record struct Queued(Kind Kind, Vector2 Position, float Wheel);
}

/// <summary>Canvas order: sort order, then hierarchy order.</summary>
internal sealed class CanvasOrder : IComparer<CanvasItem>
{
    public static readonly CanvasOrder Instance = new();

    public int Compare(CanvasItem a, CanvasItem b)
    {
        var c = a.SortOrder.CompareTo(b.SortOrder);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }
}
