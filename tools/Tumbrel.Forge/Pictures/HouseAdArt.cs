/*
 * Draws the house ad pictures and registers each one with the output sink under a name, a size and
 * a drawing callback. Make goes through the card ids, the banner ids and then three labels, taking
 * wording from CardText, BannerText and the tuples at the top; English goes out through
 * sink.Resource and Chinese through sink.Chinese. Card layers a frame, a glow, Rays and the scene
 * picked by Subject, while TextPlate and Banner set the words. An id is the key for file name,
 * text, colour and scene alike, and the switches end in a default arm, so a new id without its own
 * arms borrows another subject's look instead of failing.
 */
using SkiaSharp;

namespace Tumbrel.Forge.Pictures;

/// <summary>
/// The house ads: full-screen cards about the game's own modes and special tiles, their text plates, the
/// bottom banners and the labels of the ad screens. Art without words is made once; every picture with words
/// has a Chinese variant of the same size.
/// </summary>
public static class HouseAdArt
{
    /// <summary>
    /// Card derives its frame and clip from the card size, but the scenes in Subject use fixed
    /// pixel positions, so a new size also means placing those again.
    /// </summary>
    public const int CardWidth = 600;
    public const int CardHeight = 800;
    public const int TextWidth = 560;
    public const int TextHeight = 200;
    public const int BannerWidth = 1200;
    public const int BannerHeight = 90;

    /// <summary>Card ids in the order the scene shows them.</summary>
    public static readonly string[] Cards = ["endless", "level", "online", "freezon", "bomb", "universal"];

    /// <summary>
    /// These ids also appear in Cards, and Banner relies on that by asking Theme for the same
    /// colour as the matching card.
    /// </summary>
    public static readonly string[] Banners = ["endless", "level", "online"];

    private static readonly (string English, string Chinese) Skip = ("Skip", "跳过");
    private static readonly (string English, string Chinese) Reward = ("Watch to the end for your reward", "看完即可获得奖励");
    private static readonly (string English, string Chinese) AdTag = ("Ad", "广告");

    public static void Make(Fonts fonts, OutputSink sink)
    {
        foreach (string id in Cards)
        {
            string card = id;
            sink.Resource("sprite/housead/card_" + card, CardWidth, CardHeight, c => Card(c, fonts, card));
            // Fetches both languages at once; the two callbacks below then each take their own
            // half of the pairs.
            var (title, line) = CardText(card);
            sink.Resource("sprite/housead/text_" + card, TextWidth, TextHeight, c => TextPlate(c, fonts, Lang.English, title.English, line.English));
            // The Chinese name drops the "sprite/" prefix and carries ".png", unlike the name
            // passed to Resource. The rest of the path is the same in both, so a rename has to
            // touch both calls.
            sink.Chinese("housead/text_" + card + ".png", TextWidth, TextHeight, c => TextPlate(c, fonts, Lang.Chinese, title.Chinese, line.Chinese));
        }

        foreach (string id in Banners)
        {
            string banner = id;
            var text = BannerText(banner);
            sink.Resource("sprite/housead/banner_" + banner, BannerWidth, BannerHeight, c => Banner(c, fonts, Lang.English, banner, text.English));
            sink.Chinese("housead/banner_" + banner + ".png", BannerWidth, BannerHeight, c => Banner(c, fonts, Lang.Chinese, banner, text.Chinese));
        }

        Labels(sink, fonts, "label_skip", 150, 56, Skip, (c, face, lang, text) =>
            Brush.Paragraph(c, text, face, lang == Lang.Chinese ? 40 : 36, new SKRect(4, 4, 146, 52), 1, lang == Lang.Chinese, SKColors.White, Palette.Grey.Shade(-0.35f), 6));
        Labels(sink, fonts, "label_reward", 560, 56, Reward, (c, face, lang, text) =>
            Brush.Paragraph(c, text, face, lang == Lang.Chinese ? 34 : 28, new SKRect(8, 4, 552, 52), 1, lang == Lang.Chinese, Palette.Cream, Palette.Ink0, 6));
        Labels(sink, fonts, "label_ad", 112, 48, AdTag, (c, face, lang, text) =>
        {
            Brush.Block(c, new SKRect(3, 3, 109, 45), 18, Palette.Gold, 4, 0.6f);
            // The text box is centred at y = 22 while the plate's centre is y = 24, so the word
            // sits slightly high, clear of the plate's lower edge.
            Brush.Paragraph(c, text, face, lang == Lang.Chinese ? 28 : 26, new SKRect(10, 4, 102, 40), 1, lang == Lang.Chinese, Palette.Ink0);
        });
    }

