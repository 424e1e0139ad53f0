/*
 * Checks with plain numbers, opening no window, how WindowSizing fits a wanted size between the
 * monitor's size and a legible minimum.
 */
using Tumbrel.Engine.Raylib;

namespace Tumbrel.Desktop.Tests;

public sealed class WindowSizingTests
{
    /// <summary>
    /// 750×1334 is scaled by 1080/1334 to 607×1080. 5000×500 would shrink to 1920×192, so its
    /// height is raised to 640 and the aspect gives way. A 0×0 monitor sets no limit.
    /// </summary>
    [Theory]
    [InlineData(400, 700, 1920, 1080, 400, 700)]
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)]
    [InlineData(750, 1334, 1920, 1080, 607, 1080)]
    [InlineData(40000, 30000, 1920, 1080, 1440, 1080)]
    [InlineData(5000, 500, 1920, 1080, 1920, 640)]
    [InlineData(0, -5, 1920, 1080, 360, 640)]
    [InlineData(3000, 3000, 0, 0, 3000, 3000)]
    public void SizesAreShrunkToTheMonitorKeepingTheirAspect(int w, int h, int mw, int mh, int ew, int eh) =>
        Assert.Equal((ew, eh), WindowSizing.FitToMonitor(w, h, mw, mh));

    [Theory]
    [InlineData(100, 100, 640, 640)]
    [InlineData(300, 400, 480, 640)]
    [InlineData(360, 640, 360, 640)]
    [InlineData(450, 800, 450, 800)]
    [InlineData(700, 300, 1493, 640)]
    public void ASizeTooSmallToReadGrowsToTheLegibleMinimumKeepingItsAspect(int w, int h, int ew, int eh)
    {
        // One short side is enough: 700×300 is wide enough but too low, and scaling by 640/300
        // makes it 1493×640.
        Assert.Equal(w < 360 || h < 640, WindowSizing.TooSmall(w, h));
        Assert.Equal((ew, eh), WindowSizing.FitToMonitor(w, h, 1920, 1080));
    }

    [Fact]
    public void AVeryThinSizeKeepsLegibleSides()
    {
        var (w, h) = WindowSizing.FitToMonitor(100_000, 120, 1920, 1080);
        Assert.Equal(1920, w);
        Assert.Equal(WindowSizing.MinimumHeight, h);
    }
}
