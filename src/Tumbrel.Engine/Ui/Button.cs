namespace Tumbrel.Engine;

/// <summary>
/// A clickable control: a press and release over it (without dragging a scroll view in between) runs
/// <see cref="OnClick"/> while it is interactable. Its target graphic (the graphic on the same object unless
/// set) is tinted by the state: normal, highlighted while the mouse is over it, pressed while held, disabled;
/// an optional <see cref="ScaleTarget"/> grows a little under the mouse and shrinks while pressed. With the keys'
/// focus (<see cref="KeyFocus"/>) shown on it, it looks as under the mouse and its <see cref="FocusRing"/> shows.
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

    /// <summary>The outline shown while the keys' focus is drawn on this button (switched on and off by the button); null: none.</summary>
    public Image? FocusRing { get; set; }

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

    public void OnPointerClick(PointerEvent e) => Press();

    /// <summary>What a click does, for a key or gamepad button that presses the focused button: runs <see cref="OnClick"/> while interactable.</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    protected internal override void Update()
    {
        RefreshTint();
        if (FocusRing is not { } ring || !ring.IsAlive())
        {
            return;
        }
        var shows = GameObject.World.Focus.Shows(this);
        if (ring.GameObject.ActiveSelf != shows)
        {
            ring.GameObject.SetActive(shows);
        }
        if (shows)
        {
            // A slow breath on the unscaled clock, so it glows on screens that stop the game too.
            var breath = 0.5f + 0.5f * MathF.Sin((float)GameObject.World.Clock.UnscaledTime * 5f);
            ring.Color = ring.Color.WithAlpha(0.7f + 0.3f * breath);
        }
    }

    protected internal override void OnDisable()
    {
        _pressed = false;
        RefreshTint();
        if (FocusRing is { } ring && ring.IsAlive())
        {
            ring.GameObject.SetActive(false);
        }
    }

    protected internal override void OnCloned(Component template) => OnClick = ((Button)template).OnClick.Copy();

    private void RefreshTint()
    {
        var g = TargetGraphic ?? GetComponent<Graphic>();
        var interactable = IsInteractable();
        var hovered = interactable && !_pressed && (IsHovered || GameObject.World.Focus.Shows(this));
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
