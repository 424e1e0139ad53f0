/*
 * Checks that ImageDecoder returns the exact pixels of a sound PNG and turns unreadable bytes into
 * an InvalidDataException that names the picture. Sound input comes from TinyPng.
 */
namespace Tumbrel.Engine.Tests.Content;

public class ImageDecoderTests
{
    [Fact]
    public void PngDecodesToRgbaWithTheTopRowFirst()
    {
        // 2 x 2: red, green on top; blue, half-transparent white below.
        byte[] pixels =
        [
            255, 0, 0, 255, 0, 255, 0, 255,
            0, 0, 255, 255, 255, 255, 255, 128,
        ];

        var texture = ImageDecoder.Decode(TinyPng.Encode(2, 2, pixels), "quad");

        Assert.Equal("quad", texture.Name);
        Assert.Equal(2, texture.Width);
        Assert.Equal(2, texture.Height);
        Assert.Equal(pixels, texture.Rgba);
    }

    /// <summary>
    /// Covers empty input, nine bytes without a signature, and the full eight-byte PNG signature
    /// followed by only two bytes.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0 })]
    public void BytesThatAreNoPictureThrowInvalidDataNamingThePicture(byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => ImageDecoder.Decode(bytes, "broken.png"));
        Assert.Contains("broken.png", e.Message);
    }

    [Fact]
    public void APictureCutShortIsNamedInOnePrintableLineWithoutItsBytes()
    {
        var whole = TinyPng.Encode(8, 8, new byte[8 * 8 * 4]);

        // Starts one byte past the eight-byte signature and stops short of the full length, so the
        // data is recognisable as PNG but incomplete on each pass.
        for (var cut = 9; cut < whole.Length; cut += 7)
        {
            var e = Assert.Throws<InvalidDataException>(() => ImageDecoder.Decode(whole[..cut], "cut.png"));

            Assert.StartsWith("picture cut.png cannot be decoded: ", e.Message);
            // U+FFFD is what text decoding puts in place of invalid bytes, so it would betray file
            // content in the message.
            Assert.DoesNotContain(e.Message, c => char.IsControl(c) || c == '\uFFFD');
            Assert.True(e.Message.Length < 200, e.Message);
        }
    }
}
