using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tumbrel.Bench.Window;

/// <summary>
/// The yardstick for the game's start-up: a plain Raylib program that opens a window of the game's size, clears
/// it, shows that one frame and exits. It prints when its frame was shown (milliseconds after <c>Main</c>) and its
/// peak memory, as the game does with <c>--frames 1 --stats</c>, so the start-up series can set the two side by side.
/// </summary>
internal static class BareFirstFrame
{
    public static int Run(long mainBegun, IReadOnlyList<string> args)
    {
        var (width, height) = (540, 960);
        if (args is ["--window", var size] && size.Split('x') is [var w, var h]
            && int.TryParse(w, CultureInfo.InvariantCulture, out var pw) && int.TryParse(h, CultureInfo.InvariantCulture, out var ph))
        {
            (width, height) = (pw, ph);
        }
        else if (args.Count > 0)
        {
            Console.Error.WriteLine("bare first frame: unknown or bad argument (--window WxH)");
            return 2;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.VSyncHint);
        RL.InitWindow(width, height, "bare raylib first frame");
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("bare first frame: no window (run it under xvfb-run)");
            return 1;
        }
        RL.BeginDrawing();
        RL.ClearBackground(Color.Black);
        RL.EndDrawing();
        var shown = Stopwatch.GetElapsedTime(mainBegun).TotalMilliseconds;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-up: first frame shown {shown:F1} ms after Main"));
        RL.CloseWindow();
        if (StartupSeries.PeakResidentMegabytes() is { } peak)
        {
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak memory: {peak:F1} MB resident"));
        }
        return 0;
    }
}
