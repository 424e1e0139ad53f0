namespace Tumbrel.Game.Tests.Config;

/// <summary>Folders of the repository the tests run from (found by walking up to Tumbrel.sln).</summary>
internal static class RepositoryContent
{
    public static readonly string Root = FindRoot();

    public static string PictureFolder => Path.Combine(Root, "content", "passet");

    public static string ChinesePictureFolder => Path.Combine(Root, "content", "lan_cn");

    /// <summary>The file of a picture path as the tables name it ("sprite/element/7").</summary>
    public static string PictureFile(string path) =>
        Path.Combine(PictureFolder, "assets", "qbpackage", "assets", "resources", path + ".png");

    /// <summary>The file of a Chinese variant as "Configure/lan" names it ("slot/name_bomb.png").</summary>
    public static string ChinesePictureFile(string cnPath) =>
        Path.Combine(ChinesePictureFolder, "assets", "qbpackage", "lanaguage", cnPath);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tumbrel.sln")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("no Tumbrel.sln above " + AppContext.BaseDirectory);
    }
}

/// <summary>A fact about the generated pictures; skipped while content/passet has not been generated.</summary>
public sealed class PictureFactAttribute : FactAttribute
{
    public PictureFactAttribute()
    {
        if (!Directory.Exists(RepositoryContent.PictureFolder))
        {
            Skip = "content/passet does not exist yet: the pictures have not been generated";
        }
    }
}

/// <summary>A fact about the Chinese picture variants; skipped while content/lan_cn has not been generated.</summary>
public sealed class ChinesePictureFactAttribute : FactAttribute
{
    public ChinesePictureFactAttribute()
    {
        if (!Directory.Exists(RepositoryContent.ChinesePictureFolder))
        {
            Skip = "content/lan_cn does not exist yet: the Chinese pictures have not been generated";
        }
    }
}
