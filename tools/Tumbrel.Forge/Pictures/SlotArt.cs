/*
 * Registers the slot pictures with a sink as names, pixel sizes and drawing callbacks. Symbol
 * scales with the size it is given and Machine takes its width and height, while the other
 * drawings use fixed coordinates that must match the sizes in Make. Text pictures are made twice
 * from one drawing method, the English one through Resource and the Chinese one through the sink's
 * Chinese method, with equal size and matching name. Drawings are layered from back to front, so
 * shadows and wells come before what lies on them.
 */
using SkiaSharp;

namespace Tumbrel.Forge.Pictures;

/// <summary>Slot machines, their symbols, the text pictures (names, descriptions) in both languages, and the tutorial's tip card.</summary>
public static class SlotArt
{
    public static void Make(Fonts fonts, OutputSink sink)
    {
        // These kinds get two symbol sizes and a description; name plates are made in a separate
        // loop over PrizeKinds. A kind listed in AllKinds alone therefore has no name picture.
        foreach (string kind in Texts.AllKinds)
        {
            string k = kind;
            sink.Resource($"sprite/slot/small_{k}", 112, 112, c => Symbol(c, k, 112));
            sink.Resource($"sprite/slot/icon_{k}", 256, 256, c => Symbol(c, k, 256));
            var (desEn, desCn) = Texts.Description(k);
            sink.Resource($"sprite/slot/des_{k}", 480, 160, c => Description(c, fonts, Lang.English, desEn));
            // The name after "slot/" and the size repeat those of the English picture above; keep
            // the two calls in step.
            sink.Chinese($"slot/des_{k}.png", 480, 160, c => Description(c, fonts, Lang.Chinese, desCn));
        }

        foreach (string kind in Texts.PrizeKinds)
        {
            var (en, cn) = Texts.Name(kind);
            sink.Resource($"sprite/slot/name_{kind}", 320, 80, c => NamePlate(c, fonts, Lang.English, en));
            sink.Chinese($"slot/name_{kind}.png", 320, 80, c => NamePlate(c, fonts, Lang.Chinese, cn));
        }

        sink.Resource("sprite/slot/machine", 480, 600, c => Machine(c, 480, 600, 1));
        // The difficulty machine's reels are laid out by the game from the reel table, so its well is empty.
        sink.Resource("sprite/slot/dmachine", 720, 560, c => Machine(c, 720, 560, 0));
        sink.Resource("sprite/slot/reel", 160, 360, Reel);
        // 16 px larger than the reel in both directions, so it reaches 8 px beyond it on each side
        // when the two are centred on each other.
        sink.Resource("sprite/slot/reel_frame", 176, 376, ReelFrame);
        sink.Resource("sprite/slot/frame_nochoose", 640, 200, c => ChoiceFrame(c, Palette.Grey));
        sink.Resource("sprite/slot/frame_choose", 640, 200, c => ChoiceFrame(c, Palette.Gold));
        sink.Resource("sprite/slot/lever_up", 96, 256, c => Lever(c, up: true));
        sink.Resource("sprite/slot/lever_down", 96, 256, c => Lever(c, up: false));
        sink.Resource("sprite/slot/coin", 96, 96, c => Symbols.Coin(c, 48, 46, 90));

        // The tutorial's tips are texts of the language table, drawn by the game on this card in either language.
        sink.Resource("sprite/tips/card", 640, 200, TipCard);
    }

