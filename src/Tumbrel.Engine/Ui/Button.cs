namespace Tumbrel.Engine;

/// <summary>
/// A clickable control: a press and release over it (without dragging a scroll view in between) runs
/// <see cref="OnClick"/> while it is interactable. Its target graphic (the graphic on the same object unless
/// set) is tinted by the state: normal, pressed while held, disabled.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _pressed;

    public bool Interactable { get; set; } = true;

    public ButtonClickedEvent OnClick { get; private set; } = new();

    /// <summary>Graphic that shows the state tint; null uses the graphic on this object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while a press that began on this button is held.</summary>
    public bool IsPressed => _pressed;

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
        if (g is null)
        {
            return;
        }
        g.StateTint = !IsInteractable() ? DisabledColor : _pressed ? PressedColor : NormalColor;
    }
}
