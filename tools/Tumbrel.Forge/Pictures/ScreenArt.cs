/*
 * Hands a sink the resource path, pixel size and drawing callback of each picture. The callbacks
 * use fixed coordinates that fit the sizes given in Make, so a size and its drawing must change
 * together. Each picture is built from back to front: outlines and shadows go down first and later
 * shapes cover their inner parts, which makes the order of the drawing calls part of the result.
 * Colours come from Palette or from hex values, with darker and lighter variants derived through
 * Shade.
 */
using SkiaSharp;

namespace Tumbrel.Forge.Pictures;

/// <summary>
/// Pictures of the menus and result screens: round buttons in every button colour, the help glyph, the
/// new-best badge, the cup, the fireworks beside it, the title ribbon and an unlit star. Their words are
/// drawn by the game from the language table, so none of them holds text.
/// </summary>
public static class ScreenArt
{
    public static void Make(OutputSink sink)
    {
        sink.Resource("sprite/ui/round_green", 128, 128, c => Brush.Disc(c, 64, 60, 56, Palette.Green, 6));
        sink.Resource("sprite/ui/round_blue", 128, 128, c => Brush.Disc(c, 64, 60, 56, Palette.Blue, 6));
        sink.Resource("sprite/ui/round_gray", 128, 128, c => Brush.Disc(c, 64, 60, 56, Palette.Grey, 6));
        sink.Resource("sprite/ui/star_empty", 96, 96, c => Symbols.GoldStar(c, 48, 50, 88, false));
        sink.Resource("sprite/ui/icon_help", 64, 64, Help);
        sink.Resource("sprite/ui/badge_best", 180, 110, Badge);
        sink.Resource("sprite/ui/cup", 256, 256, Cup);
        sink.Resource("sprite/ui/fire", 150, 200, Firework);
        sink.Resource("sprite/ui/ribbon", 560, 120, Ribbon);
    }

    /// <summary>
    /// Same value as the private Edge in Icons; change both together, or the help glyph stops
    /// matching the other icons.
    /// </summary>
    private static readonly SKColor Edge = Ink.Hex(0x2B2350).WithAlpha(150);

    /// <summary>A question mark in the icons' white-with-soft-edge style.</summary>
    private static void Help(SKCanvas c)
    {
        using var path = new SKPath();
        // Starts at the left (20, 22), runs 270 degrees clockwise over the top and ends at the
        // bottom (32, 34), where the line below carries on as the stem.
        path.AddArc(new SKRect(20, 10, 44, 34), 180, 270);
        path.LineTo(32, 40);
        using (var edge = Brush.Stroke(Edge, 11))
        {
            edge.StrokeCap = SKStrokeCap.Round;
            c.DrawPath(path, edge);
            // The dot's edge is 2 px larger in radius than the white dot, the same margin the 11
            // px stroke gives the 7 px one.
            c.DrawCircle(32, 51, 6.5f, Brush.Solid(Edge));
        }

        using var line = Brush.Stroke(SKColors.White, 7);
        line.StrokeCap = SKStrokeCap.Round;
        c.DrawPath(path, line);
        using var dot = Brush.Solid(SKColors.White);
        c.DrawCircle(32, 51, 4.5f, dot);
    }

    /// <summary>A red rosette tilted like a sticker; the game writes "new best" across it.</summary>
    private static void Badge(SKCanvas c)
    {
        c.Save();
        // Turns everything up to the last Restore about the canvas centre, so burst and band tilt
        // together.
        c.RotateDegrees(12, 90, 55);
        using (var burst = Brush.Star(90, 55, 62, 50, 16))
        {
            using var shadow = Brush.Solid(SKColors.Black.WithAlpha(70));
            // The inner Save and Restore confine the 4 px shift to the shadow. The shift happens
            // in the tilted space, so the shadow drops slightly to the left as well.
            c.Save();
            c.Translate(0, 4);
            c.DrawPath(burst, shadow);
            c.Restore();
            using var fill = Brush.Vertical(new SKRect(20, 0, 160, 110), Ink.Hex(0xFF6B5E), Ink.Hex(0xD93448));
            c.DrawPath(burst, fill);
        }

        var band = new SKRect(8, 36, 172, 76);
        Brush.Block(c, band, 14, Palette.Gold.Shade(-0.05f), 4);
        using var rim = Brush.Stroke(Ink.Hex(0xB06E00), 2.5f);
        c.DrawRoundRect(band, 14, 14, rim);
        c.Restore();
    }

