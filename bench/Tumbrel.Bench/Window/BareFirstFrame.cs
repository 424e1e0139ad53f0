using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tumbrel.Bench.Window;

/// <summary>
/// The yardstick for the game's start-up: a plain Raylib program that opens a window of the game's size, clears
/// it, shows that one frame and exits. It prints when its frame was shown (milliseconds after <c>Main</c>) and its
/// peak memory, as the game does with <c>--frames 1 --stats</c>, so the start-up series can set the two side by side.
/// With <c>--textured</c> the frame also shows one smoothly filtered, translucent picture: what drawing anything at
/// all costs (a software renderer compiles its shaders at the first draw).
/// </summary>
internal static class BareFirstFrame
{
    public static int Run(long mainBegun, IReadOnlyList<string> args)
    {
        var (width, height) = (540, 960);
        var textured = args.Contains("--textured");
        args = [.. args.Where(a => a != "--textured")];
        if (args is ["--window", var size] && size.Split('x') is [var w, var h]
            && int.TryParse(w, CultureInfo.InvariantCulture, out var pw) && int.TryParse(h, CultureInfo.InvariantCulture, out var ph))
        {
            (width, height) = (pw, ph);
        }
        else if (args.Count > 0)
        {
            Console.Error.WriteLine("bare first frame: unknown or bad argument (--window WxH, --textured)");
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
        var picture = default(Texture2D);
        if (textured)
        {
            var image = RL.GenImageGradientLinear(64, 64, 0, Color.Red, Color.Blue);
            picture = RL.LoadTextureFromImage(image);
            RL.UnloadImage(image);
            RL.SetTextureFilter(picture, TextureFilter.Bilinear);
        }
        RL.BeginDrawing();
        RL.ClearBackground(Color.Black);
        if (textured)
        {
            RL.DrawTexturePro(picture, new Rectangle(0, 0, 64, 64), new Rectangle(0, 0, width / 2f, height / 2f), default, 0, new Color(255, 255, 255, 200));
        }
        RL.EndDrawing();
        var shown = Stopwatch.GetElapsedTime(mainBegun).TotalMilliseconds;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-up: first frame shown {shown:F1} ms after Main"));
        if (textured)
        {
            RL.UnloadTexture(picture);
        }
        RL.CloseWindow();
        if (StartupSeries.PeakResidentMegabytes() is { } peak)
        {
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak memory: {peak:F1} MB resident"));
        }
        return 0;
    }
}
