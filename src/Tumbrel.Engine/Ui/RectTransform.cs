using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>
/// Lays a screen control out inside its parent's rectangle. The anchors are fractions of the parent rectangle;
/// the control's size is the anchors' span plus <see cref="SizeDelta"/>; its pivot sits at
/// <see cref="AnchoredPosition"/> from the anchor reference point (the anchors blended by the pivot).
/// <para>The result is written to the object's <see cref="Transform.LocalPosition"/> (x, y; z is kept), so
/// world conversions, transform tweens and hit tests see it. A local position changed from outside (a
/// transform tween, a re-parent keeping the world position) is taken back into <see cref="AnchoredPosition"/>
/// at the next layout, as if the control had been moved by its anchored position.</para>
/// <para>The parent rectangle is the parent's rect transform, the canvas rectangle when the parent is a root
/// canvas, or an empty rectangle at the parent's origin otherwise.</para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _written;
    private bool _hasWritten;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Resized(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Resized(); } }

    /// <summary>Normalised point of the control that <see cref="AnchoredPosition"/> places: (0,0) bottom left.</summary>
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Resized(); } }

    public Vector2 AnchoredPosition
    {
        get
        {
            AdoptOutsideMove(ParentRect());
            return _anchoredPosition;
        }
        set { _anchoredPosition = value; Relayout(); }
    }

    /// <summary>Size beyond the anchors' span (the plain size when both anchors are equal).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Resized(); } }

    /// <summary>Sets both anchors at once (a single layout pass).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        _anchorMin = min;
        _anchorMax = max;
        Resized();
    }

    // The rectangle as last worked out, and the world's layout state it was worked out in: a control deep in the
    // screens, or moved every frame, would otherwise walk up to its canvas each time it is asked.
    private Rect _rect;
    private (long Layout, long Screen, long Destroyed) _rectFor = (-1, -1, -1);

    /// <summary>The control's rectangle in its own local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var world = GameObject.World;
            var now = (world.LayoutVersion, world.Screen.Version, world.DestroyedCount);
            if (now != _rectFor)
            {
                _rect = RootCanvas() is { } canvas ? canvas.Rect : ComputeRect(ParentRect());
                _rectFor = now;
            }
            return _rect;
        }
    }

    /// <summary>The control's size in its local units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>
    /// Moves the control along x to <paramref name="widths"/> times its own width, the y kept, and returns the x set
    /// and the width after the move: what reading the size, then the anchored position, then the size again around
    /// a set gives, in one walk up the parents. A control moved every frame (a countdown bar) needs no more.
    /// </summary>
    public (float X, float Width) SlideByOwnWidth(float widths)
    {
        if (RootCanvas() is not null)
        {
            var along = widths * Size.X;
            AnchoredPosition = new Vector2(along, AnchoredPosition.Y);
            return (along, Size.X);
        }
        var parent = ParentRect();
        // The rectangle does not depend on the anchored position: worked out once for the width and the children.
        var own = ComputeRect(parent);
        var width = own.Size.X;
        var x = widths * width;
        AdoptOutsideMove(parent);
        _anchoredPosition = new Vector2(x, _anchoredPosition.Y);
        // What laying out this subtree does, without looking this control up again on its own object.
        Place(parent);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            LayoutTree(Transform.GetChild(i), own);
        }
        return (x, width);
    }

    /// <summary>The four corners in world space, in the order bottom left, bottom right, top right, top left.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = Transform.TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = Transform.TransformPoint(new Vector3(r.XMax, r.YMin, 0));
        corners[2] = Transform.TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = Transform.TransformPoint(new Vector3(r.XMin, r.YMax, 0));
    }

    /// <summary>A screen point (pixels, origin bottom left) in this control's local space; null outside a canvas.</summary>
    public Vector2? ScreenToLocal(Vector2 screenPx)
    {
        var canvas = Canvas.RootOf(GameObject);
        if (canvas is null || !Matrix3x2.Invert(Transform.WorldMatrix * canvas.WorldToScreenMatrix, out var inv))
        {
            return null;
        }
        return Vector2.Transform(screenPx, inv);
    }

    /// <summary>True when the screen point lies inside this control's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPx) => ScreenToLocal(screenPx) is { } p && Rect.Contains(p);

    internal static Rect ParentRectOf(Transform t)
    {
        var parent = t.Parent;
        if (parent is null)
        {
            return default;
        }
        var pgo = parent.GameObject;
        var canvas = pgo.CanvasComponent();
        if (canvas is not null && canvas.IsRootCanvas)
        {
            return canvas.Rect;
        }
        return pgo.RectTransformComponent()?.Rect ?? default;
    }

    /// <summary>Lays out <paramref name="t"/> and its subtree given the parent's rectangle; only its shown part with <paramref name="shownOnly"/>.</summary>
    internal static void LayoutTree(Transform t, Rect parentRect, bool shownOnly = false)
    {
        var go = t.GameObject;
        if (shownOnly && !go.ActiveSelf)
        {
            return;
        }
        var own = default(Rect);
        if (go.CanvasComponent() is { IsRootCanvas: true } canvas)
        {
            own = canvas.Rect;
        }
        else if (go.RectTransformComponent() is { } rt)
        {
            own = rt.Apply(parentRect);
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            LayoutTree(t.GetChild(i), own, shownOnly);
        }
    }

    protected internal override void Awake() => Relayout();

    // A copy stands under another parent: what its template worked out does not hold for it.
    protected internal override void OnCloned(Component template) => _rectFor = (-1, -1, -1);

    /// <summary>The anchors, pivot or size changed: this rectangle and every one inside it.</summary>
    private void Resized()
    {
        GameObject?.World.LayoutChanged();
        Relayout();
    }

    private Rect ParentRect() => ParentRectOf(Transform);

    private Canvas? RootCanvas() => GameObject.CanvasComponent() is { IsRootCanvas: true } canvas ? canvas : null;

    private Rect ComputeRect(Rect parent)
    {
        var span = (_anchorMax - _anchorMin) * parent.Size;
        var size = span + _sizeDelta;
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    private Vector2 AnchorReference(Rect parent)
    {
        var anchor = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return parent.Min + anchor * parent.Size;
    }

    private void AdoptOutsideMove(Rect parent)
    {
        if (!_hasWritten)
        {
            return;
        }
        var lp = Transform.LocalPosition;
        var current = new Vector2(lp.X, lp.Y);
        if (current != _written)
        {
            _anchoredPosition = current - AnchorReference(parent);
            _written = current;
        }
    }

    private Rect Apply(Rect parent)
    {
        AdoptOutsideMove(parent);
        Place(parent);
        return ComputeRect(parent);
    }

    /// <summary>Writes the anchored position into the local position (an outside move already taken back).</summary>
    private void Place(Rect parent)
    {
        var pos = AnchorReference(parent) + _anchoredPosition;
        var lp = Transform.LocalPosition;
        if (lp.X != pos.X || lp.Y != pos.Y)
        {
            Transform.LocalPosition = new Vector3(pos.X, pos.Y, lp.Z);
        }
        _written = pos;
        _hasWritten = true;
    }

    private void Relayout()
    {
        if (GameObject is null)
        {
            return;
        }
        if (RootCanvas() is { } canvas)
        {
            // A root canvas defines canvas space; its own rectangle follows the screen, not these fields.
            canvas.Layout();
            return;
        }
        LayoutTree(Transform, ParentRect());
    }
}
