using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Tumbrel.Engine.Raylib;

/// <summary>
/// A TrueType font rasterised once at <see cref="BaseSize"/> for exactly the characters the game shows
/// (a font loaded without a list has only ASCII, and all of Chinese would not fit a texture), drawn scaled.
/// </summary>
public sealed class GameFont : IDisposable
{
    /// <summary>Glyph height in the font's texture: big enough for the largest HUD numbers, small enough for CJK sets.</summary>
    public const int DefaultBaseSize = 64;

    private readonly Dictionary<int, int> _glyphIndex = new();

    private GameFont(Font font)
    {
        Font = font;
        // Indexed from what Raylib built, not from the request: characters the font file lacks may be dropped.
        unsafe
        {
            for (var i = 0; i < font.GlyphCount; i++)
            {
                _glyphIndex.TryAdd(font.Glyphs[i].Value, i);
            }
        }
    }

    public Font Font { get; }

    public int BaseSize => Font.BaseSize;

    /// <summary>Characters the font can draw.</summary>
    public int GlyphCount => _glyphIndex.Count;

    /// <summary>
    /// Loads a font from its file bytes (never from a path: Raylib's file loaders read paths as ANSI).
    /// Printable ASCII is always included; <paramref name="texts"/> add every other character they use.
    /// Returns null, with a log line, when the bytes are not a font.
    /// </summary>
    public static GameFont? Load(string name, byte[] fontFile, IEnumerable<string> texts, int baseSize = DefaultBaseSize)
    {
        if (FontFileCheck.Problem(fontFile) is { } problem)
        {
            Log.Write($"font '{name}' is damaged ({problem})");
            return null;
        }
        var codepoints = CodepointsFor(texts);
        var extension = Path.GetExtension(name).ToLowerInvariant() is ".otf" ? ".otf" : ".ttf";
        Font font;
        unsafe
        {
            fixed (byte* data = fontFile)
            fixed (int* cps = codepoints)
            {
                var ext = Encoding.ASCII.GetBytes(extension + "\0");
                fixed (byte* e = ext)
                {
                    font = RL.LoadFontFromMemory((sbyte*)e, data, fontFile.Length, baseSize, cps, codepoints.Length);
                }
            }
        }
        if (!RL.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == RL.GetFontDefault().Texture.Id)
        {
            Log.Write($"font '{name}' could not be loaded");
            return null;
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new GameFont(font);
    }

    /// <summary>The sorted, distinct codepoints of printable ASCII and of every text (line breaks excluded).</summary>
    public static int[] CodepointsFor(IEnumerable<string> texts)
    {
        var set = new SortedSet<int>();
        for (var c = 32; c < 127; c++)
        {
            set.Add(c);
        }
        foreach (var text in texts)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value >= 32 && !Rune.IsControl(rune))
                {
                    set.Add(rune.Value);
                }
            }
        }
        return [.. set];
    }

    public bool Has(int codepoint) => _glyphIndex.ContainsKey(codepoint);

    /// <summary>Width and height of a single-line text at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        var scale = size / BaseSize;
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            width += Advance(rune.Value) * scale;
        }
        return new Vector2(width, size);
    }

    /// <summary>Horizontal advance of a character at the base size; characters the font lacks draw as '?'.</summary>
    public float Advance(int codepoint)
    {
        var i = GlyphOf(codepoint);
        unsafe
        {
            var glyph = Font.Glyphs[i];
            return glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[i].Width;
        }
    }

    /// <summary>Index into the font's glyph tables.</summary>
    public int GlyphOf(int codepoint) =>
        _glyphIndex.TryGetValue(codepoint, out var i) ? i : _glyphIndex.GetValueOrDefault('?');

    public void Dispose() => RL.UnloadFont(Font);
}
