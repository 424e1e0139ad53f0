/*
 * Paints 25 animal heads in code and hands each to the sink as a numbered PNG. Make walks the
 * Animals table and gives Face a fresh canvas per row; Face then paints back to front, calling
 * DrawEars before the head oval and Eyes and DrawMuzzle after it. Most of the look comes from a
 * row's colours and enum values, while a few animals get extra shapes chosen by comparing their
 * name. Coordinates are absolute pixels on a 128 by 128 canvas whose vertical centre line is x =
 * 64, so the shapes must be moved together.
 */
using SkiaSharp;

namespace Tumbrel.Forge.Pictures;

/// <summary>The 25 built-in head pictures: friendly animal faces on coloured discs, 128 px.</summary>
public static class HeadArt
{
    /// <summary>
    /// Has to match the number of rows in Animals: a larger value makes Make index past the end of
    /// the array, and a smaller one leaves the last rows undrawn.
    /// </summary>
    public const int Count = 25;

    private enum Ears
    {
        Round,
        Pointed,
        Long,
        Floppy,
        /// <summary>
        /// DrawEars has no case for this value, so the switch falls through and the head stays
        /// bare, as for the frog and the seal.
        /// </summary>
        None,
        Horns,
        Tufts,
    }

    private enum Muzzle
    {
        Snout,
        Nose,
        Beak,
        Pig,
        Whiskers,
        Trunk,
    }

    /// <summary>
    /// Name is more than a label: Face and DrawEars compare it to add the lion's mane, the cow's
    /// patch, the owl's large eyes and the like, so renaming a row silently drops its extras. Inner
    /// serves as the lighter or contrasting colour for inner ears, snouts and the face patch, and
    /// Back fills the disc behind the head.
    /// </summary>
    private readonly record struct Animal(string Name, SKColor Fur, SKColor Inner, Ears Ears, Muzzle Muzzle, SKColor Back, bool Mask = false, bool Stripes = false);

    /// <summary>
    /// Row order is part of the output, because a row's index plus one becomes its file number: cat
    /// is 1.png and unicorn is 25.png. Inserting or sorting rows gives existing numbers a different
    /// animal, so new ones belong at the end, with Count raised to match.
    /// </summary>
    private static readonly Animal[] Animals =
    [
        new("cat", Ink.Hex(0xF5A65B), Ink.Hex(0xFFD9B5), Ears.Pointed, Muzzle.Whiskers, Ink.Hex(0x7FD6F0)),
        new("dog", Ink.Hex(0xC8915C), Ink.Hex(0xF3DDC2), Ears.Floppy, Muzzle.Snout, Ink.Hex(0xA8D43C)),
        new("bear", Ink.Hex(0x9B6B43), Ink.Hex(0xE2C29F), Ears.Round, Muzzle.Snout, Ink.Hex(0xFFB07A)),
        new("rabbit", Ink.Hex(0xF2EEF5), Ink.Hex(0xF6B8CF), Ears.Long, Muzzle.Nose, Ink.Hex(0xC58AF0)),
        new("panda", Ink.Hex(0xFAFAFA), Ink.Hex(0x2E2E3A), Ears.Round, Muzzle.Nose, Ink.Hex(0x6BC04B), Mask: true),
        new("fox", Ink.Hex(0xF07A2E), Ink.Hex(0xFFF3E6), Ears.Pointed, Muzzle.Whiskers, Ink.Hex(0x38A8E8)),
        new("pig", Ink.Hex(0xF7B5C4), Ink.Hex(0xF08FB0), Ears.Pointed, Muzzle.Pig, Ink.Hex(0x2EC4A6)),
        new("frog", Ink.Hex(0x6BC04B), Ink.Hex(0xB8E68F), Ears.None, Muzzle.Nose, Ink.Hex(0xF6CB3C)),
        new("mouse", Ink.Hex(0xB8B4C8), Ink.Hex(0xF6B8CF), Ears.Round, Muzzle.Whiskers, Ink.Hex(0xFF9A2E)),
        new("koala", Ink.Hex(0x9AA0AE), Ink.Hex(0xE6E1F5), Ears.Tufts, Muzzle.Nose, Ink.Hex(0x4CC35A)),
        new("lion", Ink.Hex(0xF6C65B), Ink.Hex(0xFFE7B8), Ears.Round, Muzzle.Snout, Ink.Hex(0xD9434B), Mask: false, Stripes: false),
        new("tiger", Ink.Hex(0xF59A2E), Ink.Hex(0xFFF3E6), Ears.Round, Muzzle.Whiskers, Ink.Hex(0x2F4FBF), Stripes: true),
        new("owl", Ink.Hex(0xA8805A), Ink.Hex(0xF3DDC2), Ears.Tufts, Muzzle.Beak, Ink.Hex(0x8F4BC2)),
        new("penguin", Ink.Hex(0x3A3F5C), Ink.Hex(0xFFFFFF), Ears.None, Muzzle.Beak, Ink.Hex(0x7FD6F0)),
        new("chick", Ink.Hex(0xFFE14D), Ink.Hex(0xFFF3A0), Ears.Tufts, Muzzle.Beak, Ink.Hex(0xF08FB0)),
        new("monkey", Ink.Hex(0x8C5A3C), Ink.Hex(0xF3CFA8), Ears.Round, Muzzle.Nose, Ink.Hex(0xA8D43C)),
        new("cow", Ink.Hex(0xFFFFFF), Ink.Hex(0xF7B5C4), Ears.Horns, Muzzle.Pig, Ink.Hex(0x38A8E8), Mask: true),
        new("sheep", Ink.Hex(0xF6F1E4), Ink.Hex(0x6B5A4E), Ears.Floppy, Muzzle.Nose, Ink.Hex(0xB8327D)),
        new("raccoon", Ink.Hex(0x9AA0AE), Ink.Hex(0xE6E1F5), Ears.Pointed, Muzzle.Whiskers, Ink.Hex(0xE0A31C), Mask: true),
        new("hamster", Ink.Hex(0xF2C48D), Ink.Hex(0xFFF3E6), Ears.Round, Muzzle.Whiskers, Ink.Hex(0x8F4BC2)),
        new("duck", Ink.Hex(0xFFF7D6), Ink.Hex(0xFFFFFF), Ears.None, Muzzle.Beak, Ink.Hex(0x2EC4A6)),
        new("elephant", Ink.Hex(0xA9B4CC), Ink.Hex(0xF6B8CF), Ears.Floppy, Muzzle.Trunk, Ink.Hex(0xFFB07A)),
        new("deer", Ink.Hex(0xC98A55), Ink.Hex(0xF3DDC2), Ears.Horns, Muzzle.Nose, Ink.Hex(0x6BC04B)),
        new("seal", Ink.Hex(0xC3CDE0), Ink.Hex(0xFFFFFF), Ears.None, Muzzle.Whiskers, Ink.Hex(0x2F4FBF)),
        new("unicorn", Ink.Hex(0xFFFFFF), Ink.Hex(0xF6B8CF), Ears.Pointed, Muzzle.Nose, Ink.Hex(0xC58AF0), Stripes: true),
    ];

