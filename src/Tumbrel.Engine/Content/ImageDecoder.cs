using System.Buffers.Binary;
using StbImageSharp;

namespace Tumbrel.Engine;

/// <summary>Decodes pictures (PNG, and whatever else stb_image reads) without any graphics device.</summary>
public static class ImageDecoder
{
    /// <summary>Sides above this are left to the decoder to refuse rather than promised from a header.</summary>
    private const int MaxDeferredSide = 16384;

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Decodes <paramref name="png"/> into an RGBA8 texture, top row first.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not a picture the decoder can read.</exception>
    public static Texture Decode(byte[] png, string name)
    {
        var (width, height, rgba) = DecodePixels(png, name);
        return new Texture(name, width, height, rgba);
    }

    /// <summary>
    /// The picture in <paramref name="bytes"/>, decoded when its pixels are first asked for: a PNG whose chunks are
    /// whole gives its size from its header now. Anything else is decoded at once, as <see cref="Decode"/> does.
    /// </summary>
    /// <exception cref="InvalidDataException">A PNG cut short or with damaged chunks, or bytes the decoder cannot read.</exception>
    public static Texture DecodeLater(byte[] bytes, string name)
    {
        if (!bytes.AsSpan().StartsWith(PngSignature))
        {
            return Decode(bytes, name);
        }
        if (PngProblem(bytes, out var width, out var height) is { } problem)
        {
            throw new InvalidDataException($"picture {name} cannot be decoded: {problem}");
        }
        if (width > MaxDeferredSide || height > MaxDeferredSide)
        {
            return Decode(bytes, name);
        }
        return new Texture(name, width, height, () =>
        {
            var (w, h, rgba) = DecodePixels(bytes, name);
            return w == width && h == height ? rgba : throw new InvalidDataException($"picture {name} cannot be decoded: its header says {width} × {height}, its pixels {w} × {h}");
        });
    }

    private static (int Width, int Height, byte[] Rgba) DecodePixels(byte[] png, string name)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // stb reports a bad file with a plain Exception; give callers one type to catch.
            // Its message can echo the damaged bytes; what is printable of it is kept.
            var reason = Log.Printable(e.Message);
            throw new InvalidDataException($"picture {name} cannot be decoded: {(reason.Length > 0 ? reason : "the data is damaged")}", e);
        }
        return (image.Width, image.Height, image.Data);
    }

    /// <summary>
    /// Null when the PNG's chunks run whole from its header to its end chunk, with picture data between, and the
    /// header gives a size; else what is wrong.
    /// </summary>
    private static string? PngProblem(ReadOnlySpan<byte> png, out int width, out int height)
    {
        width = height = 0;
        var at = PngSignature.Length;
        var sawData = false;
        var first = true;
        while (true)
        {
            if (at + 12 > png.Length)
            {
                return "the file is cut short";
            }
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            var type = png.Slice(at + 4, 4);
            if (length > (uint)(png.Length - at - 12))
            {
                return "the file is cut short";
            }
            var body = png.Slice(at + 8, (int)length);
            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || length < 13)
                {
                    return "the header chunk is missing";
                }
                var w = BinaryPrimitives.ReadUInt32BigEndian(body);
                var h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue)
                {
                    return $"the header gives the size {w} × {h}";
                }
                (width, height) = ((int)w, (int)h);
                first = false;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                sawData = true;
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                return sawData ? null : "it holds no picture data";
            }
            at += 12 + (int)length;
        }
    }
}
