namespace Tumbrel.Engine;

/// <summary>
/// Scenes by name. There is no scene file format: a scene is the code that builds its objects, registered
/// once at start. Loading one replaces the current scene of <see cref="World.Current"/>. The scenes and the one
/// loaded belong to the current game (<see cref="GameContext"/>).
/// </summary>
public static class SceneManager
{
    private static Dictionary<string, Action> Scenes => GameContext.Current.Scenes;

    /// <summary>The name of the last scene loaded, or null before the first load.</summary>
    public static string? ActiveSceneName
    {
        get => GameContext.Current.ActiveSceneName;
        private set => GameContext.Current.ActiveSceneName = value;
    }

    /// <summary>Registers (or replaces) the builder of the scene <paramref name="name"/>.</summary>
    public static void Register(string name, Action build) => Scenes[name] = build;

    public static bool IsRegistered(string name) => Scenes.ContainsKey(name);

    /// <summary>
    /// Destroys every root object of the current world that is not kept across scenes (deferred, as every
    /// destroy) and runs the scene's builder. An unknown name logs a line, leaves the current scene as it is and returns false.
    /// </summary>
    public static bool Load(string name)
    {
        if (!Scenes.TryGetValue(name, out var build))
        {
            Log.Write($"Scene '{name}' is not registered");
            return false;
        }
        var world = World.Current;
        foreach (var root in world.Roots.ToArray())
        {
            if (!root.KeepAcrossScenes)
            {
                GameObject.Destroy(root);
            }
        }
        ActiveSceneName = name;
        build();
        return true;
    }
}
