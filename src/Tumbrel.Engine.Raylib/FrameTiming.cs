namespace Tumbrel.Engine.Raylib;

/// <summary>How the desktop loop turns the wall-clock gap between frames into the game's frame delta.</summary>
public static class FrameTiming
{
    /// <summary>
    /// Longest step the game takes in one frame. A minimised or dragged window stops the loop, and the first
    /// frame after reports the whole gap; the game must not jump (a row rising, tiles teleporting) because of it.
    /// </summary>
    public const double MaxDelta = 0.1;

    public static double Clamp(double realDelta) =>
        double.IsNaN(realDelta) || realDelta <= 0 ? 0 : Math.Min(realDelta, MaxDelta);
}
