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

    [Theory]
    [InlineData(750, 1334, 1, 0, 0, "")] // no bars
    [InlineData(1500, 1334, 1, 375, 0, "0,0,375,1334 1125,0,375,1334")] // a column each side
    [InlineData(750, 2000, 1, 0, 333, "0,0,750,333 0,1667,750,333")] // a row below and above
    [InlineData(901, 900, 1, 197, 0, "0,0,197,900 703,0,198,900")] // the odd pixel goes to the right
    [InlineData(750, 1000, 2, 188, 0, "0,0,188,2000 1312,0,188,2000")] // high DPI: device pixels
    public void TheSurfaceSitsInTheFramebufferFromItsBottomLeftWithBarsAroundIt(float w, float h, float scale, int x, int y, string bars)
    {
        var lb = Letterbox.Fit(new Vector2(w, h), Letterbox.DesignSize, scale);
        var fbW = (int)(w * scale);
        var fbH = (int)(h * scale);

        var area = lb.AreaIn(fbW, fbH);
        Span<PixelRect> found = stackalloc PixelRect[4];
        var count = area.Bars(found);

        Assert.Equal((x, y), (area.X, area.Y));
        Assert.Equal(lb.SurfaceSize, new Vector2(area.Width, area.Height));
        Assert.Equal(bars, string.Join(" ", found[..count].ToArray().Select(b => $"{b.X},{b.Y},{b.Width},{b.Height}")));
        // Surface and bars cover the framebuffer exactly once.
        var covered = area.Width * area.Height + found[..count].ToArray().Sum(b => b.Width * b.Height);
        Assert.Equal(fbW * fbH, covered);
    }

    [Theory]
    [InlineData(10, 20, 30, 40, 110, 70, 30, 40)] // inside: moved to the surface's place
    [InlineData(-10, -10, 30, 30, 100, 50, 20, 20)] // over the bottom left corner: cut at the surface's edges
    [InlineData(150, 250, 100, 100, 250, 300, 50, 50)] // over the top right corner
    [InlineData(400, 10, 10, 10, 300, 60, 0, 10)] // beside the surface: nothing of it is drawn
    public void AClipIsMovedToTheSurfacesPlaceAndNeverReachesTheBars(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var area = new SurfaceArea(100, 50, 200, 300, 400, 400);

        var box = SurfaceRenderer.Within(area, (x, y, w, h));

        Assert.Equal(new PixelRect(ex, ey, ew, eh), box);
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
