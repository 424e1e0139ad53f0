using SkiaSharp;

namespace Tumbrel.Forge.Pictures;

/// <summary>
/// The drawing vocabulary every picture shares: soft vertical gradients, a darker "lip" under raised shapes,
/// a gloss on their upper half, round-cornered outlined text. Keeping it in one place keeps the look consistent.
/// </summary>
public static class Brush
{
    public static SKPaint Solid(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        Color = c,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Vertical(SKRect r, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), [top, bottom], SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint centre, float radius, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, radius, [inner, outer], SKShaderTileMode.Clamp),
    };

    /// <summary>A soft blurred shadow of a rounded rectangle.</summary>
    public static void Shadow(SKCanvas c, SKRect r, float radius, float blur, SKColor colour)
    {
        using var p = Solid(colour);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.DrawRoundRect(r, radius, radius, p);
    }

    /// <summary>
    /// A raised "candy" block: a darker lip of <paramref name="lip"/> px below, a body with a top-lit gradient
    /// and a gloss band on the upper part.
    /// </summary>
    public static void Block(SKCanvas c, SKRect r, float radius, SKColor colour, float lip, float gloss = 1f)
    {
        var body = new SKRect(r.Left, r.Top, r.Right, r.Bottom - lip);
        using (var p = Vertical(r, colour.Shade(-0.16f), colour.Shade(-0.26f)))
        {
            c.DrawRoundRect(new SKRect(r.Left, r.Top + lip, r.Right, r.Bottom), radius, radius, p);
        }

        using (var p = Vertical(body, colour.Shade(0.10f), colour.Shade(-0.04f)))
        {
            c.DrawRoundRect(body, radius, radius, p);
        }

        if (gloss > 0)
        {
            float inset = Math.Max(3f, radius * 0.22f);
            var band = new SKRect(body.Left + inset, body.Top + inset * 0.6f, body.Right - inset, body.Top + body.Height * 0.46f);
            using var g = Vertical(band, SKColors.White.WithAlpha((byte)(90 * gloss)), SKColors.White.WithAlpha(0));
            c.DrawRoundRect(band, radius * 0.7f, radius * 0.7f, g);
        }
    }

    /// <summary>Flat rounded body with a gradient and an outline, for panels and frames.</summary>
    public static void Panel(SKCanvas c, SKRect r, float radius, SKColor top, SKColor bottom, SKColor outline, float outlineWidth)
    {
        using (var p = Vertical(r, top, bottom))
        {
            c.DrawRoundRect(r, radius, radius, p);
        }

        if (outlineWidth > 0)
        {
            float h = outlineWidth / 2;
            using var s = Stroke(outline, outlineWidth);
            c.DrawRoundRect(new SKRect(r.Left + h, r.Top + h, r.Right - h, r.Bottom - h), radius - h, radius - h, s);
        }
    }

    public static void Disc(SKCanvas c, float cx, float cy, float radius, SKColor colour, float lip = 0)
    {
        if (lip > 0)
        {
            using var under = Solid(colour.Shade(-0.22f));
            c.DrawCircle(cx, cy + lip, radius, under);
        }

        var r = new SKRect(cx - radius, cy - radius, cx + radius, cy + radius);
        using (var p = Vertical(r, colour.Shade(0.10f), colour.Shade(-0.05f)))
        {
            c.DrawCircle(cx, cy, radius, p);
        }

        using var g = Vertical(new SKRect(r.Left, r.Top, r.Right, cy), SKColors.White.WithAlpha(80), SKColors.White.WithAlpha(0));
        c.DrawOval(new SKRect(cx - radius * 0.7f, cy - radius * 0.9f, cx + radius * 0.7f, cy - radius * 0.05f), g);
    }

    /// <summary>Text centred on (cx, cy) by its ink bounds, optionally outlined with round joins.</summary>
    public static void Text(SKCanvas c, string text, SKTypeface face, float size, float cx, float cy, SKColor fill, SKColor outline = default, float outlineWidth = 0)
    {
        using var font = new SKFont(face, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        font.MeasureText(text, out SKRect bounds);
        float x = cx - bounds.MidX;
        float y = cy - bounds.MidY;
        if (outlineWidth > 0)
        {
            using var s = Stroke(outline, outlineWidth);
            c.DrawText(text, x, y, SKTextAlign.Left, font, s);
        }

        using var f = Solid(fill);
        c.DrawText(text, x, y, SKTextAlign.Left, font, f);
    }

    /// <summary>Width of a line of text in px.</summary>
    public static float Measure(string text, SKTypeface face, float size)
    {
        using var font = new SKFont(face, size);
        return font.MeasureText(text);
    }

    /// <summary>
    /// Wraps text into lines no wider than <paramref name="width"/>, shrinking the size until at most
    /// <paramref name="maxLines"/> lines fit, then evens the lines out (the narrowest width that needs no more
    /// lines), so no word or character is left alone on the last line. Chinese has no spaces, so it may break
    /// between any two characters, but never before closing punctuation.
    /// </summary>
    public static (List<string> Lines, float Size) Wrap(string text, SKTypeface face, float size, float width, int maxLines, bool anyBreak)
    {
        for (float s = size; ; s -= 1f)
        {
            var lines = Lines(text, face, s, width, anyBreak);
            if ((lines.Count <= maxLines && lines.All(l => Measure(l, face, s) <= width)) || s <= 8f)
            {
                float lo = width / 2, hi = width;
                for (int i = 0; i < 12 && lines.Count > 1; i++)
                {
                    float mid = (lo + hi) / 2;
                    var trial = Lines(text, face, s, mid, anyBreak);
                    if (trial.Count <= lines.Count && trial.All(l => Measure(l, face, s) <= mid))
                    {
                        lines = trial;
                        hi = mid;
                    }
                    else
                    {
                        lo = mid;
                    }
                }
                return (Clauses(text, face, s, width, lines) ?? lines, s);
            }
        }
    }

    // Chinese reads best broken after its commas: the text's clauses one to a line, when they fit as many lines,
    // none wider than the width nor under a third of the widest.
    private static List<string>? Clauses(string text, SKTypeface face, float size, float width, List<string> lines)
    {
        var clauses = new List<string>();
        string clause = "";
        foreach (char ch in text)
        {
            clause += ch;
            if ("，；：。".Contains(ch))
            {
                clauses.Add(clause);
                clause = "";
            }
        }

        if (clause.Length > 0)
        {
            clauses.Add(clause);
        }

        if (clauses.Count != lines.Count || clauses.Count < 2)
        {
            return null;
        }

        var widths = clauses.Select(c => Measure(c, face, size)).ToList();
        return widths.Max() <= width && widths.Min() * 3 >= widths.Max() ? clauses : null;
    }

    private const string NoBreakBefore = "，。！？：；、）》」』,.!?:;)";

    private static List<string> Lines(string text, SKTypeface face, float size, float width, bool anyBreak)
    {
        var lines = new List<string>();
        var units = anyBreak ? Characters(text) : text.Split(' ').ToList();
        string joiner = anyBreak ? "" : " ";
        string line = "";
        foreach (string u in units)
        {
            string tryLine = line.Length == 0 ? u : line + joiner + u;
            if (line.Length > 0 && Measure(tryLine, face, size) > width)
            {
                lines.Add(line);
                line = u;
            }
            else
            {
                line = tryLine;
            }
        }

        lines.Add(line);
        return lines;
    }

    // Each character with the closing punctuation that follows it, which may not start a line.
    private static List<string> Characters(string text)
    {
        var units = new List<string>();
        foreach (char ch in text)
        {
            if (units.Count > 0 && NoBreakBefore.Contains(ch))
            {
                units[^1] += ch;
            }
            else
            {
                units.Add(ch.ToString());
            }
        }

        return units;
    }

    /// <summary>A block of wrapped lines centred on (cx, cy).</summary>
    public static void Paragraph(SKCanvas c, string text, SKTypeface face, float size, SKRect box, int maxLines, bool anyBreak, SKColor fill, SKColor outline = default, float outlineWidth = 0)
    {
        var (lines, s) = Wrap(text, face, size, box.Width, maxLines, anyBreak);
        float lineHeight = s * 1.25f;
        float top = box.MidY - lineHeight * (lines.Count - 1) / 2f;
        for (int i = 0; i < lines.Count; i++)
        {
            CentredLine(c, lines[i], face, s, box.MidX, top + i * lineHeight, fill, outline, outlineWidth);
        }
    }

    /// <summary>One line centred horizontally, vertically centred on the face's cap height (stable across lines).</summary>
    public static void CentredLine(SKCanvas c, string text, SKTypeface face, float size, float cx, float cy, SKColor fill, SKColor outline, float outlineWidth)
    {
        using var font = new SKFont(face, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        float w = font.MeasureText(text);
        font.GetFontMetrics(out SKFontMetrics m);
        float baseline = cy - (m.Ascent + m.Descent) / 2f;
        if (outlineWidth > 0)
        {
            using var s = Stroke(outline, outlineWidth);
            c.DrawText(text, cx - w / 2, baseline, SKTextAlign.Left, font, s);
        }

        using var f = Solid(fill);
        c.DrawText(text, cx - w / 2, baseline, SKTextAlign.Left, font, f);
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = -90f)
    {
        var path = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (rotation + i * 180f / points) * MathF.PI / 180f;
            var p = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0)
            {
                path.MoveTo(p);
            }
            else
            {
                path.LineTo(p);
            }
        }

        path.Close();
        return path;
    }

    /// <summary>A path with rounded corners (used for stars and badges so nothing looks sharp).</summary>
    public static SKPaint Rounded(SKPaint p, float radius)
    {
        p.PathEffect = SKPathEffect.CreateCorner(radius);
        return p;
    }

    public static SKPath Polygon(params SKPoint[] points)
    {
        var path = new SKPath();
        path.AddPoly(points, close: true);
        return path;
    }
}
