using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// Starts the game in a fresh world: a new <see cref="BootState"/> (every static of the game back to its start
/// value), the host's services, then the start-up hook (language, packages, then the tables), and the main
/// scene once the hook has asked for it.
/// </summary>
/// <remarks>
/// A subsystem that keeps state in statics keeps it in <see cref="BootState"/>, never in a static field of its
/// own: a class with its start values as field initialisers (as <see cref="LoadConfigure.TableState"/>), one
/// field of that class in <see cref="BootState"/>, and the subsystem's statics as properties that read and
/// write it (<c>public static List&lt;LineConfigure&gt; ListLineConfigure { get =&gt; …Tables.ListLineConfigure; … }</c>).
/// A single component does the same with one field for its <c>ShareInstance</c>, and the player record of
/// <c>DataManager</c> joins the same way. Each boot then starts clean with nothing to add here, and a test fails
/// for any static field of the game outside <see cref="BootState"/>.
/// </remarks>
public static class GameBoot
{
    public static void Start(GameServices services)
    {
        BootState.Begin();
        GameServices.Install(services);
        SceneManager.Register(MainScene.Name, MainScene.Build);
        LoadConfigure.Init();
        if (LoadConfigure.SceneRequested)
        {
            SceneManager.Load(MainScene.Name);
        }
    }

    /// <summary>The application went to the background (true) or came back (false): a game out of sight is not heard.</summary>
    public static void ApplicationPause(bool paused)
    {
        if (paused)
        {
            VXAudio.Instance?.PauseAll();
        }
        else
        {
            VXAudio.Instance?.ResumeAll();
        }
    }

    /// <summary>Closes the content packages (application quit).</summary>
    public static void Quit() => LoadConfigure.UnloadPackages();
}
