/*
 * Checks pictures made by the forge: sizes, transparency, Chinese counterparts and straight
 * nine-slice middles, along with the lightness steps of the tile palette and the wording of the
 * Chinese ad texts. The picture tests ask the shared ForgeFixture for a path through Made, decode
 * the result and inspect its pixels or size. The two tests on Chinese variants start from the
 * sink's list of written paths and derive the partner's path from each. The palette and wording
 * tests need no picture.
 */
using SkiaSharp;
using Tumbrel.Forge.Pictures;

namespace Tumbrel.Forge.Tests;

public sealed class PictureTests(ForgeFixture forge) : IClassFixture<ForgeFixture>
{
    [Fact]
    public void NeighbouringTileValuesDifferInLightnessNotOnlyInHue()
    {
        // The last pair is 18 and 19, so the loop stops before 19 to keep v + 1 within the
        // compared tiles.
        for (int v = 1; v < 19; v++)
        {
            double step = Math.Abs(Lightness(Palette.Tile(v)) - Lightness(Palette.Tile(v + 1)));
            Assert.True(step >= 10, $"tiles {v} and {v + 1} differ by only {step:F1} L*");
        }
    }

    [Theory]
    [InlineData("sprite/element/1", 128, 128)]
    [InlineData("sprite/element/20", 128, 128)]
    [InlineData("sprite/link/left", 36, 28)]
    [InlineData("sprite/ui/button", 192, 96)]
    [InlineData("sprite/ui/bar", 512, 32)]
    [InlineData("sprite/slot/icon_box", 256, 256)]
    [InlineData("sprite/slot/lights_a", 480, 600)]
    [InlineData("sprite/slot/lights_all", 480, 600)]
    [InlineData("sprite/slot/machine", 480, 600)]
    [InlineData("sprite/slot/reel_shade", 344, 268)]
    [InlineData("sprite/tools/cover", 136, 136)]
    public void PicturesHaveTheirListedSize(string path, int width, int height)
    {
        using var bitmap = SKBitmap.Decode(forge.Made(OutputSink.Resources + path + ".png"));
        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(256)]
    [InlineData(512)]
    public void TheIconIsATileDrawnAtEachSizeADesktopAsksFor(int size)
    {
        using var bitmap = SKBitmap.Decode(forge.Made(AppIcon.PathOf(size)));

        Assert.Equal((size, size), (bitmap.Width, bitmap.Height));
        // A rounded tile: its corners let the desktop show through, its middle is solid.
        Assert.Equal(0, bitmap.GetPixel(0, 0).Alpha);
        Assert.Equal(0, bitmap.GetPixel(size - 1, size - 1).Alpha);
        Assert.Equal(255, bitmap.GetPixel(size / 2, size / 2).Alpha);
        // An eighth of the way down the centre column must already be solid, which limits the
        // empty margin at the top: row 2 of the 16 pixel icon, row 64 of the 512 one.
        Assert.Equal(255, bitmap.GetPixel(size / 2, size / 8).Alpha);
    }

    [Fact]
    public void EveryPictureWithTextHasAChineseVariantOfTheSameSize()
    {
        var english = forge.Sink.Written.Where(p => p.Contains("/sprite/slot/name_") || p.Contains("/sprite/slot/des_")).ToList();
        // Without this an empty list would let the loop pass without comparing anything.
        Assert.NotEmpty(english);
        foreach (string path in english)
        {
            // The resources root and the "sprite/" after it are cut off and the language root is
            // put in front, so a path ending in "sprite/slot/name_x.png" is looked up as
            // "slot/name_x.png" there.
            string cn = OutputSink.Language + path[(OutputSink.Resources.Length + "sprite/".Length)..];
            using var a = SKBitmap.Decode(forge.Made(path));
            using var b = SKBitmap.Decode(forge.Made(cn));
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        }
    }

