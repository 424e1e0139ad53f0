/*
 * Paints small vector emblems straight onto a caller's canvas with SkiaSharp. Each method turns
 * the centre and the size s into fractions of s, builds its shapes there, and lays them down from
 * back to front, so the order of the draw calls decides what hides what. Nothing is kept between
 * calls, and methods that rotate the canvas save and restore it around that work. Snowflake, Bomb
 * and Disperse share one plain parameter list, which lets UiArt hand them over as delegates for
 * its tool buttons. A few corner radii, shadow offsets and blurs are fixed pixels and do not grow
 * with s.
 */
using SkiaSharp;

namespace Tumbrel.Forge.Pictures;

/// <summary>
/// The game's emblems, each drawn around a centre at a nominal size <c>s</c> (about its diameter), so tiles,
/// slot symbols, buttons and shop icons all show the same freeze flake, bomb, card or glue drop.
/// </summary>
public static class Symbols
{
    /// <summary>
    /// Collects six arms and their twigs in one path, then strokes that path twice: wide blue, then
    /// narrower white. With s = 100 the widths are 16 and 8.5, so 3.75 of blue shows on each side.
    /// Stroking arm by arm instead would let a later arm's blue cut across white already drawn near
    /// the centre.
    /// </summary>
    public static void Snowflake(SKCanvas c, float cx, float cy, float s)
    {
        using var path = new SKPath();
        float r = s * 0.46f;
        for (int i = 0; i < 6; i++)
        {
            // The step of 60 degrees gives six arms, and the -90 turns the first one straight up,
            // because y grows downwards on the canvas.
            float a = (i * 60f - 90f) * MathF.PI / 180f;
            var dir = new SKPoint(MathF.Cos(a), MathF.Sin(a));
            var tip = new SKPoint(cx + dir.X * r, cy + dir.Y * r);
            path.MoveTo(cx, cy);
            path.LineTo(tip);
            // Twigs sprout at 55 % and 80 % of the arm, and the outer pair is shorter so the flake
            // tapers. With s = 100 the arm is 46 long, the twigs start 25.3 and 36.8 from the
            // centre, and they measure about 14.7 and 9.2.
            foreach (float t in new[] { 0.55f, 0.8f })
            {
                var at = new SKPoint(cx + dir.X * r * t, cy + dir.Y * r * t);
                float len = r * (t < 0.6f ? 0.32f : 0.2f);
                foreach (float side in new[] { -1f, 1f })
                {
                    // The twig leans 0.75 radians, about 43 degrees, to either side of the arm's
                    // own direction, so it points outwards.
                    float b = a + side * 0.75f;
                    path.MoveTo(at);
                    path.LineTo(at.X + MathF.Cos(b) * len, at.Y + MathF.Sin(b) * len);
                }
            }
        }

        using var outline = Brush.Stroke(Ink.Hex(0x1F5FA8), s * 0.16f);
        c.DrawPath(path, outline);
        using var line = Brush.Stroke(SKColors.White, s * 0.085f);
        c.DrawPath(path, line);
        using var dot = Brush.Solid(SKColors.White);
        c.DrawCircle(cx, cy, s * 0.07f, dot);
    }