    /// <summary>A reel symbol: the kind's emblem on a rounded badge in the kind's colour.</summary>
    public static void Symbol(SKCanvas c, string kind, int size)
    {
        float s = size;
        // The kind is matched here for the colour and again below for the emblem. A new kind needs
        // an entry in both; with neither it gets a grey-violet badge and a dashed ring.
        SKColor back = kind switch
        {
            "freezon" => Ink.Hex(0x4FB6F0),
            "bomb" => Ink.Hex(0xF0643C),
            "disperse" => Ink.Hex(0x4CC35A),
            "universal" => Ink.Hex(0xFFE7B8),
            "elimination" => Ink.Hex(0xFFD0D0),
            "adhesive" => Ink.Hex(0xFFF0C2),
            "box" => Ink.Hex(0xFFE7B8),
            _ => Ink.Hex(0xC9C6DA),
        };
        var r = new SKRect(s * 0.04f, s * 0.04f, s * 0.96f, s * 0.97f);
        // Corner radius and blur scale with the size, but these insets are fixed pixels, so the
        // shadow sits relatively tighter on the 256 px icon than on the 112 px one.
        Brush.Shadow(c, new SKRect(r.Left + 2, r.Top + 4, r.Right - 2, r.Bottom), s * 0.2f, s * 0.02f, SKColors.Black.WithAlpha(60));
        Brush.Block(c, r, s * 0.2f, back, s * 0.05f);
        // The emblem is centred slightly above the middle and gets 70 percent of the size as its
        // base measure: at 112 that is y 53.76 and 78.4. Cards and the gift enlarge this by 5
        // percent, the drop shrinks it by 10.
        float cx = s / 2, cy = s * 0.48f, e = s * 0.7f;
        switch (kind)
        {
            case "freezon":
                Symbols.Snowflake(c, cx, cy, e);
                break;
            case "bomb":
                Symbols.Bomb(c, cx, cy, e);
                break;
            case "disperse":
                Symbols.Disperse(c, cx, cy, e);
                break;
            case "universal":
                Symbols.UniversalCard(c, cx, cy, e * 1.05f);
                break;
            case "elimination":
                Symbols.EliminationCard(c, cx, cy, e * 1.05f);
                break;
            case "adhesive":
                Symbols.GlueDrop(c, cx, cy, e * 0.9f);
                break;
            case "box":
                Symbols.Gift(c, cx, cy, e * 1.05f, Ink.Hex(0xE8455A), Palette.Gold);
                break;
            default:
                {
                    using var ring = Brush.Stroke(Ink.Hex(0x8A86A6), s * 0.06f);
                    // A dash and gap take 0.15 of the size and the ring is about 1.508 of it
                    // around, so ten dashes fit almost exactly. Changing the radius or the lengths
                    // alone would leave a cut dash at the seam.
                    ring.PathEffect = SKPathEffect.CreateDash([s * 0.09f, s * 0.06f], 0);
                    c.DrawCircle(cx, cy, s * 0.24f, ring);
                    break;
                }
        }
    }

    /// <summary>
    /// Chinese is written without spaces between words, so its wrapping cannot depend on them. Both
    /// text drawings pass this answer on to Brush.Paragraph.
    /// </summary>
    private static bool BreaksAnywhere(Lang lang) => lang == Lang.Chinese;

    private static void NamePlate(SKCanvas c, Fonts fonts, Lang lang, string text)
    {
        var r = new SKRect(4, 4, 316, 76);
        Brush.Block(c, r, 30, Palette.Orange, 6);
        // The text box is centred at y 37, 3 px above the plate's middle. The outline is derived
        // from the plate's orange, so it follows when that colour changes.
        Brush.Paragraph(c, text, fonts.For(lang), lang == Lang.Chinese ? 40 : 34, new SKRect(20, 8, 300, 66), 1, BreaksAnywhere(lang), SKColors.White, Palette.Orange.Shade(-0.32f), 6);
    }

    private static void Description(SKCanvas c, Fonts fonts, Lang lang, string text)
    {
        var r = new SKRect(4, 4, 476, 156);
        Brush.Panel(c, r, 28, Palette.Cream, Palette.CreamDeep, Palette.Wood, 4);
        // The text keeps 20 px from the panel's sides and 10 px from its top and bottom. Chinese
        // is set larger than English, 38 against 32, so check both languages after changing the
        // box.
        Brush.Paragraph(c, text, fonts.For(lang), lang == Lang.Chinese ? 38 : 32, new SKRect(24, 14, 456, 146), 3, BreaksAnywhere(lang), Palette.Ink0);
    }

