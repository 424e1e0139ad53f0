namespace Tumbrel.Engine;

/// <summary>
/// A clickable control: a press and release over it (without dragging a scroll view in between) runs
/// <see cref="OnClick"/> while it is interactable. Its target graphic (the graphic on the same object unless
/// set) is tinted by the state: normal, highlighted while the mouse is over it, pressed while held, disabled;
/// an optional <see cref="ScaleTarget"/> grows a little under the mouse and shrinks while pressed.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _pressed;

    public bool Interactable { get; set; } = true;

    public ButtonClickedEvent OnClick { get; private set; } = new();

    /// <summary>Graphic that shows the state tint; null uses the graphic on this object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>
    /// A child that shows the button's face, scaled by <see cref="HoverScale"/> and <see cref="PressedScale"/>
    /// (a child, so tweens of the button's own scale, such as a pop-in, are left alone). Null: no scaling.
    /// </summary>
    public Transform? ScaleTarget { get; set; }

    public float HoverScale { get; set; } = 1.04f;
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>True while a press that began on this button is held.</summary>
    public bool IsPressed => _pressed;

    /// <summary>True while the mouse rests over the button without pressing elsewhere.</summary>
    public bool IsHovered => IsActiveAndEnabled && GameObject.World.Pointer.Hovered == this;

    /// <summary>Interactable, alive and active, and no canvas group above turns interaction off.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    public void OnPointerDown(PointerEvent e)
    {
        _pressed = IsInteractable();
        RefreshTint();
    }

    public void OnPointerUp(PointerEvent e)
    {
        _pressed = false;
        RefreshTint();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    protected internal override void Update() => RefreshTint();

    protected internal override void OnDisable()
    {
        _pressed = false;
        RefreshTint();
    }

    protected internal override void OnCloned(Component template) => OnClick = ((Button)template).OnClick.Copy();

    private void RefreshTint()
    {
        var g = TargetGraphic ?? GetComponent<Graphic>();
        var interactable = IsInteractable();
        var hovered = interactable && !_pressed && IsHovered;
        if (ScaleTarget is { } face)
        {
            var s = !interactable ? 1f : _pressed ? PressedScale : hovered ? HoverScale : 1f;
            face.LocalScale = new System.Numerics.Vector3(s, s, 1f);
        }
        if (g is null)
        {
            return;
        }
        g.StateTint = !interactable ? DisabledColor : _pressed ? PressedColor : hovered ? HighlightedColor : NormalColor;
    }
}
