using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// Everything the game keeps in statics, made new by each boot (<see cref="GameBoot.Start"/>) and held by the
/// game's <see cref="GameContext"/>. The statics callers use keep their names
/// (<c>LoadConfigure.ListLineConfigure</c>, <c>IGameManager.ShareInstance</c>, <c>MainScene.Data</c>…): they are
/// views of the fields here, of the game being ticked, so a new boot starts clean without a list of resets that a
/// new static could be missing from, and two games in one process keep apart.
/// </summary>
public sealed class BootState
{
    /// <summary>The state of the current game's boot; a fresh one before any boot, for fields built without a boot.</summary>
    internal static BootState Current
    {
        get
        {
            var context = GameContext.Current;
            if (context.GameState is not BootState state)
            {
                state = new BootState();
                context.GameState = state;
            }
            return state;
        }
    }

    /// <summary>Starts a boot from the start values: the packages the last boot opened are closed, the rest is dropped.</summary>
    internal static void Begin()
    {
        Current.Packages.Unload();
        GameContext.Current.GameState = new BootState();
    }

    /// <summary>The configuration tables (<see cref="LoadConfigure"/>).</summary>
    internal readonly LoadConfigure.TableState Tables = new();

    /// <summary>The opened content packages and whether the main scene was asked for (<see cref="LoadConfigure"/>, <see cref="LanaguageConfigure"/>).</summary>
    internal readonly LoadConfigure.PackageState Packages = new();

    /// <summary>The language table and the device's language (<see cref="LanaguageConfigure"/>).</summary>
    internal readonly LanaguageConfigure.LanguageState Language = new();

    /// <summary>The scene data read from the scene package (<see cref="MainScene.Data"/>).</summary>
    internal SceneData Scene = new();

    /// <summary>What the host handed this boot (<see cref="GameServices.Current"/>).</summary>
    internal GameServices? Services;

    /// <summary>The single components of the main scene, each published by its class (<c>ShareInstance</c> / <c>Instance</c>).</summary>
    internal IGameManager? GameManager;
    internal PracticeMode? Practice;
    internal VXDebug? Debug;
    internal VXAudio? Audio;

    /// <summary>The framework's singletons (<see cref="VXSingleton{T}"/>) and the other single components, by their class.</summary>
    internal readonly Dictionary<Type, Component> Singletons = new();

    private readonly Dictionary<Type, object> _parts = new();

    /// <summary>
    /// The state of a subsystem kept by its own class (the player record, the ad layer's clocks…), made from
    /// its start values the first time this boot asks for it.
    /// </summary>
    internal static T Part<T>() where T : class, new()
    {
        if (!Current._parts.TryGetValue(typeof(T), out var part))
        {
            part = new T();
            Current._parts[typeof(T)] = part;
        }
        return (T)part;
    }

    /// <summary>The single component of this class published this boot, or null.</summary>
    internal static T? One<T>() where T : Component =>
        Current.Singletons.TryGetValue(typeof(T), out var c) ? (T)c : null;

    /// <summary>Publishes (or, with null, withdraws) the single component of this class for this boot.</summary>
    internal static void SetOne<T>(T? value) where T : Component
    {
        if (value is null)
        {
            Current.Singletons.Remove(typeof(T));
        }
        else
        {
            Current.Singletons[typeof(T)] = value;
        }
    }
}