    public static void Make(OutputSink sink)
    {
        for (int i = 0; i < Count; i++)
        {
            Animal a = Animals[i];
            sink.Write(OutputSink.Heads + (i + 1) + ".png", Emit.Render(128, 128, c => Face(c, a)));
        }
    }

    /// <summary>
    /// Later shapes cover earlier ones, so the order of the steps is what hides the ear roots
    /// behind the head and keeps the eyes and muzzle on top of masks and patches.
    /// </summary>
    private static void Face(SKCanvas c, Animal a)
    {
        Brush.Disc(c, 64, 62, 60, a.Back, 4);
        SKColor edge = a.Fur.Shade(-0.3f);
        using var outline = Brush.Stroke(edge, 4);
        using var fur = Brush.Vertical(new SKRect(14, 20, 114, 120), a.Fur.Shade(0.05f), a.Fur.Shade(-0.06f));
        using var inner = Brush.Solid(a.Inner);

        if (a.Name == "lion")
        {
            // Painted before the ears and head, so that just the part outside the head shows: the
            // star's radii are 52 and 40, while the head oval is 38 wide and 40 high from its
            // centre.
            using var mane = Brush.Rounded(Brush.Solid(Ink.Hex(0xC0692A)), 8);
            using var star = Brush.Star(64, 70, 52, 40, 14);
            c.DrawPath(star, mane);
        }

        DrawEars(c, a, fur, inner, outline);
        var head = new SKRect(26, 32, 102, 112);
        c.DrawOval(head, fur);
        c.DrawOval(head, outline);

        if (a.Stripes && a.Name == "tiger")
        {
            using var stripe = Brush.Stroke(Ink.Hex(0x3A2A1E), 5);
            c.DrawLine(64, 34, 64, 46, stripe);
            c.DrawLine(54, 36, 56, 46, stripe);
            c.DrawLine(74, 36, 72, 46, stripe);
            c.DrawLine(28, 70, 40, 72, stripe);
            c.DrawLine(100, 70, 88, 72, stripe);
        }

        if (a.Mask)
        {
            // Patches must go down before Eyes runs, or they would cover the pupils.
            using var patch = Brush.Solid(a.Name == "cow" ? Ink.Hex(0x3A3A3A) : Ink.Hex(0x2E2E3A));
            if (a.Name == "raccoon")
            {
                // One band from x = 32 to 96 that runs behind both eyes, which sit at (50, 68) and
                // (78, 68).
                c.DrawRoundRect(new SKRect(32, 58, 96, 78), 10, 10, patch);
            }
            else if (a.Name == "cow")
            {
                c.DrawOval(new SKRect(34, 38, 58, 60), patch);
            }
            else
            {
                // The fallback for a masked animal without its own branch: one oval round each
                // eye. With pupils of radius 7, the left pupil spans 43 to 57 inside a patch
                // spanning 38 to 58.
                c.DrawOval(new SKRect(38, 56, 58, 78), patch);
                c.DrawOval(new SKRect(70, 56, 90, 78), patch);
            }
        }

        if (a.Name == "unicorn")
        {
            using var horn = Brush.Rounded(Brush.Vertical(new SKRect(56, 6, 72, 40), Palette.Gold, Ink.Hex(0xFFB81C)), 3);
            using var path = Brush.Polygon(new SKPoint(64, 4), new SKPoint(72, 38), new SKPoint(56, 38));
            c.DrawPath(path, horn);
            using var mane = Brush.Solid(Ink.Hex(0xFF6CC8));
            c.DrawCircle(34, 46, 9, mane);
            using var mane2 = Brush.Solid(Ink.Hex(0x48B8FF));
            c.DrawCircle(28, 60, 8, mane2);
        }

        if (a.Name is "penguin" or "monkey")
        {
            // A face patch in the inner colour that leaves a rim of fur, 10 px at the sides and 4
            // px at the chin.
            c.DrawOval(new SKRect(36, 52, 92, 108), inner);
        }

        // Sizes are pupil radii; the owl's 13 also passes the threshold of 10 in Eyes and so gains
        // white rings.
        Eyes(c, a.Name == "owl" ? 13 : 7);
        using var blush = Brush.Solid(Ink.Hex(0xFF7FA0).WithAlpha(110));
        c.DrawOval(new SKRect(32, 82, 46, 92), blush);
        c.DrawOval(new SKRect(82, 82, 96, 92), blush);
        DrawMuzzle(c, a, inner);
    }

