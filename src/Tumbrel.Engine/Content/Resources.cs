using System.Collections.Concurrent;
using System.Reflection;

namespace Tumbrel.Engine;

/// <summary>
/// Built-in resources: embedded resources of the registered assemblies, looked up by their path without
/// extension ("Configure/Line", "ConnectUI/Head/3"). The game assembly registers itself at start. Resources are
/// part of the program, the same for every game of the process, and looked up from any game's thread.
/// </summary>
public static class Resources
{
    [SharedAcrossGames]
    private static readonly List<Assembly> Assemblies = new();

    [SharedAcrossGames]
    private static readonly ConcurrentDictionary<string, TextAsset?> TextCache = new();

    public static void AddAssembly(Assembly assembly)
    {
        lock (Assemblies)
        {
            if (!Assemblies.Contains(assembly))
            {
                Assemblies.Add(assembly);
                TextCache.Clear();
            }
        }
    }

    /// <summary>The resource at <paramref name="path"/>, or null when no registered assembly has it.</summary>
    public static TextAsset? LoadText(string path)
    {
        if (TextCache.TryGetValue(path, out var cached))
        {
            return cached;
        }
        TextAsset? found = null;
        foreach (var a in Registered())
        {
            using var s = a.GetManifestResourceStream(path);
            if (s is null)
            {
                continue;
            }
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            found = new TextAsset(path, ms.ToArray());
            break;
        }
        TextCache[path] = found;
        return found;
    }

    /// <summary>Paths of every built-in resource under a prefix (e.g. "Configure/").</summary>
    public static IEnumerable<string> List(string prefix) =>
        Registered().SelectMany(a => a.GetManifestResourceNames()).Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).Distinct();

    private static Assembly[] Registered()
    {
        lock (Assemblies)
        {
            return [.. Assemblies];
        }
    }
}
