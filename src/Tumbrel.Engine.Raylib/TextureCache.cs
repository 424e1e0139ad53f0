using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineTexture = Tumbrel.Engine.Texture;

namespace Tumbrel.Engine.Raylib;

/// <summary>
/// Where an engine texture lives on the GPU: a page texture and the texture's pixel rectangle on it. The page
/// texture is the one the page has now: an atlas page that grows is a new, taller texture with the same places.
/// </summary>
public sealed class TextureSlot
{
    private readonly TextureCache.PageTexture _page;

    internal TextureSlot(TextureCache.PageTexture page, int x, int y, int width, int height)
    {
        _page = page;
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Texture2D Page => _page.Texture;
    internal TextureCache.PageTexture PageTexture => _page;
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
}

/// <summary>
/// Uploads engine textures and font glyphs on first draw. They share big atlas pages, so a field of tiles, the HUD
/// over it and its texts bind one texture per frame and Raylib's batch stays one draw call (and one per clip).
/// </summary>
/// <remarks>
/// A page is laid out as a <see cref="PageSize"/> square, but its texture holds only the rows in use so far, rounded
/// up to a power of two (a software renderer keeps and clears every pixel of a texture at once: a whole page is
/// 16 MB; halving a texture's height also keeps every texture coordinate exact, so what is drawn is the same). A
/// page that needs more rows grows: its pixels are read back, the old texture let go and a taller one made with
/// them. Between <see cref="BeginBatch"/> and <see cref="EndBatch"/> places are only handed out and the uploads wait,
/// so a frame that shows many new pictures grows a page once, to its new size, before anything is drawn.
/// </remarks>
public sealed class TextureCache : IDisposable
{
    /// <summary>Side of an atlas page; 2048 is within every GL 3.3 driver's limit.</summary>
    public const int PageSize = 2048;

    /// <summary>Pictures larger than this on either side (with their padding, more than a page) get a texture of their own.</summary>
    public const int MaxAtlasSide = PageSize - 2 * Padding;

    /// <summary>Edge pixels repeated around each picture so smooth filtering never samples a neighbour.</summary>
    public const int Padding = 2;

    /// <summary>Fewest rows a page's texture has.</summary>
    public const int MinimumPageRows = 64;

    private readonly List<AtlasPage> _pages = new();
    private readonly List<Texture2D> _loose = new();
    private readonly List<Waiting> _waiting = new();
    private bool _batching;

    /// <summary>A 1 × 1 white area for untinted solid quads, on the first page so solid and sprite quads batch.</summary>
    public TextureSlot White { get; }

    public TextureCache()
    {
        var white = new byte[4 * 4 * 4];
        Array.Fill(white, (byte)255);
        White = Inset(PlaceInAtlas(4, 4, () => white), 1);
    }

    /// <summary>Rows of each atlas page's texture, in page order: what the pages hold on the GPU.</summary>
    public IReadOnlyList<int> PageRows => _pages.ConvertAll(p => p.Gpu.Texture.Height);

    public TextureSlot Get(EngineTexture texture)
    {
        if (texture.BackendHandle is TextureSlot slot)
        {
            return slot;
        }
        slot = texture.Width > MaxAtlasSide || texture.Height > MaxAtlasSide
            ? UploadLoose(texture)
            : PlaceInAtlas(texture.Width, texture.Height, () => texture.Rgba);
        texture.BackendHandle = slot;
        return slot;
    }

    /// <summary>
    /// The atlas place of glyph <paramref name="index"/> of <paramref name="font"/>: its coverage as white of that
    /// opacity, with the font's glyph padding of transparent white around it.
    /// </summary>
    public TextureSlot Glyph(GameFont font, int index) => font.AtlasSlots[index] ??= PlaceGlyph(font.Font, index);

    /// <summary>
    /// From now until <see cref="EndBatch"/>, <see cref="Get"/> and <see cref="Glyph"/> hand out places without
    /// uploading anything; nothing placed meanwhile may be drawn before <see cref="EndBatch"/>.
    /// </summary>
    public void BeginBatch() => _batching = true;

    /// <summary>Grows each page that needs it once and uploads what was placed since <see cref="BeginBatch"/>.</summary>
    public void EndBatch()
    {
        _batching = false;
        foreach (var page in _pages)
        {
            var rows = 0;
            foreach (var w in _waiting)
            {
                if (w.Page == page)
                {
                    rows = Math.Max(rows, w.Y + w.Height);
                }
            }
            if (rows > 0)
            {
                page.Reserve(rows);
            }
        }
        foreach (var w in _waiting)
        {
            w.Page.Put(w.X, w.Y, w.Width, w.Height, w.Pixels());
        }
        _waiting.Clear();
    }

