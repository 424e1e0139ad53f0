using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>The look of a kind of button: its nine-slice picture and label colour, and a tint for white pictures (icons).</summary>
public sealed record ButtonLook(Sprite? Sprite, Color LabelColor)
{
    public Color Tint { get; init; } = Color.White;
}

/// <summary>The outline around a button that has the keys' focus: a nine-slice picture, its colour, and how far it reaches out past the button.</summary>
public sealed record FocusLook(Sprite? Sprite, Color Color, float Margin);

/// <summary>
/// The look the builders give screens: pictures, colours, sizes and the panels' transitions. The game fills one
/// from its own art; the engine only lays things out with it.
/// </summary>
public sealed record UiStyle
{
    /// <summary>Nine-slice picture of a panel's card.</summary>
    public Sprite? CardSprite { get; init; }

    /// <summary>Colour of the full-screen backdrop behind a modal panel's card.</summary>
    public Color BackdropColor { get; init; } = new(0f, 0f, 0f, 0.6f);

    public Color TitleColor { get; init; } = Color.Black;
    public Color TextColor { get; init; } = Color.Black;
    public float TitleSize { get; init; } = 52f;
    public float TextSize { get; init; } = 34f;
    public float ButtonTextSize { get; init; } = 36f;

    /// <summary>Width of a card unless the builder says otherwise.</summary>
    public float CardWidth { get; init; } = 560f;

    /// <summary>Space between a card's edge and its content.</summary>
    public float Padding { get; init; } = 44f;

    /// <summary>Space between the items of a card.</summary>
    public float Spacing { get; init; } = 24f;

    public Vector2 ButtonSize { get; init; } = new(220f, 96f);

    /// <summary>Buttons by kind; a kind missing here uses <see cref="ButtonKind.Main"/>'s look.</summary>
    public IReadOnlyDictionary<ButtonKind, ButtonLook> Buttons { get; init; } = new Dictionary<ButtonKind, ButtonLook>();

    /// <summary>Tint of a button under the mouse, and while pressed.</summary>
    public Color HighlightTint { get; init; } = Color.White;
    public Color PressedTint { get; init; } = new(0.8f, 0.8f, 0.8f);

    /// <summary>The outline of the button with the keys' focus; null: buttons show the focus only as under the mouse.</summary>
    public FocusLook? Focus { get; init; }

    /// <summary>Picture of the round close button in a card's top right corner.</summary>
    public Sprite? CloseIcon { get; init; }

    public PanelTransition? ShowTransition { get; init; }
    public PanelTransition? HideTransition { get; init; }

    /// <summary>Runs once on every button built with this style, a panel builder's included (a game gives them its click sound here).</summary>
    public Action<Button>? ButtonBuilt { get; init; }

    public ButtonLook LookOf(ButtonKind kind) =>
        Buttons.TryGetValue(kind, out var look) ? look
        : Buttons.TryGetValue(ButtonKind.Main, out var main) ? main
        : new ButtonLook(null, Color.White);
}

/// <summary>What a button does for the player, which picks its colour.</summary>
public enum ButtonKind
{
    /// <summary>The one thing the screen is for (play, continue).</summary>
    Main,

    /// <summary>Saying yes, taking a reward.</summary>
    Confirm,

    /// <summary>Everything else (home, later).</summary>
    Secondary,

    /// <summary>Looks switched off (still clickable unless made non-interactable).</summary>
    Muted,
}

