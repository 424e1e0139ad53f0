using System.Collections.Concurrent;

namespace Tumbrel.Engine;

/// <summary>
/// Pictures decoded once for a whole process, shared by every <see cref="ContentPackage"/> opened from the same
/// file (same full path, length and write time), however often it is opened and unloaded. A host that boots the
/// game many times in one process (the headless host of the tests) sets <see cref="ContentPackage.SharedPictures"/>
/// to one of these; the desktop opens each package once and needs none. Only pictures that decode are kept: a
/// damaged one fails, and is reported, at every load as without sharing.
/// </summary>
public sealed class DecodedPictures
{
    private readonly ConcurrentDictionary<(PackageFile File, string Entry), Texture> _pictures = new();

    /// <summary>Number of pictures kept.</summary>
    public int Count => _pictures.Count;

    /// <summary>
    /// The picture of <paramref name="entry"/> in <paramref name="file"/>, made from <paramref name="bytes"/> the first
    /// time (<see cref="ImageDecoder.DecodeLater"/>: its pixels are decoded once, when first asked for).
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not a picture the decoder can read.</exception>
    public Texture Decode(PackageFile file, string entry, byte[] bytes)
    {
        if (_pictures.TryGetValue((file, entry), out var kept))
        {
            return kept;
        }
        var texture = ImageDecoder.DecodeLater(bytes, entry);
        return _pictures.GetOrAdd((file, entry), texture);
    }
}

/// <summary>Which file a package was opened from, as far as telling a rebuilt file from the same one goes.</summary>
public readonly record struct PackageFile(string FullPath, long Length, DateTime WrittenUtc)
{
    public static PackageFile Of(string filePath)
    {
        var info = new FileInfo(filePath);
        return new PackageFile(info.FullName, info.Length, info.LastWriteTimeUtc);
    }
}
