/*
 * Checks how FontSet.Load makes one font out of several font files, some of them damaged or
 * missing, and how characters asked for later join it. Each test returns at once when
 * WindowProcess.RanInAChild gives true; otherwise it opens a GameWindow and then loads, in that
 * order because loading needs the window's GL context. Tests of bad or incomplete sets build them
 * in a FontFolder, so the shipped files are read but not altered. The using declarations release
 * the fonts first, then the window, then the folder.
 */
using Tumbrel.Engine.Raylib;

namespace Tumbrel.Desktop.Tests;

/// <summary>Loads fonts from folders with damaged files into a real window's GL context.</summary>
public sealed class FontSetTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "Data", "fonts");

    [WindowFact]
    public void ADamagedPreferredFontFallsBackToTheOtherOne()
    {
        if (WindowProcess.RanInAChild(this))
        {
            return;
        }
        using var folder = new FontFolder();
        var latin = File.ReadAllBytes(Path.Combine(Shipped, "Comfortaa-Bold.ttf"));
        // The first third still begins like a font file, so the load meets a file that exists and
        // looks right but breaks off.
        File.WriteAllBytes(Path.Combine(folder.Path, "Comfortaa-Bold.ttf"), latin[..(latin.Length / 3)]);
        File.Copy(Path.Combine(Shipped, "DroidSansFallback.ttf"), Path.Combine(folder.Path, "DroidSansFallback.ttf"));

        using var window = GameWindow.Open("test", (200, 300), saved: null, fullscreen: false);
        // The call names just the damaged file. The intact one in the folder is not mentioned, so
        // finding 汉 below shows that the load looked beyond the names it was given.
        using var fonts = FontSet.Load(folder.Path, ["汉字"], "Comfortaa-Bold.ttf");

        Assert.NotNull(fonts);
        Assert.True(fonts.Font.Has('汉'));
    }

    [WindowFact]
    public void AFolderOfOnlyDamagedFontsGivesNoFont()
    {
        if (WindowProcess.RanInAChild(this))
        {
            return;
        }
        using var folder = new FontFolder();
        var garbage = new byte[3000];
        // A fixed seed gives the same garbage on each run, so a failure can be repeated.
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(Path.Combine(folder.Path, "a.ttf"), garbage);
        var latin = File.ReadAllBytes(Path.Combine(Shipped, "Comfortaa-Bold.ttf"));
        File.WriteAllBytes(Path.Combine(folder.Path, "b.ttf"), latin[..200]);

        using var window = GameWindow.Open("test", (200, 300), saved: null, fullscreen: false);

        // Failure to find a usable font is reported as null, not as an exception, so callers must
        // check the result.
        Assert.Null(FontSet.Load(folder.Path, [], "a.ttf"));
    }

    [WindowFact]
    public void BothShippedFacesMakeOneFontWithEachCharacterFromTheFaceThatHasIt()
    {
        if (WindowProcess.RanInAChild(this))
        {
            return;
        }
        using var window = GameWindow.Open("test", (200, 300), saved: null, fullscreen: false);
        using var fonts = FontSet.Load(Shipped, ["分数 Score 120 +100"], "DroidSansFallback.ttf", "Comfortaa-Bold.ttf");

        Assert.NotNull(fonts);
        Assert.All("分数Score120+", c => Assert.True(fonts.Font.Has(c), $"'{c}' is not in the font"));
    }

    [WindowFact]
    public void AMissingLatinFaceIsSaidOnceAndDigitsStillComeFromThePixelFont()
    {
        if (WindowProcess.RanInAChild(this))
        {
            return;
        }
        using var folder = new FontFolder();
        File.Copy(Path.Combine(Shipped, "DroidSansFallback.ttf"), Path.Combine(folder.Path, "DroidSansFallback.ttf"));
        var lines = new List<string>();
        using var _ = Tumbrel.Engine.Log.Listen(lines.Add);

        using var window = GameWindow.Open("test", (200, 300), saved: null, fullscreen: false);
        using var fonts = FontSet.Load(folder.Path, ["分数 123"], "DroidSansFallback.ttf", "Comfortaa-Bold.ttf");

        Assert.NotNull(fonts);
        // The text asked for held just 1, 2 and 3 of these digits, and neither + nor letters: Load
        // has to add them unasked.
        Assert.All("分数0123456789+Az", c => Assert.True(fonts.Font.Has(c), $"'{c}' is not in the font"));
        Assert.Single(lines, l => l.StartsWith("font 'Comfortaa-Bold.ttf' is missing from ", StringComparison.Ordinal));
    }

    [WindowTheory]
    [InlineData("DroidSansFallback.ttf", "Comfortaa-Bold.ttf")]
    [InlineData("Comfortaa-Bold.ttf", "DroidSansFallback.ttf")]
    public void AChineseCharacterIsDrawnAsTallAndAsHeavyAsALatinCapital(string first, string second)
    {
        if (WindowProcess.RanInAChild(this, [first, second]))
        {
            return;
        }
        using var window = GameWindow.Open("test", (200, 300), saved: null, fullscreen: false);
        using var fonts = FontSet.Load(Shipped, ["口H"], first, second)!;

        var (boxHeight, boxStroke) = Ink(fonts.Font, '口');
        var (capHeight, capStem) = Ink(fonts.Font, 'H');

        // With a capital 20 pixels high the box may be 20 to 27 high; with a stem 4 wide its
        // stroke may be 3 to 5.
        Assert.InRange(boxHeight / capHeight, 1.0f, 1.35f);
        Assert.InRange(boxStroke / capStem, 0.7f, 1.3f);
    }

    // The height of a glyph's ink and the width of its leftmost stroke across the row a third down (above an H's
    // bar), in atlas pixels.
    private static (float Height, float Stroke) Ink(GameFont font, char c)
    {
        var image = Raylib_cs.Raylib.GetGlyphInfo(font.Font, c).Image;
        // Half coverage or more counts as ink, so faint smoothed edges do not widen a stroke.
        bool Inked(int x, int y) => Raylib_cs.Raylib.GetImageColor(image, x, y).R >= 128;
        var rows = Enumerable.Range(0, image.Height).Where(y => Enumerable.Range(0, image.Width).Any(x => Inked(x, y))).ToList();
        // Ink on rows 4 to 24 gives 4 + 20 / 3 = 10. A glyph without ink leaves the list empty and
        // the index throws.
        var middle = rows[0] + (rows[^1] - rows[0]) / 3;
        var x0 = Enumerable.Range(0, image.Width).First(x => Inked(x, middle));
        var x1 = x0;
        while (x1 < image.Width && Inked(x1, middle))
        {
            x1++;
        }
        // Both ends of the rows are inked, hence the + 1 (4 to 24 is 21 high); x1 already stands
        // one past the stroke, so it needs none.
        return (rows[^1] - rows[0] + 1, x1 - x0);
    }

    [WindowFact]
    public void ACharacterDrawnLaterIsAddedAtTheEndOfTheFrame()
    {
        if (WindowProcess.RanInAChild(this))
        {
            return;
        }
        using var window = GameWindow.Open("test", (200, 300), saved: null, fullscreen: false);
        using var fonts = FontSet.Load(Shipped, [], "Comfortaa-Bold.ttf", "DroidSansFallback.ttf")!;
        Assert.False(fonts.Font.Has('龙'));

        fonts.Request("玩家 龙");
        // Request comes first and ApplyMissing does the adding. A is not in the requested text, so
        // checking it shows that the grown font still has its Latin letters.
        fonts.ApplyMissing();

        Assert.True(fonts.Font.Has('龙'));
        Assert.True(fonts.Font.Has('A'));
    }

    private sealed class FontFolder : IDisposable
    {
        public FontFolder()
        {
            // The property Path hides the class of that name here, hence System.IO in full.
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tumbrel-fonts-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