    /// <summary>
    /// Works from the ball: radius 0.34s, with its centre lowered by 0.08s to leave room for the
    /// fuse above. The cap goes down before the ball, which hides its lower end. The spark's centre
    /// alone lies 0.44s right of cx, so the star passes the half-size of 0.5s and a canvas cut
    /// tightly to s would clip it.
    /// </summary>
    public static void Bomb(SKCanvas c, float cx, float cy, float s)
    {
        float r = s * 0.34f;
        float by = cy + s * 0.08f;
        using (var cap = Brush.Solid(Ink.Hex(0x4A4E69)))
        {
            c.Save();
            // Turning the canvas about the ball's centre lets the cap be written as an upright box
            // from 0.8r to 1.22r above it, and swings it 35 degrees to the right. The Restore must
            // come before the fuse, whose points are given in unrotated coordinates.
            c.RotateDegrees(35, cx, by);
            c.DrawRoundRect(new SKRect(cx - r * 0.32f, by - r * 1.22f, cx + r * 0.32f, by - r * 0.8f), 3, 3, cap);
            c.Restore();
        }

        using (var fuse = Brush.Stroke(Ink.Hex(0x8B5A2B), s * 0.05f))
        using (var p = new SKPath())
        {
            // The start lies about 1.19r from the ball's centre at roughly 31 degrees from
            // upright, just inside the tilted cap's outer end. A change to the cap's angle or
            // height needs this point moved by hand.
            p.MoveTo(cx + r * 0.62f, by - r * 1.02f);
            p.QuadTo(cx + r * 0.9f, by - r * 1.55f, cx + r * 1.25f, by - r * 1.35f);
            c.DrawPath(p, fuse);
        }

        var ball = new SKRect(cx - r, by - r, cx + r, by + r);
        // The light spot sits up and to the left of the centre. The far rim of the ball is about
        // 1.53r away from it, so a gradient radius of 1.5r reaches its dark end right at the lower
        // right edge.
        using (var body = Brush.Radial(new SKPoint(cx - r * 0.35f, by - r * 0.4f), r * 1.5f, Ink.Hex(0x6B6F8E), Ink.Hex(0x1C1D2E)))
        {
            c.DrawOval(ball, body);
        }

        using (var shine = Brush.Solid(SKColors.White.WithAlpha(150)))
        {
            c.DrawOval(new SKRect(cx - r * 0.62f, by - r * 0.7f, cx - r * 0.2f, by - r * 0.38f), shine);
        }

        using var spark = Brush.Solid(Palette.Gold);
        using var sparkPath = Brush.Star(cx + r * 1.3f, by - r * 1.4f, s * 0.14f, s * 0.06f, 6);
        c.DrawPath(sparkPath, spark);
        using var core = Brush.Solid(SKColors.White);
        c.DrawCircle(cx + r * 1.3f, by - r * 1.4f, s * 0.035f, core);
    }

    /// <summary>
    /// Four arrows point along the diagonals, all gathered in one path so that the wide green
    /// stroke lies beneath every white line. The shafts begin at 0.14s, clear of the centre dot's
    /// radius of 0.09s.
    /// </summary>
    public static void Disperse(SKCanvas c, float cx, float cy, float s)
    {
        using var outline = Brush.Stroke(Ink.Hex(0x1D6B3A), s * 0.17f);
        using var line = Brush.Stroke(SKColors.White, s * 0.09f);
        using var arrows = new SKPath();
        for (int i = 0; i < 4; i++)
        {
            float a = (45f + i * 90f) * MathF.PI / 180f;
            var d = new SKPoint(MathF.Cos(a), MathF.Sin(a));
            // This is d turned by a quarter, used to step sideways from the shaft for the two
            // barbs.
            var n = new SKPoint(-d.Y, d.X);
            float r0 = s * 0.14f, r1 = s * 0.44f, head = s * 0.14f;
            var tip = new SKPoint(cx + d.X * r1, cy + d.Y * r1);
            arrows.MoveTo(cx + d.X * r0, cy + d.Y * r0);
            arrows.LineTo(tip);
            // Stepping back and sideways by the same amount puts each barb 45 degrees off the
            // shaft. For the first arrow at s = 100 the tip is about (31, 31) from the centre, and
            // the barbs end 19.8 left of it and 19.8 above it. Running barb, tip, barb as one
            // contour makes the point a proper join instead of two loose line ends.
            arrows.MoveTo(tip.X - d.X * head + n.X * head, tip.Y - d.Y * head + n.Y * head);
            arrows.LineTo(tip);
            arrows.LineTo(tip.X - d.X * head - n.X * head, tip.Y - d.Y * head - n.Y * head);
        }

        c.DrawPath(arrows, outline);
        c.DrawPath(arrows, line);
        using var dot = Brush.Solid(SKColors.White);
        using var ring = Brush.Stroke(Ink.Hex(0x1D6B3A), s * 0.04f);
        c.DrawCircle(cx, cy, s * 0.09f, dot);
        c.DrawCircle(cx, cy, s * 0.09f, ring);
    }

