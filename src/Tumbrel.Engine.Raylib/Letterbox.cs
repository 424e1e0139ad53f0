using System.Numerics;

namespace Tumbrel.Engine.Raylib;

/// <summary>
/// Where the game surface sits inside the window: the largest rectangle of the design aspect that fits,
/// centred, with bars on the other axis. Window pixels have their origin top left, y down; game surface
/// pixels (what the engine's pointer and renderer use) have their origin bottom left, y up.
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height, float PixelScale = 1f)
{
    /// <summary>Design size of the portrait game surface.</summary>
    public static readonly Vector2 DesignSize = DesignCanvas.Size;

    /// <summary>
    /// Fits the design aspect into a window of <paramref name="window"/> logical pixels. On a high-DPI screen one
    /// logical pixel covers <paramref name="pixelScale"/> device pixels; the game surface is made of device pixels.
    /// </summary>
    public static Letterbox Fit(Vector2 window, Vector2 design, float pixelScale = 1f)
    {
        if (window.X <= 0 || window.Y <= 0 || design.X <= 0 || design.Y <= 0 || pixelScale <= 0)
        {
            return new Letterbox(0, 0, 0, 0, 1f);
        }
        var scale = MathF.Min(window.X / design.X, window.Y / design.Y);
        // Whole pixels keep the surface texture crisp; the rounding error goes into the bars.
        var w = MathF.Max(1, MathF.Round(design.X * scale));
        var h = MathF.Max(1, MathF.Round(design.Y * scale));
        return new Letterbox(MathF.Floor((window.X - w) / 2), MathF.Floor((window.Y - h) / 2), w, h, pixelScale);
    }

    /// <summary>Size of the game surface in device pixels (the render texture, and the engine's screen size).</summary>
    public Vector2 SurfaceSize => new(MathF.Round(Width * PixelScale), MathF.Round(Height * PixelScale));

    /// <summary>Converts a window pixel to a game surface pixel (may fall outside the surface, over a bar).</summary>
    public Vector2 WindowToSurface(Vector2 window) =>
        new((window.X - X) * PixelScale, (Height - (window.Y - Y)) * PixelScale);

    public bool Contains(Vector2 window) =>
        window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
