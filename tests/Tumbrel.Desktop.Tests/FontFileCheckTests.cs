/*
 * Checks that FontFileCheck.Problem returns null for the shipped fonts and a message for damaged
 * ones. Damage is done in memory to a fresh read of the file, so no test changes the shipped copy.
 */
using Tumbrel.Engine.Raylib;

namespace Tumbrel.Desktop.Tests;

public sealed class FontFileCheckTests
{
    private static readonly string FontFolder = Path.Combine(AppContext.BaseDirectory, "Data", "fonts");

    private static byte[] Shipped(string name) => File.ReadAllBytes(Path.Combine(FontFolder, name));

    [Theory]
    [InlineData("Comfortaa-Bold.ttf")]
    [InlineData("DroidSansFallback.ttf")]
    public void ShippedFontsPass(string name) => Assert.Null(FontFileCheck.Problem(Shipped(name)));

    [Theory]
    [InlineData("Comfortaa-Bold.ttf", 0)]
    [InlineData("Comfortaa-Bold.ttf", 11)]
    [InlineData("Comfortaa-Bold.ttf", 40)]
    [InlineData("Comfortaa-Bold.ttf", 4096)]
    [InlineData("DroidSansFallback.ttf", 100_000)]
    public void TruncatedFontsAreRejected(string name, int keep)
    {
        var file = Shipped(name);
        Assert.NotNull(FontFileCheck.Problem(file.AsSpan(0, keep)));
    }

    [Fact]
    public void GarbageIsRejected()
    {
        var garbage = new byte[5000];
        new Random(7).NextBytes(garbage);
        Assert.NotNull(FontFileCheck.Problem(garbage));
    }

    [Fact]
    public void AFontHeaderPromisingTablesItLacksIsRejected()
    {
        var file = Shipped("Comfortaa-Bold.ttf");
        // These 12 bytes hold the table count, but the table directory starts at byte 12, so all
        // of it is missing.
        var header = file.AsSpan(0, 12).ToArray();
        Assert.Contains("directory", FontFileCheck.Problem(header));
    }

    [Fact]
    public void AFontWithoutACharacterMapIsRejected()
    {
        var file = Shipped("Comfortaa-Bold.ttf");
        // Font files store numbers high byte first: bytes 0 and 17 would give 17 tables.
        int numTables = (file[4] << 8) | file[5];
        for (var i = 0; i < numTables; i++)
        {
            // Directory records are 16 bytes each and open with a four-letter tag; changing one
            // letter hides the table while its data stays intact.
            var at = 12 + i * 16;
            if (file[at] == 'c' && file[at + 1] == 'm' && file[at + 2] == 'a' && file[at + 3] == 'p')
            {
                file[at] = (byte)'x';
            }
        }
        Assert.Contains("cmap", FontFileCheck.Problem(file));
    }
}