    /// <summary>
    /// Returns title and line, each as an English and Chinese pair. The bomb and universal cards
    /// reach the default arm and take both from Texts, whereas freezon takes just its name there
    /// and brings its own line.
    /// </summary>
    public static ((string English, string Chinese) Title, (string English, string Chinese) Line) CardText(string card) => card switch
    {
        "endless" => (("Endless", "无尽模式"), ("Rows keep rising. How long can you last?", "新行不断升起，你能坚持多久？")),
        "level" => (("Levels", "关卡模式"), ("Reach each level's target score and win rewards", "达到每关的目标分数，赢取奖励")),
        "online" => (("Online", "在线对战"), ("Race your friends live in one room", "和好友在同一个房间实时比拼")),
        // The Chinese face has no Latin digits, so the Chinese lines spell their numbers.
        "freezon" => (Texts.Name(card), ("Merge to charge it, then tap: no new row for 10 seconds", "合成充能后点击：十秒内不会升起新行")),
        _ => (Texts.Name(card), Texts.Description(card)),
    };

    /// <summary>
    /// The default arm serves "online", and also any id that has no arm of its own.
    /// </summary>
    public static (string English, string Chinese) BannerText(string banner) => banner switch
    {
        "endless" => ("Endless mode: how long can you last?", "无尽模式：你能坚持多久？"),
        "level" => ("Level mode: beat every target score", "关卡模式：挑战每一关的目标分数"),
        _ => ("Play online: race your friends live", "在线对战：和好友实时比拼"),
    };

    /// <summary>
    /// Pairs each language with its face and its string, so a draw callback can't mix them up; it
    /// gets the Lang as well because the text size depends on it. One w and h serve both calls,
    /// which keeps the variants the same size.
    /// </summary>
    private static void Labels(OutputSink sink, Fonts fonts, string name, int w, int h, (string English, string Chinese) text, Action<SKCanvas, SKTypeface, Lang, string> draw)
    {
        sink.Resource("sprite/housead/" + name, w, h, c => draw(c, fonts.Latin, Lang.English, text.English));
        sink.Chinese("housead/" + name + ".png", w, h, c => draw(c, fonts.Chinese, Lang.Chinese, text.Chinese));
    }

    /// <summary>A card: a candy frame in the subject's colour, a glow behind the subject, the subject, and a dark well for the text plate.</summary>
    private static void Card(SKCanvas c, Fonts fonts, string card)
    {
        SKColor theme = Theme(card);
        var outer = new SKRect(6, 6, CardWidth - 6, CardHeight - 6);
        Brush.Shadow(c, new SKRect(outer.Left + 6, outer.Top + 12, outer.Right - 6, outer.Bottom), 44, 8, SKColors.Black.WithAlpha(90));
        Brush.Block(c, outer, 44, theme, 12, 0.5f);
        // The well leaves 18 px of frame at the top and sides but 30 px at the bottom, giving the
        // frame a heavier lower edge.
        var inner = new SKRect(24, 24, CardWidth - 24, CardHeight - 36);
        using (var well = Brush.Vertical(inner, Palette.Board.Shade(0.06f), Palette.Ink0))
        {
            c.DrawRoundRect(inner, 32, 32, well);
        }

        // Drawn before the clip is set, because a clip along this same edge would cut off the
        // outer half of the 4 px stroke.
        using (var rim = Brush.Stroke(theme.Shade(0.22f).WithAlpha(200), 4))
        {
            c.DrawRoundRect(inner, 32, 32, rim);
        }

        // From here to Restore, drawing stays inside the rounded well. The glow needs it: with
        // radius 300 about x = 300 it reaches from 0 to 600, while the well spans just 24 to 576.
        c.Save();
        using (var clip = new SKRoundRect(inner, 32))
        {
            c.ClipRoundRect(clip, SKClipOperation.Intersect, true);
        }

        var centre = new SKPoint(CardWidth / 2f, 300);
        // The colour fades to zero alpha at the same radius as the circle, so the glow has no
        // visible rim.
        using (var glow = Brush.Radial(centre, 300, theme.Shade(0.15f).WithAlpha(150), theme.WithAlpha(0)))
        {
            c.DrawCircle(centre, 300, glow);
        }

        Rays(c, centre, theme);
        Subject(c, fonts, card, centre);
        // Covers y = 510 to 764 and goes on after the subject, so low parts of a scene fade into
        // the dark where the text will lie. The clip still in force rounds its lower corners.
        var plate = new SKRect(inner.Left, CardHeight - 290, inner.Right, inner.Bottom);
        using (var shade = Brush.Vertical(plate, Palette.Ink0.WithAlpha(0), Palette.Ink0.WithAlpha(230)))
        {
            c.DrawRect(plate, shade);
        }

        c.Restore();
    }