/// <summary>
/// Small builders of screen controls, shared by every screen and by tests: a canvas, a rectangle, a picture, a
/// label, a button. Positions and sizes are canvas units; a control sits at its anchored position from the
/// centre of its parent unless anchored otherwise. Pictures and labels ignore the pointer; buttons catch it.
/// </summary>
public static class UiKit
{
    /// <summary>A root canvas scaled from the design canvas, drawn and hit by <paramref name="sortOrder"/>.</summary>
    public static Canvas Canvas(Transform? parent, string name, int sortOrder, float matchWidthOrHeight = 0.5f)
    {
        var go = new GameObject(name, parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        go.AddComponent<CanvasScaler>().MatchWidthOrHeight = matchWidthOrHeight;
        return canvas;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rectangle covering its parent's whole rectangle.</summary>
    public static RectTransform Stretch(Transform parent, string name)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    /// <summary>A picture that ignores the pointer; a sprite with borders is drawn nine-sliced.</summary>
    public static Image Picture(Transform parent, string name, Sprite? sprite, Vector2 at, Vector2 size)
    {
        var image = Rect(parent, name, at, size).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        SliceWhenBordered(image);
        return image;
    }

    /// <summary>A sprite with borders is drawn nine-sliced, so its corners keep their size.</summary>
    internal static void SliceWhenBordered(Image image)
    {
        if (image.Sprite is { } sprite && sprite.Border != Vector4.Zero)
        {
            image.Type = ImageType.Sliced;
        }
    }

    /// <summary>A label that ignores the pointer, <paramref name="width"/> wide and one line of its font tall per line.</summary>
    public static Text Label(Transform parent, string name, Vector2 at, float fontSize, string content, float width = 400f)
    {
        var lines = 1 + content.Count(c => c == '\n');
        var text = Rect(parent, name, at, new Vector2(width, fontSize * 1.4f * lines)).GameObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Content = content;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// A button: the object <paramref name="name"/> catches the pointer over its whole rectangle; its child "Face"
    /// shows the picture and the label and answers the mouse (a little larger under it, smaller and darker while
    /// pressed). <see cref="ButtonParts"/> reaches the face and the label.
    /// </summary>
    public static Button Button(Transform parent, string name, string label, Vector2 at, Vector2 size, ButtonLook look,
        UiStyle style, Action? onClick = null)
    {
        var rect = Rect(parent, name, at, size);
        var hit = rect.GameObject.AddComponent<Image>();
        hit.Color = Color.White.WithAlpha(0f);
        var face = Stretch(rect.Transform, FaceName);
        var picture = face.GameObject.AddComponent<Image>();
        picture.Sprite = look.Sprite;
        picture.Color = look.Tint;
        picture.RaycastTarget = false;
        SliceWhenBordered(picture);
        if (label.Length > 0)
        {
            var text = Label(face.Transform, LabelName, new Vector2(0, 4), style.ButtonTextSize, label, size.X - 24);
            text.Color = look.LabelColor;
        }
        var button = rect.GameObject.AddComponent<Button>();
        if (style.Focus is { } focus)
        {
            var ring = UiKit.Stretch(face.Transform, FocusName);
            ring.SizeDelta = new Vector2(2 * focus.Margin, 2 * focus.Margin);
            var outline = ring.GameObject.AddComponent<Image>();
            outline.Sprite = focus.Sprite;
            outline.Color = focus.Color;
            outline.RaycastTarget = false;
            SliceWhenBordered(outline);
            ring.GameObject.SetActive(false);
            button.FocusRing = outline;
        }
        button.TargetGraphic = picture;
        button.ScaleTarget = face.Transform;
        button.HighlightedColor = style.HighlightTint;
        button.PressedColor = style.PressedTint;
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }
        style.ButtonBuilt?.Invoke(button);
        return button;
    }

    internal const string FaceName = "Face";
    internal const string LabelName = "Label";
    internal const string FocusName = "Focus";

    /// <summary>Starts a panel of type <typeparamref name="T"/> under <paramref name="parent"/>; see <see cref="PanelBuilder{T}"/>.</summary>
    public static PanelBuilder<T> Panel<T>(Transform parent, string name, UiStyle style) where T : Panel, new() =>
        new(parent, name, style);
}

/// <summary>The parts of a button built by <see cref="UiKit.Button"/>, for screens that draw on it or restyle its label.</summary>
public static class ButtonParts
{
    /// <summary>The face: the picture showing the button's look, parent of its label and of whatever is drawn on it.</summary>
    public static Image Face(this Button button) =>
        button.ScaleTarget?.GameObject.GetComponent<Image>() is { } face && face.Name == UiKit.FaceName
            ? face
            : throw new InvalidOperationException($"the button \"{button.Name}\" has no face: it was not built by UiKit.Button");

    /// <summary>The label on the face; null for a button built without one.</summary>
    public static Text? Label(this Button button) =>
        button.Face().Transform.Find(UiKit.LabelName)?.GameObject.GetComponent<Text>();
}
