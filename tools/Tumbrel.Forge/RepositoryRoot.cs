namespace Tumbrel.Forge;

/// <summary>Finds the checkout the forge belongs to, so it runs from any folder inside it.</summary>
public static class RepositoryRoot
{
    public static string? Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tumbrel.sln")))
            {
                return dir.FullName;
            }
        }

        return null;
    }
}