    /// <summary>
    /// Layers run shadow, box, lid, ribbon, bow, knot. With s = 100 the box spans 7.5 above to 42.5
    /// below the centre and the lid 25 to 4 above it, so the lid overlaps the box by 3.5 and no gap
    /// opens between them. The shadow's drop of 4 pixels stays the same at any size.
    /// </summary>
    public static void Gift(SKCanvas c, float cx, float cy, float s, SKColor box, SKColor ribbon)
    {
        float w = s * 0.78f, h = s * 0.5f;
        var body = new SKRect(cx - w * 0.45f, cy - h * 0.15f, cx + w * 0.45f, cy + h * 0.85f);
        var lid = new SKRect(cx - w * 0.52f, cy - h * 0.5f, cx + w * 0.52f, cy - h * 0.08f);
        Brush.Shadow(c, new SKRect(body.Left, body.Top + 4, body.Right, body.Bottom + 4), 6, 3, SKColors.Black.WithAlpha(60));
        using (var p = Brush.Vertical(body, box.Shade(0.02f), box.Shade(-0.14f)))
        {
            c.DrawRoundRect(body, s * 0.05f, s * 0.05f, p);
        }

        using (var p = Brush.Vertical(lid, box.Shade(0.12f), box.Shade(-0.02f)))
        {
            c.DrawRoundRect(lid, s * 0.06f, s * 0.06f, p);
        }

        float rw = w * 0.16f;
        using (var p = Brush.Vertical(body, ribbon.Shade(0.08f), ribbon.Shade(-0.08f)))
        {
            c.DrawRect(new SKRect(cx - rw / 2, lid.Top, cx + rw / 2, body.Bottom), p);
        }

        using var bow = Brush.Solid(ribbon);
        using var bowDark = Brush.Solid(ribbon.Shade(-0.15f));
        // Each loop is a single curve that leaves the middle of the lid's top edge and returns to
        // the same point, so filling it gives a closed leaf. The sign of side mirrors it. The
        // loops rise about 0.32h above the lid.
        foreach (float side in new[] { -1f, 1f })
        {
            using var loop = new SKPath();
            loop.MoveTo(cx, lid.Top);
            loop.CubicTo(cx + side * w * 0.42f, lid.Top - h * 0.75f, cx + side * w * 0.5f, lid.Top + h * 0.05f, cx, lid.Top);
            c.DrawPath(loop, bow);
        }

        // Covers the pinched point where the two loops meet. Its radius of 0.55 ribbon widths
        // makes it slightly wider than the ribbon running beneath it.
        c.DrawCircle(cx, lid.Top, rw * 0.55f, bowDark);
    }

    /// <summary>A playing card with a rainbow face and a white star: merges like any number.</summary>
    public static void UniversalCard(SKCanvas c, float cx, float cy, float s)
    {
        var card = new SKRect(cx - s * 0.32f, cy - s * 0.43f, cx + s * 0.32f, cy + s * 0.43f);
        // The tilt applies to everything up to the Restore at the end, so shadow, face, border and
        // star can be written as if the card stood upright. Leaving the method in between would
        // pass a tilted canvas back to the caller.
        c.Save();
        c.RotateDegrees(-8, cx, cy);
        Brush.Shadow(c, new SKRect(card.Left + 2, card.Top + 5, card.Right + 2, card.Bottom + 5), s * 0.08f, 3, SKColors.Black.WithAlpha(70));
        using (var face = new SKPaint { IsAntialias = true })
        {
            face.Shader = SKShader.CreateLinearGradient(new SKPoint(card.Left, card.Top), new SKPoint(card.Right, card.Bottom), Palette.Rainbow, SKShaderTileMode.Clamp);
            c.DrawRoundRect(card, s * 0.08f, s * 0.08f, face);
        }

        using (var edge = Brush.Stroke(SKColors.White, s * 0.045f))
        {
            // SKRect is a struct, so this is a copy, and the negative Inflate shrinks it without
            // touching card. At s = 100 the border line is centred 4 inside the card's edge and
            // 4.5 wide, which leaves a strip of rainbow outside it.
            var inner = card;
            inner.Inflate(-s * 0.04f, -s * 0.04f);
            c.DrawRoundRect(inner, s * 0.06f, s * 0.06f, edge);
        }

        using var star = Brush.Rounded(Brush.Solid(SKColors.White), s * 0.03f);
        using var starPath = Brush.Star(cx, cy + s * 0.02f, s * 0.22f, s * 0.1f);
        using var starEdge = Brush.Rounded(Brush.Stroke(Ink.Hex(0x8E6CFF), s * 0.05f), s * 0.03f);
        // The coloured stroke goes first and the white fill then hides its inner half, so 0.025s
        // of the 0.05s line remains visible. Both paints get the same corner radius to keep the
        // two contours matched.
        c.DrawPath(starPath, starEdge);
        c.DrawPath(starPath, star);
        c.Restore();
    }

