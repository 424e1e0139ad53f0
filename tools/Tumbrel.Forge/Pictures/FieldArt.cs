/*
 * Draws the classic look's field pictures: number tiles, gift box, tools, links, board cells and
 * light effects. Make pairs each resource path with a size and a drawing method, and Emit.Resource
 * renders and stores it. Tile, Box and ToolTile share TileRect, Radius and Lip, so their blocks
 * have the same outline. Each picture gets a canvas of its own, so the entries in Make do not
 * depend on each other, but within a method later shapes cover earlier ones. Most shapes use fixed
 * pixel positions, so a size changed in Make needs matching changes in the method it calls.
 */
using SkiaSharp;

namespace Tumbrel.Forge.Pictures;

/// <summary>Everything drawn on the playing field: tiles, their parts, cells and effects (ppu 128 / 0.9).</summary>
public static class FieldArt
{
    /// <summary>
    /// ContrastArt renders its tiles and cell at this size too, with coordinates written for 128,
    /// so a change here affects both skins.
    /// </summary>
    public const int TileSize = 128;
    private const float Radius = 24f;
    /// <summary>
    /// Height of the strip below a block's face. The face of a tile therefore ends at 126 - 7 =
    /// 119, and content is centred on that face rather than on the whole block.
    /// </summary>
    private const float Lip = 7f;
    /// <summary>
    /// One pixel taller than wide; the margin of 2 to 3 pixels leaves room for smooth edges and the
    /// shadow.
    /// </summary>
    private static readonly SKRect TileRect = new(3, 3, 125, 126);

    public static void Make(Fonts fonts, OutputSink sink)
    {
        for (int v = 1; v <= 20; v++)
        {
            int value = v;
            sink.Resource($"sprite/element/{value}", TileSize, TileSize, c => Tile(c, fonts, value));
        }

        sink.Resource("sprite/grid/box", TileSize, TileSize, Box);
        sink.Resource("sprite/card/universal", TileSize, TileSize, c => Symbols.UniversalCard(c, 64, 64, 128));
        sink.Resource("sprite/card/elimination", TileSize, TileSize, c => Symbols.EliminationCard(c, 64, 64, 128));
        sink.Resource("sprite/tools/freezon", TileSize, TileSize, c => ToolTile(c, Ink.Hex(0x4FB6F0), Symbols.Snowflake));
        sink.Resource("sprite/tools/bomb", TileSize, TileSize, c => ToolTile(c, Ink.Hex(0xF0643C), Symbols.Bomb));
        sink.Resource("sprite/tools/disperse", TileSize, TileSize, c => ToolTile(c, Ink.Hex(0x4CC35A), Symbols.Disperse));
        sink.Resource("sprite/tools/star", 32, 32, c => Symbols.GoldStar(c, 16, 16.5f, 29));
        // Same position and size as the lit star, so one can replace the other without a jump.
        sink.Resource("sprite/tools/star_empty", 32, 32, c => Symbols.GoldStar(c, 16, 16.5f, 29, lit: false));
        sink.Resource("sprite/tools/full", 160, 160, FullToolFrame);
        sink.Resource("sprite/dot/adhesive", 32, 32, c => Symbols.GlueDrop(c, 16, 15, 30));
        sink.Resource("sprite/dot/adhesive_root", TileSize, TileSize, AdhesiveRing);
        // Left and right share one drawing, as do up and down; only the paths differ. The canvas
        // sides must be swapped together with the horizontal flag.
        sink.Resource("sprite/link/left", 36, 28, c => Link(c, horizontal: true));
        sink.Resource("sprite/link/right", 36, 28, c => Link(c, horizontal: true));
        sink.Resource("sprite/link/up", 28, 36, c => Link(c, horizontal: false));
        sink.Resource("sprite/link/down", 28, 36, c => Link(c, horizontal: false));
        sink.Resource("sprite/board/cell", TileSize, TileSize, Cell);
        sink.Resource("sprite/board/celllight", TileSize, TileSize, CellLight);
        sink.Resource("sprite/board/bg", 256, 256, BoardBackdrop);
        sink.Resource("sprite/fx/megre", 160, 160, c => GlowRing(c, 160, 12f, 255));
        sink.Resource("sprite/fx/lightframe", 160, 160, c => GlowRing(c, 160, 6f, 230));
        sink.Resource("sprite/fx/light", 160, 160, SoftSquare);
        sink.Resource("sprite/fx/sparkle", 32, 32, Sparkle);
        sink.Resource("sprite/fx/break", 32, 32, Fleck);
        sink.Resource("sprite/fx/wave", TileSize, TileSize, Wave);
    }