    public void Dispose()
    {
        foreach (var page in _pages)
        {
            page.Dispose();
        }
        foreach (var texture in _loose)
        {
            RL.UnloadTexture(texture);
        }
        _pages.Clear();
        _loose.Clear();
        _waiting.Clear();
    }

    private static TextureSlot Inset(TextureSlot s, int by) => new(s.PageTexture, s.X + by, s.Y + by, s.Width - 2 * by, s.Height - 2 * by);

    private TextureSlot UploadLoose(EngineTexture texture)
    {
        var tex = Upload(texture.Width, texture.Height, texture.Rgba);
        _loose.Add(tex);
        return new TextureSlot(new PageTexture { Texture = tex }, 0, 0, texture.Width, texture.Height);
    }

    /// <summary>
    /// Places a <paramref name="width"/> × <paramref name="height"/> picture, whose pixels <paramref name="pixels"/>
    /// gives when it is uploaded, with its padding on the first page with room.
    /// </summary>
    private TextureSlot PlaceInAtlas(int width, int height, Func<byte[]> pixels)
    {
        var pw = width + 2 * Padding;
        var ph = height + 2 * Padding;
        int x = 0, y = 0;
        AtlasPage? page = null;
        foreach (var p in _pages)
        {
            if (p.Packer.TryPack(pw, ph, out x, out y))
            {
                page = p;
                break;
            }
        }
        if (page is null)
        {
            page = new AtlasPage();
            _pages.Add(page);
            page.Packer.TryPack(pw, ph, out x, out y);
        }
        byte[] Padded() => Extrude(pixels(), width, height, Padding);
        if (_batching)
        {
            _waiting.Add(new Waiting(page, x, y, pw, ph, Padded));
        }
        else
        {
            page.Reserve(y + ph);
            page.Put(x, y, pw, ph, Padded());
        }
        return new TextureSlot(page.Gpu, x + Padding, y + Padding, width, height);
    }

    private unsafe TextureSlot PlaceGlyph(Font font, int index)
    {
        var pad = font.GlyphPadding;
        var image = font.Glyphs[index].Image;
        var w = Math.Max(0, image.Width);
        var h = Math.Max(0, image.Height);
        // The glyph's block is made now: the font's glyph images are let go when a font is rebuilt.
        var block = GlyphBlock(w > 0 && h > 0 ? GlyphCoverage(image) : [], w, h, pad);
        return PlaceInAtlas(w + 2 * pad, h + 2 * pad, () => block);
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

    /// <summary>Rows a page's texture has to hold the first <paramref name="rows"/> rows of its layout.</summary>
    public static int TextureRows(int rows) => Math.Clamp((int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, rows)), MinimumPageRows, PageSize);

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

    /// <summary>The GPU texture behind places: an atlas page's present one, or a loose picture's.</summary>
    internal sealed class PageTexture
    {
        public Texture2D Texture;
    }

    private sealed class AtlasPage : IDisposable
    {
        public ShelfPacker Packer { get; } = new(PageSize);

        public PageTexture Gpu { get; } = new();

        /// <summary>Makes the page's texture hold at least <paramref name="rows"/> rows, keeping what it holds.</summary>
        public void Reserve(int rows)
        {
            var want = TextureRows(rows);
            var old = Gpu.Texture;
            if (old.Id != 0 && old.Height >= want)
            {
                return;
            }
            if (old.Id == 0)
            {
                Gpu.Texture = Upload(PageSize, want, null);
                return;
            }
            // Quads batched so far use the old texture and its coordinates: they are drawn before it goes.
            Rlgl.DrawRenderBatchActive();
            unsafe
            {
                var pixels = Rlgl.ReadTexturePixels(old.Id, old.Width, old.Height, PixelFormat.UncompressedR8G8B8A8);
                RL.UnloadTexture(old);
                var grown = Upload(PageSize, want, null);
                RL.UpdateTextureRec(grown, new Rectangle(0, 0, old.Width, old.Height), pixels);
                RL.MemFree(pixels);
                Gpu.Texture = grown;
            }
        }

        public void Put(int x, int y, int width, int height, byte[] pixels)
        {
            unsafe
            {
                fixed (byte* p = pixels)
                {
                    RL.UpdateTextureRec(Gpu.Texture, new Rectangle(x, y, width, height), p);
                }
            }
        }

        public void Dispose()
        {
            if (Gpu.Texture.Id != 0)
            {
                RL.UnloadTexture(Gpu.Texture);
                Gpu.Texture = default;
            }
        }
    }

    private sealed record Waiting(AtlasPage Page, int X, int Y, int Width, int Height, Func<byte[]> Pixels);
}
