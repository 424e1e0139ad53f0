namespace Tumbrel.Engine;

/// <summary>
/// A picture in RGBA8 rows, top row first. The desktop backend uploads it on first draw and keeps its handle in
/// <see cref="BackendHandle"/>; headless runs never upload anything. A picture from a content package knows its
/// size from its file's header and is decoded the first time its pixels are asked for (most pictures of a scene
/// wait hidden in panels), on whichever thread asks; see <see cref="Decode"/>.
/// </summary>
public sealed class Texture
{
    private readonly object _gate = new();
    private Func<byte[]>? _decode;
    private byte[]? _rgba;

    public Texture(string name, int width, int height, byte[] rgba)
    {
        CheckSize(name, width, height);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"texture '{name}' needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        }
        Name = name;
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    /// <summary>
    /// A picture of <paramref name="width"/> × <paramref name="height"/> whose pixels <paramref name="decode"/> makes
    /// when first asked for. Should it fail, or give the wrong number of bytes, the line it throws with (an
    /// <see cref="InvalidDataException"/>'s message) is logged and the picture stays fully transparent.
    /// </summary>
    public Texture(string name, int width, int height, Func<byte[]> decode)
    {
        CheckSize(name, width, height);
        Name = name;
        Width = width;
        Height = height;
        _decode = decode;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels, decoded now if they were not yet.</summary>
    public byte[] Rgba => Volatile.Read(ref _rgba) ?? Decode();

    /// <summary>True once the pixels are in memory (always, for a picture made from pixels).</summary>
    public bool IsDecoded => Volatile.Read(ref _rgba) is not null;

    /// <summary>Whatever the rendering backend keeps for this texture (a GPU texture id, an atlas slot).</summary>
    public object? BackendHandle { get; set; }

    /// <summary>
    /// Decodes the pixels if they were not yet and returns them. Safe from any thread: a renderer decodes the
    /// pictures a frame shows first side by side before it uploads them.
    /// </summary>
    public byte[] Decode()
    {
        lock (_gate)
        {
            if (_rgba is { } done)
            {
                return done;
            }
            byte[] rgba;
            try
            {
                rgba = _decode!();
                if (rgba.Length != Width * Height * 4)
                {
                    throw new InvalidDataException($"picture {Name} decodes to {rgba.Length} bytes, not {Width} × {Height} × 4");
                }
            }
            catch (InvalidDataException e)
            {
                Log.Write(e.Message + "; it is left transparent");
                rgba = new byte[Width * Height * 4];
            }
            _decode = null;
            Volatile.Write(ref _rgba, rgba);
            return rgba;
        }
    }

    private static void CheckSize(string name, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' has size {width}x{height}");
        }
    }
}
