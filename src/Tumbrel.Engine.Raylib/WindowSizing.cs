namespace Tumbrel.Engine.Raylib;

/// <summary>Keeps a requested or remembered window size on the monitor it opens on.</summary>
public static class WindowSizing
{
    /// <summary>Smallest window side the game is still usable at.</summary>
    public const int MinimumSide = 100;

    /// <summary>
    /// Shrinks <paramref name="width"/> x <paramref name="height"/>, keeping its aspect, until it fits a monitor of
    /// <paramref name="monitorWidth"/> x <paramref name="monitorHeight"/>; sides are at least <see cref="MinimumSide"/>.
    /// A size with a side of zero or less, or an unknown monitor size, is returned as the minimum / unchanged.
    /// </summary>
    public static (int Width, int Height) FitToMonitor(int width, int height, int monitorWidth, int monitorHeight)
    {
        width = Math.Max(MinimumSide, width);
        height = Math.Max(MinimumSide, height);
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return (width, height);
        }
        var scale = Math.Min(1.0, Math.Min((double)monitorWidth / width, (double)monitorHeight / height));
        if (scale >= 1.0)
        {
            return (width, height);
        }
        return (Math.Max(MinimumSide, Math.Min(monitorWidth, (int)Math.Round(width * scale))),
            Math.Max(MinimumSide, Math.Min(monitorHeight, (int)Math.Round(height * scale))));
    }
}
