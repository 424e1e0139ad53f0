using System.Globalization;
using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// What every screen builder shares: the game's panel look, its pictures, texts from the language table, and
/// buttons that click with the game's sound. One instance per scene build.
/// </summary>
public sealed class ScreenKit
{
    public ScreenKit(Func<string, Sprite?> sprites)
    {
        Sprites = ScreenStyle.WithBorders(sprites);
        QuietStyle = ScreenStyle.Create(sprites);
        Style = QuietStyle with { ButtonBuilt = AddClickSound };
    }

    public Func<string, Sprite?> Sprites { get; }

    /// <summary>The game's look; every button built with it, a panel builder's too, plays "btn" when clicked.</summary>
    public UiStyle Style { get; }

    /// <summary>The same look for buttons with no click sound: the tool bar, whose tools make their own, and the practice pause.</summary>
    public UiStyle QuietStyle { get; }

    /// <summary>A text of the language table.</summary>
    public static string T(string id) => LanaguageConfigure.GetText(id);

    /// <summary>A text of the language table with its "{0}" filled in.</summary>
    public static string T(string id, object value) =>
        T(id).Replace("{0}", Convert.ToString(value, CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>How many of a thing, as the shop and the reward screens write it ("×3").</summary>
    public static string Count(int n) => T("ui_count", n);

    /// <summary>A tool's description in the player's language; the tools table's own text when the language table has none.</summary>
    public static string ToolDes(ToolType type) =>
        LanaguageConfigure.FindText("tool_des_" + type) ?? LoadConfigure.GetTool(type)?.Des ?? "";

    public Sprite? Sprite(string path) => Sprites(path);

    public Text Label(Transform parent, string name, Vector2 at, float size, string content, float width, Color? color = null)
    {
        var text = UiKit.Label(parent, name, at, size, content, width);
        text.Color = color ?? ScreenStyle.Ink;
        return text;
    }

    public Image Picture(Transform parent, string name, string path, Vector2 at, Vector2 size) =>
        UiKit.Picture(parent, name, Sprites(path), at, size);

    /// <summary>A labelled button of the given kind that plays "btn" when clicked.</summary>
    public Button Button(Transform parent, string name, string label, Vector2 at, Vector2 size, ButtonKind kind, Action onClick) =>
        UiKit.Button(parent, name, label, at, size, Style.LookOf(kind), Style, onClick);

    /// <summary>A round button showing an icon (a white picture tinted by the label colour).</summary>
    public Button IconButton(Transform parent, string name, string icon, Vector2 at, float size, ButtonKind kind, Action onClick) =>
        IconButton(parent, name, icon, at, size, kind, onClick, out _);

    /// <summary>The sound switch: a round button whose icon shows the stored sound setting and which flips it.</summary>
    public Button SoundToggle(Transform parent, Vector2 at, float size)
    {
        var button = IconButton(parent, "BtnSound", "sprite/ui/icon_sound_on", at, size, ButtonKind.Secondary, () => DataManager.ChangeSound(), out var icon);
        var shows = icon.GameObject.AddComponent<SoundButton>();
        shows.OnSprite = Sprites("sprite/ui/icon_sound_on");
        shows.OffSprite = Sprites("sprite/ui/icon_sound_off");
        return button;
    }

    private Button IconButton(Transform parent, string name, string icon, Vector2 at, float size, ButtonKind kind, Action onClick, out Image picture)
    {
        var button = Button(parent, name, "", at, new Vector2(size, size), kind, onClick);
        var face = button.Face();
        face.Sprite = Sprites(RoundOf(kind));
        face.Type = ImageType.Simple;
        picture = UiKit.Picture(face.Transform, "Icon", Sprites(icon), Vector2.Zero, new Vector2(size * 0.55f, size * 0.55f));
        picture.Color = Color.White;
        return button;
    }

    /// <summary>
    /// A countdown bar: drawn filled from its right end, it slides left out of its trough as time runs
    /// (<see cref="SlideBar"/>), showing only the part still over the trough.
    /// </summary>
    public static Image SlidingBar(Transform parent, string name, Sprite? sprite, Vector2 at, Vector2 size)
    {
        var bar = UiKit.Picture(parent, name, sprite, at, size);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = 1;
        return bar;
    }

    /// <summary>Moves a <see cref="SlidingBar"/> to <paramref name="x"/> left of its trough (0: full, minus its width: empty).</summary>
    public static void SlideBar(Image bar, float x)
    {
        var rect = bar.RectTransform;
        rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
        var width = rect.Size.X;
        bar.FillAmount = width > 0f ? Math.Clamp(1f + x / width, 0f, 1f) : 0f;
    }

    /// <summary>Slides a <see cref="SlidingBar"/> by <paramref name="widths"/> of its own width (0: full, -1: empty), in one layout pass.</summary>
    public static void SlideBarByWidths(Image bar, float widths)
    {
        var (x, width) = bar.RectTransform.SlideByOwnWidth(widths);
        bar.FillAmount = width > 0f ? Math.Clamp(1f + x / width, 0f, 1f) : 0f;
    }

    private static void AddClickSound(Button button) => button.GameObject.AddComponent<IButton>();

    /// <summary>A built panel's card made invisible, for screens laid out on the whole canvas.</summary>
    public static void ClearCard(Panel panel)
    {
        if (panel.Card?.GameObject.GetComponent<Image>() is { } card)
        {
            card.Color = Color.White.WithAlpha(0f);
        }
    }

    private static string RoundOf(ButtonKind kind) => kind switch
    {
        ButtonKind.Confirm => "sprite/ui/round_green",
        ButtonKind.Secondary => "sprite/ui/round_blue",
        ButtonKind.Muted => "sprite/ui/round_gray",
        _ => "sprite/ui/round",
    };
}
