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
        Style = ScreenStyle.Create(sprites);
    }

    public Func<string, Sprite?> Sprites { get; }
    public UiStyle Style { get; }

    /// <summary>A text of the language table.</summary>
    public static string T(string id) => LanaguageConfigure.GetText(id);

    /// <summary>A text of the language table with its "{0}" filled in.</summary>
    public static string T(string id, object value) =>
        T(id).Replace("{0}", Convert.ToString(value, CultureInfo.InvariantCulture), StringComparison.Ordinal);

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
    public Button Button(Transform parent, string name, string label, Vector2 at, Vector2 size, ButtonKind kind, Action onClick)
    {
        var button = UiKit.Button(parent, name, label, at, size, Style.LookOf(kind), Style, onClick);
        button.GameObject.AddComponent<IButton>();
        return button;
    }

    /// <summary>A round button showing an icon (a white picture tinted by the label colour).</summary>
    public Button IconButton(Transform parent, string name, string icon, Vector2 at, float size, ButtonKind kind, Action onClick)
    {
        var button = Button(parent, name, "", at, new Vector2(size, size), kind, onClick);
        var face = button.Transform.Find("Face")!;
        face.GameObject.GetComponent<Image>()!.Sprite = Sprites(RoundOf(kind));
        face.GameObject.GetComponent<Image>()!.Type = ImageType.Simple;
        var picture = UiKit.Picture(face, "Icon", Sprites(icon), Vector2.Zero, new Vector2(size * 0.55f, size * 0.55f));
        picture.Color = Color.White;
        return button;
    }

    /// <summary>Every button of a built panel clicks with the game's sound.</summary>
    public static void AddClickSounds(Panel panel)
    {
        foreach (var button in panel.GameObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (button.GetComponent<IButton>() is null)
            {
                button.GameObject.AddComponent<IButton>();
            }
        }
    }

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
