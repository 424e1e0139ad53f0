using SkiaSharp;

namespace Tumbrel.Forge.Pictures;

/// <summary>The two faces every picture uses: a rounded Latin face and a face that covers simplified Chinese.</summary>
public sealed class Fonts : IDisposable
{
    public const string LatinFile = "Comfortaa-Bold.ttf";
    public const string ChineseFile = "DroidSansFallback.ttf";

    private Fonts(SKTypeface latin, SKTypeface chinese)
    {
        Latin = latin;
        Chinese = chinese;
    }

    public SKTypeface Latin { get; }

    public SKTypeface Chinese { get; }

    /// <summary>Loads the faces from the repository's font folder, never from the machine's fonts.</summary>
    public static Fonts Load(string folder)
    {
        return new Fonts(LoadFace(Path.Combine(folder, LatinFile)), LoadFace(Path.Combine(folder, ChineseFile)));
    }

    public SKTypeface For(Lang lang) => lang == Lang.Chinese ? Chinese : Latin;

    public void Dispose()
    {
        Latin.Dispose();
        Chinese.Dispose();
    }

    private static SKTypeface LoadFace(string file)
    {
        if (!File.Exists(file))
        {
            throw new FileNotFoundException($"font {file} is missing", file);
        }

        return SKTypeface.FromFile(file) ?? throw new InvalidDataException($"font {file} cannot be read");
    }
}

public enum Lang
{
    English,
    Chinese,
}
