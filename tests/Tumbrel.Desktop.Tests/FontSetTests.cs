using Tumbrel.Engine.Raylib;

namespace Tumbrel.Desktop.Tests;

/// <summary>Loads fonts from folders with damaged files into a real window's GL context.</summary>
[Collection(InProcessWindow.Name)]
public sealed class FontSetTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "Data", "fonts");

    [WindowFact]
    public void ADamagedPreferredFontFallsBackToTheOtherOne()
    {
        using var folder = new FontFolder();
        var latin = File.ReadAllBytes(Path.Combine(Shipped, "Comfortaa-Bold.ttf"));
        File.WriteAllBytes(Path.Combine(folder.Path, "Comfortaa-Bold.ttf"), latin[..(latin.Length / 3)]);
        File.Copy(Path.Combine(Shipped, "DroidSansFallback.ttf"), Path.Combine(folder.Path, "DroidSansFallback.ttf"));

        using var window = GameWindow.Open("test", (200, 300), saved: null, fullscreen: false);
        using var fonts = FontSet.Load(folder.Path, ["汉字"], "Comfortaa-Bold.ttf");

        Assert.NotNull(fonts);
        Assert.True(fonts.Font.Has('汉'));
    }

    [WindowFact]
    public void AFolderOfOnlyDamagedFontsGivesNoFont()
    {
        using var folder = new FontFolder();
        var garbage = new byte[3000];
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(Path.Combine(folder.Path, "a.ttf"), garbage);
        var latin = File.ReadAllBytes(Path.Combine(Shipped, "Comfortaa-Bold.ttf"));
        File.WriteAllBytes(Path.Combine(folder.Path, "b.ttf"), latin[..200]);

        using var window = GameWindow.Open("test", (200, 300), saved: null, fullscreen: false);

        Assert.Null(FontSet.Load(folder.Path, [], "a.ttf"));
    }

    [WindowFact]
    public void BothShippedFacesMakeOneFontWithEachCharacterFromTheFaceThatHasIt()
    {
        using var window = GameWindow.Open("test", (200, 300), saved: null, fullscreen: false);
        using var fonts = FontSet.Load(Shipped, ["分数 Score 120 +100"], "DroidSansFallback.ttf", "Comfortaa-Bold.ttf");

        Assert.NotNull(fonts);
        Assert.All("分数Score120+", c => Assert.True(fonts.Font.Has(c), $"'{c}' is not in the font"));
    }

    [WindowFact]
    public void AMissingLatinFaceIsSaidOnceAndDigitsStillComeFromThePixelFont()
    {
        using var folder = new FontFolder();
        File.Copy(Path.Combine(Shipped, "DroidSansFallback.ttf"), Path.Combine(folder.Path, "DroidSansFallback.ttf"));
        var lines = new List<string>();
        using var _ = Tumbrel.Engine.Log.Listen(lines.Add);

        using var window = GameWindow.Open("test", (200, 300), saved: null, fullscreen: false);
        using var fonts = FontSet.Load(folder.Path, ["分数 123"], "DroidSansFallback.ttf", "Comfortaa-Bold.ttf");

        Assert.NotNull(fonts);
        Assert.All("分数0123456789+Az", c => Assert.True(fonts.Font.Has(c), $"'{c}' is not in the font"));
        Assert.Single(lines, l => l.StartsWith("font 'Comfortaa-Bold.ttf' is missing from ", StringComparison.Ordinal));
    }

    [WindowFact]
    public void ACharacterDrawnLaterIsAddedAtTheEndOfTheFrame()
    {
        using var window = GameWindow.Open("test", (200, 300), saved: null, fullscreen: false);
        using var fonts = FontSet.Load(Shipped, [], "Comfortaa-Bold.ttf", "DroidSansFallback.ttf")!;
        Assert.False(fonts.Font.Has('龙'));

        fonts.Request("玩家 龙");
        fonts.ApplyMissing();

        Assert.True(fonts.Font.Has('龙'));
        Assert.True(fonts.Font.Has('A'));
    }

    private sealed class FontFolder : IDisposable
    {
        public FontFolder()
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tumbrel-fonts-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
