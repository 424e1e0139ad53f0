using SkiaSharp;

namespace Tumbrel.Forge.Pictures;

/// <summary>
/// The words of the difficulty slot, the shop and the unlock screen as pictures, in both languages: titles in
/// the panels' ink, button words white on the button's own shade, notes in the ink on a clear ground. The
/// game shows the Chinese one through "Configure/lan" (id "words_" + name). The Chinese face has no Latin
/// digits, so no word here carries a number; numbers are the game's own text.
/// </summary>
public static class ScreenWords
{
    public enum Look
    {
        /// <summary>A panel title: large, in the panels' ink.</summary>
        Title,

        /// <summary>A button's word: white with an outline in the button's shade.</summary>
        Button,

        /// <summary>A line of explanation on a cream card, in the ink.</summary>
        Note,

        /// <summary>A line on the slot machine's dark frame: cream with a dark outline.</summary>
        Frame,
    }

    public sealed record Word(string Name, int Width, int Height, Look Look, string English, string Chinese, SKColor Shade = default);

    public static readonly Word[] All =
    [
        new("dslot_title", 560, 84, Look.Title, "Special tiles", "特殊方块"),
        new("dslot_nochoose", 560, 120, Look.Frame, "Spin to pick the special tiles of your next games", "转动转盘，选出接下来几局的特殊方块"),
        new("dslot_choose", 520, 48, Look.Frame, "Your special tiles for the next hour", "接下来一小时的特殊方块"),
        new("btn_spin", 200, 64, Look.Button, "Spin", "转动", Palette.Orange),
        new("btn_go", 200, 64, Look.Button, "Go!", "开始", Palette.Green),
        new("btn_respin", 200, 64, Look.Button, "Spin again", "重新转动", Palette.Blue),
        new("shop_title", 560, 84, Look.Title, "Shop", "商店"),
        new("shop_free_coins", 300, 56, Look.Note, "Free coins", "免费金币"),
        new("shop_desktop", 200, 64, Look.Note, "Not on desktop", "桌面版不可用"),
        new("btn_watch", 200, 64, Look.Button, "Watch", "观看", Palette.Blue),
        new("unlock_title", 560, 84, Look.Title, "New this round", "本轮新增"),
        new("btn_play", 200, 64, Look.Button, "Play", "开始游戏", Palette.Green),
    ];

    public static void Make(Fonts fonts, OutputSink sink)
    {
        foreach (var word in All)
        {
            var w = word;
            sink.Resource("sprite/words/" + w.Name, w.Width, w.Height, c => Draw(c, fonts.For(Lang.English), Lang.English, w, w.English));
            sink.Chinese("words/" + w.Name + ".png", w.Width, w.Height, c => Draw(c, fonts.For(Lang.Chinese), Lang.Chinese, w, w.Chinese));
        }
    }

    private static void Draw(SKCanvas c, SKTypeface face, Lang lang, Word w, string text)
    {
        bool chinese = lang == Lang.Chinese;
        var box = new SKRect(6, 4, w.Width - 6, w.Height - 4);
        switch (w.Look)
        {
            case Look.Title:
                Brush.Paragraph(c, text, face, chinese ? 60 : 56, box, 1, chinese, Ink.Hex(0x6B4427), Palette.Cream, 5);
                break;
            case Look.Button:
                Brush.Paragraph(c, text, face, chinese ? 40 : 38, box, 1, chinese, SKColors.White, w.Shade.Shade(-0.35f), 6);
                break;
            case Look.Note:
                Brush.Paragraph(c, text, face, chinese ? 34 : 32, box, 2, chinese, Ink.Hex(0x6B4427));
                break;
            default:
                Brush.Paragraph(c, text, face, chinese ? 36 : 32, box, 2, chinese, Palette.Cream, Palette.Ink0, 5);
                break;
        }
    }
}