    private static void Eyes(SKCanvas c, float size)
    {
        using var white = Brush.Solid(SKColors.White);
        using var pupil = Brush.Solid(Palette.Ink0);
        if (size > 10)
        {
            // At size 13 the whites have radius 16 with centres 28 apart, so they overlap by 4 px
            // in the middle. Both are drawn before either pupil, which keeps the second white from
            // cutting into the first pupil.
            c.DrawCircle(50, 68, size + 3, white);
            c.DrawCircle(78, 68, size + 3, white);
        }

        c.DrawCircle(50, 68, size, pupil);
        c.DrawCircle(78, 68, size, pupil);
        // Both highlights shift up and to the right instead of mirroring, so the light seems to
        // come from one side. They scale with the pupil: size 7 gives a radius of 2.45.
        c.DrawCircle(52.5f, 65.5f, size * 0.35f, white);
        c.DrawCircle(80.5f, 65.5f, size * 0.35f, white);
    }

    private static void DrawEars(SKCanvas c, Animal a, SKPaint fur, SKPaint inner, SKPaint outline)
    {
        foreach (int side in new[] { -1, 1 })
        {
            // Gives x = 34 for the left ear and 94 for the right. Below, an offset added as side *
            // n points away from the face and one subtracted points towards it, so one set of
            // numbers draws a mirrored pair.
            float x = 64 + side * 30;
            switch (a.Ears)
            {
                case Ears.Round:
                    c.DrawCircle(x, 38, 15, fur);
                    c.DrawCircle(x, 38, 15, outline);
                    c.DrawCircle(x, 39, 8, inner);
                    break;
                case Ears.Pointed:
                    {
                        // On the right this gives (78, 46), (100, 10), (108, 48), and on the left
                        // (50, 46), (28, 10), (20, 48).
                        using var ear = Brush.Polygon(new SKPoint(x - side * 16, 46), new SKPoint(x + side * 6, 10), new SKPoint(x + side * 14, 48));
                        c.DrawPath(ear, fur);
                        c.DrawPath(ear, outline);
                        using var e2 = Brush.Polygon(new SKPoint(x - side * 8, 44), new SKPoint(x + side * 5, 20), new SKPoint(x + side * 9, 45));
                        c.DrawPath(e2, inner);
                        break;
                    }

                case Ears.Long:
                    {
                        var r = new SKRect(x - 10 - side * 6, 2, x + 10 - side * 6, 56);
                        c.DrawOval(r, fur);
                        c.DrawOval(r, outline);
                        // Negative amounts shrink the rectangle in place by 5 px at each side and
                        // 8 px at top and bottom, so the outline has to be drawn before this.
                        r.Inflate(-5, -8);
                        c.DrawOval(r, inner);
                        break;
                    }

                case Ears.Floppy:
                    {
                        c.Save();
                        // Opposite angles keep the pair mirrored and swing the lower ends inwards,
                        // where the head later covers part of them. Save and Restore confine the
                        // tilt to one ear; otherwise it would carry over to everything drawn
                        // afterwards.
                        c.RotateDegrees(side * 25, x, 50);
                        var r = new SKRect(x - 13 + side * 8, 34, x + 13 + side * 8, 88);
                        // The sheep's ears take its dark inner colour instead of a shade of its
                        // pale fleece.
                        using var dark = Brush.Solid(a.Name == "sheep" ? a.Inner : a.Fur.Shade(-0.15f));
                        c.DrawOval(r, dark);
                        c.DrawOval(r, outline);
                        c.Restore();
                        break;
                    }

                case Ears.Horns:
                    {
                        using var horn = Brush.Stroke(Ink.Hex(0xE8D2A8), 7);
                        c.DrawLine(x - side * 6, 40, x + side * 6, 16, horn);
                        c.DrawLine(x + side * 2, 26, x + side * 14, 22, horn);
                        break;
                    }

                case Ears.Tufts:
                    {
                        using var tuft = Brush.Polygon(new SKPoint(x - side * 10, 40), new SKPoint(x + side * 10, 20), new SKPoint(x + side * 8, 44));
                        c.DrawPath(tuft, fur);
                        c.DrawPath(tuft, outline);
                        break;
                    }
            }
        }
    }

