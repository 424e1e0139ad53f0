/*
 * Lays out the strip under a given parent and hands the four changing parts back through out
 * parameters. Nothing is stored here: the caller keeps the parts and writes the numbers and the
 * fill.
 */
using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>The level progress strip the game display and the level result share: this level, the bar, the next level.</summary>
public static class LevelProgress
{
    public static void Build(Transform parent, ScreenKit kit, out Text level, out Text next, out Text progress, out Image bar, Color textColor, float width = 520f)
    {
        // Leaves 75 units on each side for the discs. At width 520 the bar ends at 185, and the
        // disc centred at 224 begins at 188.
        var barWidth = width - 150f;
        progress = kit.Label(parent, "TextProgress", new Vector2(0, 36), 30f, "", barWidth, textColor);
        UiKit.Picture(parent, "BarBg", kit.Sprite("sprite/ui/progress_bg"), new Vector2(0, -8), new Vector2(barWidth, 36));
        bar = UiKit.Picture(parent, "Bar", kit.Sprite("sprite/ui/progress"), new Vector2(0, -8), new Vector2(barWidth, 36));
        // A filled picture is cut off by FillAmount, from 0 to 1, so its size keeps matching the
        // background.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        level = Disc(parent, kit, "TextLevel", new Vector2(-width / 2 + 36, -8), "sprite/ui/round");
        next = Disc(parent, kit, "TextNextLevel", new Vector2(width / 2 - 36, -8), "sprite/ui/round_gray");
    }

    /// <summary>A level number on a round button picture.</summary>
    public static Text Disc(Transform parent, ScreenKit kit, string name, Vector2 at, string sprite)
    {
        var disc = UiKit.Picture(parent, name + "Disc", kit.Sprite(sprite), at, new Vector2(72, 72));
        return kit.Label(disc.Transform, name, new Vector2(0, 2), 34f, "", 72, Color.White);
    }
}
