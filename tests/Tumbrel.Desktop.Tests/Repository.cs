namespace Tumbrel.Desktop.Tests;

/// <summary>The checkout the tests were built from: its README, build scripts and build settings.</summary>
internal static class Repository
{
    public static string Root { get; } = Find();

    private static string Find()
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

    /// <summary>The game's version as Directory.Build.props declares it.</summary>
    public static string DeclaredVersion() =>
        System.Xml.Linq.XDocument.Load(Path.Combine(Root, "Directory.Build.props")).Descendants("Version").Single().Value;
}
