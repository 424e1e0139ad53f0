using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The nine-slice borders of the screen pictures that stretch (content/art.md): a picture loaded from the
/// package carries none of its own, so a card or frame drawn larger than its picture would smear its rounded
/// corners. Screens load their pictures through <see cref="WithBorders"/>.
/// </summary>
public static class NineSlices
{
    private static readonly Dictionary<string, float> Borders = new(StringComparer.Ordinal)
    {
        ["sprite/ui/panel"] = 40,
        ["sprite/ui/panel_dark"] = 32,
        ["sprite/ui/frame"] = 28,
        ["sprite/ui/button"] = 40,
        ["sprite/ui/button_green"] = 40,
        ["sprite/ui/button_blue"] = 40,
        ["sprite/ui/button_gray"] = 40,
        ["sprite/ui/white"] = 4,
        ["sprite/ui/bar"] = 16,
        ["sprite/ui/bar_freezon"] = 16,
        ["sprite/ui/bar_connect"] = 16,
        ["sprite/ui/bar_bg"] = 16,
        ["sprite/ui/progress"] = 20,
        ["sprite/ui/progress_bg"] = 20,
        ["sprite/slot/reel"] = 24,
        ["sprite/slot/reel_frame"] = 48,
        ["sprite/slot/frame_nochoose"] = 48,
        ["sprite/slot/frame_choose"] = 48,
    };

    /// <summary>The same pictures, the stretching ones with their borders.</summary>
    public static Func<string, Sprite?> WithBorders(Func<string, Sprite?> sprites) => path =>
    {
        var sprite = sprites(path);
        if (sprite is null || sprite.Border != Vector4.Zero || !Borders.TryGetValue(path, out var border))
        {
            return sprite;
        }
        return new Sprite(sprite.Name, sprite.Texture, sprite.Rect, sprite.PixelsPerUnit, sprite.Pivot, new Vector4(border));
    };
}
