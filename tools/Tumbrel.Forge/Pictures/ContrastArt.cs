using SkiaSharp;

namespace Tumbrel.Forge.Pictures;

/// <summary>
/// The high-contrast skin's colours. The tile colours were picked so that every two values stay apart under
/// normal sight and under simulated protanopia, deuteranopia and tritanopia (see <see cref="ColourVision"/>),
/// and neighbouring values differ by about 30 L* in lightness.
/// </summary>
public static class ContrastPalette
{
    /// <summary>
    /// Index 0 holds value 1, so the order is the mapping. This field must stay above Tiles: static
    /// initialisers run from top to bottom, and Tiles would otherwise read null.
    /// </summary>
    private static readonly uint[] TileHex =
    [
        0x881166, 0x66AA22, 0x335533, 0xEE66FF, 0x8800AA, 0xBB99BB, 0x555555, 0xAABB99, 0xBB2266, 0xFFAAFF,
        0x007722, 0xEECC00, 0x886699, 0xEEDDEE, 0xBB00FF, 0xDDEECC, 0xAA7766, 0xAAFF99, 0x888888,
    ];

    /// <summary>The tile colours of values 1-19 (20 is the rainbow).</summary>
    public static IReadOnlyList<SKColor> Tiles { get; } = TileHex.Select(Ink.Hex).ToArray();

    /// <summary>
    /// Values outside 1 to 19 take the nearest end, so 0 gives the first colour and 20 the last,
    /// without an index error.
    /// </summary>
    public static SKColor Tile(int value) => Tiles[Math.Clamp(value, 1, 19) - 1];

    public static readonly SKColor Cell = Ink.Hex(0x121018);
    public static readonly SKColor CellRim = Ink.Hex(0x8A8A99);
    public static readonly SKColor Black = Ink.Hex(0x000000);
    public static readonly SKColor White = Ink.Hex(0xFFFFFF);
    /// <summary>
    /// This and the next three are the fills that Button and Round place between a black base and a
    /// white rim.
    /// </summary>
    public static readonly SKColor Main = Ink.Hex(0xB34700);
    public static readonly SKColor Confirm = Ink.Hex(0x006B2E);
    public static readonly SKColor Secondary = Ink.Hex(0x0047AB);
    public static readonly SKColor Muted = Ink.Hex(0x555555);

    /// <summary>Black marks on light tiles, white on dark ones: whichever stands out more.</summary>
    public static SKColor MarkOn(SKColor back) => ColourVision.Lightness(back) >= 60 ? Black : White;
}

/// <summary>
/// The pictures of the high-contrast skin, each the "_hc" twin of a picture of the classic look: flat colours,
/// black outlines, and on every tile a pattern per band of five values plus one to five pips for its place in
/// the band, so each value has a pattern of its own besides its colour and its number.
/// </summary>
public static class ContrastArt
{
    /// <summary>
    /// Without the suffix the tiles and the cell would land on the same paths as those of FieldArt.
    /// </summary>
    public const string Suffix = "_hc";
    private const float Radius = 22f;
    private static readonly SKRect TileRect = new(4, 4, 124, 124);

    public static void Make(Fonts fonts, OutputSink sink)
    {
        for (int v = 1; v <= 20; v++)
        {
            int value = v;
            sink.Resource($"sprite/element/{value}{Suffix}", FieldArt.TileSize, FieldArt.TileSize, c => Tile(c, fonts, value));
        }

        sink.Resource("sprite/board/cell" + Suffix, FieldArt.TileSize, FieldArt.TileSize, Cell);
        sink.Resource("sprite/ui/button" + Suffix, 192, 96, c => Button(c, ContrastPalette.Main));
        sink.Resource("sprite/ui/button_green" + Suffix, 192, 96, c => Button(c, ContrastPalette.Confirm));
        sink.Resource("sprite/ui/button_blue" + Suffix, 192, 96, c => Button(c, ContrastPalette.Secondary));
        sink.Resource("sprite/ui/button_gray" + Suffix, 192, 96, c => Button(c, ContrastPalette.Muted));
        sink.Resource("sprite/ui/round" + Suffix, 128, 128, c => Round(c, ContrastPalette.Main));
        sink.Resource("sprite/ui/round_green" + Suffix, 128, 128, c => Round(c, ContrastPalette.Confirm));
        sink.Resource("sprite/ui/round_blue" + Suffix, 128, 128, c => Round(c, ContrastPalette.Secondary));
        sink.Resource("sprite/ui/round_gray" + Suffix, 128, 128, c => Round(c, ContrastPalette.Muted));
        sink.Resource("sprite/ui/panel" + Suffix, 128, 128, Panel);
        sink.Resource("sprite/tips/card" + Suffix, 640, 200, TipCard);
        // The in-game display: the tool bar's tray and the troughs of the countdown and level bars.
        sink.Resource("sprite/tools/tray" + Suffix, 128, 128, Tray);
        sink.Resource("sprite/ui/bar_bg" + Suffix, 512, 32, c => Trough(c, 512, 32));
        sink.Resource("sprite/ui/progress_bg" + Suffix, 512, 40, c => Trough(c, 512, 40));
    }