    /// <summary>A dark card with a lightning bolt: destroys what it meets.</summary>
    public static void EliminationCard(SKCanvas c, float cx, float cy, float s)
    {
        var card = new SKRect(cx - s * 0.32f, cy - s * 0.43f, cx + s * 0.32f, cy + s * 0.43f);
        c.Save();
        // Tilts the opposite way from UniversalCard by the same angle. The card's measurements are
        // the same in both methods, so a change of proportions belongs in both.
        c.RotateDegrees(8, cx, cy);
        Brush.Shadow(c, new SKRect(card.Left + 2, card.Top + 5, card.Right + 2, card.Bottom + 5), s * 0.08f, 3, SKColors.Black.WithAlpha(70));
        using (var face = Brush.Vertical(card, Ink.Hex(0x5A3E8C), Ink.Hex(0x2A1E4A)))
        {
            c.DrawRoundRect(card, s * 0.08f, s * 0.08f, face);
        }

        using (var edge = Brush.Stroke(Ink.Hex(0xFF6B6B), s * 0.045f))
        {
            var inner = card;
            inner.Inflate(-s * 0.04f, -s * 0.04f);
            c.DrawRoundRect(inner, s * 0.06f, s * 0.06f, edge);
        }

        // The points run down the left side of the bolt and back up the right. The pairs at +0.04s
        // and -0.07s form its two notches, so reordering them would tangle the outline.
        using var bolt = Brush.Polygon(
            new SKPoint(cx + s * 0.06f, cy - s * 0.32f),
            new SKPoint(cx - s * 0.16f, cy + s * 0.04f),
            new SKPoint(cx - s * 0.01f, cy + s * 0.04f),
            new SKPoint(cx - s * 0.08f, cy + s * 0.32f),
            new SKPoint(cx + s * 0.17f, cy - s * 0.07f),
            new SKPoint(cx + s * 0.02f, cy - s * 0.07f));
        using var glow = Brush.Rounded(Brush.Stroke(Ink.Hex(0xFF4B4B), s * 0.07f), s * 0.02f);
        using var fill = Brush.Rounded(Brush.Solid(Ink.Hex(0xFFE14D)), s * 0.02f);
        c.DrawPath(bolt, glow);
        c.DrawPath(bolt, fill);
        c.Restore();
    }

    /// <summary>A glossy honey drop: the adhesive dot.</summary>
    public static void GlueDrop(SKCanvas c, float cx, float cy, float s)
    {
        using var drop = new SKPath();
        float r = s * 0.34f;
        float by = cy + s * 0.12f;
        // Starts at the tip, 2r above the round part's centre. With s = 100 the drop reaches from
        // 56 above cy to 46 below it, a little past the nominal half-size at the top.
        drop.MoveTo(cx, by - r * 2.0f);
        drop.CubicTo(cx + r * 0.35f, by - r * 1.3f, cx + r, by - r * 0.75f, cx + r, by);
        // The sweep runs from the right, through the bottom, to the left. The curve before it ends
        // exactly at the arc's start and arrives vertically, so the side flows into the half
        // circle without a kink or a joining line.
        drop.ArcTo(new SKRect(cx - r, by - r, cx + r, by + r), 0, 180, false);
        drop.CubicTo(cx - r, by - r * 0.75f, cx - r * 0.35f, by - r * 1.3f, cx, by - r * 2.0f);
        drop.Close();
        using var edge = Brush.Stroke(Ink.Hex(0x8A4B00), s * 0.08f);
        c.DrawPath(drop, edge);
        using var body = Brush.Radial(new SKPoint(cx - r * 0.3f, by - r * 0.3f), r * 1.8f, Ink.Hex(0xFFD36B), Palette.Honey.Shade(-0.12f));
        c.DrawPath(drop, body);
        using var shine = Brush.Solid(SKColors.White.WithAlpha(190));
        c.DrawOval(new SKRect(cx - r * 0.55f, by - r * 0.6f, cx - r * 0.15f, by - r * 0.05f), shine);
    }

