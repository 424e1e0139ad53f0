/*
 * Checks the arithmetic between window and game: fitting the design surface into a window,
 * clamping frame times and flattening pasted text.
 */
using System.Numerics;
using Tumbrel.Engine.Raylib;

namespace Tumbrel.Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// The bars share the spare room equally: (1500 - 750) / 2 = 375 and (2000 - 1334) / 2 = 333.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 1, 0, 0, 750, 1334)] // exact design size: no bars
    [InlineData(1500, 1334, 1, 375, 0, 750, 1334)] // wide window: bars left and right
    [InlineData(750, 2000, 1, 0, 333, 750, 1334)] // tall window: bars above and below
    [InlineData(375, 667, 2, 0, 0, 375, 667)] // high DPI: same logical box, twice the device pixels
    public void SurfaceKeepsTheDesignAspectCentredInTheWindow(float w, float h, float scale, float x, float y, float bw, float bh)
    {
        var lb = Letterbox.Fit(new Vector2(w, h), Letterbox.DesignSize, scale);

        Assert.Equal(new Letterbox(x, y, bw, bh, scale), lb);
        Assert.Equal(new Vector2(bw * scale, bh * scale), lb.SurfaceSize);
    }

    [Fact]
    public void WindowPixelsBecomeSurfacePixelsFromTheBottomLeft()
    {
        var lb = Letterbox.Fit(new Vector2(1500, 1334), Letterbox.DesignSize, 2);

        // Window y runs down and surface y runs up, so the box's top left corner lands at height
        // 1334 * 2 = 2668.
        Assert.Equal(new Vector2(0, 2668), lb.WindowToSurface(new Vector2(375, 0)));
        Assert.Equal(new Vector2(1500, 0), lb.WindowToSurface(new Vector2(1125, 1334)));
        Assert.True(lb.Contains(new Vector2(375, 0)));
        Assert.False(lb.Contains(new Vector2(374, 600)));
        // The right edge, 375 + 750 = 1125, is already outside, while the left edge belongs to the
        // box.
        Assert.False(lb.Contains(new Vector2(1125, 600)));
    }

    [Fact]
    public void MinimisedWindowHasAnEmptySurface()
    {
        Assert.Equal(Vector2.Zero, Letterbox.Fit(Vector2.Zero, Letterbox.DesignSize).SurfaceSize);
    }

    /// <summary>
    /// NaN must become 0, since it would spread through every sum it enters.
    /// </summary>
    [Theory]
    [InlineData(0.016, 0.016)]
    [InlineData(0.1, 0.1)]
    [InlineData(4.5, 0.1)] // the first frame after a minimise reports the whole gap
    [InlineData(-0.01, 0)]
    [InlineData(double.NaN, 0)]
    public void FrameDeltaIsClamped(double real, double expected)
    {
        Assert.Equal(expected, FrameTiming.Clamp(real));
    }

    /// <summary>
    /// A line break becomes one space, control characters vanish and the ends are trimmed.
    /// </summary>
    [Theory]
    [InlineData("123456", "123456")]
    [InlineData(" 12\r\n34\t", "12 34")]
    [InlineData("a\u0007b", "ab")]
    [InlineData("房间\n号", "房间 号")]
    public void PastedTextBecomesOneLine(string pasted, string expected)
    {
        Assert.Equal(expected, KeyboardText.SingleLine(pasted));
    }
}
