using StbImageSharp;

namespace Tumbrel.Engine;

/// <summary>Decodes pictures (PNG, and whatever else stb_image reads) without any graphics device.</summary>
public static class ImageDecoder
{
    /// <summary>
    /// Decodes <paramref name="png"/> into an RGBA8 texture, top row first.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not a picture the decoder can read.</exception>
    public static Texture Decode(byte[] png, string name)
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
        return new Texture(name, image.Width, image.Height, image.Data);
    }
}