    /// <summary>The tutorial's tip card: a cream speech card whose tail points up at the field above it.</summary>
    private static void TipCard(SKCanvas c)
    {
        // The top stays at 26 to leave room for the tail, whose tip reaches up to y 3.
        var r = new SKRect(6, 26, 634, 192);
        Brush.Shadow(c, new SKRect(r.Left + 4, r.Top + 8, r.Right - 4, r.Bottom + 4), 36, 4, SKColors.Black.WithAlpha(70));
        Brush.Panel(c, r, 36, Palette.Cream, Palette.CreamDeep, Palette.Wood, 5);
        // The tail is drawn over the card's top edge, so its fill opens the outline where they meet.
        using (var edge = Brush.Polygon(new SKPoint(288, 29), new SKPoint(352, 29), new SKPoint(320, 3)))
        using (var edgePaint = Brush.Rounded(Brush.Stroke(Palette.Wood, 5), 3))
        {
            c.DrawPath(edge, edgePaint);
        }

        // Set 1 px in from the outlined triangle on both sides and 2 px lower at the base, so it
        // paints over the base stroke down to y 31 but leaves the slanted outlines visible.
        using var tail = Brush.Polygon(new SKPoint(289, 31), new SKPoint(351, 31), new SKPoint(320, 6));
        using var fill = Brush.Solid(Palette.Cream);
        c.DrawPath(tail, fill);
    }

    /// <summary>
    /// Draws a cabinet of any size with the given number of reel strips in its well. Margins are
    /// fixed pixels, while the crest's width and the well's height follow w and h.
    /// </summary>
    private static void Machine(SKCanvas c, int w, int h, int windows)
    {
        var body = new SKRect(8, 40, w - 8, h - 8);
        Brush.Shadow(c, new SKRect(body.Left + 6, body.Top + 10, body.Right - 6, body.Bottom + 2), 48, 6, SKColors.Black.WithAlpha(80));
        Brush.Block(c, body, 48, Ink.Hex(0xE8455A), 14);
        var crest = new SKRect(w * 0.2f, 8, w * 0.8f, 92);
        Brush.Block(c, crest, 40, Palette.Gold, 8);
        for (int i = 0; i < 7; i++)
        {
            // Spreads seven bulbs evenly, 30 px in from the crest's ends. At width 480 the crest
            // runs from 96 to 384, so the bulbs stand 38 px apart from x 126 to 354.
            float x = crest.Left + 30 + i * (crest.Width - 60) / 6f;
            using var bulb = Brush.Radial(new SKPoint(x, 46), 12, SKColors.White, Ink.Hex(0xFFB81C));
            c.DrawCircle(x, 46, 9, bulb);
        }

        // The 0.55 decides how much room is left below. At height 560 the well ends at y 406, the
        // coin slot at 452 and the tray starts at 462, so a share of about 0.57 would already make
        // slot and tray touch.
        var window = new SKRect(body.Left + 36, body.Top + 80, body.Right - 36, body.Top + 80 + (h - 40) * 0.55f);
        using (var well = Brush.Vertical(window, Ink.Hex(0x2A1E4A), Ink.Hex(0x4A3580)))
        {
            c.DrawRoundRect(window, 26, 26, well);
        }

        using (var rim = Brush.Stroke(Palette.Gold, 8))
        {
            c.DrawRoundRect(window, 26, 26, rim);
        }

        // Takes one more 24 px gap than there are strips, for both sides and the spaces between:
        // one strip in a 392 px well is 344 wide. With no windows the loop below does not run, and
        // the test avoids dividing by zero.
        float slotW = windows > 0 ? (window.Width - 24 * (windows + 1)) / windows : 0;
        for (int i = 0; i < windows; i++)
        {
            var reel = new SKRect(window.Left + 24 + i * (slotW + 24), window.Top + 20, window.Left + 24 + i * (slotW + 24) + slotW, window.Bottom - 20);
            using var paper = Brush.Vertical(reel, Ink.Hex(0xD9D2EE), Ink.Hex(0xFFFFFF));
            // Dark at both ends and white in the middle, which makes the strip look curved like a
            // drum. Reel uses the same three colours, so change them together.
            paper.Shader = SKShader.CreateLinearGradient(new SKPoint(0, reel.Top), new SKPoint(0, reel.Bottom), [Ink.Hex(0xB8AFD6), SKColors.White, Ink.Hex(0xB8AFD6)], SKShaderTileMode.Clamp);
            c.DrawRoundRect(reel, 16, 16, paper);
        }

        var slot = new SKRect(w / 2f - 50, window.Bottom + 30, w / 2f + 50, window.Bottom + 46);
        using (var coinSlot = Brush.Solid(Ink.Hex(0x2A1E4A)))
        {
            c.DrawRoundRect(slot, 8, 8, coinSlot);
        }

        var tray = new SKRect(body.Left + 60, body.Bottom - 90, body.Right - 60, body.Bottom - 40);
        using var trayPaint = Brush.Vertical(tray, Ink.Hex(0xB5283C), Ink.Hex(0x8C1C2B));
        c.DrawRoundRect(tray, 20, 20, trayPaint);
    }

