/*
 * Reads the two shipped font files from the test output folder and checks which characters
 * FontCoverage finds in them, and that it gives null for data it cannot read.
 */
using Tumbrel.Engine.Raylib;

namespace Tumbrel.Desktop.Tests;

public sealed class FontCoverageTests
{
    private static byte[] Shipped(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Data", "fonts", name));

    [Theory]
    [InlineData("Comfortaa-Bold.ttf", "0123456789+AZaz", "分数")]
    [InlineData("DroidSansFallback.ttf", "分数龙", "0123456789Az")]
    public void EachShippedFaceCoversItsOwnScriptOnly(string face, string has, string lacks)
    {
        var coverage = FontCoverage.Read(Shipped(face));

        Assert.NotNull(coverage);
        Assert.All(has, c => Assert.True(coverage.Has(c), $"{face} should have '{c}'"));
        Assert.All(lacks, c => Assert.False(coverage.Has(c), $"{face} should lack '{c}'"));
    }

    [Fact]
    public void ADamagedFaceHasNoCoverage()
    {
        var font = Shipped("Comfortaa-Bold.ttf");

        // Half a file still starts with a genuine header, so the header alone must not be enough
        // for a result.
        Assert.Null(FontCoverage.Read(font[..(font.Length / 2)]));
        Assert.Null(FontCoverage.Read(new byte[64]));
    }
}
