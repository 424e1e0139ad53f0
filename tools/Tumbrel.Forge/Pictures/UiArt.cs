/*
 * Lists the interface sprites and draws them. Make gives the sink a resource name, a pixel size
 * and a drawing callback for each picture, and the callback paints in that picture's own pixel
 * coordinates. Callbacks lead to the private methods below, to the shared emblems in Symbols or to
 * the entries of Icons.All, with Brush and Palette supplying paints, shapes and colours. The
 * private methods keep no state, but many hold fixed coordinates that suit just the size named in
 * Make. Fonts are passed on only where a picture carries lettering.
 */
using SkiaSharp;

namespace Tumbrel.Forge.Pictures;

/// <summary>Screen pictures (1 px = 1 canvas unit): nine-slice panels and buttons, HUD pieces, icons, skins.</summary>
public static class UiArt
{
    /// <summary>
    /// Size and drawing must be changed together. Button, for example, ends its body at x = 189 for
    /// a sprite 192 wide, so a wider entry here would leave an empty strip and a narrower one would
    /// cut the button off. Pill, Trough and PanelPiece take their size as arguments, which must
    /// repeat the numbers given to the sink.
    /// </summary>
    public static void Make(Fonts fonts, OutputSink sink)
    {
        sink.Resource("sprite/ui/panel", 128, 128, c => PanelPiece(c, 128, 34, Palette.Cream, Palette.CreamDeep, Palette.Wood, 6));
        sink.Resource("sprite/ui/panel_dark", 96, 96, c => PanelPiece(c, 96, 30, Ink.Hex(0xEBD9BC), Ink.Hex(0xDFC8A4), Ink.Hex(0xC9AC80), 3));
        sink.Resource("sprite/ui/frame", 96, 96, Frame);
        sink.Resource("sprite/ui/button", 192, 96, c => Button(c, Palette.Orange));
        sink.Resource("sprite/ui/button_green", 192, 96, c => Button(c, Palette.Green));
        sink.Resource("sprite/ui/button_blue", 192, 96, c => Button(c, Palette.Blue));
        sink.Resource("sprite/ui/button_gray", 192, 96, c => Button(c, Palette.Grey));
        sink.Resource("sprite/ui/round", 128, 128, c => Brush.Disc(c, 64, 60, 56, Palette.Orange, 6));
        sink.Resource("sprite/ui/white", 16, 16, c => c.Clear(SKColors.White));
        sink.Resource("sprite/ui/mask", 256, 256, Mask);
        sink.Resource("sprite/ui/masklight", 256, 256, c => Glow(c, SKColors.White));
        sink.Resource("sprite/ui/masklight_b", 256, 256, c => Glow(c, Ink.Hex(0xFFE2A8)));
        // The centre is 2 pixels above the middle because the coin's rim hangs lower than its
        // face. At size 90 the coin spans about 4.6 to 91, which leaves nearly equal margins in
        // 96.
        sink.Resource("sprite/ui/coin", 96, 96, c => Symbols.Coin(c, 48, 46, 90));
        sink.Resource("sprite/ui/boxicon", 128, 128, c => Symbols.Gift(c, 64, 66, 120, Ink.Hex(0xE8455A), Palette.Gold));
        sink.Resource("sprite/ui/boxicon_connect", 128, 128, c => Symbols.Gift(c, 64, 66, 120, Ink.Hex(0x3B8EEA), Ink.Hex(0xFFFFFF)));
        sink.Resource("sprite/ui/bar", 512, 32, c => Pill(c, 512, 32, Ink.Hex(0x9BE15D), Ink.Hex(0x4CC35A)));
        sink.Resource("sprite/ui/bar_freezon", 512, 32, c => Pill(c, 512, 32, Ink.Hex(0xD6F4FF), Ink.Hex(0x5CC2F2)));
        sink.Resource("sprite/ui/bar_connect", 512, 32, c => Pill(c, 512, 32, Ink.Hex(0xD6A8FF), Ink.Hex(0x8E5CE8)));
        sink.Resource("sprite/ui/bar_bg", 512, 32, c => Trough(c, 512, 32));
        sink.Resource("sprite/ui/progress", 512, 40, c => Pill(c, 512, 40, Ink.Hex(0xFFE27A), Ink.Hex(0xFF9A2E)));
        sink.Resource("sprite/ui/progress_bg", 512, 40, c => Trough(c, 512, 40));
        sink.Resource("sprite/ui/clock", 96, 96, c => Symbols.Clock(c, 48, 50, 96, Palette.Orange));
        sink.Resource("sprite/ui/clock_red", 96, 96, c => Symbols.Clock(c, 48, 50, 96, Palette.Red));
        sink.Resource("sprite/ui/freezonframe", 256, 256, c => FrostFrame(c, Ink.Hex(0xBDEBFF)));
        sink.Resource("sprite/ui/freezonframe_b", 256, 256, c => FrostFrame(c, Ink.Hex(0xE4D4FF)));
        sink.Resource("sprite/ui/15", 512, 512, c => Milestone(c, fonts, "15", Palette.Tile(15), false));
        // With the rainbow flag set, the colour given here tints just the rays and the darker
        // badge behind the face. The face and the inner disc then take colours of their own.
        sink.Resource("sprite/ui/20", 512, 512, c => Milestone(c, fonts, "20", Ink.Hex(0x8E6CFF), true));
        sink.Resource("sprite/ui/20_b", 512, 512, c => Milestone(c, fonts, "20", Ink.Hex(0xFF6CA8), true));
        sink.Resource("sprite/ui/logo", 600, 240, c => Logo(c, fonts, false));
        sink.Resource("sprite/ui/logo_b", 600, 240, c => Logo(c, fonts, true));
        sink.Resource("sprite/ui/skin_0", 128, 128, c => SkinSwitch(c, Ink.Hex(0x3D3578), Palette.Tile(6)));
        sink.Resource("sprite/ui/skin_1", 128, 128, c => SkinSwitch(c, Ink.Hex(0xFFB07A), Palette.Tile(13)));
        sink.Resource("sprite/ui/crown", 96, 96, c => Symbols.Crown(c, 48, 50, 92));
        sink.Resource("sprite/ui/star", 96, 96, c => Symbols.GoldStar(c, 48, 50, 88));
        sink.Resource("sprite/ui/lock", 64, 64, c => Symbols.Padlock(c, 32, 34, 58));
        sink.Resource("sprite/ui/finger", 128, 128, Finger);
        sink.Resource("sprite/ui/ghost1", 128, 128, c => Ghost(c, -1));
        sink.Resource("sprite/ui/ghost2", 128, 128, c => Ghost(c, 1));
        sink.Resource("sprite/ui/connect", 64, 64, c => Signal(c, Palette.Green, true));
        sink.Resource("sprite/ui/notconnect", 64, 64, c => Signal(c, Palette.Grey, false));
        sink.Resource("sprite/ui/ready", 64, 64, Ready);
        sink.Resource("sprite/ui/gift", 96, 96, c => Symbols.Gift(c, 48, 50, 90, Ink.Hex(0x8E5CE8), Palette.Gold));
        sink.Resource("sprite/ui/rays", 512, 512, Rays);
        // Icons brings its own names and drawing callbacks, so an entry added there becomes a
        // sprite without a change here. Its callback must fit a canvas of 64 by 64.
        foreach ((string name, Action<SKCanvas> draw) in Icons.All)
        {
            sink.Resource("sprite/ui/icon_" + name, 64, 64, draw);
        }

        // The symbol goes in as a method group, which works because its parameters are exactly a
        // canvas and three floats. Gift, Clock and GoldStar have further parameters and would need
        // a lambda.
        sink.Resource("sprite/tools/btn_freezon", 128, 128, c => ToolButton(c, Ink.Hex(0x4FB6F0), Symbols.Snowflake));
        sink.Resource("sprite/tools/btn_bomb", 128, 128, c => ToolButton(c, Ink.Hex(0xF0643C), Symbols.Bomb));
        sink.Resource("sprite/tools/btn_disperse", 128, 128, c => ToolButton(c, Ink.Hex(0x4CC35A), Symbols.Disperse));
        sink.Resource("sprite/shop/coins_small", 128, 128, c => Symbols.Coin(c, 64, 64, 90));
        sink.Resource("sprite/shop/coins_mid", 128, 128, CoinStack);
        sink.Resource("sprite/shop/coins_big", 128, 128, CoinPile);
        sink.Resource("sprite/shop/removeads", 128, 128, c => RemoveAds(c, fonts));
        sink.Resource("sprite/shop/video_coins", 128, 128, VideoCoins);
    }

