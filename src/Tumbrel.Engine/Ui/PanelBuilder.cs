using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>
/// Lays out a panel declaratively: a root with one <see cref="CanvasGroup"/>, a full-screen backdrop that dims
/// what lies below and catches the pointer, and a card whose items stack from the top in the order they are added. Consecutive buttons share one row.
/// The card's height follows its items. <see cref="Build"/> returns the panel, hidden, ready to <see cref="Panel.Show"/>:
/// <code>
/// var pause = UiKit.Panel&lt;Panel&gt;(screens, "PausePanel", style)
///     .StopsGameClock()
///     .Title("Paused")
///     .Button("BtnResume", "Resume", ButtonKind.Confirm, p => p.Hide())
///     .Build();
/// </code>
/// Every control is named, so a screen finds its parts by name and a test clicks them by name.
/// </summary>
public sealed class PanelBuilder<T> where T : Panel, new()
{
    private readonly UiStyle _style;
    private readonly T _panel;
    private readonly RectTransform _card;
    private readonly List<Item> _items = new();
    private float _width;
    private bool _built;
    private RectTransform? _closeButton;

    internal PanelBuilder(Transform parent, string name, UiStyle style)
    {
        _style = style;
        _width = style.CardWidth;
        var go = new GameObject(name, parent);
        // Hidden before the panel exists, so building shows nothing and stops no clock.
        go.SetActive(false);
        var root = go.AddComponent<RectTransform>();
        root.SetAnchors(Vector2.Zero, Vector2.One);
        root.SizeDelta = Vector2.Zero;
        _panel = go.AddComponent<T>();
        // One group for the whole panel: transitions fade it, a screen can switch its controls off with it.
        go.AddComponent<CanvasGroup>();
        var backdrop = UiKit.Stretch(go.Transform, "Backdrop").GameObject.AddComponent<Image>();
        backdrop.Color = style.BackdropColor;
        _panel.Backdrop = backdrop;
        _card = UiKit.Rect(go.Transform, "Card", Vector2.Zero, new Vector2(_width, 0));
        var picture = _card.GameObject.AddComponent<Image>();
        picture.Sprite = style.CardSprite;
        UiKit.SliceWhenBordered(picture);
        _panel.Card = _card;
        _panel.ShowTransition = style.ShowTransition;
        _panel.HideTransition = style.HideTransition;
    }

    /// <summary>The panel being built, for wiring its fields to the parts as they are added.</summary>
    public T Panel => _panel;

    /// <summary>The card, parent of every item.</summary>
    public Transform Card => _card.Transform;

    /// <summary>Stops the game clock while the panel is shown.</summary>
    public PanelBuilder<T> StopsGameClock(bool stops = true)
    {
        _panel.StopsGameClock = stops;
        return this;
    }

    /// <summary>A panel that is not on the modal stack (a base screen): back does not close it, the pointer passes beside it.</summary>
    public PanelBuilder<T> NotModal()
    {
        _panel.Modal = false;
        return this;
    }

    /// <summary>The panel's place on the stack (see <see cref="Engine.Panel.Layer"/>): above every panel of a lower layer.</summary>
    public PanelBuilder<T> Layer(int layer)
    {
        _panel.Layer = layer;
        return this;
    }

    /// <summary>Back (Esc) leaves the panel open; it still takes the key.</summary>
    public PanelBuilder<T> KeepOnBack()
    {
        _panel.ClosesOnBack = false;
        return this;
    }

    public PanelBuilder<T> Width(float width)
    {
        _width = width;
        return this;
    }

    /// <summary>The backdrop's colour, e.g. clear for a pop-up over a screen that should stay bright.</summary>
    public PanelBuilder<T> Backdrop(Color color)
    {
        _panel.Backdrop!.Color = color;
        return this;
    }

    public PanelBuilder<T> Title(string content, string name = "Title") => Title(content, out _, name);

    public PanelBuilder<T> Title(string content, out Text title, string name = "Title")
    {
        title = UiKit.Label(Card, name, Vector2.Zero, _style.TitleSize, content, _width - 2 * _style.Padding);
        title.Color = _style.TitleColor;
        _items.Add(new Item(title.RectTransform, false));
        return this;
    }

    /// <summary>A text of one or more lines (split at '\n').</summary>
    public PanelBuilder<T> Text(string name, string content) => Text(name, content, out _);

    public PanelBuilder<T> Text(string name, string content, out Text text)
    {
        text = UiKit.Label(Card, name, Vector2.Zero, _style.TextSize, content, _width - 2 * _style.Padding);
        text.Color = _style.TextColor;
        _items.Add(new Item(text.RectTransform, false));
        return this;
    }

    public PanelBuilder<T> Picture(string name, Sprite? sprite, Vector2 size) => Picture(name, sprite, size, out _);

