/*
 * Feeds FrameStats made-up frames and checks the numbers in its text summary, including a run
 * shorter than the warm-up and one with no frames.
 */
using Tumbrel.Desktop;

namespace Tumbrel.Desktop.Tests;

public class FrameStatsTests
{
    [Fact]
    public void TheSummaryGivesBothTimesAndTheFramesPerSecondOfWallTimeAfterTheWarmUp()
    {
        var stats = new FrameStats();
        // A slow first frame (uploads), then frames of 2 ms of work that take 4 ms of wall time, one of them 8 ms.
        stats.Add(50, 200, 3, 100);
        for (var i = 0; i < 9; i++)
        {
            stats.Add(2, 4, 3, 100);
        }
        stats.Add(2, 8, 3, 100);

        // A warm-up of 1 drops the 200 ms frame. The other ten take 9 * 4 + 8 = 44 ms of wall
        // time: mean 4.4, and 10 / 0.044 s = 227.3 per second.
        var line = stats.Summary(1);

        Assert.Contains("10 frames (after 1 warm-up)", line);
        Assert.Contains("update+draw submission ms mean 2.000, median 2.000, p95 2.000, max 2.000", line);
        Assert.Contains("wall ms per frame mean 4.400, median 4.000, p95 8.000, max 8.000", line);
        Assert.Contains("227.3 frames per second", line);
        Assert.Contains("draw calls per frame 3.0", line);
    }

    [Fact]
    public void ASingleFrameIsReportedRatherThanSkippedAsWarmUp()
    {
        var stats = new FrameStats();
        stats.Add(1.5, 10, 1, 4);

        // A warm-up of 30 would leave nothing of a single frame, so none is dropped: 1000 / 10 ms
        // = 100 per second.
        var line = stats.Summary(30);

        Assert.Contains("1 frames (after 0 warm-up)", line);
        Assert.Contains("100.0 frames per second", line);
    }

    [Fact]
    public void NoFramesSayNoFrames() => Assert.Equal("frame stats: no frames", new FrameStats().Summary(30));
}
