/*
 * Pairs icon names with drawing callbacks; nothing is painted until a caller runs a callback on a
 * canvas, where the coordinates assume a 64 by 64 area. The callbacks build paths and hand them to
 * Fill for solid shapes or to Stroked for lines, some by way of Lines. Both helpers lay down a
 * translucent dark stroke, then white over it, and both dispose the path they are given, so a path
 * must not be touched after the call. Later shapes cover earlier ones, so the order of calls
 * within a glyph matters.
 */
using SkiaSharp;

namespace Tumbrel.Forge.Pictures;

/// <summary>White 64 px glyphs with a soft dark edge, tinted by the screens as they like.</summary>
public static class Icons
{
    public static readonly (string Name, Action<SKCanvas> Draw)[] All =
    [
        ("play", c => Fill(c, Brush.Polygon(new SKPoint(22, 14), new SKPoint(50, 32), new SKPoint(22, 50)))),
        ("pause", c => Lines(c, (24, 16, 24, 48), (40, 16, 40, 48))),
        ("home", Home),
        ("restart", Restart),
        ("settings", Gear),
        ("sound_on", c => Speaker(c, true)),
        ("sound_off", c => Speaker(c, false)),
        ("shop", Bag),
        ("online", People),
        ("close", c => Lines(c, (18, 18, 46, 46), (46, 18, 18, 46))),
        ("back", c => Arrow(c, -1)),
        ("next", c => Arrow(c, 1)),
        ("video", Video),
        ("trophy", Trophy),
        ("plus", c => Lines(c, (32, 14, 32, 50), (14, 32, 50, 32))),
        ("skip", c =>
        {
            Fill(c, Brush.Polygon(new SKPoint(12, 16), new SKPoint(32, 32), new SKPoint(12, 48)));
            // A separate Fill, so this triangle's dark edge falls across the tip of the first one
            // at (32, 32) and keeps the two apart.
            Fill(c, Brush.Polygon(new SKPoint(32, 16), new SKPoint(52, 32), new SKPoint(32, 48)));
        }),
        ("rate", c => Fill(c, Brush.Star(32, 34, 24, 11))),
        ("share", Share),
    ];

    /// <summary>
    /// Static fields are set in textual order, so this is still unset while the table above is
    /// built. That works because the entries are delegates that read it when they draw.
    /// </summary>
    private static readonly SKColor Edge = Ink.Hex(0x2B2350).WithAlpha(150);

    /// <summary>
    /// Owns and disposes the path. The 7 px edge is centred on the outline; white then hides its
    /// inner half, leaving about 3.5 px of dark outside.
    /// </summary>
    private static void Fill(SKCanvas c, SKPath path)
    {
        using (path)
        {
            using var edge = Brush.Rounded(Brush.Stroke(Edge, 7), 3);
            c.DrawPath(path, edge);
            using var fill = Brush.Rounded(Brush.Solid(SKColors.White), 3);
            c.DrawPath(path, fill);
        }
    }

    /// <summary>
    /// Owns and disposes the path. The edge is 4 px wider than the line, so 2 px of dark show on
    /// either side: 11 under 7 by default.
    /// </summary>
    private static void Stroked(SKCanvas c, SKPath path, float width = 7)
    {
        using (path)
        {
            using var edge = Brush.Stroke(Edge, width + 4);
            c.DrawPath(path, edge);
            using var line = Brush.Stroke(SKColors.White, width);
            c.DrawPath(path, line);
        }
    }

    private static void Lines(SKCanvas c, params (float X0, float Y0, float X1, float Y1)[] lines)
    {
        // The segments share one path so that both strokes of the "close" cross get their dark
        // edge before any white is drawn; otherwise the second line's edge would cut across the
        // first. Stroked disposes it.
        var path = new SKPath();
        foreach (var (x0, y0, x1, y1) in lines)
        {
            path.MoveTo(x0, y0);
            path.LineTo(x1, y1);
        }

        Stroked(c, path, 8);
    }

    private static void Home(SKCanvas c)
    {
        Fill(c, Brush.Polygon(new SKPoint(32, 10), new SKPoint(54, 30), new SKPoint(48, 30), new SKPoint(48, 52), new SKPoint(16, 52), new SKPoint(16, 30), new SKPoint(10, 30)));
        using var door = Brush.Solid(Edge);
        c.DrawRoundRect(new SKRect(27, 38, 37, 52), 3, 3, door);
    }

    private static void Restart(SKCanvas c)
    {
        var arc = new SKPath();
        // Angles run clockwise from the right, so the arc starts at the upper right, near (41,
        // 16), and stops at 230 degrees, leaving a 70 degree gap. The arrowhead below is placed
        // over the start.
        arc.AddArc(new SKRect(14, 14, 50, 50), -60, 290);
        Stroked(c, arc);
        Fill(c, Brush.Polygon(new SKPoint(38, 6), new SKPoint(52, 18), new SKPoint(36, 24)));
    }