    /// <summary>A gold cup with two handles on a dark foot, lit from the top left.</summary>
    private static void Cup(SKCanvas c)
    {
        // Has no using, so it must stay alive until the bowl is filled and is disposed by hand at
        // the end.
        var gold = Brush.Vertical(new SKRect(0, 20, 256, 200), Ink.Hex(0xFFF08A), Ink.Hex(0xE79A12));
        var outline = Ink.Hex(0xA8640A);
        // The same two arcs are drawn twice, 22 px dark and then 12 px gold, which leaves a 5 px
        // outline on both sides. They mirror each other about x = 128, so their coordinates add up
        // to 256.
        using (var handles = Brush.Stroke(outline, 22))
        {
            c.DrawArc(new SKRect(22, 56, 98, 138), 90, 180, false, handles);
            c.DrawArc(new SKRect(158, 56, 234, 138), -90, 180, false, handles);
        }

        using (var handles = Brush.Stroke(Ink.Hex(0xFFD54A), 12))
        {
            c.DrawArc(new SKRect(22, 56, 98, 138), 90, 180, false, handles);
            c.DrawArc(new SKRect(158, 56, 234, 138), -90, 180, false, handles);
        }

        using var bowl = new SKPath();
        bowl.MoveTo(58, 40);
        bowl.LineTo(198, 40);
        bowl.CubicTo(198, 130, 170, 168, 128, 172);
        bowl.CubicTo(86, 168, 58, 130, 58, 40);
        bowl.Close();
        // Stroked before the gold fill, which hides the inner half and leaves 4 px of outline
        // outside the bowl.
        using (var edge = Brush.Stroke(outline, 8))
        {
            edge.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(bowl, edge);
        }

        c.DrawPath(bowl, gold);
        using (var shine = Brush.Solid(SKColors.White.WithAlpha(120)))
        {
            c.DrawOval(new SKRect(78, 52, 104, 124), shine);
        }

        using (var stem = Brush.Vertical(new SKRect(110, 168, 146, 206), Ink.Hex(0xFFD54A), Ink.Hex(0xC97F0E)))
        {
            // Overlaps the bowl's lowest point (y 172) by 4 px and runs 6 px under the foot, which
            // is drawn next from y 200, so no gap opens at either joint.
            c.DrawRect(new SKRect(112, 168, 144, 206), stem);
        }

        Brush.Block(c, new SKRect(74, 200, 182, 238), 10, Ink.Hex(0x6B4427), 6);
        using var plate = Brush.Solid(Palette.Gold);
        c.DrawRoundRect(new SKRect(104, 210, 152, 222), 4, 4, plate);
        using var star = Brush.Star(128, 96, 30, 13);
        using var starFill = Brush.Rounded(Brush.Solid(SKColors.White.WithAlpha(235)), 3);
        c.DrawPath(star, starFill);
        gold.Dispose();
    }

    /// <summary>A firework burst leaning outwards (the screen mirrors it for the other side).</summary>
    private static void Firework(SKCanvas c)
    {
        var colours = Palette.Rainbow;
        const float cx = 90, cy = 86;
        for (var i = 0; i < 12; i++)
        {
            var angle = (float)(i * Math.PI * 2 / 12);
            // Twelve rays share seven colours, so the list wraps: ray 7 takes the first colour
            // again and ray 11 the fifth.
            var colour = colours[i % colours.Length];
            float x0 = cx + MathF.Cos(angle) * 18, y0 = cy + MathF.Sin(angle) * 18;
            float x1 = cx + MathF.Cos(angle) * 54, y1 = cy + MathF.Sin(angle) * 54;
            using var ray = Brush.Stroke(colour, 7);
            ray.StrokeCap = SKStrokeCap.Round;
            c.DrawLine(x0, y0, x1, y1, ray);
            using var spark = Brush.Solid(colour.Shade(0.2f));
            // The ray ends at 54 and its round cap adds 3.5, while the spark starts at 66 - 5 =
            // 61, leaving a gap of 3.5 px.
            c.DrawCircle(cx + MathF.Cos(angle) * 66, cy + MathF.Sin(angle) * 66, 5, spark);
        }

        // Fades to gold with zero alpha, so the glow melts into the rays without a visible rim.
        using (var core = Brush.Radial(new SKPoint(cx, cy), 16, SKColors.White, Palette.Gold.WithAlpha(0)))
        {
            c.DrawCircle(cx, cy, 16, core);
        }

        using var trail = Brush.Stroke(Palette.Gold.WithAlpha(200), 5);
        trail.StrokeCap = SKStrokeCap.Round;
        // Round caps add 2.5 px to both ends of each 2 px dash, so the trail reads as 7 px dots
        // with 7 px gaps.
        trail.PathEffect = SKPathEffect.CreateDash([2, 12], 0);
        c.DrawLine(cx + 4, cy + 70, 130, 196, trail);
    }

    /// <summary>A red title ribbon with folded tails; the game writes the title on it.</summary>
    private static void Ribbon(SKCanvas c)
    {
        var red = Ink.Hex(0xE8455A);
        var dark = red.Shade(-0.3f);
        using (var tails = Brush.Solid(dark))
        {
            // The fifth point, at x 30, cuts the swallowtail notch. The right tail is the mirror
            // image about x = 280, so paired x values add up to 560.
            using var left = Brush.Polygon(new SKPoint(4, 44), new SKPoint(80, 44), new SKPoint(80, 110), new SKPoint(4, 110), new SKPoint(30, 77));
            using var right = Brush.Polygon(new SKPoint(556, 44), new SKPoint(480, 44), new SKPoint(480, 110), new SKPoint(556, 110), new SKPoint(530, 77));
            c.DrawPath(left, tails);
            c.DrawPath(right, tails);
        }

        // The second Shade takes lightness from about 29 to below zero, where it is clamped, so
        // the folds come out black.
        using (var folds = Brush.Solid(dark.Shade(-0.3f)))
        {
            // Starts 2 px above the band's lower edge at y 94, so the band covers the joint. The
            // triangle bridges the band's end at x 60 and the tail's inner edge at x 80.
            using var leftFold = Brush.Polygon(new SKPoint(60, 92), new SKPoint(80, 110), new SKPoint(80, 92));
            using var rightFold = Brush.Polygon(new SKPoint(500, 92), new SKPoint(480, 110), new SKPoint(480, 92));
            c.DrawPath(leftFold, folds);
            c.DrawPath(rightFold, folds);
        }

        // Drawn after the tails and before the band: it darkens the tails, and the band then hides
        // all but its lower rim.
        Brush.Shadow(c, new SKRect(62, 14, 498, 98), 18, 4, SKColors.Black.WithAlpha(70));
        Brush.Block(c, new SKRect(60, 8, 500, 94), 18, red, 8);
    }
}