    /// <summary>A value tile: coloured candy block, band pattern, big outlined number.</summary>
    public static void Tile(SKCanvas c, Fonts fonts, int value)
    {
        // Called before the rainbow branch, so Palette.Tile must also accept 20.
        SKColor colour = Palette.Tile(value);
        // Drawn first and 1 pixel lower than the block, at bottom 127, so that only a soft edge
        // shows beneath it.
        Brush.Shadow(c, new SKRect(TileRect.Left + 2, TileRect.Top + 4, TileRect.Right - 2, TileRect.Bottom + 1), Radius, 2.5f, SKColors.Black.WithAlpha(70));
        if (value >= 20)
        {
            RainbowBlock(c);
        }
        else
        {
            Brush.Block(c, TileRect, Radius, colour, Lip);
        }

        // Leaves out the lip, so the pattern and the number sit on the face alone.
        var body = new SKRect(TileRect.Left, TileRect.Top, TileRect.Right, TileRect.Bottom - Lip);
        // The pattern overshoots the face and is clipped to it; Restore then frees the number and
        // the star from that clip.
        c.Save();
        using (var clip = new SKRoundRect(body, Radius))
        {
            c.ClipRoundRect(clip, SKClipOperation.Intersect, true);
        }

        // White stands in for the rainbow's many colours and makes BandPattern choose its weaker
        // alpha.
        BandPattern(c, body, Palette.Band(value), value >= 20 ? SKColors.White : colour);
        c.Restore();

        SKColor outline = value >= 20 ? Palette.Ink0 : colour.Shade(-0.34f);
        string text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float size = text.Length == 1 ? 76f : 62f;
        // The face runs from 3 to 119, so its middle is 61 and the number is placed at 62.
        float cy = body.MidY + 1;
        // A translucent copy 3 pixels lower, with a slightly wider outline, acts as the number's
        // shadow. It has to come before the white number, which covers most of it.
        Brush.Text(c, text, fonts.Latin, size, 64, cy + 3, outline.WithAlpha(120), outline.WithAlpha(120), 11f);
        Brush.Text(c, text, fonts.Latin, size, 64, cy, SKColors.White, outline, 10f);
        if (value == 15 || value >= 20)
        {
            using var star = Brush.Rounded(Brush.Solid(SKColors.White), 1.5f);
            using var path = Brush.Star(104, 24, 10, 4.5f);
            using var starEdge = Brush.Rounded(Brush.Stroke(outline, 4f), 1.5f);
            // The stroke goes first so that the white fill hides its inner half and the star keeps
            // its full size.
            c.DrawPath(path, starEdge);
            c.DrawPath(path, star);
        }
    }

    /// <summary>
    /// Takes the place of Brush.Block for the rainbow, as a gradient needs its own layers. The
    /// purple shape is as tall as the body, 116 pixels, but sits 7 lower, so only its bottom strip
    /// remains visible as the lip.
    /// </summary>
    private static void RainbowBlock(SKCanvas c)
    {
        var lipRect = new SKRect(TileRect.Left, TileRect.Top + Lip, TileRect.Right, TileRect.Bottom);
        using (var under = Brush.Solid(Ink.Hex(0x5B3FA8)))
        {
            c.DrawRoundRect(lipRect, Radius, Radius, under);
        }

        var body = new SKRect(TileRect.Left, TileRect.Top, TileRect.Right, TileRect.Bottom - Lip);
        using (var p = new SKPaint { IsAntialias = true })
        {
            // Runs from corner to corner, so the rainbow colours cross the tile diagonally.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(body.Left, body.Top), new SKPoint(body.Right, body.Bottom), Palette.Rainbow, SKShaderTileMode.Clamp);
            c.DrawRoundRect(body, Radius, Radius, p);
        }

        // A gloss over the upper part: 46% of 116 is about 53 pixels, so it spans y 7 to 56, with
        // white fading between alpha 110 and 0.
        var band = new SKRect(body.Left + 6, body.Top + 4, body.Right - 6, body.Top + body.Height * 0.46f);
        using var g = Brush.Vertical(band, SKColors.White.WithAlpha(110), SKColors.White.WithAlpha(0));
        c.DrawRoundRect(band, 16, 16, g);
    }

