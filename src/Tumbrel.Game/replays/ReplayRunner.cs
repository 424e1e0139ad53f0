using Tumbrel.Engine;
using Tumbrel.Rooms;

namespace Tumbrel;

/// <summary>
/// A replay played headless in a game of its own: a second <see cref="GameContext"/> and <see cref="World"/> in this
/// process, booted from the content packages with no window, no sound and a settings store in memory, then
/// stepped through the recorded frames as fast as they run. The game checks a replay with it, and tests play
/// replays with it. Every call makes the runner's game current and puts back the caller's afterwards.
/// </summary>
public sealed class ReplayRunner : IDisposable
{
    private readonly IRealtimeDatabase _database;

    private ReplayRunner(Replay replay, string contentFolder, DecodedPictures? pictures)
    {
        Context = new GameContext();
        using var _ = Context.Enter();
        if (pictures is not null)
        {
            ContentPackage.SharedPictures = pictures;
        }
        World = ReplayPlayer.NewWorld(replay);
        ReplayPlayer.UseRecordedScreen(World, replay);
        DeviceLanguage.Current = replay.Language;
        var prefs = ReplayPlayer.NewPrefs(replay);
        _database = new EmbeddedDatabase(World.MainThread);
        try
        {
            GameBoot.Start(new GameServices
            {
                Prefs = prefs, Audio = new NullAudioBackend(), Database = _database, DataFolder = contentFolder, Mute = true,
                Practice = replay.Mode == ReplayMode.Practice, Playback = replay,
                Ads = new AdSettings(),
            });
            Player = new ReplayPlayer(World, replay) { KeepsRecordedScreen = true };
            Player.Begin(World.Tick);
        }
        catch
        {
            DisposeInContext();
            throw;
        }
    }

    /// <summary>Boots a game for <paramref name="replay"/> and runs it up to the recorded start.</summary>
    /// <exception cref="ReplayFormatException">The replay was recorded by another version of the game.</exception>
    /// <exception cref="GameContentException">The content packages in <paramref name="contentFolder"/> cannot be loaded.</exception>
    public static ReplayRunner Start(Replay replay, string contentFolder, DecodedPictures? pictures = null)
    {
        ReplayPlayer.CheckVersion(replay);
        return new ReplayRunner(replay, contentFolder, pictures);
    }

    public GameContext Context { get; }
    public World World { get; }
    public ReplayPlayer Player { get; }

    /// <summary>The game's score now.</summary>
    public int Score
    {
        get
        {
            using var _ = Context.Enter();
            return IGameManager.Field.score;
        }
    }

    /// <summary>The player record now, as it would be stored.</summary>
    public string Record
    {
        get
        {
            using var _ = Context.Enter();
            return DataManager.data is { } d ? PlainJson.ToJson(d) : "";
        }
    }

    /// <summary>Plays up to (not including) frame <paramref name="frame"/>, or to the end.</summary>
    public void RunTo(int frame)
    {
        using var _ = Context.Enter();
        while (Player.Frame < frame && !Player.Finished)
        {
            World.Tick(Player.Next());
        }
    }

    public void RunToEnd() => RunTo(int.MaxValue);

    /// <summary>Runs <paramref name="action"/> with this game current (to read or drive it).</summary>
    public T Read<T>(Func<T> action)
    {
        using var _ = Context.Enter();
        return action();
    }

    public void Dispose()
    {
        using var _ = Context.Enter();
        DisposeInContext();
    }

    private void DisposeInContext()
    {
        GameBoot.Quit();
        World.Dispose();
        _database.Dispose();
    }
}
