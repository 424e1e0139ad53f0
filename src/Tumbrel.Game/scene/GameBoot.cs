using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// Starts the game in a fresh world: a new <see cref="BootState"/> (every static of the game back to its start
/// value), the host's services, then the start-up hooks (language, packages, then the tables; then the player
/// record), and the main scene once the hook has asked for it.
/// </summary>
/// <remarks>
/// A subsystem that keeps state in statics keeps it in <see cref="BootState"/>, never in a static field of its
/// own: a class with its start values as field initialisers (as <see cref="LoadConfigure.TableState"/>), one
/// field of that class in <see cref="BootState"/>, and the subsystem's statics as properties that read and
/// write it (<c>public static List&lt;LineConfigure&gt; ListLineConfigure { get =&gt; …Tables.ListLineConfigure; … }</c>).
/// A subsystem whose state nobody else touches keeps it in a small class of its own, reached through
/// <see cref="BootState.Part{T}"/> (as <c>DataManager</c>'s player record), and a single component publishes its
/// <c>ShareInstance</c> through <see cref="BootState.One{T}"/> and <see cref="BootState.SetOne{T}"/>. Each boot
/// then starts clean with nothing to add here, and a test fails for any static field of the game or the engine
/// outside <see cref="BootState"/> and <see cref="GameContext"/>. The boot state is the game's part of the
/// current <see cref="GameContext"/>, so a boot in another context (a second player in the same process) leaves
/// this one alone.
/// </remarks>
public static class GameBoot
{
    /// <exception cref="GameContentException">A package or the tile template the game needs cannot be loaded.</exception>
    public static void Start(GameServices services)
    {
        Load(services);
        BuildScene();
    }

    /// <summary>
    /// The first half of <see cref="Start"/>: the host's services, the packages and tables, the player record.
    /// A host that times its start-up calls the halves itself.
    /// </summary>
    /// <exception cref="GameContentException">A package the game needs cannot be loaded.</exception>
    public static void Load(GameServices services)
    {
        BootState.Begin();
        GameServices.Install(services);
        DailyReplays.Install(ReplayRecorder.Install(World.Current, services.Playback is null ? services.ReplayFolder : null, services.Playback));
        SceneManager.Register(MainScene.Name, MainScene.Build);
        LoadConfigure.Init();
        // Without the local package no tile has a picture or a template, and without the scene package there is
        // no scene at all: a window of nothing would look like a game that hangs.
        foreach (var package in new[] { "passet", "pscene" })
        {
            if (LoadConfigure.PackageProblems.TryGetValue(package, out var problem))
            {
                throw new GameContentException($"the game content \"{package}\" cannot be loaded ({problem}); the game cannot be played");
            }
        }
        // After the packages are open: the stored difficulty choice gets its pictures back from them.
        DataManager.Init();
    }

    /// <summary>The second half of <see cref="Start"/>: the main scene, once the start-up hook has asked for it.</summary>
    /// <exception cref="GameContentException">The tile template the game needs cannot be loaded.</exception>
    public static void BuildScene()
    {
        if (LoadConfigure.SceneRequested)
        {
            SceneManager.Load(MainScene.Name);
        }
    }

    /// <summary>
    /// The application went to the background (true) or came back (false): a game out of sight is not heard,
    /// and the ad SDK is told, so an ad does not play on unseen.
    /// </summary>
    public static void ApplicationPause(bool paused)
    {
        if (World.HasCurrent)
        {
            foreach (var provider in World.Current.FindAll<MIronSource>())
            {
                provider.OnApplicationPause(paused);
            }
            foreach (var manager in World.Current.FindAll<QBIronSoucesManager>())
            {
                manager.OnApplicationPause(paused);
            }
        }
        ISwitchApp.ShareInstance?.OnApplicationPause(paused);
    }

    /// <summary>Closes the content packages (application quit).</summary>
    public static void Quit()
    {
        // A replay being written off the frame loop is finished before the game lets go of its folder.
        ReplayRecorder.Current?.FlushWrites();
        LoadConfigure.UnloadPackages();
    }
}
