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
    /// Loads <paramref name="preferred"/> from <paramref name="fontFolder"/>, else its first TrueType or OpenType
    /// font; null with a log line when there is none or it cannot be read.
    /// </summary>
    public static FontSet? Load(string fontFolder, IEnumerable<string> texts, string preferred)
    {
        var file = !Directory.Exists(fontFolder) ? null
            : File.Exists(Path.Combine(fontFolder, preferred)) ? Path.Combine(fontFolder, preferred)
            : Directory.EnumerateFiles(fontFolder)
                .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal)
                .FirstOrDefault();
        if (file is null)
        {
            Log.Write($"no font in {fontFolder}; texts are not drawn");
            return null;
        }
        var bytes = File.ReadAllBytes(file);
        var codepoints = GameFont.CodepointsFor(texts);
        var font = GameFont.Load(Path.GetFileName(file), bytes, [CodepointText(codepoints)]);
        return font is null ? null : new FontSet(Path.GetFileName(file), bytes, font, codepoints);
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
