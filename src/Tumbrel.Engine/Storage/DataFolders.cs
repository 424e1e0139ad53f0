using System.Runtime.InteropServices;

namespace Tumbrel.Engine;

/// <summary>Where the game keeps the player's files on each operating system.</summary>
public static class DataFolders
{
    private const string AppFolder = "Tumbrel";

    /// <summary>
    /// The per-user data folder, created when missing: "$XDG_DATA_HOME/Tumbrel" (else
    /// "~/.local/share/Tumbrel") on Linux, "%APPDATA%\Tumbrel" on Windows, "~/Library/Application
    /// Support/Tumbrel" on macOS. A folder that cannot be made is still returned: the settings store says once
    /// that it cannot save there, and the game plays on.
    /// </summary>
    public static string UserDataDir()
    {
        var os = OperatingSystem.IsWindows() ? OSPlatform.Windows
            : OperatingSystem.IsMacOS() ? OSPlatform.OSX
            : OSPlatform.Linux;
        var dir = ResolveUserDataDir(
            os,
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"the data folder {dir} cannot be made: {e.Message}");
        }
        return dir;
    }

    /// <summary>The folder for <paramref name="os"/> from its environment, without touching the disk.</summary>
    internal static string ResolveUserDataDir(OSPlatform os, Func<string, string?> environment, string home, string appData)
    {
        if (os == OSPlatform.Windows)
        {
            var root = string.IsNullOrEmpty(appData) ? environment("APPDATA") : appData;
            return Path.Combine(string.IsNullOrEmpty(root) ? Path.Combine(home, "AppData", "Roaming") : root, AppFolder);
        }
        if (os == OSPlatform.OSX)
        {
            return Path.Combine(home, "Library", "Application Support", AppFolder);
        }
        // XDG says a relative value is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        var data = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(data, AppFolder);
    }
}