    /// <summary>
    /// The darker disc is set 0.04s lower than the face, so only a crescent of it shows as the
    /// coin's thickness. The whole coin therefore reaches 0.46s above cy but 0.50s below it, which
    /// matters when centring it in a sprite.
    /// </summary>
    public static void Coin(SKCanvas c, float cx, float cy, float s)
    {
        float r = s * 0.46f;
        using (var rim = Brush.Solid(Ink.Hex(0xC98A12)))
        {
            c.DrawCircle(cx, cy + s * 0.04f, r, rim);
        }

        var rect = new SKRect(cx - r, cy - r, cx + r, cy + r);
        using (var face = Brush.Vertical(rect, Ink.Hex(0xFFE27A), Ink.Hex(0xF4B228)))
        {
            c.DrawCircle(cx, cy, r, face);
        }

        using (var ring = Brush.Stroke(Ink.Hex(0xE09A16), s * 0.05f))
        {
            c.DrawCircle(cx, cy, r * 0.74f, ring);
        }

        using var star = Brush.Rounded(Brush.Solid(Ink.Hex(0xFFF4C2)), s * 0.02f);
        using var starEdge = Brush.Rounded(Brush.Stroke(Ink.Hex(0xD08C10), s * 0.035f), s * 0.02f);
        using var path = Brush.Star(cx, cy + s * 0.01f, r * 0.5f, r * 0.22f);
        c.DrawPath(path, starEdge);
        c.DrawPath(path, star);
        using var shine = Brush.Solid(SKColors.White.WithAlpha(120));
        c.DrawOval(new SKRect(cx - r * 0.7f, cy - r * 0.85f, cx + r * 0.1f, cy - r * 0.45f), shine);
    }

    /// <summary>
    /// Both states use the same star and the same stroke widths, so switching lit changes the
    /// colours but not the space taken. The unlit fill is flat, without the gradient. The stroke
    /// adds 0.05s beyond the points.
    /// </summary>
    public static void GoldStar(SKCanvas c, float cx, float cy, float s, bool lit = true)
    {
        using var path = Brush.Star(cx, cy, s * 0.48f, s * 0.22f);
        using var edge = Brush.Rounded(Brush.Stroke(lit ? Ink.Hex(0xC07A00) : Ink.Hex(0x3C3A5A), s * 0.1f), s * 0.05f);
        c.DrawPath(path, edge);
        var rect = new SKRect(cx - s / 2, cy - s / 2, cx + s / 2, cy + s / 2);
        using var body = Brush.Rounded(lit ? Brush.Vertical(rect, Ink.Hex(0xFFF08A), Ink.Hex(0xFFB81C)) : Brush.Solid(Ink.Hex(0x6E6A92)), s * 0.05f);
        c.DrawPath(path, body);
    }

