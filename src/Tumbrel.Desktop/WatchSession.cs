using Tumbrel.Engine;
using Tumbrel.Engine.Raylib;
using Tumbrel.Rooms;

namespace Tumbrel.Desktop;

/// <summary>
/// A replay watched from the player's game: a second game context and world in this process, booted on the same
/// content and pictures with a settings store in memory and no sound, so the player's game and record stay as they
/// were while it plays.
/// </summary>
internal sealed class WatchSession : IDisposable
{
    private readonly IRealtimeDatabase _database;

    private WatchSession(GameContext context, World world, IRealtimeDatabase database, ReplayPlayer player, ReplayBar bar)
    {
        Context = context;
        World = world;
        _database = database;
        Player = player;
        Bar = bar;
    }

    public GameContext Context { get; }
    public World World { get; }
    public ReplayPlayer Player { get; }
    public ReplayBar Bar { get; }

    /// <summary>The player's own world, shown again when the session ends.</summary>
    public World? Home { get; set; }

    public static WatchSession Start(Replay replay, string dataFolder, DecodedPictures? pictures, FontSet? fonts, Action<Exception>? onError, bool verbose)
    {
        var language = DeviceLanguage.Current;
        var context = new GameContext();
        using var _ = context.Enter();
        ContentPackage.SharedPictures = pictures;
        DeviceLanguage.Current = language;
        if (fonts is not null)
        {
            DrawListReplay.InstallMeasurer(fonts);
        }
        var world = ReplayPlayer.NewWorld(replay);
        world.OnError = onError;
        var database = new EmbeddedDatabase(world.MainThread);
        GameBoot.Start(new GameServices
        {
            Prefs = ReplayPlayer.NewPrefs(replay), Audio = new NullAudioBackend(), Database = database, DataFolder = dataFolder,
            Practice = replay.Mode == ReplayMode.Practice, Playback = replay, Mute = true, Verbose = verbose,
        });
        return new WatchSession(context, world, database, new ReplayPlayer(world, replay), ReplayBar.Build());
    }

    /// <summary>A game taken over from the replay has been left for the start screen: the session is over.</summary>
    public bool TakenOverGameLeft()
    {
        using var _ = Context.Enter();
        return ReplayRecorder.Current is { Playing: false, Recording: null } && UIManager.ShareInstance?.UStartPanel is { IsShown: true };
    }

    public void Dispose()
    {
        using var _ = Context.Enter();
        ReplayRecorder.Current?.Stop();
        GameBoot.Quit();
        World.Dispose();
        _database.Dispose();
    }
}
