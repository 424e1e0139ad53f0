/*
 * Checks that ImageDecoder.DecodeLater reads a PNG's size and chunks at once but leaves its pixels
 * until they are asked for. Damage to the chunks must throw straight away, while damage inside the
 * compressed data shows up at the first read of the pixels and ends in a log line and a
 * transparent picture. The tests share one small encoded PNG and damage copies or slices of it.
 * Two more build a Texture on a decoder of their own, to check decoding under many threads and a
 * wrong byte count.
 */
using System.Buffers.Binary;

namespace Tumbrel.Engine.Tests.Content;

/// <summary>Pictures of a package are sized from their header at load and decoded when their pixels are first asked for.</summary>
public sealed class PicturesDecodedLaterTests
{
    // 2 x 2: red, green on top; blue, half-transparent white below.
    private static readonly byte[] Pixels =
    [
        255, 0, 0, 255, 0, 255, 0, 255,
        0, 0, 255, 255, 255, 255, 255, 128,
    ];

    /// <summary>
    /// Static fields are set in the order they are written, so this has to stay below Pixels.
    /// </summary>
    private static readonly byte[] Png = TinyPng.Encode(2, 2, Pixels);

    [Fact]
    public void APngIsSizedFromItsHeaderAndDecodedWhenItsPixelsAreFirstAskedFor()
    {
        var texture = ImageDecoder.DecodeLater(Png, "quad");

        Assert.Equal(("quad", 2, 2), (texture.Name, texture.Width, texture.Height));
        Assert.False(texture.IsDecoded);
        Assert.Equal(Pixels, texture.Rgba);
        Assert.True(texture.IsDecoded);
        // Both ways to the pixels give the one decoded array, not copies.
        Assert.Same(texture.Rgba, texture.Decode());
    }

    /// <summary>
    /// The cuts rest on the PNG layout: 8 bytes of signature, a header chunk of 4 + 4 + 13 + 4 =
    /// 25, the picture data, and an end chunk of 12. So ..33 is signature and header, and ^12.. the
    /// end chunk. Cutting to 20 bytes stops after the width, before the height.
    /// </summary>
    private static readonly Dictionary<string, (Func<byte[], byte[]> Damage, string Reason)> Refused = new()
    {
        ["cut inside its data"] = (png => png[..(png.Length - 20)], "the file is cut short"),
        ["cut inside its header"] = (png => png[..20], "the file is cut short"),
        ["without its end chunk"] = (png => png[..^12], "the file is cut short"),
        ["without picture data"] = (png => [.. png[..33], .. png[^12..]], "it holds no picture data"),
        ["of no width"] = (png => WithWidth(png, 0), "the header gives the size 0 × 2"),
        ["starting with another chunk"] = (png => [.. png[..8], .. png[^12..]], "the header chunk is missing"),
    };

    public static TheoryData<string> RefusedCases => [.. Refused.Keys];

    [Theory]
    [MemberData(nameof(RefusedCases))]
    public void APngWithDamagedChunksIsRefusedAtOnceNamingThePictureAndWhy(string what)
    {
        var (damage, reason) = Refused[what];

        // The exception has to come from DecodeLater itself; no pixels are asked for here.
        var e = Assert.Throws<InvalidDataException>(() => ImageDecoder.DecodeLater(damage(Png), "tile.png"));

        Assert.Equal("picture tile.png cannot be decoded: " + reason, e.Message);
    }

    [Fact]
    public void BytesThatAreNoPngAreDecodedAtOnceAndRefusedAsBefore()
    {
        var e = Assert.Throws<InvalidDataException>(() => ImageDecoder.DecodeLater([1, 2, 3, 4, 5, 6, 7, 8, 9], "broken.png"));

        Assert.StartsWith("picture broken.png cannot be decoded: ", e.Message);
    }

    [Fact]
    public void APngWhoseWholeChunksHoldDataThatDoesNotDecodeIsLoggedOnceAndLeftTransparent()
    {
        // The encoded picture is shared by the tests, so the damage goes into a copy.
        var damaged = (byte[])Png.Clone();
        // The picture data of the one IDAT chunk (after the signature, the header chunk and its own length and type) made noise.
        var data = 8 + 25 + 8;
        // The data starts at 41, and the chunk's length is the big-endian number 8 bytes before
        // it. Only the data is overwritten, so the chunks still add up and DecodeLater accepts the
        // picture.
        var length = BinaryPrimitives.ReadInt32BigEndian(damaged.AsSpan(data - 8));
        damaged.AsSpan(data, length).Fill(0xFF);
        var lines = new List<string>();
        using var _ = Log.Listen(lines.Add);
        var texture = ImageDecoder.DecodeLater(damaged, "noise.png");

        Assert.Equal(new byte[2 * 2 * 4], texture.Rgba);
        // Asking again must neither decode nor log anew; the single line below proves it.
        Assert.Equal(new byte[2 * 2 * 4], texture.Decode());

        var line = Assert.Single(lines);
        Assert.StartsWith("picture noise.png cannot be decoded: ", line);
        Assert.EndsWith("; it is left transparent", line);
    }

    [Fact]
    public void APictureAskedForOnManyThreadsAtOnceIsDecodedOnce()
    {
        var decodes = 0;
        var texture = new Texture("busy", 1, 1, () =>
        {
            Interlocked.Increment(ref decodes);
            // Keeps the first decode running long enough for other threads to ask while it is
            // under way.
            Thread.Sleep(20);
            return [1, 2, 3, 4];
        });

        var seen = new byte[16][];
        Parallel.For(0, seen.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => seen[i] = texture.Rgba);

        Assert.Equal(1, decodes);
        Assert.All(seen, pixels => Assert.Same(seen[0], pixels));
    }

    [Fact]
    public void ADecoderThatGivesTheWrongNumberOfBytesLeavesThePictureTransparentWithALine()
    {
        var lines = new List<string>();
        using var _ = Log.Listen(lines.Add);
        // 2 × 1 pixels need 8 bytes, and this decoder gives 4.
        var texture = new Texture("short", 2, 1, () => [1, 2, 3, 4]);

        Assert.Equal(new byte[8], texture.Rgba);
        Assert.Equal("picture short decodes to 4 bytes, not 2 × 1 × 4; it is left transparent", Assert.Single(lines));
    }

    private static byte[] WithWidth(byte[] png, int width)
    {
        var copy = (byte[])png.Clone();
        // The width follows the signature (8), the chunk length (4) and the type (4), hence 16.
        // The header's checksum is not renewed, and the case still expects the complaint about the
        // size.
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), width);
        return copy;
    }
}
