using System.Runtime.InteropServices;
using Raylib_cs;
using EngineTexture = Tumbrel.Engine.Texture;

namespace Tumbrel.Engine.Raylib;

/// <summary>Where an engine texture lives on the GPU: a page texture and the texture's pixel rectangle on it.</summary>
public sealed class TextureSlot(Texture2D page, int x, int y, int width, int height)
{
    public Texture2D Page { get; } = page;
    public int X { get; } = x;
    public int Y { get; } = y;
    public int Width { get; } = width;
    public int Height { get; } = height;
}

/// <summary>
/// Uploads engine textures and font glyphs on first draw. They share big atlas pages, so a field of tiles, the HUD
/// over it and its texts bind one texture per frame and Raylib's batch stays one draw call (and one per clip).
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>Side of an atlas page; 2048 is within every GL 3.3 driver's limit.</summary>
    public const int PageSize = 2048;

    /// <summary>Pictures larger than this on either side (with their padding, more than a page) get a texture of their own.</summary>
    public const int MaxAtlasSide = PageSize - 2 * Padding;

    /// <summary>Edge pixels repeated around each picture so smooth filtering never samples a neighbour.</summary>
    public const int Padding = 2;

    private readonly List<(Texture2D Texture, ShelfPacker Packer)> _pages = new();
    private readonly List<Texture2D> _loose = new();

    /// <summary>A 1 × 1 white area for untinted solid quads, on the first page so solid and sprite quads batch.</summary>
    public TextureSlot White { get; }

    public TextureCache()
    {
        var white = new byte[4 * 4 * 4];
        Array.Fill(white, (byte)255);
        White = Inset(PlaceInAtlas(4, 4, white), 1);
    }

    public TextureSlot Get(EngineTexture texture)
    {
        if (texture.BackendHandle is TextureSlot slot)
        {
            return slot;
        }
        slot = texture.Width > MaxAtlasSide || texture.Height > MaxAtlasSide
            ? UploadLoose(texture)
            : PlaceInAtlas(texture.Width, texture.Height, texture.Rgba);
        texture.BackendHandle = slot;
        return slot;
    }

    /// <summary>
    /// The atlas place of glyph <paramref name="index"/> of <paramref name="font"/>: its coverage as white of that
    /// opacity, with the font's glyph padding of transparent white around it, as the font's own texture holds it.
    /// </summary>
    public TextureSlot Glyph(GameFont font, int index) => font.AtlasSlots[index] ??= PlaceGlyph(font.Font, index);

    public void Dispose()
    {
        foreach (var (texture, _) in _pages)
        {
            RL.UnloadTexture(texture);
        }
        foreach (var texture in _loose)
        {
            RL.UnloadTexture(texture);
        }
        _pages.Clear();
        _loose.Clear();
    }

    private static TextureSlot Inset(TextureSlot s, int by) =>
        new(s.Page, s.X + by, s.Y + by, s.Width - 2 * by, s.Height - 2 * by);

    private TextureSlot UploadLoose(EngineTexture texture)
    {
        var tex = Upload(texture.Width, texture.Height, texture.Rgba);
        _loose.Add(tex);
        return new TextureSlot(tex, 0, 0, texture.Width, texture.Height);
    }

    private TextureSlot PlaceInAtlas(int width, int height, byte[] rgba)
    {
        var pw = width + 2 * Padding;
        var ph = height + 2 * Padding;
        int x = 0, y = 0;
        var pageIndex = -1;
        for (var i = 0; i < _pages.Count; i++)
        {
            if (_pages[i].Packer.TryPack(pw, ph, out x, out y))
            {
                pageIndex = i;
                break;
            }
        }
        if (pageIndex < 0)
        {
            // A blank page: its pixels are only ever read where a picture has been placed.
            var page = Upload(PageSize, PageSize, null);
            _pages.Add((page, new ShelfPacker(PageSize)));
            pageIndex = _pages.Count - 1;
            _pages[pageIndex].Packer.TryPack(pw, ph, out x, out y);
        }
        var target = _pages[pageIndex].Texture;
        var padded = Extrude(rgba, width, height, Padding);
        unsafe
        {
            fixed (byte* p = padded)
            {
                RL.UpdateTextureRec(target, new Rectangle(x, y, pw, ph), p);
            }
        }
        return new TextureSlot(target, x + Padding, y + Padding, width, height);
    }

    private unsafe TextureSlot PlaceGlyph(Font font, int index)
    {
        var pad = font.GlyphPadding;
        var image = font.Glyphs[index].Image;
        var w = Math.Max(0, image.Width);
        var h = Math.Max(0, image.Height);
        var coverage = w > 0 && h > 0 ? GlyphCoverage(image) : [];
        return PlaceInAtlas(w + 2 * pad, h + 2 * pad, GlyphBlock(coverage, w, h, pad));
    }

    /// <summary>
    /// A glyph's picture: white, as opaque as its coverage (<paramref name="width"/> × <paramref name="height"/>, one
    /// byte a pixel), in a block <paramref name="pad"/> pixels larger on each side of transparent white.
    /// </summary>
    public static byte[] GlyphBlock(ReadOnlySpan<byte> coverage, int width, int height, int pad)
    {
        var bw = width + 2 * pad;
        var bh = height + 2 * pad;
        var block = new byte[bw * bh * 4];
        MemoryMarshal.Cast<byte, uint>(block.AsSpan()).Fill(BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                block[((y + pad) * bw + x + pad) * 4 + 3] = coverage[y * width + x];
            }
        }
        return block;
    }

    /// <summary>One coverage byte per pixel: the glyphs fonts render are 8-bit grey; any other format gives its alpha.</summary>
    private static unsafe byte[] GlyphCoverage(RImage image)
    {
        var n = image.Width * image.Height;
        if (image.Format == PixelFormat.UncompressedGrayscale)
        {
            return new ReadOnlySpan<byte>(image.Data, n).ToArray();
        }
        var colours = RL.LoadImageColors(image);
        var coverage = new byte[n];
        for (var i = 0; i < n; i++)
        {
            coverage[i] = colours[i].A;
        }
        RL.UnloadImageColors(colours);
        return coverage;
    }

    /// <summary>Copies the picture into a block <paramref name="pad"/> pixels larger on each side, edges repeated.</summary>
    public static byte[] Extrude(byte[] rgba, int width, int height, int pad)
    {
        var pw = width + 2 * pad;
        var ph = height + 2 * pad;
        var result = new byte[pw * ph * 4];
        var src = MemoryMarshal.Cast<byte, uint>(rgba);
        var dst = MemoryMarshal.Cast<byte, uint>(result.AsSpan());
        for (var py = 0; py < ph; py++)
        {
            var row = src.Slice(Math.Clamp(py - pad, 0, height - 1) * width, width);
            var line = dst.Slice(py * pw, pw);
            line[..pad].Fill(row[0]);
            row.CopyTo(line[pad..]);
            line[(pad + width)..].Fill(row[^1]);
        }
        return result;
    }

    private static Texture2D Upload(int width, int height, byte[]? rgba)
    {
        Texture2D texture;
        unsafe
        {
            fixed (byte* p = rgba)
            {
                var image = new RImage
                {
                    Data = p,
                    Width = width,
                    Height = height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                // The image only borrows the managed pixels for the upload; it is never unloaded by Raylib.
                texture = RL.LoadTextureFromImage(image);
            }
        }
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