    /// <summary>Panel for nine-slicing: the rounded corners and the outline stay inside the stated border.</summary>
    private static void PanelPiece(SKCanvas c, int size, float radius, SKColor top, SKColor bottom, SKColor outline, float lip)
    {
        // The body stops lip pixels above the darker slab, which shows beneath it as thickness.
        // For size 128, radius 34 and lip 6 the slab ends at 126 and the body at 120. The curves
        // thus reach 36 pixels in from the top and sides but 42 from the bottom, and a nine-slice
        // border smaller than that would stretch them.
        var r = new SKRect(2, 2, size - 2, size - 2);
        using (var under = Brush.Solid(outline.Shade(-0.12f)))
        {
            c.DrawRoundRect(r, radius, radius, under);
        }

        var body = new SKRect(r.Left, r.Top, r.Right, r.Bottom - lip);
        Brush.Panel(c, body, radius, top, bottom, outline, 4f);
        using var shine = Brush.Stroke(SKColors.White.WithAlpha(160), 2.5f);
        var inner = body;
        inner.Inflate(-7, -7);
        // The highlight is inset by 7, and its radius shrinks by the same 7 so that its corners
        // run parallel to the body's. The panel radius must therefore stay above 7.
        c.DrawRoundRect(inner, radius - 7, radius - 7, shine);
    }

