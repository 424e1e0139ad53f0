using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>Facts about the screen the game is drawn to, kept up to date by the host.</summary>
public sealed class ScreenInfo
{
    private Vector2 _size = DesignCanvas.Size;

    /// <summary>Size of the drawing surface in pixels (the letterboxed game area, not the whole window).</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size != value)
            {
                _size = value;
                Version++;
            }
        }
    }

    /// <summary>Goes up with every change of <see cref="Size"/>: canvas rectangles worked out before it no longer hold.</summary>
    internal long Version { get; private set; }

    /// <summary>The part of the screen not covered by notches or system bars, in pixels from the bottom left.</summary>
    public SafeArea SafeArea { get; set; } = new(0, 0, DesignCanvas.Width, DesignCanvas.Height);

    public float Dpi { get; set; } = 96f;

    /// <summary>
    /// The density of a surface <paramref name="height"/> pixels high on which one design unit is one
    /// density-independent unit (1/160 inch) at the design height: what a window, standing for a phone screen of
    /// the design's shape, reports, so what the game sizes by density grows with the window as the canvas does.
    /// </summary>
    public static float DesignDensity(float height) => height <= 0 ? 160f : 160f * height / DesignCanvas.Height;

    public float Width => Size.X;
    public float Height => Size.Y;
    public float Aspect => Size.Y <= 0 ? 1f : Size.X / Size.Y;
}

/// <summary>A rectangle in screen pixels, origin bottom left.</summary>
public readonly record struct SafeArea(float X, float Y, float Width, float Height);
