namespace Tumbrel.Engine;

/// <summary>
/// Base of the drawn screen controls. A graphic fills its <see cref="RectTransform"/> (added on first use when
/// missing) and, when <see cref="RaycastTarget"/> is set, catches the pointer there (even when transparent).
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rectTransform;

    /// <summary>Colour multiplied with the picture; its alpha fades the control.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this control.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Extra tint a button's state puts on top of <see cref="Color"/> (white when idle).</summary>
    public Color StateTint { get; internal set; } = Color.White;

    public RectTransform RectTransform
    {
        get
        {
            if (_rectTransform is null || !_rectTransform.IsAlive())
            {
                _rectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            }
            return _rectTransform;
        }
    }

    /// <summary>Adds this graphic's draw commands; <paramref name="alpha"/> is the product of the enclosing canvas groups.</summary>
    internal abstract void Emit(DrawList list, in System.Numerics.Matrix3x2 localToScreen, float alpha);

    protected internal override void Awake() => _ = RectTransform;
}

/// <summary>
/// Fades and gates a whole subtree of controls: alphas multiply down the hierarchy, and a group that is not
/// <see cref="Interactable"/> or does not <see cref="BlocksRaycasts"/> switches that off for everything below.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>False makes the buttons and fields below ignore the pointer (they still block it).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through every control below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True when no enabled canvas group on the object or above it turns interaction off.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled && !g.Interactable)
            {
                return false;
            }
        }
        return true;
    }
}
