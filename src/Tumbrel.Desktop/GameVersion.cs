using System.Reflection;

namespace Tumbrel.Desktop;

/// <summary>The game's version as the build stamped it (the one <c>Version</c> in Directory.Build.props), the same in every assembly of the game.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
