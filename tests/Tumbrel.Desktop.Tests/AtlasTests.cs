/*
 * Checks the padded pixel blocks that TextureCache makes from pictures and glyph coverage, and the
 * places that ShelfPacker hands out in a 64-pixel square. The expected blocks are written out row
 * by row, four bytes to a pixel.
 */
using Tumbrel.Engine.Raylib;

namespace Tumbrel.Desktop.Tests;

public class AtlasTests
{
    [Fact]
    public void ExtrudedPictureRepeatsItsEdgePixelsAroundIt()
    {
        // 2x2: A B / C D, one byte per channel marks the pixel.
        byte[] rgba = [1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4];

        var padded = TextureCache.Extrude(rgba, 2, 2, 1);

        int[] expected =
        [
            1, 1, 2, 2,
            1, 1, 2, 2,
            3, 3, 4, 4,
            3, 3, 4, 4,
        ];
        // Every fourth byte is enough, since all four bytes of a source pixel hold the same
        // number; one pixel of padding on each side makes 2x2 into 4x4, hence 16.
        Assert.Equal(expected, Enumerable.Range(0, 16).Select(i => (int)padded[i * 4]));
    }

    [Fact]
    public void AGlyphIsWhiteAsOpaqueAsItsCoverageInsideTransparentWhitePadding()
    {
        // 2x1 coverage: half on the left, full on the right; one pixel of padding.
        byte[] coverage = [128, 255];

        var block = TextureCache.GlyphBlock(coverage, 2, 1, 1);

        int[] alpha =
        [
            0, 0, 0, 0,
            0, 128, 255, 0,
            0, 0, 0, 0,
        ];
        Assert.Equal(alpha, Enumerable.Range(0, 12).Select(i => (int)block[i * 4 + 3]));
        // The padding must be white too, though its alpha is 0: where sampling blends neighbouring
        // pixels, a dark padding would tint the glyph's edge.
        Assert.All(Enumerable.Range(0, 12), i => Assert.Equal((255, 255, 255), (block[i * 4], block[i * 4 + 1], block[i * 4 + 2])));
    }

    [Fact]
    public void ShelvesPackWithoutOverlapAndRefuseWhenFull()
    {
        var packer = new ShelfPacker(64);
        var placed = new List<(int X, int Y, int W, int H)>();
        (int W, int H)[] sizes = [(30, 20), (30, 20), (10, 12), (64, 30), (20, 12), (8, 8)];
        foreach (var (w, h) in sizes)
        {
            Assert.True(packer.TryPack(w, h, out var x, out var y), $"{w}x{h} should fit");
            placed.Add((x, y, w, h));
        }

        foreach (var a in placed)
        {
            Assert.InRange(a.X + a.W, 0, 64);
            Assert.InRange(a.Y + a.H, 0, 64);
            foreach (var b in placed.Where(b => b != a))
            {
                // The comparisons are strict, so rectangles that only share an edge do not
                // overlap.
                var overlap = a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
                Assert.False(overlap, $"{a} overlaps {b}");
            }
        }
        // The six sizes cover 3544 of the 4096 pixels, so the 552 left cannot hold another 1920.
        Assert.False(packer.TryPack(64, 30, out _, out _));
        Assert.False(packer.TryPack(65, 1, out _, out _));
    }
}
