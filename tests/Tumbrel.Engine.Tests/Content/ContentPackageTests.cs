/*
 * Builds small zip packages in a temporary folder and checks how ContentPackage opens them, finds
 * and loads their entries, hands out cached objects and lets go of them. Most tests get their
 * package from WritePackage, which puts in one good picture, one text, one broken picture and a
 * bare folder entry. The temporary folder is declared before the package, so the package is
 * disposed first when a test ends.
 */
using System.IO.Compression;
using System.Text;

namespace Tumbrel.Engine.Tests.Content;

public class ContentPackageTests
{
    /// <summary>
    /// Spelled just as the zip entry is named: a lookup that differs in case, slashes or extension
    /// must miss. The sprite made from it is named "7", the file name without its extension.
    /// </summary>
    private const string TilePath = "assets/qbpackage/assets/resources/sprite/element/7.png";
    private const string TextPath = "assets/qbpackage/assets/resources/notes/readme.txt";

    /// <summary>
    /// Two rows of three RGBA pixels, 3 × 2 × 4 = 24 bytes. The second row has alpha 4, 8 and 12,
    /// so a decoder that multiplied colours by alpha or forced it to 255 would fail the byte
    /// comparison.
    /// </summary>
    private static readonly byte[] TilePixels =
    [
        10, 20, 30, 255, 40, 50, 60, 255, 70, 80, 90, 255,
        1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12,
    ];

    /// <summary>
    /// The archive is closed on return, and only then is its directory of entries written, so the
    /// path handed back names a finished zip. Create mode refuses a file that exists, so a second
    /// package in one folder needs another name.
    /// </summary>
    private static string WritePackage(TempFolder folder, string name = "passet")
    {
        var path = folder.File(name);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        // A name ending in a slash makes a folder entry without data, which Contains must not
        // report as content.
        zip.CreateEntry("assets/qbpackage/assets/resources/sprite/");
        Write(zip, TilePath, TinyPng.Encode(3, 2, TilePixels));
        // The byte order mark takes three bytes in UTF-8, so the entry is 3 + 13 = 16 bytes long.
        // Loading it as text drops the mark; loading it as bytes keeps it.
        Write(zip, TextPath, Encoding.UTF8.GetBytes("\uFEFFhello package"));
        Write(zip, "assets/qbpackage/assets/resources/sprite/broken.png", [1, 2, 3]);
        return path;
    }

    private static void Write(ZipArchive zip, string path, byte[] data)
    {
        // A zip being created allows one open entry at a time, so this stream has to be closed
        // before the next entry is made.
        using var s = zip.CreateEntry(path).Open();
        s.Write(data);
    }

    [Fact]
    public void EntriesAreFoundByTheirExactSlashSeparatedPath()
    {
        using var folder = new TempFolder();
        using var package = ContentPackage.Open(WritePackage(folder))!;

        Assert.Equal("passet", package.Name);
        Assert.True(package.Contains(TilePath));
        Assert.False(package.Contains(TilePath.Replace('/', '\\')));
        Assert.False(package.Contains(TilePath.ToUpperInvariant()));
        Assert.False(package.Contains("assets/qbpackage/assets/resources/sprite/element/7"));
        Assert.False(package.Contains("assets/qbpackage/assets/resources/sprite/"));
        Assert.Null(package.LoadBytes("assets/qbpackage/assets/resources/sprite/element/8.png"));
    }

    [Fact]
    public void TheFirstBytesOfAnEntryComeWithItsWholeLengthBeforeAndAfterItIsRead()
    {
        using var folder = new TempFolder();
        using var package = ContentPackage.Open(WritePackage(folder))!;
        var whole = Encoding.UTF8.GetBytes("\uFEFFhello package");

        // Five bytes are the three of the mark and "he", while the length given out is that of the
        // whole entry, 16.
        Assert.Equal(whole[..5], package.LoadHead(TextPath, 5, out var length));
        Assert.Equal(whole.Length, length);
        // Asking for more than there is gives the 16 bytes there are, with no padding up to 1000.
        Assert.Equal(whole, package.LoadHead(TextPath, 1000, out _));
        package.LoadBytes(TextPath);
        // LoadBytes has now read the entry whole, and the head must still be cut to five bytes.
        Assert.Equal(whole[..5], package.LoadHead(TextPath, 5, out length));
        Assert.Equal(whole.Length, length);
        Assert.Null(package.LoadHead("assets/qbpackage/assets/resources/notes/none.txt", 5, out _));
    }

