using SkiaSharp;

namespace Tumbrel.Forge.Pictures;

/// <summary>Colour arithmetic in HSL, so shades of one hue stay that hue.</summary>
public static class Ink
{
    public static SKColor Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public static SKColor Alpha(this SKColor c, byte a) => c.WithAlpha(a);

    /// <summary>Moves the lightness by <paramref name="amount"/> (-1..1) in HSL space.</summary>
    public static SKColor Shade(this SKColor c, float amount)
    {
        c.ToHsl(out float h, out float s, out float l);
        return SKColor.FromHsl(h, s, Math.Clamp(l + amount * 100f, 0f, 100f), c.Alpha);
    }

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        static byte L(byte x, byte y, float t) => (byte)Math.Clamp(MathF.Round(x + (y - x) * t), 0, 255);
        return new SKColor(L(a.Red, b.Red, t), L(a.Green, b.Green, t), L(a.Blue, b.Blue, t), L(a.Alpha, b.Alpha, t));
    }

    public static string ToHex(this SKColor c) => $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}";
}