    [Fact]
    public void EveryHouseAdPictureWithTextHasAChineseVariantOfTheSameSize()
    {
        var english = forge.Sink.Written.Where(p => p.Contains("/sprite/housead/") && !p.Contains("/card_")).ToList();
        // Pictures named "card_" are left out of the pairing. The fixed 3 stands for the pictures
        // beyond the cards and banners, so adding another one under this folder means changing the
        // count here.
        Assert.Equal(HouseAdArt.Cards.Length + HouseAdArt.Banners.Length + 3, english.Count);
        foreach (string path in english)
        {
            string cn = OutputSink.Language + path[(OutputSink.Resources.Length + "sprite/".Length)..];
            using var a = SKBitmap.Decode(forge.Made(path));
            using var b = SKBitmap.Decode(forge.Made(cn));
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        }
    }

    [Fact]
    public void ChineseHouseAdTextsSpellTheirNumbersBecauseTheChineseFaceHasNoLatinDigits()
    {
        var texts = HouseAdArt.Cards.SelectMany(c => new[] { HouseAdArt.CardText(c).Title.Chinese, HouseAdArt.CardText(c).Line.Chinese })
            .Concat(HouseAdArt.Banners.Select(b => HouseAdArt.BannerText(b).Chinese));

        // The pattern covers the ASCII digits only; numbers written as Chinese characters pass.
        Assert.All(texts, t => Assert.DoesNotMatch("[0-9]", t));
    }

    [Fact]
    public void EveryHeadPictureExists()
    {
        for (int i = 1; i <= 25; i++)
        {
            using var bitmap = SKBitmap.Decode(forge.Made(OutputSink.Heads + i + ".png"));
            Assert.Equal(128, bitmap.Width);
        }
    }

    [Theory]
    [InlineData("sprite/ui/panel", 40)]
    [InlineData("sprite/ui/panel_dark", 32)]
    [InlineData("sprite/ui/frame", 28)]
    [InlineData("sprite/ui/button", 40)]
    [InlineData("sprite/ui/button_gray", 40)]
    [InlineData("sprite/ui/bar", 16)]
    [InlineData("sprite/ui/progress", 20)]
    [InlineData("sprite/ui/freezonframe", 96)]
    [InlineData("sprite/board/bg", 48)]
    [InlineData("sprite/slot/reel", 24)]
    [InlineData("sprite/slot/reel_frame", 48)]
    [InlineData("sprite/slot/frame_choose", 48)]
    [InlineData("sprite/tools/tray", 40)]
    public void NineSliceShapesAreStraightBetweenTheirBorders(string path, int border)
    {
        using var bitmap = SKBitmap.Decode(forge.Made(OutputSink.Resources + path + ".png"));
        int w = bitmap.Width, h = bitmap.Height;
        // Stretching a nine-slice repeats or widens its middle, so each row between the borders
        // must have the same alpha as the first of them, give or take 3. For the 96 high button
        // with border 40 these are rows 40 to 55. The 32 high bar with border 16 has no such rows,
        // so only its columns are compared.
        for (int y = border; y < h - border; y++)
        {
            for (int x = 0; x < w; x++)
            {
                Assert.InRange(bitmap.GetPixel(x, y).Alpha - bitmap.GetPixel(x, border).Alpha, -3, 3);
            }
        }

        // The same check turned sideways: columns between the borders are held against the first
        // one, over the full height. Colour is not compared, so shading may vary.
        for (int x = border; x < w - border; x++)
        {
            for (int y = 0; y < h; y++)
            {
                Assert.InRange(bitmap.GetPixel(x, y).Alpha - bitmap.GetPixel(border, y).Alpha, -3, 3);
            }
        }
    }

    /// <summary>
    /// Gives the CIE L* of a colour, 0 for black to 100 for white, ignoring alpha. The channels are
    /// made linear, weighted into a luminance and put on the perceptual scale: grey 128 has a
    /// linear value of about 0.216 and comes out near 53.6.
    /// </summary>
    private static double Lightness(SKColor c)
    {
        static double Linear(byte v)
        {
            double x = v / 255.0;
            // sRGB is a straight line close to black and a power curve above it, so the two ranges
            // need their own formulas.
            return x <= 0.04045 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4);
        }

        double y = 0.2126 * Linear(c.Red) + 0.7152 * Linear(c.Green) + 0.0722 * Linear(c.Blue);
        // The two branches meet at about L* 8, so there is no jump at the threshold.
        return y > 0.008856 ? 116 * Math.Cbrt(y) - 16 : 903.3 * y;
    }
}
