using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>How an <see cref="Image"/> maps its sprite onto its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch (from <see cref="Sprite.Border"/>).</summary>
    Sliced,

    /// <summary>Only <see cref="Image.FillAmount"/> of the sprite is shown, by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// A picture control. Without a sprite it is a solid rectangle of its colour.
/// <para><see cref="FillOrigin"/>: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom,
/// 1 right, 2 top, 3 left. Radial fills turn clockwise unless <see cref="FillClockwise"/> is false.</para>
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Sprite pixels per design unit at a sprite's 100 pixels per unit: borders and native sizes use it.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite { get; set; }

    /// <summary>The sprite that is drawn: <see cref="OverrideSprite"/> when set, else <see cref="Sprite"/>.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>Shown fraction, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Simple images keep the sprite's aspect, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixels (at the reference pixels per unit).</summary>
    public void SetNativeSize()
    {
        if (ActiveSprite is { } s)
        {
            RectTransform.SizeDelta = new Vector2(s.Rect.Width, s.Rect.Height) * (ReferencePixelsPerUnit / s.PixelsPerUnit);
        }
    }

    internal override void Emit(DrawList list, in Matrix3x2 localToScreen, float alpha)
    {
        var color = Color * StateTint;
        var a = color.A * alpha;
        if (a <= 0)
        {
            return;
        }
        color = color.WithAlpha(a);
        var rect = RectTransform.Rect;
        var sprite = ActiveSprite;
        var texture = sprite?.Texture;
        var source = sprite is null ? default : new Rect(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
        switch (Type)
        {
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                EmitSliced(list, localToScreen, rect, sprite, source, color);
                break;
            case ImageType.Filled:
                EmitFilled(list, localToScreen, rect, texture, source, color);
                break;
            default:
                if (PreserveAspect && sprite is not null)
                {
                    rect = FitAspect(rect, source.Width / source.Height);
                }
                list.AddQuad(texture, source, localToScreen, rect, color);
                break;
        }
    }

    private static Rect FitAspect(Rect rect, float aspect)
    {
        if (rect.Height <= 0 || aspect <= 0)
        {
            return rect;
        }
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Rect(rect.Center.X - w * 0.5f, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new Rect(rect.X, rect.Center.Y - h * 0.5f, rect.Width, h);
    }

    private static void EmitSliced(DrawList list, in Matrix3x2 m, Rect rect, Sprite sprite, Rect src, Color color)
    {
        var b = sprite.Border;
        var unit = ReferencePixelsPerUnit / sprite.PixelsPerUnit;
        float left = b.X * unit, bottom = b.Y * unit, right = b.Z * unit, top = b.W * unit;
        // Borders wider than the rectangle shrink together so the corners still meet.
        if (left + right > rect.Width && left + right > 0)
        {
            var k = rect.Width / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > rect.Height && bottom + top > 0)
        {
            var k = rect.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }
        Span<float> xs = [rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + bottom, rect.YMax - top, rect.YMax];
        Span<float> sx = [src.XMin, src.XMin + b.X, src.XMax - b.Z, src.XMax];
        // Texture rows run downwards: the local bottom edge shows the source's last row.
        Span<float> sy = [src.YMax, src.YMax - b.Y, src.YMin + b.W, src.YMin];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                var local = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                var piece = new Rect(sx[i], sy[j + 1], sx[i + 1] - sx[i], sy[j] - sy[j + 1]);
                list.AddQuad(sprite.Texture, piece, m, local, color);
            }
        }
    }

    private void EmitFilled(DrawList list, in Matrix3x2 m, Rect rect, Texture? texture, Rect src, Color color)
    {
        var f = _fillAmount;
        if (f <= 0)
        {
            return;
        }
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                if (FillOrigin == 1)
                {
                    list.AddQuad(texture, new Rect(src.X + src.Width * (1 - f), src.Y, src.Width * f, src.Height), m,
                        new Rect(rect.XMax - rect.Width * f, rect.Y, rect.Width * f, rect.Height), color);
                }
                else
                {
                    list.AddQuad(texture, new Rect(src.X, src.Y, src.Width * f, src.Height), m,
                        new Rect(rect.X, rect.Y, rect.Width * f, rect.Height), color);
                }
                break;
            case FillMethod.Vertical:
                if (FillOrigin == 1)
                {
                    list.AddQuad(texture, new Rect(src.X, src.Y, src.Width, src.Height * f), m,
                        new Rect(rect.X, rect.YMax - rect.Height * f, rect.Width, rect.Height * f), color);
                }
                else
                {
                    list.AddQuad(texture, new Rect(src.X, src.Y + src.Height * (1 - f), src.Width, src.Height * f), m,
                        new Rect(rect.X, rect.Y, rect.Width, rect.Height * f), color);
                }
                break;
            default:
                if (f >= 1)
                {
                    list.AddQuad(texture, src, m, rect, color);
                }
                else
                {
                    EmitRadial(list, m, rect, texture, src, color, f);
                }
                break;
        }
    }

    /// <summary>
    /// A radial fill as a fan around the centre: the sweep runs in the square-normalised rectangle, so the
    /// corners sit at 45° steps and a fill of 0.25 from the bottom reaches exactly the left (or right) edge.
    /// </summary>
    private void EmitRadial(DrawList list, in Matrix3x2 m, Rect rect, Texture? texture, Rect src, Color color, float f)
    {
        var start = (FillOrigin & 3) switch
        {
            1 => 0f,
            2 => 90f,
            3 => 180f,
            _ => -90f,
        };
        var sweep = f * 360f * (FillClockwise ? -1f : 1f);
        var end = start + sweep;
        var first = list.VertexCount;
        AddFanVertex(list, m, rect, src, rect.Center);
        AddFanVertex(list, m, rect, src, EdgePoint(rect, start));
        // Corners between the start and end angles, in sweep order (the start angles are never corners).
        if (sweep < 0)
        {
            for (var c = MathF.Floor((start - 45f) / 90f) * 90f + 45f; c > end; c -= 90f)
            {
                AddFanVertex(list, m, rect, src, EdgePoint(rect, c));
            }
        }
        else
        {
            for (var c = MathF.Ceiling((start - 45f) / 90f) * 90f + 45f; c < end; c += 90f)
            {
                AddFanVertex(list, m, rect, src, EdgePoint(rect, c));
            }
        }
        AddFanVertex(list, m, rect, src, EdgePoint(rect, end));
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Fan,
            Texture = texture,
            Source = src,
            Color = color,
            VertexStart = first,
            VertexCount = list.VertexCount - first,
        });
    }

    private static Vector2 EdgePoint(Rect rect, float degrees)
    {
        var rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var k = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var unit = d / k;
        return rect.Center + unit * rect.Size * 0.5f;
    }

    private static void AddFanVertex(DrawList list, in Matrix3x2 m, Rect rect, Rect src, Vector2 local)
    {
        var u = rect.Width == 0 ? 0 : (local.X - rect.XMin) / rect.Width;
        var v = rect.Height == 0 ? 0 : (rect.YMax - local.Y) / rect.Height;
        list.AddVertex(Vector2.Transform(local, m), new Vector2(src.X + u * src.Width, src.Y + v * src.Height));
    }
}