    /// <summary>
    /// A blurred gold stroke lies under a crisp pale one on the same rounded box. Nothing is
    /// filled, so the inside of the frame is left untouched.
    /// </summary>
    private static void Frame(SKCanvas c)
    {
        var r = new SKRect(4, 4, 92, 92);
        using (var glow = Brush.Stroke(Palette.Gold.WithAlpha(140), 10))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3.5f);
            c.DrawRoundRect(r, 22, 22, glow);
        }

        using var edge = Brush.Stroke(Ink.Hex(0xFFE9A0), 5);
        c.DrawRoundRect(r, 22, 22, edge);
    }

    /// <summary>
    /// Shades one colour into all parts of the button, so variants differ by a single argument. The
    /// shadow goes first, 3 pixels narrower on each side and ending 2 lower, so it peeks out only
    /// below. The rim comes last, inset by 1 with the radius cut from 34 to 33 to stay parallel to
    /// the edge.
    /// </summary>
    private static void Button(SKCanvas c, SKColor colour)
    {
        var r = new SKRect(3, 3, 189, 92);
        Brush.Shadow(c, new SKRect(r.Left + 3, r.Top + 6, r.Right - 3, r.Bottom + 2), 34, 2.5f, SKColors.Black.WithAlpha(60));
        Brush.Block(c, r, 34, colour, 9);
        using var rim = Brush.Stroke(colour.Shade(-0.25f), 2.5f);
        c.DrawRoundRect(new SKRect(r.Left + 1, r.Top + 1, r.Right - 1, r.Bottom - 1), 33, 33, rim);
    }

    private static void Mask(SKCanvas c)
    {
        using var p = Brush.Radial(new SKPoint(128, 128), 128, SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(190));
        // The middle stays clear up to 0.35 of the radius, about 45 pixels, and darkens to alpha
        // 185 at 96 pixels. Halfway between, near 70 pixels, alpha is about 92. Clamping holds the
        // last value further out, so the corners, about 181 pixels from the centre, are as dark as
        // the ring at 96.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 128, [SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(185)], [0f, 0.35f, 0.75f], SKShaderTileMode.Clamp);
        c.DrawRect(new SKRect(0, 0, 256, 256), p);
    }

    private static void Glow(SKCanvas c, SKColor colour)
    {
        // Fades to the same colour at alpha 0 rather than to another one, so the hue holds to the
        // rim. Gradient and circle share the radius 126, which makes the glow run out exactly
        // where the circle ends and leaves no visible edge.
        using var p = Brush.Radial(new SKPoint(128, 128), 126, colour.WithAlpha(220), colour.WithAlpha(0));
        c.DrawCircle(128, 128, 126, p);
    }

    /// <summary>
    /// The radius is half the inset height, so both ends are full half circles: 15 for a bar 32
    /// high, 19 for one 40 high. The inset of 1 gives the 2-pixel outline room, since half of its
    /// width falls outside the box.
    /// </summary>
    private static void Pill(SKCanvas c, int w, int h, SKColor top, SKColor bottom)
    {
        var r = new SKRect(1, 1, w - 1, h - 1);
        float radius = (h - 2) / 2f;
        using (var p = Brush.Vertical(r, top, bottom))
        {
            c.DrawRoundRect(r, radius, radius, p);
        }

        // The highlight fades to nothing at the bar's middle, where its shape also ends, so no
        // line shows there. It is drawn in from both ends by 0.6 of the radius to stay within the
        // rounded caps.
        using (var shine = Brush.Vertical(new SKRect(r.Left, r.Top, r.Right, r.MidY), SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(0)))
        {
            c.DrawRoundRect(new SKRect(r.Left + radius * 0.6f, r.Top + 3, r.Right - radius * 0.6f, r.MidY), radius * 0.5f, radius * 0.5f, shine);
        }

        using var edge = Brush.Stroke(bottom.Shade(-0.2f), 2);
        c.DrawRoundRect(r, radius, radius, edge);
    }

    /// <summary>
    /// Uses the same inset and radius as Pill, so a bar laid over a trough of equal size covers it
    /// edge to edge. Make pairs them at 512 by 32 and 512 by 40, and a change to one outline should
    /// be repeated in the other.
    /// </summary>
    private static void Trough(SKCanvas c, int w, int h)
    {
        var r = new SKRect(1, 1, w - 1, h - 1);
        float radius = (h - 2) / 2f;
        using (var p = Brush.Vertical(r, Ink.Hex(0x1E1942), Ink.Hex(0x2F2866)))
        {
            c.DrawRoundRect(r, radius, radius, p);
        }

        using var edge = Brush.Stroke(SKColors.White.WithAlpha(60), 2);
        c.DrawRoundRect(r, radius, radius, edge);
    }

    private static void FrostFrame(SKCanvas c, SKColor frost)
    {
        // The stroke is 44 wide around a box inset by 14, so before blurring it covers from 8
        // pixels outside the sprite to 36 inside. Pushing the outer part off the canvas lets the
        // frost reach the border and melt away towards the middle.
        using (var haze = Brush.Stroke(frost.WithAlpha(210), 44))
        {
            haze.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10);
            c.DrawRoundRect(new SKRect(14, 14, 242, 242), 24, 24, haze);
        }

        using var rim = Brush.Stroke(SKColors.White.WithAlpha(220), 5);
        c.DrawRoundRect(new SKRect(4, 4, 252, 252), 36, 36, rim);
        // The corner positions mirror each other, as 222 is 256 - 34. At size 44 an arm reaches
        // about 20 pixels, so the flakes sit over the haze, and drawing them last keeps them
        // crisp.
        foreach (var (x, y, s) in new[] { (34f, 34f, 44f), (222f, 34f, 44f), (34f, 222f, 44f), (222f, 222f, 44f) })
        {
            Symbols.Snowflake(c, x, y, s);
        }
    }

    /// <summary>
    /// Builds the badge from back to front: rays, dark star, bright star, disc, ring, number, small
    /// gold stars. The dark star is a little larger and 12 pixels lower than the bright one, so its
    /// lower edge shows as thickness. The disc's radius of 140 stays within the star's inner radius
    /// of 156, which keeps the scalloped rim visible all round.
    /// </summary>
    private static void Milestone(SKCanvas c, Fonts fonts, string number, SKColor colour, bool rainbow)
    {
        using (var rays = new SKPaint { IsAntialias = true })
        {
            rays.Shader = SKShader.CreateRadialGradient(new SKPoint(256, 256), 250, [colour.Shade(0.25f).WithAlpha(200), colour.WithAlpha(0)], SKShaderTileMode.Clamp);
            for (int i = 0; i < 16; i++)
            {
                // Sixteen steps of 22.5 degrees fill the circle, and each ray takes 10 of them,
                // leaving gaps of 12.5.
                float a0 = i * 22.5f, a1 = a0 + 10f;
                using var wedge = new SKPath();
                wedge.MoveTo(256, 256);
                // Passing false makes the path run from the centre to the start of the arc instead
                // of beginning a new contour, and Close brings it back, so each wedge is a full
                // slice.
                wedge.ArcTo(new SKRect(6, 6, 506, 506), a0, a1 - a0, false);
                wedge.Close();
                c.DrawPath(wedge, rays);
            }
        }

        using (var badge = Brush.Rounded(Brush.Solid(colour.Shade(-0.25f)), 18))
        using (var path = Brush.Star(256, 262, 200, 160, 14))
        {
            c.DrawPath(path, badge);
        }

        using (var face = new SKPaint { IsAntialias = true })
        using (var path = Brush.Star(256, 250, 196, 156, 14))
        {
            face.PathEffect = SKPathEffect.CreateCorner(18);
            // The sweep repeats the first rainbow colour at the end. Without it the last colour
            // would meet the first in a hard seam where the turn closes.
            face.Shader = rainbow
                ? SKShader.CreateSweepGradient(new SKPoint(256, 250), [.. Palette.Rainbow, Palette.Rainbow[0]])
                : SKShader.CreateLinearGradient(new SKPoint(256, 60), new SKPoint(256, 440), [colour.Shade(0.18f), colour.Shade(-0.05f)], SKShaderTileMode.Clamp);
            c.DrawPath(path, face);
        }

        Brush.Disc(c, 256, 250, 140, rainbow ? Ink.Hex(0x4E3FA8) : colour, 0);
        using (var ring = Brush.Stroke(SKColors.White.WithAlpha(200), 6))
        {
            c.DrawCircle(256, 250, 128, ring);
        }

        // The first pass is a faint dark copy 8 pixels lower, with a slightly wider outline, and
        // serves as a shadow. It must come before the white number or it would dim it.
        Brush.Text(c, number, fonts.Latin, 170, 256, 258, Palette.Ink0.WithAlpha(110), Palette.Ink0.WithAlpha(110), 26);
        Brush.Text(c, number, fonts.Latin, 170, 256, 250, SKColors.White, Palette.Ink0, 22);
        foreach (var (x, y, s) in new[] { (110f, 120f, 40f), (408f, 140f, 30f), (400f, 390f, 44f), (118f, 380f, 28f) })
        {
            Symbols.GoldStar(c, x, y, s);
        }
    }

    private static void Logo(SKCanvas c, Fonts fonts, bool warm)
    {
        const string name = "Tumbrel";
        // Tile numbers that pick each letter's colour. Both lists need at least as many entries as
        // the name has letters, seven here, or the lookup in the loop runs past the end and
        // throws.
        int[] values = warm ? [13, 3, 2, 1, 12, 4, 17] : [6, 8, 10, 1, 2, 3, 5];
        float size = 120;
        float total = Brush.Measure(name, fonts.Latin, size);
        // Centres the word on x = 300, the middle of the 600-wide sprite. If the word measured
        // 400, the first letter would start at 100, and with a width of 60 it would be drawn
        // around 130.
        float x = 300 - total / 2;
        for (int i = 0; i < name.Length; i++)
        {
            string ch = name[i].ToString();
            float w = Brush.Measure(ch, fonts.Latin, size);
            float cx = x + w / 2;
            // Even letters sit at 114 and odd ones at 126, which makes the word bounce. Each
            // letter is finished, shadow included, before the next, so where neighbours touch the
            // right one lies on top.
            float cy = 120 + (i % 2 == 0 ? -6 : 6);
            SKColor colour = Palette.Tile(values[i]);
            Brush.Text(c, ch, fonts.Latin, size, cx, cy + 8, Palette.Ink0.WithAlpha(140), Palette.Ink0.WithAlpha(140), 24);
            Brush.Text(c, ch, fonts.Latin, size, cx, cy, colour, Palette.Ink0, 20);
            x += w;
        }
    }

    /// <summary>
    /// Shows a skin as two overlapping blocks on its background colour. The second block is 24
    /// right and 20 down, and its lighter shade sets it apart where it covers the first.
    /// </summary>
    private static void SkinSwitch(SKCanvas c, SKColor back, SKColor accent)
    {
        Brush.Disc(c, 64, 60, 56, back, 6);
        Brush.Block(c, new SKRect(32, 30, 72, 70), 10, accent, 4);
        Brush.Block(c, new SKRect(56, 50, 96, 90), 10, accent.Shade(0.15f), 4);
    }

    private static void Finger(SKCanvas c)
    {
        using var path = new SKPath();
        // One closed outline: up over the fingertip, down its right side, across three curled
        // knuckles, round the palm and back over the thumb. The top of the fingertip is near (46,
        // 6.5), the point to line up with whatever the hand should touch.
        path.MoveTo(38, 14);
        path.CubicTo(38, 4, 54, 4, 54, 14);
        path.LineTo(54, 58);
        path.CubicTo(58, 52, 70, 52, 71, 62);
        path.CubicTo(75, 56, 87, 56, 88, 67);
        path.CubicTo(92, 62, 104, 63, 104, 74);
        path.LineTo(104, 96);
        path.CubicTo(104, 114, 92, 124, 74, 124);
        path.LineTo(62, 124);
        path.CubicTo(46, 124, 38, 114, 30, 100);
        path.LineTo(16, 78);
        path.CubicTo(10, 68, 22, 60, 30, 68);
        path.LineTo(38, 78);
        path.Close();
        using var edge = Brush.Stroke(Palette.Ink0, 7);
        c.DrawPath(path, edge);
        using var fill = Brush.Vertical(new SKRect(10, 4, 110, 124), SKColors.White, Ink.Hex(0xE6E1F5));
        c.DrawPath(path, fill);
        // These two short lines start in the dips between the knuckles, at (71, 62) and (88, 67),
        // and part the curled fingers. They follow the outline's points and must move with them.
        using var cuff = Brush.Stroke(Ink.Hex(0xB9B2D6), 3);
        c.DrawLine(71, 62, 71, 76, cuff);
        c.DrawLine(88, 67, 88, 80, cuff);
    }

    /// <summary>
    /// The sign of lean tilts the body by 8 degrees, to the right when positive, and also shifts
    /// eyes and mouth 4 pixels the same way, so the face looks where the ghost leans.
    /// </summary>
    private static void Ghost(SKCanvas c, int lean)
    {
        c.Save();
        c.RotateDegrees(lean * 8, 64, 64);
        using var body = new SKPath();
        body.MoveTo(22, 64);
        body.CubicTo(22, 18, 106, 18, 106, 64);
        body.LineTo(106, 108);
        for (int i = 0; i < 4; i++)
        {
            // Each pass draws one wave of the hem, 21 wide, first bulging down and then up. Four
            // of them cover 84 pixels, exactly from x = 106 to the left side at 22, so Close can
            // finish with a straight edge. Wave width and count must keep that product.
            float x0 = 106 - i * 21;
            body.QuadTo(x0 - 5, 122, x0 - 10.5f, 108);
            body.QuadTo(x0 - 16, 96, x0 - 21, 108);
        }

        body.Close();
        using var edge = Brush.Stroke(Ink.Hex(0x8C86B8), 5);
        c.DrawPath(body, edge);
        using var fill = Brush.Vertical(new SKRect(22, 20, 106, 120), SKColors.White, Ink.Hex(0xDCD8F2));
        c.DrawPath(body, fill);
        using var eye = Brush.Solid(Palette.Ink0);
        c.DrawOval(new SKRect(44 + lean * 4, 52, 56 + lean * 4, 68), eye);
        c.DrawOval(new SKRect(72 + lean * 4, 52, 84 + lean * 4, 68), eye);
        using var mouth = Brush.Solid(Ink.Hex(0xF08FB0));
        c.DrawOval(new SKRect(58 + lean * 4, 76, 70 + lean * 4, 88), mouth);
        c.Restore();
    }

    private static void Signal(SKCanvas c, SKColor colour, bool on)
    {
        for (int i = 0; i < 4; i++)
        {
            // Bars share the base line at 56 and grow by 11, giving heights of 12, 23, 34 and 45.
            // They are 10 wide on a step of 13, which leaves gaps of 3.
            float h = 12 + i * 11;
            var bar = new SKRect(8 + i * 13, 56 - h, 18 + i * 13, 56);
            Brush.Block(c, bar, 4, colour, 3, 0.6f);
        }

        // The flag controls only the cross, and the bar colour is the caller's choice. The cross
        // is drawn last because it overlaps the top of the tallest bar.
        if (!on)
        {
            using var x = Brush.Stroke(Palette.Red, 7);
            c.DrawLine(40, 8, 58, 26, x);
            c.DrawLine(58, 8, 40, 26, x);
        }
    }

    private static void Ready(SKCanvas c)
    {
        Brush.Disc(c, 32, 30, 28, Palette.Green, 3);
        using var tick = Brush.Stroke(SKColors.White, 8);
        using var path = new SKPath();
        path.MoveTo(18, 31);
        path.LineTo(28, 41);
        path.LineTo(46, 21);
        c.DrawPath(path, tick);
    }

    /// <summary>
    /// Twelve slices of 14 degrees, one every 30, leave gaps of 16. Gradient and arc both reach
    /// radius 256, so the rays are fully transparent by the time they touch the edge of the sprite.
    /// </summary>
    private static void Rays(SKCanvas c)
    {
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(256, 256), 256, [SKColors.White.WithAlpha(200), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp);
        for (int i = 0; i < 12; i++)
        {
            using var wedge = new SKPath();
            wedge.MoveTo(256, 256);
            wedge.ArcTo(new SKRect(0, 0, 512, 512), i * 30f, 14f, false);
            wedge.Close();
            c.DrawPath(wedge, p);
        }
    }

    /// <summary>
    /// Calls the symbol last with size 78 around the disc's centre at (64, 60). Most of it stays
    /// inside the ring, but the bomb's spark reaches the ring's line and should lie over it.
    /// </summary>
    private static void ToolButton(SKCanvas c, SKColor colour, Action<SKCanvas, float, float, float> symbol)
    {
        Brush.Disc(c, 64, 60, 58, colour, 6);
        using var ring = Brush.Stroke(SKColors.White.WithAlpha(200), 4);
        c.DrawCircle(64, 60, 52, ring);
        symbol(c, 64, 60, 78);
    }

    /// <summary>
    /// The two lower coins have a radius of about 29 and overlap in the middle. The larger third
    /// coin follows last so that it rests on top of both.
    /// </summary>
    private static void CoinStack(SKCanvas c)
    {
        Symbols.Coin(c, 40, 76, 64);
        Symbols.Coin(c, 88, 76, 64);
        Symbols.Coin(c, 64, 46, 70);
    }

    private static void CoinPile(SKCanvas c)
    {
        var bag = new SKRect(22, 40, 106, 122);
        Brush.Block(c, bag, 34, Ink.Hex(0xC9854A), 6);
        using var tie = Brush.Stroke(Ink.Hex(0x7A4A20), 6);
        c.DrawLine(44, 46, 84, 46, tie);
        // The coins come after the bag and its tie so that they cover parts of both. Among the
        // three at the top, the right one overlaps the middle one, and the middle one the left.
        Symbols.Coin(c, 64, 86, 50);
        Symbols.Coin(c, 34, 36, 44);
        Symbols.Coin(c, 64, 24, 44);
        Symbols.Coin(c, 94, 36, 44);
    }

    private static void RemoveAds(SKCanvas c, Fonts fonts)
    {
        Brush.Block(c, new SKRect(14, 26, 114, 104), 18, Palette.Blue, 6);
        Brush.Text(c, "AD", fonts.Latin, 44, 64, 62, SKColors.White, Palette.Blue.Shade(-0.3f), 6);
        using var no = Brush.Stroke(Palette.Red, 9);
        c.DrawCircle(64, 64, 50, no);
        // The slash ends about 48 pixels from the centre. The ring, 9 wide at radius 50, covers
        // from 45.5 to 54.5, so the ends merge into it.
        c.DrawLine(30, 30, 98, 98, no);
    }

    private static void VideoCoins(SKCanvas c)
    {
        Brush.Block(c, new SKRect(10, 18, 104, 92), 16, Ink.Hex(0x8E5CE8), 6);
        using var play = Brush.Rounded(Brush.Solid(SKColors.White), 4);
        using var tri = Brush.Polygon(new SKPoint(44, 36), new SKPoint(74, 52), new SKPoint(44, 68));
        c.DrawPath(tri, play);
        // Placed over the screen's lower right corner and drawn last to overlap it. Its rim ends
        // at 121, still inside the 128-pixel sprite.
        Symbols.Coin(c, 96, 96, 50);
    }
}
