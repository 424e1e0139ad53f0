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

    /// <summary>
    /// Where the game surface lies in a framebuffer of <paramref name="framebufferWidth"/> × <paramref name="framebufferHeight"/>
    /// device pixels (the window's, or a picture of the window's size), in whole pixels from its bottom left.
    /// </summary>
    public SurfaceArea AreaIn(int framebufferWidth, int framebufferHeight)
    {
        var size = SurfaceSize;
        var w = (int)size.X;
        var h = (int)size.Y;
        var x = (int)MathF.Round(X * PixelScale);
        var top = (int)MathF.Round(Y * PixelScale);
        return new SurfaceArea(x, framebufferHeight - top - h, w, h, framebufferWidth, framebufferHeight);
    }
}

/// <summary>
/// The game surface's place in a framebuffer, drawn into straight: <see cref="X"/>, <see cref="Y"/> (its bottom left,
/// from the framebuffer's bottom left, as GL's viewport and scissor count), <see cref="Width"/> × <see cref="Height"/>
/// device pixels, in a framebuffer of <see cref="FramebufferWidth"/> × <see cref="FramebufferHeight"/>. The rest of the
/// framebuffer is the bars.
/// </summary>
public readonly record struct SurfaceArea(int X, int Y, int Width, int Height, int FramebufferWidth, int FramebufferHeight)
{
    /// <summary>A surface that fills a framebuffer of its own size, without bars.</summary>
    public static SurfaceArea Whole(int width, int height) => new(0, 0, width, height, width, height);

    /// <summary>
    /// Writes the parts of the framebuffer outside the surface into <paramref name="bars"/> (room for four) and returns
    /// how many there are: the full-height columns left and right of it, and above and below it the rows as wide as
    /// the surface. Empty parts are left out.
    /// </summary>
    public int Bars(Span<PixelRect> bars)
    {
        var right = X + Width;
        var top = Y + Height;
        Span<PixelRect> parts =
        [
            new(0, 0, X, FramebufferHeight),
            new(right, 0, FramebufferWidth - right, FramebufferHeight),
            new(X, 0, Width, Y),
            new(X, top, Width, FramebufferHeight - top),
        ];
        var count = 0;
        foreach (var p in parts)
        {
            if (p.Width > 0 && p.Height > 0)
            {
                bars[count++] = p;
            }
        }
        return count;
    }
}

/// <summary>A rectangle of whole framebuffer pixels, (<see cref="X"/>, <see cref="Y"/>) its bottom left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);
