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
        var t1 = t0 + System.Diagnostics.Stopwatch.Frequency / 100;
        var t2 = t1 + System.Diagnostics.Stopwatch.Frequency / 50;

        log.Add("window and GL", t1, t2);
        // A thread of its own: a pool thread could be the very one the log was made on.
        var worker = new Thread(() => log.Add("content and tables", t0, t2));
        worker.Start();
        worker.Join();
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
        ContentPackage.SharedPictures = pictures;
        using var package = ContentPackage.Open(Path.Combine(folder, "passet"))!;
        // The practice field shows its cells and tiles at once; the house ad's cards wait hidden.
        Assert.True(package.LoadTexture(Pictures + "board/cell.png")!.IsDecoded);
        Assert.True(package.LoadTexture(Pictures + "element/1.png")!.IsDecoded);
        Assert.False(package.LoadTexture(Pictures + "housead/card_endless.png")!.IsDecoded);
    }

    [WindowFact]
    public void AFontPreparedBeforeTheWindowOpensMeasuresAsALoadedOneAndDrawsOnceUploaded()
    {
        if (WindowProcess.RanInAChild(this))
        {
            return;
        }
        const string text = "分数 Score 120 +100";
        var waitedForTheWindow = false;
        var prepared = FontSet.Prepare(ShippedFonts, [text], () => waitedForTheWindow = true, "Comfortaa-Bold.ttf", "DroidSansFallback.ttf")!;
        var measured = prepared.Font.Measure(text, 40);

        using var window = GameWindow.Open("test", (200, 300), saved: null, fullscreen: false);
        using var loaded = FontSet.Load(ShippedFonts, [text], "Comfortaa-Bold.ttf", "DroidSansFallback.ttf")!;
        // Let go before the window closes, as a loaded font is.
        using var letGo = prepared;

        Assert.True(prepared.Upload());
        Assert.True(prepared.Upload());
        Assert.False(waitedForTheWindow);
        Assert.Equal(loaded.Font.Measure(text, 40), measured);
        Assert.Equal(loaded.Font.GlyphCount, prepared.Font.GlyphCount);
        Assert.NotEqual(0u, prepared.Font.Font.Texture.Id);
    }
}