    /// <summary>Second cue besides colour: plain, stripes, dots, diamonds with a ring, one per band of five values.</summary>
    private static void BandPattern(SKCanvas c, SKRect body, int band, SKColor colour)
    {
        // The bytes are added as int, so the sum cannot overflow. Bright colours, averaging above
        // about 186 per channel, get the weaker alpha; white has 765 and gets 34.
        byte a = colour.Red + colour.Green + colour.Blue > 560 ? (byte)34 : (byte)42;
        switch (band)
        {
            case 1:
                {
                    using var stripe = Brush.Stroke(SKColors.White.WithAlpha(a), 7f);
                    stripe.StrokeCap = SKStrokeCap.Butt;
                    // The lines rise by the height of the face and start well left of it, so that
                    // stripes fill both corners; the caller's clip removes the excess.
                    for (float x = -128; x < 256; x += 22)
                    {
                        c.DrawLine(x, body.Bottom, x + body.Height, body.Top, stripe);
                    }

                    break;
                }

            case 2:
                {
                    // The addition yields an int, hence the cast; the result is at most 50, far
                    // from wrapping.
                    using var dot = Brush.Solid(SKColors.White.WithAlpha((byte)(a + 8)));
                    for (int row = 0; row < 6; row++)
                    {
                        for (int col = 0; col < 6; col++)
                        {
                            // Odd rows move by half a step, so dots sit between those above. Their
                            // last centre is at 128.5, beyond the face's edge at 125, and is cut
                            // by the clip.
                            float x = body.Left + 10 + col * 21 + (row % 2) * 10.5f;
                            float y = body.Top + 9 + row * 20;
                            c.DrawCircle(x, y, 3.6f, dot);
                        }
                    }

                    break;
                }

            case 3:
                {
                    using var diamond = Brush.Solid(SKColors.White.WithAlpha(a));
                    for (int row = 0; row < 5; row++)
                    {
                        for (int col = 0; col < 5; col++)
                        {
                            // Staggered like the dots, here by half of 25.
                            float x = body.Left + 12 + col * 25 + (row % 2) * 12.5f;
                            float y = body.Top + 11 + row * 24;
                            using var p = Brush.Polygon(new SKPoint(x, y - 6), new SKPoint(x + 6, y), new SKPoint(x, y + 6), new SKPoint(x - 6, y));
                            c.DrawPath(p, diamond);
                        }
                    }

                    // SKRect is a struct, so Inflate shrinks only this copy. The radius drops by
                    // the same 6 pixels to keep the ring parallel to the edge.
                    var ring = body;
                    ring.Inflate(-6, -6);
                    using var edge = Brush.Stroke(SKColors.White.WithAlpha(150), 3f);
                    c.DrawRoundRect(ring, Radius - 6, Radius - 6, edge);
                    break;
                }
        }
    }

    /// <summary>
    /// Uses the shadow and block geometry of Tile, so the box lines up with number tiles on the
    /// field.
    /// </summary>
    private static void Box(SKCanvas c)
    {
        Brush.Shadow(c, new SKRect(TileRect.Left + 2, TileRect.Top + 4, TileRect.Right - 2, TileRect.Bottom + 1), Radius, 2.5f, SKColors.Black.WithAlpha(70));
        Brush.Block(c, TileRect, Radius, Ink.Hex(0xFFE7B8), Lip);
        Symbols.Gift(c, 64, 60, 104, Ink.Hex(0xE8455A), Palette.Gold);
    }

    /// <summary>
    /// The colour and the symbol delegate are all that differs between tools. The dark well spans y
    /// 90 to 114, inside the face that ends at 119, and the symbol is placed above it at y 50.
    /// </summary>
    private static void ToolTile(SKCanvas c, SKColor colour, Action<SKCanvas, float, float, float> symbol)
    {
        Brush.Shadow(c, new SKRect(TileRect.Left + 2, TileRect.Top + 4, TileRect.Right - 2, TileRect.Bottom + 1), Radius, 2.5f, SKColors.Black.WithAlpha(70));
        Brush.Block(c, TileRect, Radius, colour, Lip);
        using (var well = Brush.Solid(SKColors.Black.WithAlpha(46)))
        {
            c.DrawRoundRect(new SKRect(16, 90, 112, 114), 12, 12, well);
        }

        symbol(c, 64, 50, 76);
    }

