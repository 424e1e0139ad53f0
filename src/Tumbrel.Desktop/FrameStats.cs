using System.Globalization;

namespace Tumbrel.Desktop;

/// <summary>CPU time of update plus draw submission, and draw calls, per frame, for <c>--stats</c>.</summary>
public sealed class FrameStats
{
    private readonly List<double> _milliseconds = new();
    private long _drawCalls;
    private long _quads;

    public int Frames => _milliseconds.Count;

    public void Add(double milliseconds, int drawCalls, int quads)
    {
        _milliseconds.Add(milliseconds);
        _drawCalls += drawCalls;
        _quads += quads;
    }

    /// <summary>One line with mean, median, 95th percentile and worst frame, skipping the first frames (uploads, JIT).</summary>
    public string Summary(int warmupFrames)
    {
        var skip = Math.Min(warmupFrames, Math.Max(0, Frames - 1));
        var sample = _milliseconds.Skip(skip).Order().ToArray();
        if (sample.Length == 0)
        {
            return "frame stats: no frames";
        }
        double At(double q) => sample[Math.Min(sample.Length - 1, (int)(q * sample.Length))];
        var ic = CultureInfo.InvariantCulture;
        return string.Create(ic,
            $"frame stats: {sample.Length} frames (after {skip} warm-up), update+draw submission ms mean {sample.Average():F3}, " +
            $"median {At(0.5):F3}, p95 {At(0.95):F3}, max {sample[^1]:F3}; draw calls per frame {(double)_drawCalls / Frames:F1}, " +
            $"quads per frame {(double)_quads / Frames:F0}");
    }
}
