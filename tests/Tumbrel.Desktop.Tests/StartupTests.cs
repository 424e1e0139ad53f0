/*
 * Checks three pieces of the game's start-up against results worked out or drawn a second way. The
 * phase log is fed made-up timestamps, so its order and durations can be predicted exactly. The
 * rehearsal is run without a window, and a content package is then asked which pictures are
 * already decoded. A font prepared before any window exists is compared with one loaded inside it,
 * by measure, by glyph count and pixel by pixel, with Drawn rendering both the same way.
 */
using Tumbrel.Engine;
using Tumbrel.Engine.Raylib;
using Tumbrel.Testing;

namespace Tumbrel.Desktop.Tests;

/// <summary>What the start-up does while the window opens, and the log of its phases that <c>--stats</c> prints.</summary>
public sealed class StartupTests
{
    private const string Pictures = "assets/qbpackage/assets/resources/sprite/";
    private static readonly string ShippedFonts = Path.Combine(AppContext.BaseDirectory, "Data", "fonts");

    [Fact]
    public void PhasesAreListedInTheOrderTheyBeganWithTheThreadTheyRanOn()
    {
        var log = new StartupLog();
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // A hundredth of Frequency is 10 ms and a fiftieth is 20 ms, so the window phase (t1 to
        // t2) lasts 20 ms and the content phase (t0 to t2) 30 ms.
        var t1 = t0 + System.Diagnostics.Stopwatch.Frequency / 100;
        var t2 = t1 + System.Diagnostics.Stopwatch.Frequency / 50;

        // Logged first although it begins 10 ms later, so the listing passes only if it is ordered
        // by start time rather than by order of adding.
        log.Add("window and GL", t1, t2);
        // A thread of its own: a pool thread could be the very one the log was made on.
        var worker = new Thread(() => log.Add("content and tables", t0, t2));
        worker.Start();
        worker.Join();
        // Has to be read before FirstFrameShown, which replaces this ending with the time of the
        // first frame.
        Assert.EndsWith("start-up: no frame was shown", log.Summary());
        log.FirstFrameShown();
        var lines = log.Summary().Split(Environment.NewLine).Where(l => l.StartsWith("start-up: at ", StringComparison.Ordinal)).ToList();

        Assert.Equal(2, lines.Count);
        Assert.EndsWith("content and tables (worker)", lines[0]);
        Assert.Contains(" 30.0 ms content and tables", lines[0]);
        Assert.EndsWith("window and GL (main)", lines[1]);
        Assert.Contains(" 20.0 ms window and GL", lines[1]);
        Assert.Matches(@"start-up: first frame shown [0-9.]+ ms after Main$", log.Summary());
        Assert.NotNull(log.FirstFrameMilliseconds);
    }

    [Fact]
    public void TheRehearsalDecodesThePicturesOfTheFirstFrameAndLeavesTheCallersGameAlone()
    {
        var pictures = new DecodedPictures();
        var lines = new List<string>();
        using var listening = Log.Listen(lines.Add);
        var folder = HeadlessGame.ShippedContentFolder;

        StartupRehearsal.Run(new DesktopOptions { Practice = true, Seed = 9 }, 9, folder, pictures);

        Assert.Empty(lines);
        Assert.False(World.HasCurrent);
        // The package opened next draws on what the rehearsal decoded, so IsDecoded below tells
        // which pictures the rehearsal reached.
        ContentPackage.SharedPictures = pictures;
        using var package = ContentPackage.Open(Path.Combine(folder, "passet"))!;
        // The practice field shows its cells and tiles at once; the house ad's cards wait hidden.
        Assert.True(package.LoadTexture(Pictures + "board/cell.png")!.IsDecoded);
        Assert.True(package.LoadTexture(Pictures + "element/1.png")!.IsDecoded);
        // Also shows that LoadTexture does not itself decode, so the two true results above come
        // from the rehearsal.
        Assert.False(package.LoadTexture(Pictures + "housead/card_endless.png")!.IsDecoded);
    }

    [WindowFact]
    public void AFontPreparedBeforeTheWindowOpensMeasuresAndDrawsAsALoadedOne()
    {
        if (WindowProcess.RanInAChild(this))
        {
            return;
        }
        const string text = "分数 Score 120 +100";
        var waitedForTheWindow = false;
        // The callback only raises a flag, which stays false as long as Prepare never has to wait
        // for the window.
        var prepared = FontSet.Prepare(ShippedFonts, [text], () => waitedForTheWindow = true, "Comfortaa-Bold.ttf", "DroidSansFallback.ttf")!;
        var measured = prepared.Font.Measure(text, 40);

        using var window = GameWindow.Open("test", (300, 400), saved: null, fullscreen: false);
        using var loaded = FontSet.Load(ShippedFonts, [text], "Comfortaa-Bold.ttf", "DroidSansFallback.ttf")!;
        // Let go before the window closes, as a loaded font is.
        using var letGo = prepared;
        var drawnPrepared = Drawn(window, prepared.Font, text);
        var drawnLoaded = Drawn(window, loaded.Font, text);

        Assert.False(waitedForTheWindow);
        Assert.Equal(loaded.Font.Measure(text, 40), measured);
        Assert.Equal(loaded.Font.GlyphCount, prepared.Font.GlyphCount);
        // The captured images are native memory that no garbage collector frees, so they are
        // unloaded even when a pixel assertion throws.
        try
        {
            var inked = 0;
            for (var y = 0; y < drawnLoaded.Height; y++)
            {
                for (var x = 0; x < drawnLoaded.Width; x++)
                {
                    var a = Raylib_cs.Raylib.GetImageColor(drawnPrepared, x, y);
                    var b = Raylib_cs.Raylib.GetImageColor(drawnLoaded, x, y);
                    Assert.True((a.R, a.G, a.B) == (b.R, b.G, b.B), $"at ({x}, {y}): {(a.R, a.G, a.B)} against {(b.R, b.G, b.B)}");
                    inked += a.R > 128 ? 1 : 0;
                }
            }
            // Two blank frames would match perfectly; this makes sure that text was really drawn.
            Assert.True(inked > 100, $"the text left only {inked} bright pixels");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(drawnPrepared);
            Raylib_cs.Raylib.UnloadImage(drawnLoaded);
        }
    }

    /// <summary>The window's frame with <paramref name="text"/> in white on black across its surface, from an atlas of its own.</summary>
    private static Raylib_cs.Image Drawn(GameWindow window, GameFont font, string text)
    {
        // Disposed only after Capture has returned the finished image, so the glyphs stay
        // available while the frame is drawn.
        using var textures = new TextureCache();
        var renderer = new SurfaceRenderer(textures);
        var size = window.Letterbox.SurfaceSize;
        return window.Capture(area =>
        {
            renderer.Begin(area, size, Color.Black);
            renderer.TextBlock(font, text, 0, 0, size.X, size.Y, size.X / 8, 0.5f, 0.5f, Color.White);
            renderer.End();
        });
    }
}
