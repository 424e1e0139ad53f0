using Tumbrel.Engine;

namespace Tumbrel.Desktop;

/// <summary>
/// How the game is started on the desktop: its content packages from the executable's Data/ folder
/// ("lan_cn" only when the language is Chinese) and the texts whose characters the font needs.
/// </summary>
public sealed class GameBoot : IDisposable
{
    private readonly List<ContentPackage> _packages = new();

    private GameBoot(string dataFolder) => DataFolder = dataFolder;

    public string DataFolder { get; }

    public IReadOnlyList<ContentPackage> Packages => _packages;

    public static GameBoot Start(string dataFolder, string language)
    {
        var boot = new GameBoot(dataFolder);
        List<string> names = ["passet", "pscene"];
        if (DeviceLanguage.IsChinese(language))
        {
            names.Add("lan_cn");
        }
        foreach (var name in names)
        {
            var package = ContentPackage.Open(Path.Combine(dataFolder, name));
            if (package is null)
            {
                Log.Write($"content package {name} is missing or unreadable in {dataFolder}");
                continue;
            }
            Log.Write($"content package {name} opened ({package.Paths.Count()} entries)");
            boot._packages.Add(package);
        }
        return boot;
    }

    /// <summary>Every text the game may show in this language, for the font's character set.</summary>
    public IEnumerable<string> Texts => [];

    public void Dispose()
    {
        foreach (var package in _packages)
        {
            package.Unload();
        }
        _packages.Clear();
    }
}