    [Fact]
    public void TextBytesAndPicturesLoadWithTheirContent()
    {
        using var folder = new TempFolder();
        using var package = ContentPackage.Open(WritePackage(folder))!;

        Assert.Equal("hello package", package.LoadText(TextPath)!.Text);
        var texture = package.LoadTexture(TilePath)!;
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(TilePixels, texture.Rgba);

        var sprite = package.LoadSprite(TilePath, 50)!;
        Assert.Equal("7", sprite.Name);
        // The sprite is laid over the texture already loaded from this path, so the picture is not
        // held twice.
        Assert.Same(texture, sprite.Texture);
        // 50 pixels make one world unit: 3 / 50 = 0.06 wide and 2 / 50 = 0.04 high.
        Assert.Equal(new System.Numerics.Vector2(0.06f, 0.04f), sprite.WorldSize);
    }

    [Fact]
    public void RepeatedLoadsOfOnePathGiveTheCachedObject()
    {
        using var folder = new TempFolder();
        using var package = ContentPackage.Open(WritePackage(folder))!;

        Assert.Same(package.LoadTexture(TilePath), package.LoadTexture(TilePath));
        Assert.Same(package.LoadSprite(TilePath), package.LoadSprite(TilePath));
        // The scale counts towards what is cached: one path at two scales must give two sprites,
        // or the second caller would get the wrong world size.
        Assert.NotSame(package.LoadSprite(TilePath, 100), package.LoadSprite(TilePath, 200));
        Assert.Same(package.LoadText(TextPath), package.LoadText(TextPath));
    }

    [Fact]
    public void AnEntryThatIsNoPictureGivesNullAndLogsItsPath()
    {
        using var folder = new TempFolder();
        using var package = ContentPackage.Open(WritePackage(folder))!;
        var lines = new List<string>();
        // Here the underscore is a real local, not a discard, so the listener stays on until the
        // test ends.
        using var _ = Log.Listen(lines.Add);

        Assert.Null(package.LoadSprite("assets/qbpackage/assets/resources/sprite/broken.png"));

        Assert.Contains(lines, l => l.Contains("sprite/broken.png"));
    }

    [Fact]
    public void UnloadDropsEverythingAndLaterLookupsGiveNull()
    {
        using var folder = new TempFolder();
        var path = WritePackage(folder);
        var package = ContentPackage.Open(path)!;
        Assert.NotNull(package.LoadTexture(TilePath));

        package.Unload();

        Assert.False(package.IsLoaded);
        Assert.False(package.Contains(TilePath));
        // This texture was loaded before the unload, so null shows that the cache went too.
        Assert.Null(package.LoadTexture(TilePath));
        Assert.Null(package.LoadBytes(TextPath));
        package.Unload();
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("text")]
    [InlineData("truncated")]
    [InlineData("folder")]
    public void OpeningAMissingOrUnreadableFileGivesNull(string kind)
    {
        using var folder = new TempFolder();
        var path = folder.File("passet");
        // "missing" has no case: nothing is written, and the path stays free.
        switch (kind)
        {
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "text":
                File.WriteAllText(path, "this is not a zip archive at all");
                break;
            case "truncated":
                // Half the file loses the directory at the end of the zip, without which its
                // entries cannot be listed.
                var whole = File.ReadAllBytes(WritePackage(folder, "whole"));
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
        }

        Assert.Null(ContentPackage.Open(path));
    }
}
