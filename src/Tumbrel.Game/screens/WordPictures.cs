using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// Words of the screens drawn as pictures ("sprite/words/…"), with their Chinese variants found through
/// "Configure/lan" under "words_" + the name, and buttons that carry such a word (and an icon) on their face.
/// </summary>
public static class WordPictures
{
    public static Sprite? Get(string name) => LoadConfigure.LoadLocalisedOrDefault("words_" + name, "sprite/words/" + name);

    /// <summary>A word picture at its own size, keeping its shape.</summary>
    public static Image Picture(Transform parent, string name, string word, Vector2 at, Vector2 size)
    {
        var image = UiKit.Picture(parent, name, Get(word), at, size);
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>A button of <paramref name="kind"/>'s look with <paramref name="word"/> on it, after <paramref name="icon"/> when one is given.</summary>
    public static Button Button(Transform parent, string name, string word, Vector2 at, Vector2 size, ButtonKind kind, UiStyle style,
        Action onClick, Sprite? icon = null)
    {
        var button = UiKit.Button(parent, name, "", at, size, style.LookOf(kind), style, onClick);
        var face = button.Transform.Find("Face")!;
        var wordWidth = size.X - 28;
        var wordAt = Vector2.Zero;
        if (icon is not null)
        {
            var iconSize = size.Y * 0.56f;
            UiKit.Picture(face, "Icon", icon, new Vector2(-size.X / 2 + 18 + iconSize / 2, 3), new Vector2(iconSize, iconSize)).PreserveAspect = true;
            wordWidth -= iconSize + 4;
            wordAt = new Vector2((iconSize + 4) / 2, 0);
        }
        Picture(face, "Word", word, wordAt + new Vector2(0, 3), new Vector2(wordWidth, size.Y * 0.64f));
        return button;
    }
}