    /// <summary>Black with the cells' grey rim; nine-slice border 40, as the classic tray.</summary>
    private static void Tray(SKCanvas c)
    {
        var r = new SKRect(5, 5, 123, 123);
        using (var back = Brush.Solid(ContrastPalette.Black))
        {
            c.DrawRoundRect(r, 34, 34, back);
        }

        using var rim = Brush.Stroke(ContrastPalette.CellRim, 4f);
        c.DrawRoundRect(r, 34, 34, rim);
    }

    /// <summary>A black trough with a white edge, so the bar inside stands out against the black background.</summary>
    private static void Trough(SKCanvas c, int w, int h)
    {
        var r = new SKRect(2, 2, w - 2, h - 2);
        float radius = (h - 4) / 2f;
        using (var p = Brush.Solid(ContrastPalette.Cell))
        {
            c.DrawRoundRect(r, radius, radius, p);
        }

        using var edge = Brush.Stroke(ContrastPalette.White, 3f);
        c.DrawRoundRect(r, radius, radius, edge);
    }

    /// <summary>A high-contrast tile: flat colour, black outline, band pattern, pips and the number in black or white.</summary>
    public static void Tile(SKCanvas c, Fonts fonts, int value)
    {
        // The rainbow has no single lightness to test, so its marks are fixed to black; white is
        // only the base colour beneath the shader.
        bool rainbow = value >= 20;
        SKColor back = rainbow ? ContrastPalette.White : ContrastPalette.Tile(value);
        SKColor mark = rainbow ? ContrastPalette.Black : ContrastPalette.MarkOn(back);
        using (var fill = Brush.Solid(back))
        {
            if (rainbow)
            {
                fill.Shader = SKShader.CreateLinearGradient(new SKPoint(TileRect.Left, TileRect.Top), new SKPoint(TileRect.Right, TileRect.Bottom), Palette.Rainbow, SKShaderTileMode.Clamp);
            }

            c.DrawRoundRect(TileRect, Radius, Radius, fill);
        }

        // The stripes run far past the tile, so they are clipped to its rounded shape. The clip
        // must be lifted before the outline, which reaches 2 pixels beyond TileRect.
        c.Save();
        using (var clip = new SKRoundRect(TileRect, Radius))
        {
            c.ClipRoundRect(clip, SKClipOperation.Intersect, true);
        }

        Pattern(c, Palette.Band(value), mark.WithAlpha(70));
        c.Restore();

        using (var edge = Brush.Stroke(ContrastPalette.Black, 6f))
        {
            // The 6 pixel stroke is centred 1 pixel inside the tile, so it covers 2 to 8 from the
            // canvas edge and hides the edge of fill and pattern.
            c.DrawRoundRect(new SKRect(TileRect.Left + 1, TileRect.Top + 1, TileRect.Right - 1, TileRect.Bottom - 1), Radius - 1, Radius - 1, edge);
        }

        // Gives 1 to 5 within each band: 7 gives 2, 10 gives 5 and 20 gives 5.
        Pips(c, (value - 1) % 5 + 1, mark);
        string text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SKColor outline = mark == ContrastPalette.Black ? ContrastPalette.White : ContrastPalette.Black;
        // Two digits get a smaller size to fit the same width. The outline is the opposite of the
        // mark, so the number stays readable where it crosses the pattern.
        Brush.Text(c, text, fonts.Latin, text.Length == 1 ? 72f : 58f, 64, 70, mark, outline, 4f);
    }

    // Plain, diagonal stripes, a dot grid, a cross-hatch with a ring: one per band of five values.
    private static void Pattern(SKCanvas c, int band, SKColor ink)
    {
        // Any band without a case draws nothing, which is how the plain band comes about.
        switch (band)
        {
            case 1:
                {
                    using var stripe = Brush.Stroke(ink, 9f);
                    stripe.StrokeCap = SKStrokeCap.Butt;
                    // Each line climbs 128 pixels to the right, so starting at -128 covers the
                    // upper left corner. Whatever falls outside is cut by the clip set in Tile.
                    for (float x = -128; x < 256; x += 26)
                    {
                        c.DrawLine(x, 128, x + 128, 0, stripe);
                    }

                    break;
                }

            case 2:
                {
                    using var dot = Brush.Solid(ink);
                    // Centres run from x 16 to 112 and y 40 to 120, which leaves the top free for
                    // the pips.
                    for (int row = 0; row < 5; row++)
                    {
                        for (int col = 0; col < 5; col++)
                        {
                            c.DrawCircle(16 + col * 24, 40 + row * 20, 5f, dot);
                        }
                    }

                    break;
                }

            case 3:
                {
                    using var hatch = Brush.Stroke(ink, 4f);
                    // Two opposite sets of diagonals form the hatch; the translucent ink grows
                    // denser where they cross.
                    for (float x = -128; x < 256; x += 22)
                    {
                        c.DrawLine(x, 128, x + 128, 0, hatch);
                        c.DrawLine(x, 0, x + 128, 128, hatch);
                    }

                    // Replaces the faint alpha passed in with 200, so the ring stands out from the
                    // hatch.
                    using var ring = Brush.Stroke(ink.WithAlpha(200), 4f);
                    c.DrawRoundRect(new SKRect(14, 14, 114, 114), Radius - 8, Radius - 8, ring);
                    break;
                }
        }
    }

