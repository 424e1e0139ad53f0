/*
 * Checks that the picture path columns of the tables turn into loaded sprites. OpenPackage writes
 * a zip of one-pixel PNGs and puts it in the static LoadConfigure.assetLocalBundle; this must
 * happen before a table is read, because the readers load the pictures. CleanUp then unloads the
 * package and deletes its folder.
 */
using System.IO.Compression;
using Tumbrel.Engine;

namespace Tumbrel.Game.Tests.Config;

public sealed class PictureColumnTests : TableFixture
{
    // A 1 x 1 picture, enough for the package to decode a sprite.
    private const string OnePixelPng = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==";

    /// <summary>
    /// The random part of the name keeps each test instance in its own folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tumbrel-pictures-" + Guid.NewGuid().ToString("N"));

    private void OpenPackage(params string[] pictures)
    {
        Directory.CreateDirectory(_folder);
        var file = Path.Combine(_folder, "passet");
        // The archive must be closed before it is opened as a package, since a zip's directory is
        // written on dispose.
        using (var zip = ZipFile.Open(file, ZipArchiveMode.Create))
        {
            foreach (var picture in pictures)
            {
                // Disposed on every pass, because an archive in create mode allows one open entry
                // at a time.
                using var entry = zip.CreateEntry(LoadConfigure.LocalAssetPrefix + picture + ".png").Open();
                entry.Write(Convert.FromBase64String(OnePixelPng));
            }
        }
        LoadConfigure.assetLocalBundle = ContentPackage.Open(file);
        Assert.NotNull(LoadConfigure.assetLocalBundle);
    }

    [Fact]
    public void PictureColumnsLoadFromTheLocalPackageAndAMissingPictureIsLogged()
    {
        OpenPackage("sprite/tools/btn_bomb");

        LoadConfigure.ReadTools(Table("h", "Bomber,Bomb,sprite/tools/btn_bomb,Blows,6,sprite/tools/missing", "FreezonTime,Freeze,,Stops,3,"));

        var bomber = LoadConfigure.GetTool(ToolType.Bomber)!;
        Assert.NotNull(bomber.Render);
        Assert.Null(bomber.GridRenderer);
        Assert.Null(LoadConfigure.GetTool(ToolType.FreezonTime)!.Render);
        // The empty path of FreezonTime gives null without a message; only the named but absent
        // picture is logged.
        Assert.Equal(["assets/qbpackage/assets/resources/sprite/tools/missing.png is null"], LogLines);
    }

    [Fact]
    public void WithoutAPackagePicturesStayEmptyWithoutMessages()
    {
        LoadConfigure.ReadCards(Table("h", "Universal,U,d,sprite/card/universal"));

        Assert.Null(LoadConfigure.GetCard(CardType.Universal)!.Render);
        Assert.Equal("sprite/card/universal", LoadConfigure.GetCard(CardType.Universal)!.SpritePath);
        Assert.Empty(LogLines);
    }

    [Fact]
    public void SlotSymbolsAndIntroductionsLoadTheirPicturesAndFallBackToTheDefaultNameAndDescription()
    {
        OpenPackage("s", "i", "n", "d");

        LoadConfigure.ReadSlotItemConfigure(Table("h", "Bomber,None,None,s,i,n,slot_name_bomb,0"));
        LoadConfigure.ReadDifficultSlotConfigure(Table("h", "Box,None,None,None,s,i,box,3,d"));
        LoadConfigure.ReadIntroduction(Table("h", "box,Box,None,None,None,s,,i,d,slot_des_box"));

        var symbol = LoadConfigure.GetSlotItemConfigure(0)!;
        Assert.All([symbol.smallIcon, symbol.icon, symbol.name], Assert.NotNull);
        var reelSymbol = LoadConfigure.GetDifficultSlotAxisData(0)!.GetAxisData(0)!;
        Assert.All([reelSymbol.Renderer, reelSymbol.BigRender, reelSymbol.DesRenderer], Assert.NotNull);
        // The row names no picture for BigDes, so it stays null, while the introduction row below
        // fills it from its "d" cell.
        Assert.Null(reelSymbol.BigDes);
        var introduced = LoadConfigure.GetIntroduction(0)!.ListDifficult[0];
        Assert.All([introduced.Renderer, introduced.BigRender, introduced.BigDes], Assert.NotNull);
        Assert.Empty(LogLines);
    }

    protected override void CleanUp()
    {
        LoadConfigure.assetLocalBundle?.Unload();
        // The field is static, so a package left here would still be visible to later tests.
        LoadConfigure.assetLocalBundle = null;
        // Tests that open no package never create the folder.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
