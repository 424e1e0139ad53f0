using SkiaSharp;

namespace Tumbrel.Forge.Pictures;

public static class Emit
{
    /// <summary>Draws a picture and stores it under the content package's resource folder as path + ".png".</summary>
    public static void Resource(this OutputSink sink, string path, int width, int height, Action<SKCanvas> draw)
        => sink.Write(OutputSink.Resources + path + ".png", Render(width, height, draw));

    /// <summary>Stores a Chinese variant under the language package; <paramref name="cnPath"/> carries its extension.</summary>
    public static void Chinese(this OutputSink sink, string cnPath, int width, int height, Action<SKCanvas> draw)
        => sink.Write(OutputSink.Language + cnPath, Render(width, height, draw));

    public static byte[] Render(int width, int height, Action<SKCanvas> draw)
    {
        using var art = new Art(width, height);
        draw(art.Canvas);
        return art.Png();
    }
}
