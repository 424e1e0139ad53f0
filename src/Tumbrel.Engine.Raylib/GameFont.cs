using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Tumbrel.Engine.Raylib;

/// <summary>
/// A font rasterised once at <see cref="BaseSize"/> for exactly the characters the game shows (all of Chinese
/// would not fit a texture), from one or more faces, drawn scaled. Its glyph images stay in memory and go onto the
/// texture cache's atlas pages one by one when first drawn; the font has no texture of its own.
/// </summary>
public sealed class GameFont : IDisposable
{
    /// <summary>
    /// How one face is rasterised into the font: at <paramref name="PixelSize"/> (the window library fits the
    /// face's ascent to descent into it), its glyphs moved down by <paramref name="Lift"/> pixels and their strokes
    /// widened by <paramref name="Thicken"/> pixels on each side.
    /// </summary>
    public readonly record struct FaceRendering(int PixelSize, int Lift, int Thicken);

    /// <summary>Glyph height in the font's texture: big enough for the largest HUD numbers, small enough for CJK sets.</summary>
    public const int DefaultBaseSize = 64;

    private readonly Dictionary<int, int> _glyphIndex = new();

    private bool _disposed;

    private GameFont(Font font)
    {
        Font = font;
        AtlasSlots = new TextureSlot?[font.GlyphCount];
        // Indexed from what Raylib built, not from the request: characters the font file lacks may be dropped.
        unsafe
        {
            for (var i = 0; i < font.GlyphCount; i++)
            {
                _glyphIndex.TryAdd(font.Glyphs[i].Value, i);
            }
        }
    }

    /// <summary>The window library's font: its glyphs' images and measures, without a texture.</summary>
    public Font Font { get; }

    /// <summary>Where each glyph (by index) was put on the texture cache's atlas pages, once it has been drawn.</summary>
    internal TextureSlot?[] AtlasSlots { get; }

    /// <summary>
    /// Keeps the atlas places of the glyphs <paramref name="previous"/> had drawn, for the same characters here: a font
    /// rebuilt for new characters renders the old ones exactly as before, so they need no new place.
    /// </summary>
    public void KeepAtlasPlaces(GameFont previous)
    {
        foreach (var (codepoint, old) in previous._glyphIndex)
        {
            if (previous.AtlasSlots[old] is { } slot && _glyphIndex.TryGetValue(codepoint, out var i))
            {
                AtlasSlots[i] = slot;
            }
        }
    }

    public int BaseSize => Font.BaseSize;

    /// <summary>Characters the font can draw.</summary>
    public int GlyphCount => _glyphIndex.Count;

    /// <summary>Space around each glyph on the atlas pages, as the window library's own loader leaves it.</summary>
    private const int AtlasPadding = 4;

    /// <summary>
    /// One font from several faces: each face renders the characters given with it, as its
    /// <see cref="FaceRendering"/> says (null: at the base size as it is), and
    /// <paramref name="pixelFontCharacters"/> (printable ASCII no face has) come from the window library's
    /// built-in pixel font, enlarged, so digits and letters are drawn even when every face lacks them.
    /// Returns null, with a log line, when nothing could be rendered. Any thread may rasterise a font; only
    /// pixel-font characters need the window open (the window library makes its pixel font with it).
    /// </summary>
    public static unsafe GameFont? Rasterise(IReadOnlyList<(string Name, FontFile File, int[] Codepoints, FaceRendering? Rendering)> faces,
        IReadOnlyList<int> pixelFontCharacters, int baseSize = DefaultBaseSize)
    {
        var parts = new List<(nint Glyphs, int Count)>();
        foreach (var (name, file, codepoints, rendering) in faces)
        {
            if (codepoints.Length == 0)
            {
                continue;
            }
            var how = rendering ?? new FaceRendering(baseSize, 0, 0);
            GlyphInfo* glyphs;
            fixed (int* cps = codepoints)
            {
                glyphs = RL.LoadFontData(file.Start, file.Length, how.PixelSize, cps, codepoints.Length, FontType.Default);
            }
            if (glyphs == null)
            {
                Log.Write($"font '{name}' could not be loaded");
                continue;
            }
            for (var i = 0; i < codepoints.Length; i++)
            {
                glyphs[i].OffsetY += how.Lift;
                if (how.Thicken > 0)
                {
                    Thicken(ref glyphs[i], how.Thicken);
                }
            }
            parts.Add(((nint)glyphs, codepoints.Length));
        }
        var pixel = PixelFontGlyphs(pixelFontCharacters, baseSize);
        var total = parts.Sum(p => p.Count) + pixel.Count;
        if (total == 0)
        {
            Log.Write("no font face could render the game's characters");
            return null;
        }
        var all = (GlyphInfo*)RL.MemAlloc((uint)(total * sizeof(GlyphInfo)));
        var at = 0;
        foreach (var (glyphs, count) in parts)
        {
            // The glyph images move into the merged table, which the font owns and frees on unload.
            Buffer.MemoryCopy((void*)glyphs, all + at, (long)(total - at) * sizeof(GlyphInfo), (long)count * sizeof(GlyphInfo));
            RL.MemFree((void*)glyphs);
            at += count;
        }
        foreach (var glyph in pixel)
        {
            all[at++] = glyph;
        }
        // Each glyph's rectangle is its image's size: the renderer reads only that, and the atlas pages give the place.
        var recs = (Rectangle*)RL.MemAlloc((uint)(total * sizeof(Rectangle)));
        for (var i = 0; i < total; i++)
        {
            recs[i] = new Rectangle(0, 0, all[i].Image.Width, all[i].Image.Height);
        }
        var font = new Font
        {
            BaseSize = baseSize,
            GlyphCount = total,
            GlyphPadding = AtlasPadding,
            Recs = recs,
            Glyphs = all,
        };
        return new GameFont(font);
    }