    /// <summary>
    /// Used by Card and Banner, so changing a mode's colour here recolours both its card and its
    /// banner.
    /// </summary>
    private static SKColor Theme(string card) => card switch
    {
        "endless" => Palette.Orange,
        "level" => Palette.Green,
        "online" => Palette.Blue,
        "freezon" => Ink.Hex(0x4FB6F0),
        "bomb" => Ink.Hex(0xF0643C),
        _ => Ink.Hex(0x8E6CFF),
    };

    private static void Rays(SKCanvas c, SKPoint centre, SKColor theme)
    {
        using var p = new SKPaint { IsAntialias = true };
        // Fades to clear at 320 px, and Clamp keeps it clear beyond that, so the wedges' outer
        // ends at 420 px don't show.
        p.Shader = SKShader.CreateRadialGradient(centre, 320, [SKColors.White.WithAlpha(70), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp);
        for (int i = 0; i < 12; i++)
        {
            using var wedge = new SKPath();
            wedge.MoveTo(centre);
            // Wedges start 30 degrees apart and sweep 13, leaving gaps of 17: the first covers 8
            // to 21 degrees, the second 38 to 51. With the last argument false, the arc is joined
            // to the centre by a line, and Close adds the other side.
            wedge.ArcTo(new SKRect(centre.X - 420, centre.Y - 420, centre.X + 420, centre.Y + 420), i * 30f + 8f, 13f, false);
            wedge.Close();
            c.DrawPath(wedge, p);
        }

        foreach (var (x, y, s) in new[] { (92f, 92f, 34f), (510f, 130f, 26f), (500f, 430f, 38f), (86f, 420f, 24f) })
        {
            using var sparkle = Brush.Rounded(Brush.Solid(theme.Shade(0.35f).WithAlpha(220)), 3);
            using var star = Brush.Star(x, y, s * 0.5f, s * 0.18f, 4, -90);
            c.DrawPath(star, sparkle);
        }
    }

    /// <summary>
    /// Horizontal positions mostly hang on at.X, which is 300, but heights are absolute and at.Y is
    /// not read. Moving the centre up or down in Card would therefore shift the glow and rays and
    /// leave the subject where it is.
    /// </summary>
    private static void Subject(SKCanvas c, Fonts fonts, string card, SKPoint at)
    {
        switch (card)
        {
            case "endless":
                // A stack rising out of the well, arrows up its sides.
                int[][] rows = [[3, 7, 2, 9], [12, 5, 14, 6], [1, 10, 8, 4], [17, 11, 15, 13]];
                for (int r = 0; r < rows.Length; r++)
                {
                    for (int col = 0; col < 4; col++)
                    {
                        // A tile at 0.8 is 102.4 px wide. Columns step by 106, leaving a gap of
                        // 3.6 px, and odd ones hang 6 px lower; rows step by 100, so each row
                        // slightly overlaps the one above.
                        Tile(c, fonts, rows[r][col], at.X - 214 + col * 106, 116 + r * 100 + (col % 2) * 6, 0.8f);
                    }
                }

                Arrow(c, 58, 430, 170);
                Arrow(c, 542, 430, 170);
                break;
            case "level":
                // Values, sizes and heights climb together from left to right, and the third star
                // is left unlit as the goal still to reach.
                Tile(c, fonts, 5, at.X - 200, 330, 0.95f);
                Tile(c, fonts, 10, at.X - 62, 250, 1.05f);
                Tile(c, fonts, 15, at.X + 86, 160, 1.2f);
                Symbols.GoldStar(c, at.X - 140, 120, 70);
                Symbols.GoldStar(c, at.X - 30, 90, 84);
                Symbols.GoldStar(c, at.X + 90, 60, 70, lit: false);
                Symbols.Crown(c, at.X + 165, 360, 120);
                break;
            case "online":
                // The boards span 48 to 292 and 308 to 552, leaving a 16 px gap. The bolt is wider
                // than that gap, so it is drawn last to lie over both.
                MiniField(c, fonts, at.X - 130, 300, [6, 2, 8, 1, 9, 3]);
                MiniField(c, fonts, at.X + 130, 300, [4, 7, 1, 10, 2, 5]);
                Symbols.Crown(c, at.X, 150, 120);
                Bolt(c, at.X, 330);
                break;
            case "freezon":
                // A row of tiles under a sheet of ice, the flake above it.
                int[] frozen = [7, 11, 3, 14];
                for (int i = 0; i < frozen.Length; i++)
                {
                    Tile(c, fonts, frozen[i], at.X - 214 + i * 106, 372, 0.8f);
                }

                var sheet = new SKRect(at.X - 236, 356, at.X + 236, 486);
                // The sheet goes over the tiles and is partly transparent, so they stay visible as
                // if frozen in. It spans y = 356 to 486 around tiles that span 372 to 474.4.
                using (var ice = Brush.Vertical(sheet, Palette.Ice.WithAlpha(150), Ink.Hex(0x5CC2F2).WithAlpha(110)))
                {
                    c.DrawRoundRect(sheet, 24, 24, ice);
                }

                using (var shine = Brush.Stroke(SKColors.White.WithAlpha(200), 6))
                {
                    c.DrawRoundRect(sheet, 24, 24, shine);
                    c.DrawLine(sheet.Left + 40, sheet.Top + 30, sheet.Left + 90, sheet.Top + 16, shine);
                    c.DrawLine(sheet.Right - 140, sheet.Bottom - 22, sheet.Right - 70, sheet.Bottom - 40, shine);
                }

                Symbols.Snowflake(c, at.X, 210, 230);
                break;
            case "bomb":
                Tile(c, fonts, 4, at.X - 210, 420, 0.7f);
                Tile(c, fonts, 9, at.X + 130, 440, 0.7f);
                Tile(c, fonts, 13, at.X + 170, 120, 0.6f);
                Tile(c, fonts, 2, at.X - 230, 150, 0.6f);
                // The burst covers the near corners of the scattered tiles, and the bomb is drawn
                // over the burst, so this order gives the depth.
                Burst(c, new SKPoint(at.X, 290));
                Symbols.Bomb(c, at.X, 300, 300);
                break;
            default:
                // Any number and the card make the next number.
                Symbols.UniversalCard(c, at.X, 220, 280);
                Tile(c, fonts, 8, at.X - 230, 390, 0.85f);
                // Level with the tiles' middle: 390 plus half of 108.8 is 444.4. The tiles beside
                // it leave about 70 px to either edge of the card.
                Chevron(c, at.X, 444);
                Tile(c, fonts, 9, at.X + 121, 390, 0.85f);
                break;
        }
    }

    private static void Chevron(SKCanvas c, float cx, float cy)
    {
        using var edge = Brush.Stroke(Palette.Ink0, 22);
        using var line = Brush.Stroke(Palette.Gold, 12);
        // Strokes all the lines dark and wide first, then all in gold, which leaves a 5 px rim.
        // Finishing one line at a time would let a later dark edge cut across gold already drawn.
        foreach (var paint in new[] { edge, line })
        {
            c.DrawLine(cx - 50, cy, cx + 30, cy, paint);
            c.DrawLine(cx + 8, cy - 26, cx + 36, cy, paint);
            c.DrawLine(cx + 8, cy + 26, cx + 36, cy, paint);
        }
    }

    /// <summary>A field tile drawn with its top left at (x, y) at a scale of its 128 px.</summary>
    private static void Tile(SKCanvas c, Fonts fonts, int value, float x, float y, float scale)
    {
        c.Save();
        // Translating before scaling keeps x and y in canvas pixels; the other way round, they
        // would be multiplied by the scale too.
        c.Translate(x, y);
        c.Scale(scale);
        FieldArt.Tile(c, fonts, value);
        c.Restore();
    }

    private static void MiniField(SKCanvas c, Fonts fonts, float cx, float cy, int[] values)
    {
        var board = new SKRect(cx - 122, cy - 70, cx + 122, cy + 104);
        Brush.Panel(c, board, 22, Palette.Board, Palette.Cell, Palette.Board.Shade(0.2f), 4);
        for (int i = 0; i < values.Length; i++)
        {
            // Fills three columns row by row: index 4 lands in column 1, row 1, at 86 px across
            // and 90 px down. The board has room for two rows, so six values is the limit.
            Tile(c, fonts, values[i], board.Left + 10 + (i % 3) * 76, board.Top + 12 + (i / 3) * 78, 0.56f);
        }
    }

    private static void Arrow(SKCanvas c, float x, float bottom, float length)
    {
        using var shaft = Brush.Stroke(Palette.Gold, 14);
        c.DrawLine(x, bottom, x, bottom - length, shaft);
        using var head = Brush.Rounded(Brush.Solid(Palette.Gold), 4);
        // The head's base overlaps the shaft's end by 6 px, and its tip goes 32 px past the given
        // length. A bottom of 430 and length of 170 put the tip at y = 228.
        using var tip = Brush.Polygon(new SKPoint(x - 26, bottom - length + 6), new SKPoint(x + 26, bottom - length + 6), new SKPoint(x, bottom - length - 32));
        c.DrawPath(tip, head);
    }

    private static void Bolt(SKCanvas c, float cx, float cy)
    {
        using var bolt = Brush.Polygon(
            new SKPoint(cx + 10, cy - 70), new SKPoint(cx - 34, cy + 8), new SKPoint(cx - 4, cy + 8),
            new SKPoint(cx - 16, cy + 70), new SKPoint(cx + 34, cy - 14), new SKPoint(cx + 4, cy - 14));
        using var edge = Brush.Rounded(Brush.Stroke(Palette.Ink0, 10), 4);
        using var fill = Brush.Rounded(Brush.Solid(Ink.Hex(0xFFE14D)), 4);
        // The stroke is centred on the outline, so the fill painted next hides its inner half and
        // leaves about 5 px as a border.
        c.DrawPath(bolt, edge);
        c.DrawPath(bolt, fill);
    }

    private static void Burst(SKCanvas c, SKPoint centre)
    {
        using var burst = Brush.Rounded(Brush.Solid(Ink.Hex(0xFFD166).WithAlpha(230)), 10);
        using var path = Brush.Star(centre.X, centre.Y, 210, 120, 12);
        // The large yellow star goes first so the smaller orange one, with radii 150 and 90, reads
        // as its hot core.
        c.DrawPath(path, burst);
        using var core = Brush.Rounded(Brush.Solid(Ink.Hex(0xFF8A3D).WithAlpha(230)), 8);
        using var inner = Brush.Star(centre.X, centre.Y, 150, 90, 12, -75);
        c.DrawPath(inner, core);
    }

    /// <summary>Title and one line of text, white on the card's dark well; Chinese breaks between any two characters.</summary>
    private static void TextPlate(SKCanvas c, Fonts fonts, Lang lang, string title, string line)
    {
        var face = fonts.For(lang);
        bool chinese = lang == Lang.Chinese;
        // The title's box ends at y = 88 and the line's begins at 96, so the two can't touch while
        // each stays in its box. Just the title gets a dark outline.
        Brush.Paragraph(c, title, face, chinese ? 66 : 64, new SKRect(10, 8, TextWidth - 10, 88), 1, chinese, SKColors.White, Palette.Ink0, 10);
        Brush.Paragraph(c, line, face, chinese ? 34 : 30, new SKRect(20, 96, TextWidth - 20, 192), 2, chinese, Palette.Cream);
    }

    /// <summary>A long strip: a tile, one line of text and a play badge, on a plate in the subject's colour.</summary>
    private static void Banner(SKCanvas c, Fonts fonts, Lang lang, string banner, string text)
    {
        SKColor theme = Theme(banner);
        var plate = new SKRect(2, 2, BannerWidth - 2, BannerHeight - 2);
        using (var p = Brush.Vertical(plate, theme.Shade(0.05f), theme.Shade(-0.18f)))
        {
            c.DrawRoundRect(plate, 20, 20, p);
        }

        using (var rim = Brush.Stroke(theme.Shade(0.25f), 3))
        {
            c.DrawRoundRect(plate, 20, 20, rim);
        }

        // The online banner takes the default value 6. At scale 0.6 the tile is 76.8 px, which
        // fits the 90 px strip from y = 6 and ends at x = 90.8, before the text box starts at 110.
        int value = banner switch { "endless" => 20, "level" => 15, _ => 6 };
        Tile(c, fonts, value, 14, 6, 0.6f);
        Brush.Paragraph(c, text, fonts.For(lang), lang == Lang.Chinese ? 46 : 42, new SKRect(110, 6, BannerWidth - 130, BannerHeight - 6), 1, lang == Lang.Chinese, SKColors.White, theme.Shade(-0.35f), 7);
        Brush.Disc(c, BannerWidth - 60, 43, 34, Palette.Gold, 3);
        using var play = Brush.Rounded(Brush.Solid(Palette.Ink0), 4);
        // The corners average to x = 1139.3, close to the disc's centre at 1140. Centring the
        // triangle by its bounding box instead would make it look pushed to the left.
        using var tri = Brush.Polygon(new SKPoint(BannerWidth - 70, 26), new SKPoint(BannerWidth - 42, 43), new SKPoint(BannerWidth - 70, 60));
        c.DrawPath(tri, play);
    }
}