    public PanelBuilder<T> Picture(string name, Sprite? sprite, Vector2 size, out Image picture)
    {
        picture = UiKit.Picture(Card, name, sprite, Vector2.Zero, size);
        _items.Add(new Item(picture.RectTransform, false));
        return this;
    }

    /// <summary>Empty space between items.</summary>
    public PanelBuilder<T> Space(float height)
    {
        _items.Add(new Item(UiKit.Rect(Card, "Space", Vector2.Zero, new Vector2(1, height)), false));
        return this;
    }

    /// <summary>A custom row of <paramref name="height"/>, filled by <paramref name="fill"/> (its rectangle is the card's inner width).</summary>
    public PanelBuilder<T> Row(string name, float height, Action<RectTransform> fill)
    {
        var row = UiKit.Rect(Card, name, Vector2.Zero, new Vector2(_width - 2 * _style.Padding, height));
        fill(row);
        _items.Add(new Item(row, false));
        return this;
    }

    /// <summary>A button; buttons added one after another share a row, spread evenly. The first is where the keys' focus starts (<see cref="Engine.Panel.FocusFirst"/>).</summary>
    public PanelBuilder<T> Button(string name, string label, ButtonKind kind, Action<T> onClick) =>
        Button(name, label, kind, onClick, out _);

    public PanelBuilder<T> Button(string name, string label, ButtonKind kind, Action<T> onClick, out Button button)
    {
        var panel = _panel;
        button = UiKit.Button(Card, name, label, Vector2.Zero, _style.ButtonSize, _style.LookOf(kind), _style, () => onClick(panel));
        if (_panel.FocusFirst.Count == 0)
        {
            // The first button of the card is the one the screen is for; the close cross never is.
            _panel.FocusFirst.Add(button);
        }
        _items.Add(new Item(button.GameObject.GetComponent<RectTransform>()!, true));
        return this;
    }

    /// <summary>A close cross in the card's top right corner, in the title's colour, that hides the panel (or runs <paramref name="onClick"/>).</summary>
    public PanelBuilder<T> CloseButton(string name = "BtnClose", Action<T>? onClick = null)
    {
        var panel = _panel;
        var look = new ButtonLook(_style.CloseIcon, Color.White) { Tint = _style.TitleColor };
        var button = UiKit.Button(Card, name, "", Vector2.Zero, new Vector2(64, 64), look, _style, () =>
        {
            if (onClick is null)
            {
                panel.Hide();
            }
            else
            {
                onClick(panel);
            }
        });
        _closeButton = button.GameObject.GetComponent<RectTransform>();
        return this;
    }

    /// <summary>Places the items and returns the panel, hidden.</summary>
    public T Build()
    {
        if (_built)
        {
            throw new InvalidOperationException("a panel builder builds one panel");
        }
        _built = true;
        var rows = Rows();
        var height = 2 * _style.Padding + rows.Sum(r => r.Height) + _style.Spacing * Math.Max(0, rows.Count - 1);
        _card.SizeDelta = new Vector2(_width, height);
        var top = height / 2 - _style.Padding;
        foreach (var row in rows)
        {
            var y = top - row.Height / 2;
            var n = row.Members.Count;
            if (n == 1)
            {
                row.Members[0].AnchoredPosition = new Vector2(0, y);
            }
            else
            {
                // Buttons keep their width while it fits the card and shrink evenly when it does not.
                var span = _width - 2 * _style.Padding;
                var w = MathF.Min(_style.ButtonSize.X, (span - _style.Spacing * (n - 1)) / n);
                var left = -(w * n + _style.Spacing * (n - 1)) / 2 + w / 2;
                for (var i = 0; i < n; i++)
                {
                    var member = row.Members[i];
                    member.SizeDelta = member.SizeDelta with { X = w };
                    member.AnchoredPosition = new Vector2(left + i * (w + _style.Spacing), y);
                }
            }
            top -= row.Height + _style.Spacing;
        }
        if (_closeButton is { } close)
        {
            close.AnchoredPosition = new Vector2(_width / 2 - _style.Padding - 22, height / 2 - _style.Padding - 22);
            close.Transform.SetAsLastSibling();
        }
        return _panel;
    }

    private List<(List<RectTransform> Members, float Height)> Rows()
    {
        var rows = new List<(List<RectTransform> Members, float Height)>();
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.IsButton && i > 0 && _items[i - 1].IsButton)
            {
                var last = rows[^1];
                last.Members.Add(item.Rect);
                rows[^1] = (last.Members, MathF.Max(last.Height, item.Rect.SizeDelta.Y));
                continue;
            }
            rows.Add(([item.Rect], item.Rect.SizeDelta.Y));
        }
        return rows;
    }

    private readonly record struct Item(RectTransform Rect, bool IsButton);
}