    private static void FullToolFrame(SKCanvas c)
    {
        var r = new SKRect(10, 10, 150, 150);
        // The blurred gold stroke is wider than the pale edge, so it shows on both sides once that
        // edge is drawn over it.
        using (var glow = Brush.Stroke(Palette.Gold.WithAlpha(150), 14f))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5f);
            c.DrawRoundRect(r, 30, 30, glow);
        }

        using (var edge = Brush.Stroke(Ink.Hex(0xFFF3B0), 7f))
        {
            c.DrawRoundRect(r, 30, 30, edge);
        }

        using var inner = Brush.Stroke(Palette.Gold, 3f);
        var r2 = r;
        // Moves the gold line to 15 pixels from the canvas edge. It covers 13.5 to 16.5 and so
        // begins exactly where the pale edge, covering 6.5 to 13.5, ends.
        r2.Inflate(-5, -5);
        c.DrawRoundRect(r2, 26, 26, inner);
    }

    private static void AdhesiveRing(SKCanvas c)
    {
        var r = new SKRect(5, 5, 123, 118);
        using (var ooze = Brush.Stroke(Palette.Honey.WithAlpha(210), 7f))
        {
            // Dashes of 18 pixels with gaps of 9 break the outline into separate blobs.
            ooze.PathEffect = SKPathEffect.CreateDash([18f, 9f], 0);
            c.DrawRoundRect(r, 22, 22, ooze);
        }

        using var thin = Brush.Stroke(Ink.Hex(0xFFE3A0).WithAlpha(200), 2.5f);
        // Changes r itself, which is fine only because the dashed outline is already drawn. The
        // thin line then starts 9.75 pixels from the left, clear of the dashes that end at 8.5.
        r.Inflate(-6, -6);
        c.DrawRoundRect(r, 17, 17, thin);
    }

    /// <summary>
    /// The bar is 18 pixels thick and fills the whole length of its canvas, so it can meet what
    /// lies at both ends. Only the horizontal bar has a gradient across its thickness; the upright
    /// one is flat.
    /// </summary>
    private static void Link(SKCanvas c, bool horizontal)
    {
        var r = horizontal ? new SKRect(0, 5, 36, 23) : new SKRect(5, 0, 23, 36);
        using (var p = horizontal ? Brush.Vertical(r, Ink.Hex(0xFFFBF2), Ink.Hex(0xE2D3BE)) : Brush.Solid(Ink.Hex(0xF3E9DA)))
        {
            c.DrawRoundRect(r, 7, 7, p);
        }

        using var edge = Brush.Stroke(Ink.Hex(0xC8B396), 2f);
        // Half the stroke width, so the edge stays within the bar and is not cut off at the canvas
        // ends.
        r.Inflate(-1, -1);
        c.DrawRoundRect(r, 6, 6, edge);
    }

    private static void Cell(SKCanvas c)
    {
        var r = new SKRect(3, 3, 125, 125);
        using (var p = Brush.Vertical(r, Palette.Cell.Shade(-0.04f), Palette.Cell.Shade(0.02f)))
        {
            c.DrawRoundRect(r, Radius, Radius, p);
        }

        // A blurred dark stroke just inside the border makes the cell look sunken. Its top is
        // moved down 2 more pixels, so the shade reaches further in from above.
        using (var inner = Brush.Stroke(SKColors.Black.WithAlpha(50), 6f))
        {
            inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
            var s = r;
            s.Inflate(-2, -2);
            c.DrawRoundRect(new SKRect(s.Left, s.Top + 2, s.Right, s.Bottom), Radius - 2, Radius - 2, inner);
        }

        using var rim = Brush.Stroke(SKColors.White.WithAlpha(26), 2f);
        c.DrawRoundRect(new SKRect(4, 4, 124, 124), Radius - 1, Radius - 1, rim);
    }

    /// <summary>
    /// Has the same outer shape as Cell, so it can lie exactly over one. The rim is inset by 2,
    /// half its width, which keeps it within that shape.
    /// </summary>
    private static void CellLight(SKCanvas c)
    {
        var r = new SKRect(3, 3, 125, 125);
        using (var glow = Brush.Radial(new SKPoint(64, 64), 90, SKColors.White.WithAlpha(235), SKColors.White.WithAlpha(120)))
        {
            c.DrawRoundRect(r, Radius, Radius, glow);
        }

        using var rim = Brush.Stroke(SKColors.White, 4f);
        r.Inflate(-2, -2);
        c.DrawRoundRect(r, Radius - 2, Radius - 2, rim);
    }

    /// <summary>
    /// The faint white line runs 7 pixels inside the panel, with the radius reduced from 44 to 38
    /// to follow its corners.
    /// </summary>
    private static void BoardBackdrop(SKCanvas c)
    {
        var r = new SKRect(4, 4, 252, 252);
        Brush.Panel(c, r, 44, Palette.Board.Shade(0.04f), Palette.Board.Shade(-0.03f), Palette.Board.Shade(-0.14f), 5f);
        using var rim = Brush.Stroke(SKColors.White.WithAlpha(40), 3f);
        r.Inflate(-7, -7);
        c.DrawRoundRect(r, 38, 38, rim);
    }

    /// <summary>
    /// Draws the same ring twice: a blurred stroke of double width and half alpha, then a sharp one
    /// on top. Blur grows with width, so 12 gives a blur of 7.2 and 6 gives 3.6.
    /// </summary>
    private static void GlowRing(SKCanvas c, int size, float width, byte alpha)
    {
        // Room for the glow: at width 12 its stroke alone reaches 12 pixels outwards, and the blur
        // needs the rest.
        float m = 18;
        var r = new SKRect(m, m, size - m, size - m);
        using (var glow = Brush.Stroke(SKColors.White.WithAlpha((byte)(alpha / 2)), width * 2f))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 0.6f);
            c.DrawRoundRect(r, 30, 30, glow);
        }

        using var edge = Brush.Stroke(SKColors.White.WithAlpha(alpha), width);
        c.DrawRoundRect(r, 30, 30, edge);
    }

    private static void SoftSquare(SKCanvas c)
    {
        using var p = Brush.Radial(new SKPoint(80, 80), 78, SKColors.White.WithAlpha(230), SKColors.White.WithAlpha(0));
        // The sides lie 66 pixels from the centre, before the gradient's radius of 78, so the blur
        // is needed to soften them.
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6f);
        c.DrawRoundRect(new SKRect(14, 14, 146, 146), 34, 34, p);
    }

    private static void Sparkle(SKCanvas c)
    {
        // The halo lies under the star; its radius of 15 leaves a 1 pixel margin on the 32 pixel
        // canvas.
        using (var halo = Brush.Radial(new SKPoint(16, 16), 15, SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(0)))
        {
            c.DrawCircle(16, 16, 15, halo);
        }

        using var star = Brush.Solid(SKColors.White);
        using var path = Brush.Star(16, 16, 15, 3.5f, 4, -90);
        c.DrawPath(path, star);
    }

    private static void Fleck(SKCanvas c)
    {
        using var p = Brush.Radial(new SKPoint(13, 12), 14, Ink.Hex(0xFFE08A), Palette.Honey);
        using var blob = new SKPath();
        // Three curves, each starting where the last one ended, return to (16, 3) and so close the
        // uneven blob. The gradient's centre lies up and left of the middle, which gives the fleck
        // a lit side.
        blob.MoveTo(16, 3);
        blob.CubicTo(26, 4, 30, 14, 27, 21);
        blob.CubicTo(24, 29, 10, 30, 5, 23);
        blob.CubicTo(1, 16, 6, 3, 16, 3);
        c.DrawPath(blob, p);
    }

    private static void Wave(SKCanvas c)
    {
        // The glow reaches 46 + 9 = 55 pixels from the centre, leaving 9 for the blur to fade
        // before the canvas edge.
        using var glow = Brush.Stroke(SKColors.White.WithAlpha(140), 18f);
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6f);
        c.DrawCircle(64, 64, 46, glow);
        using var ring = Brush.Stroke(SKColors.White, 7f);
        c.DrawCircle(64, 64, 46, ring);
    }
}
