using System.Text;

namespace Tumbrel.Engine.Raylib;

/// <summary>
/// The game's font with the characters it needs. Texts known up front (tables, the language's strings) are
/// rasterised at start; a text drawn later with characters outside that set (a typed name, a room member's
/// nickname) has them added, and the font is rebuilt once at the end of that frame.
/// </summary>
public sealed class FontSet : IDisposable
{
    private readonly string _name;
    private readonly byte[] _file;
    private readonly HashSet<int> _wanted = new();
    private readonly HashSet<int> _missing = new();

    private FontSet(string name, byte[] file, GameFont font, IEnumerable<int> codepoints)
    {
        _name = name;
        _file = file;
        Font = font;
        _wanted.UnionWith(codepoints);
    }

    public GameFont Font { get; private set; }

    /// <summary>
    /// Loads <paramref name="preferred"/> from <paramref name="fontFolder"/>, else (missing, unreadable or damaged)
    /// the folder's other TrueType or OpenType fonts in name order; null with a log line when none loads.
    /// </summary>
    public static FontSet? Load(string fontFolder, IEnumerable<string> texts, string preferred)
    {
        var candidates = Candidates(fontFolder, preferred);
        if (candidates.Count == 0)
        {
            Log.Write($"no font in {fontFolder}; texts are not drawn");
            return null;
        }
        var codepoints = GameFont.CodepointsFor(texts);
        foreach (var file in candidates)
        {
            var bytes = ReadFont(file);
            if (bytes is null)
            {
                continue;
            }
            var font = GameFont.Load(Path.GetFileName(file), bytes, [CodepointText(codepoints)]);
            if (font is not null)
            {
                return new FontSet(Path.GetFileName(file), bytes, font, codepoints);
            }
        }
        Log.Write($"no usable font in {fontFolder}; texts are not drawn");
        return null;
    }

    private static List<string> Candidates(string fontFolder, string preferred)
    {
        if (!Directory.Exists(fontFolder))
        {
            return [];
        }
        var fonts = Directory.EnumerateFiles(fontFolder)
            .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .ToList();
        var first = fonts.FindIndex(f => Path.GetFileName(f) == preferred);
        if (first > 0)
        {
            var p = fonts[first];
            fonts.RemoveAt(first);
            fonts.Insert(0, p);
        }
        return fonts;
    }

    /// <summary>The file's bytes, or null with a log line when it cannot be read.</summary>
    private static byte[]? ReadFont(string file)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"font '{Path.GetFileName(file)}' cannot be read: {e.Message}");
            return null;
        }
        return bytes;
    }

    /// <summary>Notes characters of <paramref name="text"/> the font lacks, for <see cref="ApplyMissing"/>.</summary>
    public void Request(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 32 && !Font.Has(rune.Value) && !Rune.IsControl(rune) && _wanted.Add(rune.Value))
            {
                _missing.Add(rune.Value);
            }
        }
    }

    /// <summary>Rebuilds the font when characters were requested since the last call. Between frames only.</summary>
    public void ApplyMissing()
    {
        if (_missing.Count == 0)
        {
            return;
        }
        _missing.Clear();
        var rebuilt = GameFont.Load(_name, _file, [CodepointText(_wanted)]);
        if (rebuilt is null)
        {
            return;
        }
        Font.Dispose();
        Font = rebuilt;
    }

    public void Dispose() => Font.Dispose();

    private static string CodepointText(IEnumerable<int> codepoints)
    {
        var sb = new StringBuilder();
        foreach (var c in codepoints)
        {
            sb.Append(char.ConvertFromUtf32(c));
        }
        return sb.ToString();
    }
}
