using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>Where a text run sits inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A text label drawn in its rectangle. Glyphs and measurement belong to the rendering backend, which installs
/// <see cref="TextMeasurer"/>; without one (headless) sizes are estimated from the character count.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>
    /// Measures a string at a font size (both in design units) and returns its width and height. The backend
    /// sets it; layout code and tests may set their own. It belongs to the current game (<see cref="GameContext"/>).
    /// </summary>
    public static Func<string, float, Vector2>? TextMeasurer
    {
        get => GameContext.Current.TextMeasurer;
        set => GameContext.Current.TextMeasurer = value;
    }

    public string Content { get; set; } = "";

    /// <summary>Font size in design units (canvas units under a canvas).</summary>
    public float FontSize { get; set; } = 30f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>
    /// Size the content needs at <see cref="FontSize"/>: the backend's measurement, or else an estimate of
    /// 0.55 em per character of the longest line and 1.2 em per line.
    /// </summary>
    public Vector2 PreferredSize => Measure(Content, FontSize);

    /// <summary>Measures any string the way <see cref="PreferredSize"/> does.</summary>
    public static Vector2 Measure(string content, float fontSize)
    {
        if (TextMeasurer is { } measure)
        {
            return measure(content, fontSize);
        }
        var lines = 1;
        var longest = 0;
        var current = 0;
        foreach (var ch in content)
        {
            if (ch == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            current++;
            longest = Math.Max(longest, current);
        }
        return new Vector2(longest * fontSize * 0.55f, lines * fontSize * 1.2f);
    }

    internal override void Emit(DrawList list, in Matrix3x2 localToScreen, float alpha)
    {
        var color = Color * StateTint;
        var a = color.A * alpha;
        if (a <= 0 || Content.Length == 0)
        {
            return;
        }
        var r = RectTransform.Rect;
        var bl = Vector2.Transform(r.Min, localToScreen);
        var br = Vector2.Transform(new Vector2(r.XMax, r.YMin), localToScreen);
        var tr = Vector2.Transform(r.Max, localToScreen);
        var tl = Vector2.Transform(new Vector2(r.XMin, r.YMax), localToScreen);
        var pixelsPerUnit = new Vector2(localToScreen.M21, localToScreen.M22).Length();
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Text = Content,
            FontSize = FontSize * pixelsPerUnit,
            Color = color.WithAlpha(a),
            Bounds = Rect.Bounds(bl, br, tr, tl),
            BottomLeft = bl,
            BottomRight = br,
            TopRight = tr,
            TopLeft = tl,
            Alignment = Alignment,
        });
    }
}
