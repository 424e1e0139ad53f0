using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>The design canvas every screen is laid out in: 750 × 1334 portrait units.</summary>
public static class DesignCanvas
{
    public const float Width = 750f;
    public const float Height = 1334f;

    public static readonly Vector2 Size = new(Width, Height);
}

/// <summary>
/// A screen overlay drawn above the world. Canvas space: design units, origin at the canvas centre, y up;
/// the canvas covers the whole screen, so its size is the screen size divided by <see cref="ScaleFactor"/>
/// (750 × 1334 on a screen of that aspect). Objects under a canvas at the root keep their world positions
/// in canvas units, so <see cref="Transform.Position"/> of a control is its canvas-space position.
/// Canvases are drawn and hit-tested by <see cref="SortOrder"/> (higher on top), then hierarchy order; a
/// canvas under another canvas is part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Higher canvases draw later (on top) and are hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Design units to screen pixels: 1 without a <see cref="CanvasScaler"/>.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GameObject.CanvasScalerComponent();
            var screen = GameObject.World.Screen.Size;
            return scaler is null ? 1f : scaler.ScaleFor(screen);
        }
    }

    /// <summary>Size of the canvas in design units.</summary>
    public Vector2 Size
    {
        get
        {
            var s = ScaleFactor;
            return s <= 0 ? Vector2.Zero : GameObject.World.Screen.Size / s;
        }
    }

    /// <summary>The canvas rectangle in its own space, centred on the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        }
    }

    /// <summary>True when no canvas encloses this one (only such canvases are drawn as overlays).</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.CanvasComponent() is not null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Matrix from the world space of objects under this canvas to screen pixels.</summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            if (!Matrix3x2.Invert(Transform.WorldMatrix, out var toCanvas))
            {
                toCanvas = Matrix3x2.Identity;
            }
            var screen = GameObject.World.Screen.Size;
            return toCanvas * Matrix3x2.CreateScale(ScaleFactor) * Matrix3x2.CreateTranslation(screen.X * 0.5f, screen.Y * 0.5f);
        }
    }

    /// <summary>Screen pixels (origin bottom left) to canvas space.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPx)
    {
        var s = ScaleFactor;
        return s <= 0 ? Vector2.Zero : (screenPx - GameObject.World.Screen.Size * 0.5f) / s;
    }

    /// <summary>Canvas space to screen pixels (origin bottom left).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor + GameObject.World.Screen.Size * 0.5f;

    /// <summary>The outermost canvas above or on <paramref name="go"/>, or null outside any canvas.</summary>
    public static Canvas? RootOf(GameObject go)
    {
        Canvas? found = null;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.CanvasComponent();
            if (c is not null)
            {
                found = c;
            }
        }
        return found;
    }

    /// <summary>
    /// Re-resolves every rect transform under this canvas against the current screen: the renderer and the
    /// pointer call it before they read positions, so a resized window or a changed parent size is followed.
    /// </summary>
    public void Layout() => Layout(shownOnly: false);

    /// <summary>
    /// Lays out only the controls that are shown (hidden subtrees are skipped): all that a hit test reads. The
    /// pointer asks for a hit test every frame while it hovers, and most of a scene's controls sit in hidden panels.
    /// </summary>
    internal void LayoutShown() => Layout(shownOnly: true);

    private void Layout(bool shownOnly)
    {
        var rect = Rect;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            RectTransform.LayoutTree(t.GetChild(i), rect, shownOnly);
        }
    }
}

/// <summary>
/// Scales a canvas from its design size to the screen like a match-width-or-height scaler: the scale is the
/// logarithmic blend 2^lerp(log2(screenW / refW), log2(screenH / refH), match), so match 0 fits the width
/// exactly, match 1 the height, and values between blend the two.
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 _referenceResolution = DesignCanvas.Size;
    private float _matchWidthOrHeight;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = value;
            GameObject?.World.LayoutChanged();
        }
    }

    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            _matchWidthOrHeight = value;
            GameObject?.World.LayoutChanged();
        }
    }

    // The canvas asks for its scale at every layout and hit test, a countdown bar every frame; the screen and these
    // settings seldom change, and the blend costs a logarithm or two and a power. (A NaN match is never kept.)
    private (Vector2 Screen, Vector2 Reference, float Match, float Scale) _last = (default, default, float.NaN, 1f);

    /// <summary><see cref="ComputeScale"/> for <paramref name="screen"/> and this scaler's settings, worked out again only when they change.</summary>
    internal float ScaleFor(Vector2 screen)
    {
        var last = _last;
        if (last.Screen == screen && last.Reference == ReferenceResolution && last.Match == MatchWidthOrHeight)
        {
            return last.Scale;
        }
        var scale = ComputeScale(screen, ReferenceResolution, MatchWidthOrHeight);
        _last = (screen, ReferenceResolution, MatchWidthOrHeight, scale);
        return scale;
    }

    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0)
        {
            return 1f;
        }
        var m = Math.Clamp(match, 0f, 1f);
        // The pure cases are computed directly so they are exact, not a round trip through logarithms.
        if (m == 0f)
        {
            return screen.X / reference.X;
        }
        if (m == 1f)
        {
            return screen.Y / reference.Y;
        }
        var logW = MathF.Log2(screen.X / reference.X);
        var logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}
