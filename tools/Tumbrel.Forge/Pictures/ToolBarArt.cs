using SkiaSharp;

namespace Tumbrel.Forge.Pictures;

/// <summary>
/// The tool bar under the field and the reward machine's lights and prize glow (1 px = 1 canvas unit). The
/// machine's light frames are overlays of the machine picture's own size, so they sit on it unmoved.
/// </summary>
public static class ToolBarArt
{
    public const int MachineWidth = 480;
    public const int MachineHeight = 600;

    public static void Make(OutputSink sink)
    {
        sink.Resource("sprite/tools/tray", 128, 128, Tray);
        sink.Resource("sprite/tools/cover", 136, 136, c => Cover(c, Ink.Hex(0x1B1836).WithAlpha(170)));
        sink.Resource("sprite/tools/mask", 136, 136, Ice);
        sink.Resource("sprite/tools/badge", 56, 56, c => Brush.Disc(c, 28, 27, 24, Palette.Red, 3));
        sink.Resource("sprite/slot/lights_a", MachineWidth, MachineHeight, c => Lights(c, i => i % 2 == 0));
        sink.Resource("sprite/slot/lights_b", MachineWidth, MachineHeight, c => Lights(c, i => i % 2 == 1));
        sink.Resource("sprite/slot/lights_all", MachineWidth, MachineHeight, c => Lights(c, _ => true));
        sink.Resource("sprite/slot/prize_glow", 400, 400, PrizeGlow);
        sink.Resource("sprite/slot/reel_shade", 344, 268, ReelShade);
    }

    /// <summary>A dark, see-through rounded tray with a light rim; nine-slice border 40.</summary>
    private static void Tray(SKCanvas c)
    {
        var r = new SKRect(4, 4, 124, 124);
        using (var back = Brush.Vertical(r, Palette.Board.WithAlpha(210), Palette.Cell.WithAlpha(210)))
        {
            c.DrawRoundRect(r, 36, 36, back);
        }

        using var rim = Brush.Stroke(Ink.Hex(0x6B62B8).WithAlpha(200), 4);
        c.DrawRoundRect(new SKRect(6, 6, 122, 122), 34, 34, rim);
    }

    private static void Cover(SKCanvas c, SKColor colour)
    {
        using var p = Brush.Solid(colour);
        c.DrawCircle(68, 66, 62, p);
    }

    /// <summary>Frost over the freeze button: pale ice with a bright rim, drained round like a clock hand.</summary>
    private static void Ice(SKCanvas c)
    {
        using (var ice = Brush.Radial(new SKPoint(68, 60), 64, Ink.Hex(0xE8FAFF).WithAlpha(120), Palette.Ice.WithAlpha(190)))
        {
            c.DrawCircle(68, 66, 62, ice);
        }

        using var rim = Brush.Stroke(SKColors.White.WithAlpha(230), 6);
        c.DrawCircle(68, 66, 59, rim);
    }

    /// <summary>
    /// Bulbs of the machine: seven along the crest and six down each side of the body. Lit bulbs glow warm
    /// white; the others are left to the machine picture.
    /// </summary>
    private static void Lights(SKCanvas c, Func<int, bool> lit)
    {
        // Each bulb with its place in the chase: neighbours along the crest and down each side differ by one.
        var bulbs = new List<(SKPoint At, int Step)>();
        float crestLeft = MachineWidth * 0.2f, crestWidth = MachineWidth * 0.6f;
        for (int i = 0; i < 7; i++)
        {
            bulbs.Add((new SKPoint(crestLeft + 30 + i * (crestWidth - 60) / 6f, 46), i));
        }

        for (int i = 0; i < 6; i++)
        {
            float y = 150 + i * 62;
            bulbs.Add((new SKPoint(24, y), i));
            bulbs.Add((new SKPoint(MachineWidth - 24, y), i + 1));
        }

        foreach (var (b, step) in bulbs)
        {
            if (!lit(step))
            {
                continue;
            }

            using (var glow = Brush.Radial(b, 26, Ink.Hex(0xFFF3B0).WithAlpha(200), Ink.Hex(0xFFB81C).WithAlpha(0)))
            {
                c.DrawCircle(b.X, b.Y, 26, glow);
            }

            using var bulb = Brush.Radial(b, 10, SKColors.White, Ink.Hex(0xFFD45C));
            c.DrawCircle(b.X, b.Y, 10, bulb);
        }
    }

    /// <summary>
    /// Laid over the reel window: the strip darkens towards the top and bottom edges as if it turned on a drum,
    /// and two gold pointers mark the symbol that counts.
    /// </summary>
    private static void ReelShade(SKCanvas c)
    {
        const float w = 344, h = 268;
        var top = new SKRect(0, 0, w, 78);
        using (var shade = Brush.Vertical(top, Palette.Ink0.WithAlpha(200), Palette.Ink0.WithAlpha(0)))
        {
            c.DrawRect(top, shade);
        }

        var bottom = new SKRect(0, h - 78, w, h);
        using (var shade = Brush.Vertical(bottom, Palette.Ink0.WithAlpha(0), Palette.Ink0.WithAlpha(200)))
        {
            c.DrawRect(bottom, shade);
        }

        using var gold = Brush.Rounded(Brush.Solid(Palette.Gold), 3);
        using var edge = Brush.Rounded(Brush.Stroke(Palette.Gold.Shade(-0.3f), 3), 3);
        foreach (var (tip, back) in new[] { (26f, 4f), (w - 26f, w - 4f) })
        {
            using var pointer = Brush.Polygon(new SKPoint(tip, h / 2), new SKPoint(back, h / 2 - 18), new SKPoint(back, h / 2 + 18));
            c.DrawPath(pointer, gold);
            c.DrawPath(pointer, edge);
        }
    }

    /// <summary>Warm rays behind the prize on its screen.</summary>
    private static void PrizeGlow(SKCanvas c)
    {
        const float cx = 200, cy = 200;
        using (var halo = Brush.Radial(new SKPoint(cx, cy), 200, Ink.Hex(0xFFF1B8).WithAlpha(230), Ink.Hex(0xFFC93C).WithAlpha(0)))
        {
            c.DrawCircle(cx, cy, 200, halo);
        }

        using var ray = Brush.Solid(SKColors.White.WithAlpha(70));
        for (int i = 0; i < 12; i++)
        {
            double a = i * Math.PI / 6, w = Math.PI / 28;
            using var path = Brush.Polygon(
                new SKPoint(cx, cy),
                new SKPoint(cx + 190 * (float)Math.Cos(a - w), cy + 190 * (float)Math.Sin(a - w)),
                new SKPoint(cx + 190 * (float)Math.Cos(a + w), cy + 190 * (float)Math.Sin(a + w)));
            c.DrawPath(path, ray);
        }
    }
}
