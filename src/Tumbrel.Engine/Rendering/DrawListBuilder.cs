using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>Something that draws itself both in world space and under a canvas.</summary>
internal interface IDrawSource
{
    int SortingOrder { get; }

    /// <param name="list">The list to add to.</param>
    /// <param name="localToScreen">The component's local space to screen pixels.</param>
    /// <param name="alpha">Product of the enclosing canvas groups (1 in world space).</param>
    /// <param name="spriteUnit">Local units of one sprite pixel at 1 pixel per unit: 1 in world space,
    /// <see cref="Image.ReferencePixelsPerUnit"/> under a canvas.</param>
    void Emit(DrawList list, in Matrix3x2 localToScreen, float alpha, float spriteUnit);
}

/// <summary>
/// Turns the scene into the frame's draw list, with no backend in sight. Order: first the world-space
/// renderers (<see cref="SpriteRenderer"/>, <see cref="ParticleEffect"/>, <see cref="NamedAnimationView"/> not
/// under a canvas) through <see cref="Camera.Main"/>, sorted by (layer, sorting order, hierarchy order); then
/// every root canvas by (sort order, hierarchy order), each drawn parent first, children in sibling order,
/// with scroll views clipping their subtree. Inactive objects, disabled components and fully transparent
/// items are left out. Without a main camera the world is not drawn (the canvases still are).
/// </summary>
public static class DrawListBuilder
{
    private static readonly Comparison<WorldItem> WorldOrder = static (a, b) =>
    {
        var c = a.Layer.CompareTo(b.Layer);
        if (c != 0)
        {
            return c;
        }
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    };

    private static readonly Comparison<CanvasItem> CanvasOrdering = CanvasOrder.Instance.Compare;

    public static void Build(World world, DrawList list)
    {
        list.Clear();
        list.ScreenSize = world.Screen.Size;
        var camera = Camera.Main is { } c && c.GameObject.World == world ? c : null;
        list.ClearColor = camera?.BackgroundColor ?? Color.Black;
        var order = 0;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Collect(roots[i].Transform, list, ref order);
        }
        if (camera is not null)
        {
            list.WorldItems.Sort(WorldOrder);
            var toScreen = camera.WorldToScreenMatrix;
            foreach (var item in list.WorldItems)
            {
                var m = item.Component.Transform.WorldMatrix * toScreen;
                switch (item.Component)
                {
                    case SpriteRenderer sr:
                        EmitSprite(list, sr, m);
                        break;
                    case IDrawSource source:
                        source.Emit(list, m, 1f, 1f);
                        break;
                }
            }
        }
        list.Canvases.Sort(CanvasOrdering);
        foreach (var item in list.Canvases)
        {
            item.Canvas.Layout();
            EmitUi(item.Canvas.Transform, item.Canvas.WorldToScreenMatrix, 1f, list);
        }
    }

    private static void Collect(Transform t, DrawList list, ref int order)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf)
        {
            return;
        }
        if (go.CanvasComponent() is { } canvas)
        {
            if (canvas.Enabled)
            {
                list.Canvases.Add(new CanvasItem(canvas.SortOrder, order++, canvas));
            }
            return;
        }
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Enabled || !component.IsAlive())
            {
                continue;
            }
            if (component is SpriteRenderer sr)
            {
                list.WorldItems.Add(new WorldItem(go.Layer, sr.SortingOrder, order++, sr));
            }
            else if (component is IDrawSource source)
            {
                list.WorldItems.Add(new WorldItem(go.Layer, source.SortingOrder, order++, component));
            }
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), list, ref order);
        }
    }

    private static void EmitSprite(DrawList list, SpriteRenderer sr, in Matrix3x2 m)
    {
        if (sr.Sprite is not { } sprite || sr.Color.A <= 0)
        {
            return;
        }
        var size = sr.DrawSize;
        var local = new Rect(-sprite.Pivot.X * size.X, -sprite.Pivot.Y * size.Y, size.X, size.Y);
        var r = sprite.Rect;
        list.AddQuad(sprite.Texture, new Rect(r.X, r.Y, r.Width, r.Height), m, local, sr.Color);
    }

    private static void EmitUi(Transform t, in Matrix3x2 canvasToScreen, float alpha, DrawList list)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf)
        {
            return;
        }
        if (go.GetComponent<CanvasGroup>() is { Enabled: true } group)
        {
            alpha *= group.Alpha;
        }
        if (alpha <= 0)
        {
            return;
        }
        var m = t.WorldMatrix * canvasToScreen;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Enabled || !component.IsAlive())
            {
                continue;
            }
            if (component is Graphic g)
            {
                g.Emit(list, m, alpha);
            }
            else if (component is IDrawSource source)
            {
                source.Emit(list, m, alpha, Image.ReferencePixelsPerUnit);
            }
        }
        var clipRect = RectMask.ClipOf(go, m);
        var clip = clipRect.HasValue;
        if (clipRect is { } rect)
        {
            list.PushScissor(rect);
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            EmitUi(t.GetChild(i), canvasToScreen, alpha, list);
        }
        if (clip)
        {
            list.PopScissor();
        }
    }
}
