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
/// Uploads engine textures on first draw. Small pictures share big atlas pages, so a field of tiles and the
/// HUD over it bind only a few textures per frame and Raylib's batch stays a handful of draw calls.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>Side of an atlas page; 2048 is within every GL 3.3 driver's limit.</summary>
    public const int PageSize = 2048;

    /// <summary>Pictures larger than this on either side get a texture of their own.</summary>
    public const int MaxAtlasSide = 512;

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
