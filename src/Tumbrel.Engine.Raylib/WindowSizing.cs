namespace Tumbrel.Engine.Raylib;

/// <summary>Keeps a requested or remembered window size legible and on the monitor it opens on.</summary>
public static class WindowSizing
{
    /// <summary>
    /// The smallest window the game's texts stay legible in: the portrait design at about half its size, where the
    /// smallest texts are still eleven pixels high.
    /// </summary>
    public const int MinimumWidth = 360;

    /// <inheritdoc cref="MinimumWidth"/>
    public const int MinimumHeight = 640;

    /// <summary>The size is below the legible minimum on some side.</summary>
    public static bool TooSmall(int width, int height) => width < MinimumWidth || height < MinimumHeight;

    /// <summary>
    /// Grows <paramref name="width"/> x <paramref name="height"/>, keeping its aspect, until it reaches the legible
    /// minimum, then shrinks it, keeping its aspect, until it fits a monitor of <paramref name="monitorWidth"/> x
    /// <paramref name="monitorHeight"/>; a side the aspect would still take below the minimum is then widened to it
    /// (within the monitor). A side of zero or less counts as the minimum; an unknown monitor size fits anything.
    /// </summary>
    public static (int Width, int Height) FitToMonitor(int width, int height, int monitorWidth, int monitorHeight)
    {
        double w = Math.Max(1, width);
        double h = Math.Max(1, height);
        if (width <= 0 || height <= 0)
        {
            (w, h) = (Math.Max(MinimumWidth, width), Math.Max(MinimumHeight, height));
        }
        var grow = Math.Max(1.0, Math.Max(MinimumWidth / w, MinimumHeight / h));
        (w, h) = (w * grow, h * grow);
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            var shrink = Math.Min(1.0, Math.Min(monitorWidth / w, monitorHeight / h));
            (w, h) = (w * shrink, h * shrink);
        }
        var fitW = Math.Max(MinimumWidth, (int)Math.Round(w));
        var fitH = Math.Max(MinimumHeight, (int)Math.Round(h));
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            (fitW, fitH) = (Math.Min(monitorWidth, fitW), Math.Min(monitorHeight, fitH));
        }
        return (fitW, fitH);
    }
}
