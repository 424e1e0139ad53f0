using System.IO.Compression;

namespace Tumbrel.Engine;

/// <summary>
/// A content package: a zip archive of assets opened from a file, looked up by entry path (exact, '/'
/// separators, e.g. "assets/qbpackage/assets/resources/sprite/element/7.png"). Every load is cached per
/// path until <see cref="Unload"/>. Lookups never throw: a missing entry, or one whose bytes or picture
/// cannot be read, gives null (unreadable ones also log a line). Main thread only.
/// </summary>
public sealed class ContentPackage : IDisposable
{
    private readonly ZipArchive _archive;
    private readonly PackageFile _file;
    private readonly Dictionary<string, ZipArchiveEntry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]?> _bytes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextAsset?> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Path, float Ppu), Sprite?> _sprites = new();
    private bool _unloaded;

    private ContentPackage(string name, ZipArchive archive, PackageFile file)
    {
        Name = name;
        _archive = archive;
        _file = file;
        foreach (var entry in archive.Entries)
        {
            // Directory entries carry no data; the first of two entries with one name wins, as zip readers do.
            if (!entry.FullName.EndsWith('/'))
            {
                _entries.TryAdd(entry.FullName, entry);
            }
        }
    }

    /// <summary>
    /// Where pictures decoded by the current game's packages are kept (a host that boots many games hands each
    /// the same one); unset, each package decodes its own.
    /// </summary>
    public static DecodedPictures? SharedPictures
    {
        get => GameContext.Current.SharedPictures;
        set => GameContext.Current.SharedPictures = value;
    }

    /// <summary>The package's file name ("passet").</summary>
    public string Name { get; }

    /// <summary>False once <see cref="Unload"/> has closed the file; every lookup then gives null.</summary>
    public bool IsLoaded => !_unloaded;

    /// <summary>Entry paths of the package in archive order (empty once unloaded).</summary>
    public IEnumerable<string> Paths => _unloaded ? [] : _entries.Keys;

    /// <summary>Opens the package at <paramref name="filePath"/>; null when the file is missing or is not a readable zip.</summary>
    public static ContentPackage? Open(string filePath) => Open(filePath, out _);

    /// <summary>
    /// Opens the package at <paramref name="filePath"/>; null when it cannot be, with <paramref name="problem"/>
    /// saying why in words for a log line (missing, empty, cut short or not a zip archive, unreadable).
    /// </summary>
    public static ContentPackage? Open(string filePath, out string? problem)
    {
        FileStream? stream = null;
        try
        {
            stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length == 0)
            {
                stream.Dispose();
                problem = "the file is empty";
                return null;
            }
            var archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            problem = null;
            return new ContentPackage(Path.GetFileName(filePath), archive, PackageFile.Of(filePath));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = "the file is missing";
        }
        catch (InvalidDataException e)
        {
            problem = $"the file is cut short or not a zip archive ({e.Message})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"the file cannot be read ({e.Message})";
        }
        stream?.Dispose();
        return null;
    }

    public bool Contains(string path) => !_unloaded && _entries.ContainsKey(path);

    /// <summary>The entry's bytes, or null when there is no such entry or it cannot be read.</summary>
    public byte[]? LoadBytes(string path)
    {
        if (_unloaded)
        {
            return null;
        }
        if (_bytes.TryGetValue(path, out var cached))
        {
            return cached;
        }
        var data = ReadEntry(path);
        _bytes[path] = data;
        return data;
    }

    /// <summary>The entry's bytes read afresh, or null (logged when it is there but cannot be read).</summary>
    private byte[]? ReadEntry(string path)
    {
        if (!_entries.TryGetValue(path, out var entry))
        {
            return null;
        }
        try
        {
            using var s = entry.Open();
            using var ms = new MemoryStream(checked((int)entry.Length));
            s.CopyTo(ms);
            return ms.ToArray();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or OverflowException)
        {
            Log.Write($"{Name}: entry {path} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Up to <paramref name="count"/> first bytes of the entry, not kept, and the whole entry's
    /// <paramref name="length"/>; null when there is no such entry or it cannot be read. A whole entry already read
    /// gives its first bytes from memory.
    /// </summary>
    public byte[]? LoadHead(string path, int count, out long length)
    {
        length = 0;
        if (_unloaded || !_entries.TryGetValue(path, out var entry))
        {
            return null;
        }
        if (_bytes.TryGetValue(path, out var whole))
        {
            length = whole?.Length ?? 0;
            return whole?[..(int)Math.Min(count, whole.Length)];
        }
        try
        {
            using var s = entry.Open();
            var head = new byte[(int)Math.Min(count, entry.Length)];
            s.ReadExactly(head);
            length = entry.Length;
            return head;
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Log.Write($"{Name}: entry {path} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The entry as a text asset named by its path, or null.</summary>
    public TextAsset? LoadText(string path)
    {
        if (_unloaded)
        {
            return null;
        }
        if (_texts.TryGetValue(path, out var cached))
        {
            return cached;
        }
        var bytes = LoadBytes(path);
        var text = bytes is null ? null : new TextAsset(path, bytes);
        _texts[path] = text;
        return text;
    }

    /// <summary>
    /// The entry as a picture (RGBA8, top row first, named by its path), or null. A PNG is checked whole and sized
    /// now and decoded when its pixels are first asked for (<see cref="ImageDecoder.DecodeLater"/>).
    /// </summary>
    public Texture? LoadTexture(string path)
    {
        if (_unloaded)
        {
            return null;
        }
        if (_textures.TryGetValue(path, out var cached))
        {
            return cached;
        }
        Texture? texture = null;
        // Not kept as bytes: the picture holds its file until it is decoded, and only its pixels after.
        var bytes = _bytes.TryGetValue(path, out var read) ? read : ReadEntry(path);
        if (bytes is not null)
        {
            try
            {
                texture = SharedPictures is { } shared ? shared.Decode(_file, path, bytes) : ImageDecoder.DecodeLater(bytes, path);
            }
            catch (InvalidDataException e)
            {
                Log.Write($"{Name}: {e.Message}");
            }
        }
        _textures[path] = texture;
        return texture;
    }

    /// <summary>
    /// The whole picture of the entry as a sprite with a centred pivot, named by its file name without
    /// extension ("7" for ".../element/7.png"), or null.
    /// </summary>
    public Sprite? LoadSprite(string path, float ppu = 100f)
    {
        if (_unloaded)
        {
            return null;
        }
        if (_sprites.TryGetValue((path, ppu), out var cached))
        {
            return cached;
        }
        var texture = LoadTexture(path);
        var sprite = texture is null ? null : new Sprite(Path.GetFileNameWithoutExtension(path), texture, ppu);
        _sprites[(path, ppu)] = sprite;
        return sprite;
    }

    /// <summary>Drops every cached asset and closes the file. Safe to call more than once.</summary>
    public void Unload()
    {
        if (_unloaded)
        {
            return;
        }
        _unloaded = true;
        _bytes.Clear();
        _texts.Clear();
        _textures.Clear();
        _sprites.Clear();
        _entries.Clear();
        _archive.Dispose();
    }

    public void Dispose() => Unload();
}