    /// <summary>
    /// Bells and legs are drawn before the body disc, which covers their inner ends. The bells'
    /// centres are about 1.13r out with a radius of 0.38r, and the legs begin at about 0.97r, so
    /// neither can come loose from the rim.
    /// </summary>
    public static void Clock(SKCanvas c, float cx, float cy, float s, SKColor body)
    {
        float r = s * 0.36f;
        using (var bell = Brush.Solid(body.Shade(-0.1f)))
        {
            c.DrawCircle(cx - r * 0.75f, cy - r * 0.85f, r * 0.38f, bell);
            c.DrawCircle(cx + r * 0.75f, cy - r * 0.85f, r * 0.38f, bell);
        }

        using (var legs = Brush.Stroke(body.Shade(-0.2f), s * 0.07f))
        {
            c.DrawLine(cx - r * 0.55f, cy + r * 0.8f, cx - r * 0.85f, cy + r * 1.15f, legs);
            c.DrawLine(cx + r * 0.55f, cy + r * 0.8f, cx + r * 0.85f, cy + r * 1.15f, legs);
        }

        Brush.Disc(c, cx, cy, r, body, s * 0.03f);
        using (var face = Brush.Solid(SKColors.White))
        {
            c.DrawCircle(cx, cy, r * 0.74f, face);
        }

        using var hands = Brush.Stroke(Palette.Ink0, s * 0.06f);
        c.DrawLine(cx, cy, cx, cy - r * 0.5f, hands);
        c.DrawLine(cx, cy, cx + r * 0.38f, cy + r * 0.1f, hands);
        using var pin = Brush.Solid(Palette.Red);
        c.DrawCircle(cx, cy, s * 0.035f, pin);
    }

    /// <summary>
    /// Here w is half the width, unlike in Gift. With s = 100 the base is 88 wide, the side peaks
    /// stand 18 above cy, the middle peak 33, and the valleys between them fall to cy itself.
    /// </summary>
    public static void Crown(SKCanvas c, float cx, float cy, float s)
    {
        float w = s * 0.44f, h = s * 0.3f;
        using var path = Brush.Polygon(
            new SKPoint(cx - w, cy + h), new SKPoint(cx - w, cy - h * 0.6f), new SKPoint(cx - w * 0.5f, cy),
            new SKPoint(cx, cy - h * 1.1f), new SKPoint(cx + w * 0.5f, cy), new SKPoint(cx + w, cy - h * 0.6f), new SKPoint(cx + w, cy + h));
        using var edge = Brush.Rounded(Brush.Stroke(Ink.Hex(0xB06E00), s * 0.08f), s * 0.04f);
        c.DrawPath(path, edge);
        using var fill = Brush.Rounded(Brush.Vertical(new SKRect(cx - w, cy - h, cx + w, cy + h), Ink.Hex(0xFFF08A), Ink.Hex(0xFFB81C)), s * 0.04f);
        c.DrawPath(path, fill);
        using var gem = Brush.Solid(Palette.Red);
        c.DrawCircle(cx, cy + h * 0.35f, s * 0.06f, gem);
        using var gem2 = Brush.Solid(Ink.Hex(0x48B8FF));
        c.DrawCircle(cx - w * 0.55f, cy + h * 0.45f, s * 0.045f, gem2);
        c.DrawCircle(cx + w * 0.55f, cy + h * 0.45f, s * 0.045f, gem2);
    }

    public static void Padlock(SKCanvas c, float cx, float cy, float s)
    {
        using (var shackle = Brush.Stroke(Ink.Hex(0x8A93A6), s * 0.1f))
        {
            // The half circle runs over the top of its box and ends at the box's middle, 0.21s
            // above cy, where the two straight legs take over. The legs go on to cy, 0.08s below
            // the top of the body, and the body drawn afterwards hides their ends.
            c.DrawArc(new SKRect(cx - s * 0.2f, cy - s * 0.42f, cx + s * 0.2f, cy), 180, 180, false, shackle);
            c.DrawLine(cx - s * 0.2f, cy - s * 0.21f, cx - s * 0.2f, cy, shackle);
            c.DrawLine(cx + s * 0.2f, cy - s * 0.21f, cx + s * 0.2f, cy, shackle);
        }

        var body = new SKRect(cx - s * 0.33f, cy - s * 0.08f, cx + s * 0.33f, cy + s * 0.42f);
        Brush.Block(c, body, s * 0.08f, Palette.Gold, s * 0.05f);
        using var hole = Brush.Solid(Ink.Hex(0x6B4A00));
        c.DrawCircle(cx, cy + s * 0.12f, s * 0.06f, hole);
        c.DrawRect(new SKRect(cx - s * 0.025f, cy + s * 0.12f, cx + s * 0.025f, cy + s * 0.26f), hole);
    }
}
