using SkiaSharp;
using Tumbrel.Forge.Pictures;

namespace Tumbrel.Forge.Tests;

/// <summary>The high-contrast skin's tiles stay apart under the three common colour-vision deficiencies.</summary>
public sealed class ColourVisionTests(ForgeFixture forge) : IClassFixture<ForgeFixture>
{
    private static readonly IReadOnlyList<SKColor> Classic = [.. Enumerable.Range(1, 19).Select(Palette.Tile)];

    [Theory]
    [InlineData(Vision.Normal)]
    [InlineData(Vision.Protanopia)]
    [InlineData(Vision.Deuteranopia)]
    [InlineData(Vision.Tritanopia)]
    public void EveryTwoHighContrastTilesStayApart(Vision vision)
    {
        var (delta, a, b) = ColourVision.ClosestPair(ContrastPalette.Tiles, vision);
        Assert.True(delta >= 9.5, $"{vision}: tiles {a} and {b} differ by only {delta:F1} (CIEDE2000)");
    }

    [Theory]
    [InlineData(Vision.Normal)]
    [InlineData(Vision.Protanopia)]
    [InlineData(Vision.Deuteranopia)]
    [InlineData(Vision.Tritanopia)]
    public void NeighbouringHighContrastValuesDifferStronglyInColourAndLightness(Vision vision)
    {
        var tiles = ContrastPalette.Tiles;
        for (int i = 0; i + 1 < tiles.Count; i++)
        {
            double delta = ColourVision.Difference(tiles[i], tiles[i + 1], vision);
            double light = Math.Abs(ColourVision.Lab(tiles[i], vision).L - ColourVision.Lab(tiles[i + 1], vision).L);
            Assert.True(delta >= 24, $"{vision}: tiles {i + 1} and {i + 2} differ by only {delta:F1}");
            Assert.True(light >= 27, $"{vision}: tiles {i + 1} and {i + 2} differ by only {light:F1} L*");
        }
    }

    [Theory]
    [InlineData(Vision.Normal)]
    [InlineData(Vision.Protanopia)]
    [InlineData(Vision.Deuteranopia)]
    [InlineData(Vision.Tritanopia)]
    public void EveryHighContrastTileStandsOutFromAnEmptyCell(Vision vision)
    {
        foreach (var tile in ContrastPalette.Tiles)
        {
            Assert.True(ColourVision.Difference(tile, ContrastPalette.Cell, vision) >= 19);
        }
    }

    // The classic palette's known weak spot, which the high-contrast skin exists for: with protanopia 1 and 10
    // look the same (the simulation finds it, so it is not blind to confusions).
    [Fact]
    public void TheSimulationFindsTheClassicPalettesProtanopiaConfusion()
    {
        Assert.True(ColourVision.Difference(Classic[0], Classic[9], Vision.Protanopia) < 2);
        Assert.True(ColourVision.Difference(Classic[0], Classic[9], Vision.Normal) > 20);
        Assert.Equal(0, ColourVision.Difference(SKColors.White, SKColors.White, Vision.Tritanopia), 6);
    }

    [Fact]
    public void TheNumberOnAHighContrastTileIsBlackOnLightTilesAndWhiteOnDarkOnes()
    {
        using var light = SKBitmap.Decode(forge.Made(OutputSink.Resources + "sprite/element/14" + ContrastArt.Suffix + ".png"));
        using var dark = SKBitmap.Decode(forge.Made(OutputSink.Resources + "sprite/element/7" + ContrastArt.Suffix + ".png"));
        Assert.Equal(ContrastPalette.Black, ContrastPalette.MarkOn(ContrastPalette.Tile(14)));
        Assert.Equal(ContrastPalette.White, ContrastPalette.MarkOn(ContrastPalette.Tile(7)));
        // The middle of the number's stroke: the "4" of 14 and the "7" of 7 both cross the centre column.
        Assert.True(Darkest(light) < 40);
        Assert.True(Brightest(dark) > 215);
    }

    // Every high-contrast tile is a different picture, also after the colour is taken away: the band pattern
    // and the pips in grey differ between any two values of one band.
    [Fact]
    public void HighContrastTilesOfOneBandDifferInTheirPipsWithoutColour()
    {
        for (int band = 0; band < 4; band++)
        {
            var pips = Enumerable.Range(band * 5 + 1, 5).Select(v => PipCount(v)).ToList();
            Assert.Equal(5, pips.Distinct().Count());
        }
    }

    private int PipCount(int value)
    {
        using var bitmap = SKBitmap.Decode(forge.Made(OutputSink.Resources + "sprite/element/" + value + ContrastArt.Suffix + ".png"));
        var mark = ContrastPalette.MarkOn(value >= 20 ? ContrastPalette.White : ContrastPalette.Tile(value));
        // Runs of the mark's colour along the pips' middle line.
        int runs = 0;
        bool inside = false;
        for (int x = 20; x < 108; x++)
        {
            var c = bitmap.GetPixel(x, 20);
            bool isMark = Math.Abs(c.Red - mark.Red) + Math.Abs(c.Green - mark.Green) + Math.Abs(c.Blue - mark.Blue) < 60;
            if (isMark && !inside)
            {
                runs++;
            }

            inside = isMark;
        }

        return runs;
    }

    private static int Darkest(SKBitmap b) => Enumerable.Range(30, 68).Min(y => Enumerable.Range(30, 68).Min(x => (int)b.GetPixel(x, y).Red));

    private static int Brightest(SKBitmap b) => Enumerable.Range(30, 68).Max(y => Enumerable.Range(30, 68).Max(x => (int)b.GetPixel(x, y).Red));
}