    // One to five square pips in a row along the top: the value's place within its band.
    private static void Pips(SKCanvas c, int count, SKColor mark)
    {
        const float size = 11f, gap = 6f;
        // There is one gap fewer than pips: five take 79 pixels and start at 24.5, one takes 11
        // and starts at 58.5, both centred on 64.
        float width = count * size + (count - 1) * gap;
        float left = 64 - width / 2;
        SKColor rim = mark == ContrastPalette.Black ? ContrastPalette.White : ContrastPalette.Black;
        using var fill = Brush.Solid(mark);
        using var edge = Brush.Stroke(rim, 2.5f);
        for (int i = 0; i < count; i++)
        {
            var r = new SKRect(left + i * (size + gap), 15, left + i * (size + gap) + size, 15 + size);
            // The rim goes first so that the fill hides its inner half, leaving 1.25 pixels around
            // the full-size pip.
            c.DrawRoundRect(r, 2, 2, edge);
            c.DrawRoundRect(r, 2, 2, fill);
        }
    }

    private static void Cell(SKCanvas c)
    {
        var r = new SKRect(5, 5, 123, 123);
        using (var p = Brush.Solid(ContrastPalette.Cell))
        {
            c.DrawRoundRect(r, Radius, Radius, p);
        }

        using var rim = Brush.Stroke(ContrastPalette.CellRim, 3f);
        c.DrawRoundRect(r, Radius, Radius, rim);
    }

    /// <summary>
    /// The black base shows as an outer border because the body is inset by 5, with its radius cut
    /// from 34 to 29 to keep the corners parallel. The white rim takes 1.5 of those pixels, leaving
    /// 3.5 black.
    /// </summary>
    private static void Button(SKCanvas c, SKColor colour)
    {
        var r = new SKRect(4, 4, 188, 92);
        using (var under = Brush.Solid(ContrastPalette.Black))
        {
            c.DrawRoundRect(r, 34, 34, under);
        }

        var body = new SKRect(r.Left + 5, r.Top + 5, r.Right - 5, r.Bottom - 5);
        using (var fill = Brush.Solid(colour))
        {
            c.DrawRoundRect(body, 29, 29, fill);
        }

        using var rim = Brush.Stroke(ContrastPalette.White, 3f);
        c.DrawRoundRect(body, 29, 29, rim);
    }

    /// <summary>
    /// Same layers as Button: base radius 60, body 54, and a rim reaching 55.5, which leaves 4.5
    /// pixels of black.
    /// </summary>
    private static void Round(SKCanvas c, SKColor colour)
    {
        using (var under = Brush.Solid(ContrastPalette.Black))
        {
            c.DrawCircle(64, 64, 60, under);
        }

        using (var fill = Brush.Solid(colour))
        {
            c.DrawCircle(64, 64, 54, fill);
        }

        using var rim = Brush.Stroke(ContrastPalette.White, 3f);
        c.DrawCircle(64, 64, 54, rim);
    }

    private static void Panel(SKCanvas c)
    {
        var r = new SKRect(3, 3, 125, 125);
        using (var fill = Brush.Solid(ContrastPalette.White))
        {
            c.DrawRoundRect(r, 30, 30, fill);
        }

        using var edge = Brush.Stroke(ContrastPalette.Black, 6f);
        // Inset by half the stroke width, so the outer side of the border meets the edge of the
        // white fill.
        c.DrawRoundRect(new SKRect(6, 6, 122, 122), 27, 27, edge);
    }

    private static void TipCard(SKCanvas c)
    {
        // The card starts at y 26 to leave room above it for the tail.
        var r = new SKRect(6, 26, 634, 192);
        using (var fill = Brush.Solid(ContrastPalette.White))
        {
            c.DrawRoundRect(r, 36, 36, fill);
        }

        using (var edge = Brush.Stroke(ContrastPalette.Black, 6f))
        {
            c.DrawRoundRect(new SKRect(r.Left + 3, r.Top + 3, r.Right - 3, r.Bottom - 3), 33, 33, edge);
            // This larger triangle becomes the tail's black outline; the white one drawn later
            // covers its middle.
            using var tailEdge = Brush.Polygon(new SKPoint(287, 30), new SKPoint(353, 30), new SKPoint(320, 3));
            using var joined = Brush.Rounded(edge, 3);
            c.DrawPath(tailEdge, joined);
        }

        // Must be drawn last: its base at y 33 lies just below the card's top border, which spans
        // 26 to 32, so it opens the border and joins tail and card.
        using var tail = Brush.Polygon(new SKPoint(290, 33), new SKPoint(350, 33), new SKPoint(320, 8));
        using var tailFill = Brush.Solid(ContrastPalette.White);
        c.DrawPath(tail, tailFill);
    }
}
