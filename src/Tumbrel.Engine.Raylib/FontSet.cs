using System.Text;

namespace Tumbrel.Engine.Raylib;

/// <summary>
/// The game's font: every usable face of the font folder in one atlas, each character from the first face
/// (in preference order) that has it, and printable ASCII no face has from the window library's pixel font. So
/// a Chinese text's digits and Latin letters come from the Latin face, and a missing or damaged face costs its
/// look, never its characters. Texts known up front (the language's texts) are rasterised at load; a text drawn
/// later with characters outside that set (a typed name, a room member's nickname) has them added, and the
/// font is rebuilt once at the end of that frame.
/// </summary>
public sealed class FontSet : IDisposable
{
    private readonly List<Face> _faces;
    private readonly HashSet<int> _wanted = new();
    private readonly HashSet<int> _missing = new();

    private FontSet(List<Face> faces, GameFont font, IEnumerable<int> codepoints)
    {
        _faces = faces;
        Font = font;
        _wanted.UnionWith(codepoints);
    }

    public GameFont Font { get; private set; }

    /// <summary>
    /// Loads the fonts of <paramref name="fontFolder"/>: the <paramref name="preferred"/> faces first, in that order
    /// (one missing or damaged is said in one line), then the folder's other TrueType or OpenType fonts in name
    /// order. Null with a log line when no face loads. With the window open; before it, see <see cref="Prepare"/>.
    /// </summary>
    public static FontSet? Load(string fontFolder, IEnumerable<string> texts, params string[] preferred) =>
        Prepare(fontFolder, texts, null, preferred);

    /// <summary>
    /// As <see cref="Load"/>, on any thread, so it can run while the window opens: the faces read and the glyphs
    /// rasterised, the font measurable for layout and ready to draw (its glyphs go onto the atlas pages when first
    /// drawn). Should a character come from the window library's pixel font (no face has it),
    /// <paramref name="windowOpen"/> is waited for first: that font comes with the window.
    /// </summary>
    public static FontSet? Prepare(string fontFolder, IEnumerable<string> texts, Action? windowOpen, params string[] preferred)
    {
        var faces = new List<Face>();
        foreach (var file in Candidates(fontFolder, preferred))
        {
            if (ReadFace(file) is { } face)
            {
                faces.Add(face);
            }
        }
        if (faces.Count == 0)
        {
            Log.Write($"no usable font in {fontFolder}; texts are not drawn");
            return null;
        }
        var codepoints = GameFont.CodepointsFor(texts);
        var font = Build(faces, codepoints, windowOpen);
        if (font is null)
        {
            faces.ForEach(f => f.File.Dispose());
            return null;
        }
        return new FontSet(faces, font, codepoints);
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
        if (Build(_faces, _wanted, null) is not { } rebuilt)
        {
            return;
        }
        rebuilt.KeepAtlasPlaces(Font);
        Font.Dispose();
        Font = rebuilt;
    }

    public void Dispose()
    {
        Font.Dispose();
        ReleaseFaces();
    }

    private void ReleaseFaces()
    {
        foreach (var face in _faces)
        {
            face.File.Dispose();
        }
        _faces.Clear();
    }

    private static GameFont? Build(List<Face> faces, IEnumerable<int> codepoints, Action? windowOpen)
    {
        var perFace = faces.ConvertAll(_ => new List<int>());
        var pixelFont = new List<int>();
        foreach (var cp in codepoints)
        {
            var i = faces.FindIndex(f => f.Coverage.Has(cp));
            if (i >= 0)
            {
                perFace[i].Add(cp);
            }
            else if (cp is >= 32 and < 127)
            {
                pixelFont.Add(cp);
            }
        }
        var parts = new List<(string, FontFile, int[], GameFont.FaceRendering?)>();
        var reference = faces.Find(f => f.Coverage.Has('A')) ?? faces[0];
        for (var i = 0; i < faces.Count; i++)
        {
            parts.Add((faces[i].Name, faces[i].File, [.. perFace[i]], Matching(faces[i].Metrics, reference.Metrics, GameFont.DefaultBaseSize)));
        }
        if (pixelFont.Count > 0)
        {
            windowOpen?.Invoke();
        }
        return GameFont.Rasterise(parts, pixelFont);
    }

    /// <summary>
    /// Draws a face as large and as heavy as the reference face (the one with Latin letters): its em square as large
    /// as the reference's, its baseline on the reference's, and its strokes widened when it is two weight classes or
    /// more lighter (a regular Chinese face beside a bold Latin one). Null, as it is, without metrics.
    /// </summary>
    public static GameFont.FaceRendering? Matching(FontMetrics? face, FontMetrics? reference, int baseSize)
    {
        if (face is null || reference is null)
        {
            return null;
        }
        var size = baseSize * face.HeightPerEm / reference.HeightPerEm;
        var referenceAscent = baseSize * reference.Ascent / (float)(reference.Ascent - reference.Descent);
        var ascent = size * face.Ascent / (face.Ascent - face.Descent);
        var thicken = face.Weight + 200 <= reference.Weight ? Math.Max(1, baseSize / 64) : 0;
        return new GameFont.FaceRendering((int)MathF.Round(size), (int)MathF.Round(referenceAscent - ascent), thicken);
    }

    private static List<string> Candidates(string fontFolder, string[] preferred)
    {
        var fonts = Directory.Exists(fontFolder)
            ? Directory.EnumerateFiles(fontFolder)
                .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal)
                .ToList()
            : [];
        var ordered = new List<string>();
        foreach (var name in preferred)
        {
            var file = fonts.Find(f => Path.GetFileName(f) == name);
            if (file is null)
            {
                Log.Write($"font '{name}' is missing from {fontFolder}; its characters come from the other faces");
                continue;
            }
            fonts.Remove(file);
            ordered.Add(file);
        }
        ordered.AddRange(fonts);
        return ordered;
    }

    /// <summary>The face in the file, or null with one log line when it cannot be read or is damaged.</summary>
    private static Face? ReadFace(string file)
    {
        var name = Path.GetFileName(file);
        FontFile? mapped;
        try
        {
            mapped = FontFile.Map(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"font '{name}' cannot be read: {e.Message}");
            return null;
        }
        var bytes = mapped is null ? [] : mapped.Bytes;
        if (FontFileCheck.Problem(bytes) is { } problem)
        {
            mapped?.Dispose();
            Log.Write($"font '{name}' is damaged ({problem}); its characters come from the other faces");
            return null;
        }
        if (FontCoverage.Read(bytes) is not { } coverage)
        {
            mapped!.Dispose();
            Log.Write($"font '{name}' has no Unicode character map; its characters come from the other faces");
            return null;
        }
        return new Face(name, mapped!, coverage, FontMetrics.Read(bytes));
    }

    private sealed record Face(string Name, FontFile File, FontCoverage Coverage, FontMetrics? Metrics);
}
