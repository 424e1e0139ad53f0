using System.Globalization;

namespace Tumbrel.Desktop;

/// <summary>
/// Per frame, for <c>--stats</c>: the CPU time of update plus draw submission, the wall time from one frame's
/// end to the next (what a player waits: the GPU, the swap and the frame cap included), and draw calls.
/// </summary>
public sealed class FrameStats
{
    private readonly List<double> _milliseconds = new();
    private readonly List<double> _wallMilliseconds = new();
    private long _drawCalls;
    private long _quads;

    public int Frames => _milliseconds.Count;

    public void Add(double milliseconds, double wallMilliseconds, int drawCalls, int quads)
    {
        _milliseconds.Add(milliseconds);
        _wallMilliseconds.Add(wallMilliseconds);
        _drawCalls += drawCalls;
        _quads += quads;
    }

    /// <summary>
    /// One line with mean, median, 95th percentile and worst frame of both times and the frames per second of
    /// wall time, skipping the first frames (uploads, JIT).
    /// </summary>
    public string Summary(int warmupFrames)
    {
        var skip = Math.Min(warmupFrames, Math.Max(0, Frames - 1));
        if (Frames == 0)
        {
            return "frame stats: no frames";
        }
        var cpu = _milliseconds.Skip(skip).Order().ToArray();
        var wall = _wallMilliseconds.Skip(skip).Order().ToArray();
        var wallSeconds = wall.Sum() / 1000;
        var fps = wallSeconds > 0 ? wall.Length / wallSeconds : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"frame stats: {cpu.Length} frames (after {skip} warm-up), update+draw submission ms {Spread(cpu)}; " +
            $"wall ms per frame {Spread(wall)}, {fps:F1} frames per second; draw calls per frame {(double)_drawCalls / Frames:F1}, " +
            $"quads per frame {(double)_quads / Frames:F0}");
    }

    private static string Spread(double[] sorted)
    {
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        return string.Create(CultureInfo.InvariantCulture,
            $"mean {sorted.Average():F3}, median {At(0.5):F3}, p95 {At(0.95):F3}, max {sorted[^1]:F3}");
    }
}
