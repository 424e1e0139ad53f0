using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// Everything the game keeps in statics, made new by each boot (<see cref="GameBoot.Start"/>). The statics
/// callers use keep their names (<c>LoadConfigure.ListLineConfigure</c>, <c>IGameManager.ShareInstance</c>,
/// <c>MainScene.Data</c>…): they are views of the fields here, so a new boot starts clean without a list of
/// resets that a new static could be missing from.
/// </summary>
public sealed class BootState
{
    /// <summary>The state of the running boot; a fresh one before any boot, for fields built without a boot.</summary>
    internal static BootState Current { get; private set; } = new();

    /// <summary>Starts a boot from the start values: the packages the last boot opened are closed, the rest is dropped.</summary>
    internal static void Begin()
    {
        Current.Packages.Unload();
        Current = new BootState();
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

    /// <summary>The framework's singletons (<see cref="VXSingleton{T}"/>), by their class.</summary>
    internal readonly Dictionary<Type, Component> Singletons = new();
}
