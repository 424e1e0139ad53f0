using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// Starts the game in a fresh world: resets every static of the game, runs the start-up hook (language,
/// packages, then the tables) and builds the main scene once the hook has asked for it.
/// </summary>
public static class GameBoot
{
    /// <exception cref="GameContentException">A package or the tile template the game needs cannot be loaded.</exception>
    public static void Start(GameServices services)
    {
        ResetStatics();
        GameServices.Install(services);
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

    /// <summary>Every static list, record and single instance of the game goes back to its start value.</summary>
    private static void ResetStatics()
    {
        LoadConfigure.Reset();
        LoadConfigure.ResetAssets();
        LanaguageConfigure.Reset();
        MainScene.Data = new SceneData();
        NotificationDelegateCenter.ResetStatic();
        VXLog.ResetStatic();
        VXDebug.ShareInstance = null;
        VXAudio.Instance = null;
        IGameManager.ResetStatic();
        PracticeMode.ResetStatic();
    }
}
