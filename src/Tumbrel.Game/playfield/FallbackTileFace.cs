using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The face a tile shows when its picture is missing or damaged: a plain rounded square in the value's colour
/// with the number in white, drawn in code with a built-in 3 × 5 digit font, so a tile never turns invisible
/// while it holds a cell, whatever else in the content is broken.
/// </summary>
public static class FallbackTileFace
{
    private const int Size = 64;
    private const int Corner = 10;
    private const int DigitWidth = 3;
    private const int DigitHeight = 5;

    /// <summary>Rows of each digit, top first, three bits each (4 = left column); index 10 is '?'.</summary>
    private static readonly int[][] Glyphs =
    [
        [7, 5, 5, 5, 7], [2, 6, 2, 2, 7], [7, 1, 7, 4, 7], [7, 1, 7, 1, 7], [5, 5, 7, 1, 1],
        [7, 4, 7, 1, 7], [7, 4, 7, 5, 7], [7, 1, 1, 2, 2], [7, 5, 7, 5, 7], [7, 5, 7, 1, 7],
        [7, 1, 3, 0, 2],
    ];

    /// <summary>One colour per value 1..20 around the colour wheel, dark enough for white digits.</summary>
    private static readonly Color[] Palette = Enumerable.Range(0, 20)
        .Select(i => FromHue(i * 360f / 20f))
        .ToArray();

    private static readonly Dictionary<int, Sprite> Cache = new();

    /// <summary>The face of a value tile (numbers outside 1..99 show '?').</summary>
    public static Sprite For(int value)
    {
        if (Cache.TryGetValue(value, out var cached))
        {
            return cached;
        }
        var digits = value is >= 1 and <= 99 ? value.ToString(System.Globalization.CultureInfo.InvariantCulture).Select(c => c - '0').ToArray() : [10];
        var colour = value >= 1 ? Palette[(value - 1) % Palette.Length] : new Color(0.45f, 0.45f, 0.5f);
        var sprite = new Sprite("fallback-" + value, Draw(colour, digits));
        Cache[value] = sprite;
        return sprite;
    }

    /// <summary>The face of a special tile whose picture is missing: grey with a question mark.</summary>
    public static Sprite Unknown => For(0);

    private static Texture Draw(Color colour, int[] digits)
    {
        var rgba = new byte[Size * Size * 4];
        var (r, g, b) = ((byte)(colour.R * 255), (byte)(colour.G * 255), (byte)(colour.B * 255));
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                if (InsideRoundedSquare(x, y))
                {
                    Put(rgba, x, y, r, g, b);
                }
            }
        }
        // Digits 4 px to a font pixel (two digits) or 6 px (one), centred, one font pixel apart.
        var scale = digits.Length == 1 ? 6 : 4;
        var width = (digits.Length * (DigitWidth + 1) - 1) * scale;
        var left = (Size - width) / 2;
        var top = (Size - DigitHeight * scale) / 2;
        for (var d = 0; d < digits.Length; d++)
        {
            var glyph = Glyphs[digits[d]];
            for (var row = 0; row < DigitHeight; row++)
            {
                for (var col = 0; col < DigitWidth; col++)
                {
                    if ((glyph[row] & (4 >> col)) == 0)
                    {
                        continue;
                    }
                    var x0 = left + (d * (DigitWidth + 1) + col) * scale;
                    var y0 = top + row * scale;
                    for (var y = y0; y < y0 + scale; y++)
                    {
                        for (var x = x0; x < x0 + scale; x++)
                        {
                            Put(rgba, x, y, 255, 255, 255);
                        }
                    }
                }
            }
        }
        return new Texture("fallback-tile", Size, Size, rgba);
    }

    private static bool InsideRoundedSquare(int x, int y)
    {
        var cx = Math.Clamp(x, Corner, Size - 1 - Corner);
        var cy = Math.Clamp(y, Corner, Size - 1 - Corner);
        var dx = x - cx;
        var dy = y - cy;
        return dx * dx + dy * dy <= Corner * Corner;
    }

    private static void Put(byte[] rgba, int x, int y, byte r, byte g, byte b)
    {
        var i = (y * Size + x) * 4;
        rgba[i] = r;
        rgba[i + 1] = g;
        rgba[i + 2] = b;
        rgba[i + 3] = 255;
    }

    private static Color FromHue(float hue)
    {
        // HSV with saturation 0.6 and value 0.7.
        const float v = 0.7f;
        const float chroma = v * 0.6f;
        var h = hue / 60f;
        var x = chroma * (1 - Math.Abs(h % 2 - 1));
        var (r, g, b) = (int)h switch
        {
            0 => (chroma, x, 0f),
            1 => (x, chroma, 0f),
            2 => (0f, chroma, x),
            3 => (0f, x, chroma),
            4 => (x, 0f, chroma),
            _ => (chroma, 0f, x),
        };
        var m = v - chroma;
        return new Color(r + m, g + m, b + m);
    }
}