    /// <summary>
    /// Widens every stroke of a glyph by <paramref name="pixels"/> on each side: each pixel of the coverage image
    /// takes the strongest coverage within that distance, on an image grown by as much, placed as far up and left.
    /// </summary>
    private static unsafe void Thicken(ref GlyphInfo glyph, int pixels)
    {
        var image = glyph.Image;
        if (image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedGrayscale)
        {
            return;
        }
        var w = image.Width;
        var h = image.Height;
        var source = (byte*)image.Data;
        var ww = w + 2 * pixels;
        var hh = h + 2 * pixels;
        var target = (byte*)RL.MemAlloc((uint)(ww * hh));
        var reach = pixels * pixels + pixels;
        for (var y = 0; y < hh; y++)
        {
            for (var x = 0; x < ww; x++)
            {
                byte most = 0;
                for (var dy = -pixels; dy <= pixels; dy++)
                {
                    var sy = y - pixels + dy;
                    if (sy < 0 || sy >= h)
                    {
                        continue;
                    }
                    for (var dx = -pixels; dx <= pixels; dx++)
                    {
                        var sx = x - pixels + dx;
                        if (sx >= 0 && sx < w && dx * dx + dy * dy <= reach)
                        {
                            most = Math.Max(most, source[sy * w + sx]);
                        }
                    }
                }
                target[y * ww + x] = most;
            }
        }
        RL.UnloadImage(image);
        glyph.Image = new RImage { Data = target, Width = ww, Height = hh, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        glyph.OffsetX -= pixels;
        glyph.OffsetY -= pixels;
    }

    /// <summary>Glyphs of the built-in pixel font, scaled to <paramref name="baseSize"/>, as 8-bit coverage images.</summary>
    private static unsafe List<GlyphInfo> PixelFontGlyphs(IReadOnlyList<int> codepoints, int baseSize)
    {
        var result = new List<GlyphInfo>();
        if (codepoints.Count == 0)
        {
            return result;
        }
        var source = RL.GetFontDefault();
        var scale = Math.Max(1, baseSize / Math.Max(1, source.BaseSize));
        foreach (var cp in codepoints)
        {
            var index = RL.GetGlyphIndex(source, cp);
            var glyph = source.Glyphs[index];
            if (glyph.Value != cp || glyph.Image.Width <= 0 || glyph.Image.Height <= 0)
            {
                continue;
            }
            // The pixel font's images carry their shape in alpha; the atlas reads one coverage byte per pixel.
            var colours = RL.LoadImageColors(glyph.Image);
            var w = glyph.Image.Width;
            var h = glyph.Image.Height;
            var gray = (byte*)RL.MemAlloc((uint)(w * h));
            for (var i = 0; i < w * h; i++)
            {
                gray[i] = colours[i].A;
            }
            RL.UnloadImageColors(colours);
            var image = new RImage { Data = gray, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            RL.ImageResizeNN(ref image, w * scale, h * scale);
            result.Add(new GlyphInfo
            {
                Value = cp,
                OffsetX = glyph.OffsetX * scale,
                OffsetY = glyph.OffsetY * scale + (baseSize - source.BaseSize * scale) / 2,
                // The pixel font spaces its letters one pixel apart.
                AdvanceX = (glyph.AdvanceX != 0 ? glyph.AdvanceX : w + 1) * scale,
                Image = image,
            });
        }
        return result;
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

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // Only the glyph tables: nothing of the font is on the GPU, so the window need not be open.
        unsafe
        {
            RL.UnloadFontData(Font.Glyphs, Font.GlyphCount);
            RL.MemFree(Font.Recs);
        }
    }
}
