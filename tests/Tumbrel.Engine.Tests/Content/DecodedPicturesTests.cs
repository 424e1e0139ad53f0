/*
 * Checks when a decoded texture is reused across separate openings of a package. The cache sits in
 * the static ContentPackage.SharedPictures, so the constructor installs a new one for each test
 * and Dispose puts the earlier one back. Tests write packages, open them one after another and
 * compare texture identity and the cache's count.
 */
using System.IO.Compression;

namespace Tumbrel.Engine.Tests.Content;

/// <summary>Sharing decoded pictures between openings of a package, as a host that boots many games does.</summary>
public sealed class DecodedPicturesTests : IDisposable
{
    private const string TilePath = "sprite/element/7.png";
    private const string BrokenPath = "sprite/broken.png";

    private readonly TempFolder _folder = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the old value before it
    /// is replaced.
    /// </summary>
    private readonly DecodedPictures? _before = ContentPackage.SharedPictures;
    private readonly DecodedPictures _shared = new();

    public DecodedPicturesTests() => ContentPackage.SharedPictures = _shared;

    public void Dispose()
    {
        // Without this, later tests in the process would go on using this test's cache.
        ContentPackage.SharedPictures = _before;
        _folder.Dispose();
    }

    private string WritePackage(string name, byte red)
    {
        var path = _folder.File(name);
        // ZipArchiveMode.Create refuses an existing file, so a rebuild has to delete it first.
        // Deleting a missing file does nothing.
        File.Delete(path);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        // The red argument changes the pixels, which lets a test tell a rebuilt package from the
        // old one.
        Write(zip, TilePath, TinyPng.Encode(2, 1, [red, 0, 0, 255, 0, red, 0, 255]));
        Write(zip, BrokenPath, [1, 2, 3]);
        return path;
    }

    private static void Write(ZipArchive zip, string path, byte[] data)
    {
        using var s = zip.CreateEntry(path).Open();
        s.Write(data);
    }

    [Fact]
    public void APackageOpenedAgainGivesThePictureDecodedTheFirstTime()
    {
        var path = WritePackage("passet", 200);
        Texture first;
        // The first package is closed before the second opens, so the texture must outlive the
        // package that decoded it.
        using (var package = ContentPackage.Open(path)!)
        {
            first = package.LoadTexture(TilePath)!;
        }

        using var again = ContentPackage.Open(path)!;
        Assert.Same(first, again.LoadTexture(TilePath));
        Assert.Equal(1, _shared.Count);
    }

    [Fact]
    public void ARebuiltPackageOrAnotherFileDecodesItsOwnPicture()
    {
        var path = WritePackage("passet", 200);
        // Same entry path and pixels under another file name: the package file is part of what
        // identifies a picture.
        var other = WritePackage("lan_cn", 200);
        Texture first;
        using (var package = ContentPackage.Open(path)!)
        {
            first = package.LoadTexture(TilePath)!;
        }
        using (var package = ContentPackage.Open(other)!)
        {
            Assert.NotSame(first, package.LoadTexture(TilePath));
        }

        WritePackage("passet", 90);
        using var rebuilt = ContentPackage.Open(path)!;
        // The path is unchanged, so a cache keyed on path alone would return the old texture with
        // 200 here.
        Assert.Equal(90, rebuilt.LoadTexture(TilePath)!.Rgba[0]);
    }

    [Fact]
    public void ADamagedPictureIsReportedAtEveryOpeningAndNeverKept()
    {
        var path = WritePackage("passet", 200);
        var lines = new List<string>();
        using var _ = Log.Listen(lines.Add);

        // The second opening must fail and log afresh; remembering the failure silently would
        // leave just one line.
        for (var i = 0; i < 2; i++)
        {
            using var package = ContentPackage.Open(path)!;
            Assert.Null(package.LoadTexture(BrokenPath));
        }

        Assert.Equal(2, lines.Count(l => l.Contains(BrokenPath, StringComparison.Ordinal)));
        Assert.Equal(0, _shared.Count);
    }
}
