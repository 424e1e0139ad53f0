using SkiaSharp;

namespace Tumbrel.Forge.Pictures;

/// <summary>
/// Tile colours. Neighbouring values differ in hue and in lightness at the same time, so players who confuse
/// red and green still tell 3 from 9 by brightness; each band of five values also has its own background
/// pattern (plain, stripes, dots, diamonds) and the number is always large.
/// </summary>
public static class Palette
{
    private static readonly uint[] TileHex =
    [
        0xF6CB3C, // 1 sunflower (light)
        0xEE7F2D, // 2 orange (mid)
        0xD9434B, // 3 tomato (mid-dark)
        0xF08FB0, // 4 pink (light)
        0x8F4BC2, // 5 violet (dark)
        0x38A8E8, // 6 sky (mid-light)
        0x2F4FBF, // 7 royal blue (dark)
        0x2EC4A6, // 8 mint (light)
        0x1F8A4C, // 9 forest (dark)
        0xA8D43C, // 10 lime (light)
        0xB5652F, // 11 cinnamon (mid-dark)
        0xFFB07A, // 12 peach (light)
        0xB8327D, // 13 magenta (dark)
        0xC3CDE0, // 14 silver (light)
        0xE0A31C, // 15 gold (mid) — first milestone
        0x4A5568, // 16 slate (dark)
        0xC58AF0, // 17 lavender (light)
        0x8C1C2B, // 18 wine (very dark)
        0x17706E, // 19 deep teal (very dark)
        0xFFFFFF, // 20 rainbow: drawn specially
    ];

    public static SKColor Tile(int value) => Ink.Hex(TileHex[Math.Clamp(value, 1, 20) - 1]);

    /// <summary>0 for 1-5, 1 for 6-10, 2 for 11-15, 3 for 16-20.</summary>
    public static int Band(int value) => (Math.Clamp(value, 1, 20) - 1) / 5;

    public static readonly SKColor Ink0 = Ink.Hex(0x2B2350);        // deep navy-violet: text outlines, background
    public static readonly SKColor Board = Ink.Hex(0x3D3578);       // field backdrop
    public static readonly SKColor Cell = Ink.Hex(0x2C2660);        // empty cell
    public static readonly SKColor Cream = Ink.Hex(0xFFF6E6);       // panels
    public static readonly SKColor CreamDeep = Ink.Hex(0xF2DDBA);
    public static readonly SKColor Wood = Ink.Hex(0xB07A45);        // panel outline
    public static readonly SKColor Orange = Ink.Hex(0xFF9A2E);      // main button
    public static readonly SKColor Green = Ink.Hex(0x4CC35A);       // confirm button
    public static readonly SKColor Blue = Ink.Hex(0x3B8EEA);        // secondary button
    public static readonly SKColor Grey = Ink.Hex(0x9AA0AE);        // disabled
    public static readonly SKColor Gold = Ink.Hex(0xFFC93C);
    public static readonly SKColor Ice = Ink.Hex(0x8FDDFF);
    public static readonly SKColor Red = Ink.Hex(0xEF4B4B);
    public static readonly SKColor Honey = Ink.Hex(0xF7A823);

    /// <summary>Colours of the 20 tile's rainbow and a good default for the 20 wave.</summary>
    public static readonly SKColor[] Rainbow =
    [
        Ink.Hex(0xFF5E5E), Ink.Hex(0xFFA43B), Ink.Hex(0xFFE14D), Ink.Hex(0x5EDB6B), Ink.Hex(0x48B8FF), Ink.Hex(0x8E6CFF), Ink.Hex(0xFF6CC8),
    ];
}