    private static void Reel(SKCanvas c)
    {
        var r = new SKRect(2, 2, 158, 358);
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), [Ink.Hex(0xB8AFD6), SKColors.White, Ink.Hex(0xB8AFD6)], SKShaderTileMode.Clamp);
        c.DrawRoundRect(r, 22, 22, p);
    }

    private static void ReelFrame(SKCanvas c)
    {
        var r = new SKRect(6, 6, 170, 370);
        using (var shade = Brush.Stroke(SKColors.Black.WithAlpha(60), 14))
        {
            // The blur lets the dark stroke spill out on both sides of the gold rim drawn over it,
            // giving the frame depth. Nothing fills the middle, so a reel behind it stays visible.
            shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            c.DrawRoundRect(r, 26, 26, shade);
        }

        using var rim = Brush.Stroke(Palette.Gold, 10);
        c.DrawRoundRect(r, 26, 26, rim);
        using var inner = Brush.Stroke(Ink.Hex(0xFFF3B0), 3);
        c.DrawRoundRect(new SKRect(12, 12, 164, 364), 21, 21, inner);
    }

    private static void ChoiceFrame(SKCanvas c, SKColor colour)
    {
        var r = new SKRect(6, 6, 634, 194);
        // The alpha of 215 lets the background show through a little. The two colours equal
        // Palette.Board and Palette.Cell but are written out here, so a change there does not
        // reach this frame.
        using (var back = Brush.Vertical(r, Ink.Hex(0x3D3578).WithAlpha(215), Ink.Hex(0x2C2660).WithAlpha(215)))
        {
            c.DrawRoundRect(r, 38, 38, back);
        }

        using var rim = Brush.Stroke(colour, 8);
        c.DrawRoundRect(r, 38, 38, rim);
        // A paler, half-clear copy of the rim colour, so grey and gold frames both get a matching
        // inner line. It runs 8 px further in, with a smaller corner radius to keep the curves
        // nearly parallel.
        using var inner = Brush.Stroke(colour.Shade(0.2f).WithAlpha(160), 3);
        c.DrawRoundRect(new SKRect(14, 14, 626, 186), 31, 31, inner);
    }

    /// <summary>
    /// The socket is the same in both pictures, so swapping them moves just the rod and knob. The
    /// knob's centre is at y 40 when up and 150 when down, both above the socket's top at 210.
    /// </summary>
    private static void Lever(SKCanvas c, bool up)
    {
        const float baseY = 210;
        var socket = new SKRect(20, baseY, 76, baseY + 40);
        float knobY = up ? 40 : 150;
        using (var rod = Brush.Stroke(Ink.Hex(0x9AA0AE), 14))
        {
            c.DrawLine(48, baseY + 10, 48, knobY, rod);
        }

        using (var shine = Brush.Stroke(SKColors.White.WithAlpha(160), 4))
        {
            // Stops 10 px from the knob's centre, below it when up (y 50) and above it when down
            // (y 140), so the end is hidden by the knob.
            c.DrawLine(44, baseY + 6, 44, knobY + (up ? 10 : -10), shine);
        }

        // Socket and knob come after the rod to cover its two ends; the rod starts 10 px inside
        // the socket.
        Brush.Block(c, socket, 14, Ink.Hex(0x6B6F8E), 6);
        Brush.Disc(c, 48, knobY, 30, Palette.Red, 4);
    }
}
