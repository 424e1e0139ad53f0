using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// Starts the game in a fresh world: resets every static of the game, runs the start-up hooks (language,
/// packages, then the tables; then the player record) and builds the main scene once the hook has asked for it.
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
        // After the packages are open: the stored difficulty choice gets its pictures back from them.
        DataManager.Init();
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
        IToolManager.ResetStatic();
        DataManager.ResetStatic();
        VXAnalytics.ResetStatic();
        QBAdsMediation.ResetStatic();
        UIManager.ResetStatic();
        VXFaceBook.ResetStatic();
        IRate.ResetStatic();
        IGameCenter.ResetStatic();
        ISwitchApp.ResetStatic();
    }
}
