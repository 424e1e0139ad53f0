using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>
/// A vertical scroll list. The view's own rectangle is the viewport: everything below it is clipped to it,
/// for drawing and for the pointer. <see cref="Content"/> (a descendant, usually anchored to the top) moves
/// up and down inside it, dragged by the pointer or turned by the wheel, always clamped so it never leaves a
/// gap: <see cref="VerticalNormalizedPosition"/> 1 shows the top of the content, 0 its bottom. Content no
/// taller than the viewport stays pinned to the top.
/// </summary>
public sealed class ScrollView : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler
{
    public RectTransform? Content { get; set; }

    /// <summary>Canvas units the content moves per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Called with the new normalised position whenever the content moves.</summary>
    public event Action<float>? OnValueChanged;

    /// <summary>True while the pointer drags the content.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>0 bottom .. 1 top; setting it moves the content at once.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!Measure(out var offset, out var range) || range <= 0)
            {
                return 1f;
            }
            return Math.Clamp(1f - offset / range, 0f, 1f);
        }
        set
        {
            if (!Measure(out _, out var range))
            {
                return;
            }
            var n = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            MoveTo(range <= 0 ? 0f : (1f - n) * range);
        }
    }

    /// <summary>Turns the list by wheel steps: positive scrolls towards the top.</summary>
    public void Scroll(float wheel)
    {
        if (Measure(out var offset, out _))
        {
            MoveTo(offset - wheel * ScrollSensitivity);
        }
    }

    /// <summary>Moves the content the least that shows all of <paramref name="item"/> (a descendant of it) in the viewport; as far as it goes.</summary>
    public void Reveal(RectTransform item)
    {
        if (!Measure(out var offset, out _) || GetComponent<RectTransform>() is not { } viewRect)
        {
            return;
        }
        var view = viewRect.Rect;
        var (top, bottom) = VerticalExtent(item);
        if (bottom < view.YMin)
        {
            MoveTo(offset + (view.YMin - bottom));
        }
        else if (top > view.YMax)
        {
            MoveTo(offset - (top - view.YMax));
        }
    }

    public void OnPointerDown(PointerEvent e) => IsDragging = false;

    public void OnPointerDrag(PointerEvent e)
    {
        IsDragging = true;
        if (!Measure(out var offset, out _) || Canvas.RootOf(GameObject) is not { } canvas)
        {
            return;
        }
        if (!Matrix3x2.Invert(Transform.WorldMatrix * canvas.WorldToScreenMatrix, out var toLocal))
        {
            return;
        }
        var local = Vector2.TransformNormal(e.Delta, toLocal);
        MoveTo(offset + local.Y);
    }

    public void OnPointerUp(PointerEvent e) => IsDragging = false;

    /// <summary>The viewport's rectangle in screen pixels (its bounds when turned).</summary>
    public Rect ViewportScreenRect(in Matrix3x2 localToScreen) => RectMask.ScreenBounds(GetComponent<RectTransform>(), localToScreen);

    protected internal override void Update()
    {
        // Content that grew or shrank since the last frame is pulled back into range.
        if (Measure(out var offset, out var range))
        {
            var clamped = Math.Clamp(offset, 0f, MathF.Max(0f, range));
            if (clamped != offset)
            {
                MoveTo(clamped);
            }
        }
    }

    /// <summary>
    /// How far the content's top is above the viewport's top (view units) and how far it can go.
    /// False without live content.
    /// </summary>
    private bool Measure(out float offset, out float range)
    {
        offset = 0;
        range = 0;
        var content = Content;
        if (content is null || !content.IsAlive())
        {
            return false;
        }
        var view = GetComponent<RectTransform>()?.Rect ?? default;
        var (top, bottom) = VerticalExtent(content);
        offset = top - view.YMax;
        range = top - bottom - view.Height;
        return true;
    }

    private void MoveTo(float offset)
    {
        if (!Measure(out var current, out var range) || Content is not { } content)
        {
            return;
        }
        var target = Math.Clamp(offset, 0f, MathF.Max(0f, range));
        var dy = target - current;
        if (dy == 0)
        {
            return;
        }
        var parent = content.Transform.Parent ?? Transform;
        var a = parent.InverseTransformPoint(Transform.TransformPoint(Vector3.Zero));
        var b = parent.InverseTransformPoint(Transform.TransformPoint(new Vector3(0, dy, 0)));
        content.AnchoredPosition += new Vector2(b.X - a.X, b.Y - a.Y);
        OnValueChanged?.Invoke(VerticalNormalizedPosition);
    }

    /// <summary>The highest and lowest point of <paramref name="rect"/>'s corners, in this view's space.</summary>
    private (float Top, float Bottom) VerticalExtent(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var top = float.MinValue;
        var bottom = float.MaxValue;
        foreach (var c in corners)
        {
            var p = Transform.InverseTransformPoint(c);
            top = MathF.Max(top, p.Y);
            bottom = MathF.Min(bottom, p.Y);
        }
        return (top, bottom);
    }
}
