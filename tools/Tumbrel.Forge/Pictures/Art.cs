using SkiaSharp;

namespace Tumbrel.Forge.Pictures;

/// <summary>One picture being drawn: a transparent RGBA surface and its canvas.</summary>
public sealed class Art : IDisposable
{
    private readonly SKBitmap _bitmap;

    public Art(int width, int height)
    {
        _bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        _bitmap.Erase(SKColors.Transparent);
        Canvas = new SKCanvas(_bitmap);
    }

    public SKCanvas Canvas { get; }

    public int Width => _bitmap.Width;

    public int Height => _bitmap.Height;

    /// <summary>PNG bytes; libpng writes no time chunk, so equal pixels give equal files.</summary>
    public byte[] Png()
    {
        Canvas.Flush();
        using var data = _bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public SKColor PixelAt(int x, int y) => _bitmap.GetPixel(x, y);

    public void Dispose()
    {
        Canvas.Dispose();
        _bitmap.Dispose();
    }
}