    private static void DrawMuzzle(SKCanvas c, Animal a, SKPaint inner)
    {
        using var nose = Brush.Solid(Palette.Ink0);
        using var mouth = Brush.Stroke(Palette.Ink0, 3);
        switch (a.Muzzle)
        {
            case Muzzle.Snout:
                c.DrawOval(new SKRect(48, 78, 80, 104), inner);
                c.DrawOval(new SKRect(58, 80, 70, 88), nose);
                // Angles start at three o'clock and run clockwise, so 20 to 160 degrees passes the
                // lowest point and the curve sags. The two arcs share the edge x = 64 and together
                // form the mouth under the nose.
                c.DrawArc(new SKRect(54, 84, 64, 96), 20, 140, false, mouth);
                c.DrawArc(new SKRect(64, 84, 74, 96), 20, 140, false, mouth);
                break;
            case Muzzle.Nose:
                c.DrawOval(new SKRect(59, 80, 69, 87), nose);
                c.DrawArc(new SKRect(56, 82, 72, 96), 30, 120, false, mouth);
                break;
            case Muzzle.Beak:
                {
                    using var beak = Brush.Rounded(Brush.Solid(Ink.Hex(0xFF9A2E)), 3);
                    using var path = Brush.Polygon(new SKPoint(54, 82), new SKPoint(74, 82), new SKPoint(64, 96));
                    c.DrawPath(path, beak);
                    break;
                }

            case Muzzle.Pig:
                {
                    c.DrawOval(new SKRect(50, 80, 78, 100), inner);
                    // Derived from the inner colour that fills the snout, so the nostrils stay
                    // darker than it for both the pig and the cow.
                    using var hole = Brush.Solid(a.Inner.Shade(-0.3f));
                    c.DrawOval(new SKRect(56, 86, 61, 94), hole);
                    c.DrawOval(new SKRect(67, 86, 72, 94), hole);
                    break;
                }

            case Muzzle.Whiskers:
                {
                    c.DrawOval(new SKRect(59, 80, 69, 87), nose);
                    c.DrawArc(new SKRect(54, 84, 64, 94), 20, 140, false, mouth);
                    c.DrawArc(new SKRect(64, 84, 74, 94), 20, 140, false, mouth);
                    using var whisker = Brush.Stroke(Palette.Ink0.WithAlpha(150), 2);
                    foreach (int side in new[] { -1, 1 })
                    {
                        // Whiskers run from 14 to 34 px off the centre line, so they end within
                        // the head's half-width of 38. The upper one rises and the lower one
                        // falls, which fans them out.
                        c.DrawLine(64 + side * 14, 86, 64 + side * 34, 82, whisker);
                        c.DrawLine(64 + side * 14, 90, 64 + side * 34, 92, whisker);
                    }

                    break;
                }

            case Muzzle.Trunk:
                {
                    using var trunk = Brush.Stroke(a.Fur.Shade(-0.08f), 12);
                    using var path = new SKPath();
                    path.MoveTo(64, 78);
                    path.QuadTo(64, 104, 76, 106);
                    c.DrawPath(path, trunk);
                    // The mouth sits to the left because the trunk, 12 px wide around x = 64,
                    // takes up the middle and curls to the right.
                    c.DrawArc(new SKRect(44, 84, 58, 96), 20, 140, false, mouth);
                    break;
                }
        }
    }
}