    private static void Gear(SKCanvas c)
    {
        var teeth = new SKPath();
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f * MathF.PI / 180f;
            var r = new SKRect(-5, -24, 5, -12);
            var pts = new[] { new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Top), new SKPoint(r.Right, r.Bottom), new SKPoint(r.Left, r.Bottom) }
                .Select(p => new SKPoint(32 + p.X * MathF.Cos(a) - p.Y * MathF.Sin(a), 32 + p.X * MathF.Sin(a) + p.Y * MathF.Cos(a))).ToArray();
            teeth.AddPoly(pts, true);
        }

        // The teeth begin 12 px from the centre, inside this radius of 17, so they merge with the
        // disc. Tooth corners and circle both run clockwise, which keeps the overlaps filled under
        // the path's default winding rule.
        teeth.AddCircle(32, 32, 17);
        Fill(c, teeth);
        using var hole = Brush.Solid(Edge);
        c.DrawCircle(32, 32, 7, hole);
    }

    private static void Speaker(SKCanvas c, bool on)
    {
        Fill(c, Brush.Polygon(new SKPoint(10, 24), new SKPoint(20, 24), new SKPoint(32, 12), new SKPoint(32, 52), new SKPoint(20, 40), new SKPoint(10, 40)));
        if (on)
        {
            var waves = new SKPath();
            waves.AddArc(new SKRect(26, 22, 44, 42), -50, 100);
            waves.AddArc(new SKRect(24, 14, 54, 50), -50, 100);
            Stroked(c, waves, 5);
        }
        else
        {
            Lines(c, (40, 24, 54, 40), (54, 24, 40, 40));
        }
    }

    private static void Bag(SKCanvas c)
    {
        var handle = new SKPath();
        handle.AddArc(new SKRect(22, 8, 42, 30), 180, 180);
        // Drawn before the body, which then covers the handle's open ends.
        Stroked(c, handle, 5);
        var body = new SKPath();
        body.AddRoundRect(new SKRect(12, 20, 52, 54), 8, 8);
        Fill(c, body);
    }

    private static void People(SKCanvas c)
    {
        // One path for both figures, so the white fill hides the edge where the bodies overlap
        // between x 28 and 36.
        var p = new SKPath();
        p.AddCircle(22, 22, 8);
        p.AddCircle(42, 22, 8);
        p.AddRoundRect(new SKRect(8, 34, 36, 54), 10, 10);
        p.AddRoundRect(new SKRect(28, 34, 56, 54), 10, 10);
        Fill(c, p);
    }

    /// <summary>
    /// The sign of dir mirrors the arrow about x = 32: 1 puts the tip at x 50, -1 at x 14.
    /// </summary>
    private static void Arrow(SKCanvas c, int dir)
    {
        float m = 32;
        var p = new SKPath();
        p.MoveTo(m - dir * 16, 32);
        p.LineTo(m + dir * 16, 32);
        p.MoveTo(m + dir * 2, 16);
        p.LineTo(m + dir * 18, 32);
        p.LineTo(m + dir * 2, 48);
        Stroked(c, p, 8);
    }

    private static void Video(SKCanvas c)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(6, 18, 42, 48), 6, 6);
        Fill(c, p);
        Fill(c, Brush.Polygon(new SKPoint(44, 28), new SKPoint(58, 20), new SKPoint(58, 46), new SKPoint(44, 38)));
    }

    private static void Trophy(SKCanvas c)
    {
        var cup = new SKPath();
        cup.MoveTo(16, 10);
        cup.LineTo(48, 10);
        cup.CubicTo(48, 34, 40, 40, 32, 40);
        cup.CubicTo(24, 40, 16, 34, 16, 10);
        cup.Close();
        cup.AddRect(new SKRect(28, 38, 36, 48));
        cup.AddRoundRect(new SKRect(18, 46, 46, 54), 3, 3);
        Fill(c, cup);
        var ears = new SKPath();
        ears.AddArc(new SKRect(6, 14, 22, 30), 90, 180);
        ears.AddArc(new SKRect(42, 14, 58, 30), -90, 180);
        Stroked(c, ears, 4);
    }

    private static void Share(SKCanvas c)
    {
        // Lines first, so the discs centred on the same end points cover their ends.
        Lines(c, (18, 32, 46, 16), (18, 32, 46, 48));
        var dots = new SKPath();
        dots.AddCircle(18, 32, 8);
        dots.AddCircle(46, 16, 8);
        dots.AddCircle(46, 48, 8);
        Fill(c, dots);
    }
}
