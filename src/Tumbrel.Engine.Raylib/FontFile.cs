using System.IO.MemoryMappedFiles;

namespace Tumbrel.Engine.Raylib;

/// <summary>
/// A font file mapped into memory rather than read: the game keeps its faces for the whole run (characters are
/// rasterised as texts need them), and of the large CJK face only the tables and outlines used are ever loaded.
/// </summary>
public sealed unsafe class FontFile : IDisposable
{
    private readonly MemoryMappedFile _map;
    private readonly MemoryMappedViewAccessor _view;
    private readonly byte* _start;

    private FontFile(MemoryMappedFile map, MemoryMappedViewAccessor view, long length)
    {
        _map = map;
        _view = view;
        Length = checked((int)length);
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        _start = start + view.PointerOffset;
    }

    /// <summary>Size of the file in bytes.</summary>
    public int Length { get; }

    /// <summary>The file's bytes; valid until the file is disposed.</summary>
    public ReadOnlySpan<byte> Bytes => new(_start, Length);

    /// <summary>The first byte, for the window library's loader; valid until the file is disposed.</summary>
    public byte* Start => _start;

    /// <summary>Maps <paramref name="path"/>; null for an empty file (there is nothing to map).</summary>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static FontFile? Map(string path)
    {
        var length = new FileInfo(path).Length;
        if (length == 0)
        {
            return null;
        }
        var map = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        try
        {
            return new FontFile(map, map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read), length);
        }
        catch
        {
            map.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _map.Dispose();
    }
}
