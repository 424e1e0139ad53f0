using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// Plays a replay into a booted game, frame by frame: the world is made as the recorded one was at its start
/// (<see cref="NewWorld"/>, <see cref="NewPrefs"/>, <see cref="GameServices.Playback"/>), <see cref="Begin"/> runs it up to the
/// game's start and starts the game as the player did, and each <see cref="Next"/> queues a frame's input and says
/// how long the frame is. The window and the headless runner both drive a game with it.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly World _world;
    private Vector2 _recordedScreen;

    public ReplayPlayer(World world, Replay replay)
    {
        _world = world;
        Replay = replay;
        _recordedScreen = replay.ScreenSize;
    }

    public Replay Replay { get; }

    /// <summary>Index of the next frame to play.</summary>
    public int Frame { get; private set; }

    public bool Finished => Frame >= Replay.Frames.Count;

    /// <summary>
    /// The world keeps the recorded screen (the headless runner) instead of the window's; otherwise positions are
    /// scaled from the recorded screen to the window's.
    /// </summary>
    public bool KeepsRecordedScreen { get; init; }

    /// <summary>Refuses a replay of another version of the game, with the reason in one line.</summary>
    /// <exception cref="ReplayFormatException">The replay was recorded by another version.</exception>
    public static void CheckVersion(Replay replay)
    {
        if (replay.Version != ReplayRecorder.GameVersion)
        {
            throw new ReplayFormatException($"it was recorded by version {replay.Version}, this game is {ReplayRecorder.GameVersion}");
        }
    }

    /// <summary>A world whose clock and random source start as the recorded game's did.</summary>
    public static World NewWorld(Replay replay) =>
        new(replay.BootSeed, DateTimeOffset.FromUnixTimeMilliseconds(replay.DeviceStartMs), Zone(replay.TimeZone));

    /// <summary>A settings store in memory holding the record the game started from; nothing of the player's is touched.</summary>
    public static SettingsStore NewPrefs(Replay replay)
    {
        var prefs = SettingsStore.InMemory();
        if (replay.PlayerRecord.Length > 0)
        {
            prefs.SetString(DataManager.StoreKey, replay.PlayerRecord);
        }
        return prefs;
    }

    /// <summary>Sets the world's screen to the recorded one (before the boot).</summary>
    public static void UseRecordedScreen(World world, Replay replay)
    {
        world.Screen.Size = replay.ScreenSize;
        world.Screen.SafeArea = replay.SafeArea;
        world.Screen.Dpi = replay.Dpi;
    }

    /// <summary>
    /// Runs the booted game up to the recorded start with <paramref name="tick"/> (one frame of the time that had
    /// passed, then the start's own frame, in which the game starts as the player started it).
    /// </summary>
    public void Begin(Action<double> tick)
    {
        if (Replay.AtBoot)
        {
            // Started before the first frame, straight after the boot.
            ReplayStarts.Start(Replay);
            return;
        }
        tick(Replay.UnscaledBefore);
        if (Replay.StartUnits == Replay.BetweenFrames)
        {
            ReplayStarts.Start(Replay);
            return;
        }
        if (Replay.Mode == ReplayMode.Computer)
        {
            // The count-down's last beat starts this game from an animation's end, after the frame's updates: the
            // start comes at the same point of its frame, and what it begins first moves in the next frame.
            _world.Tweens.Sequence().AppendCallback(() => ReplayStarts.Start(Replay)).SetUpdate(true);
        }
        else
        {
            _world.MainThread.Post(() => ReplayStarts.Start(Replay));
        }
        tick(Replay.StartUnits * Replay.TimeUnit);
    }

    /// <summary>Queues the next frame's input; returns its length in seconds for the caller's tick.</summary>
    public double Next()
    {
        var frame = Replay.Frames[Frame++];
        foreach (var input in frame.Input)
        {
            Queue(input);
        }
        return frame.Seconds;
    }

    private void Queue(ReplayInput input)
    {
        var pointer = _world.Pointer;
        switch (input.Kind)
        {
            case ReplayInputKind.Screen:
                _recordedScreen = input.Position;
                if (KeepsRecordedScreen)
                {
                    _world.Screen.Size = input.Position;
                    _world.Screen.SafeArea = new SafeArea(0, 0, input.Position.X, input.Position.Y);
                    _world.Screen.Dpi = ScreenInfo.DesignDensity(input.Position.Y);
                }
                break;
            case ReplayInputKind.Key:
                _world.Keys.Press((Key)input.Key);
                break;
            case ReplayInputKind.Text:
                _world.Keys.Type(input.Text ?? "");
                break;
            case ReplayInputKind.Press:
                pointer.Press(Scaled(input.Position));
                break;
            case ReplayInputKind.Move:
                pointer.Move(Scaled(input.Position));
                break;
            case ReplayInputKind.Release:
                pointer.Release(Scaled(input.Position));
                break;
            case ReplayInputKind.Wheel:
                pointer.Wheel(input.Wheel);
                break;
            case ReplayInputKind.WheelAt:
                pointer.Wheel(input.Wheel, Scaled(input.Position));
                break;
        }
    }

    private Vector2 Scaled(Vector2 p)
    {
        var size = _world.Screen.Size;
        return size == _recordedScreen || _recordedScreen.X <= 0 ? p : p * (size / _recordedScreen);
    }

    private static TimeZoneInfo Zone(string id)
    {
        try
        {
            return TimeZoneInfo.FindSystemTimeZoneById(id);
        }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException)
        {
            return TimeZoneInfo.Utc;
        }
    }
}

/// <summary>How a replayed game starts: as the player's button or key started it, on the recorded record.</summary>
internal static class ReplayStarts
{
    public static void Start(Replay replay)
    {
        var gm = IGameManager.Field;
        DataManager.Load(replay.PlayerRecord);
        ReplayStartState.Restore(replay.StartState);
        if (replay.Mode == ReplayMode.Practice)
        {
            PracticeMode.ShareInstance?.RestartKey();
            return;
        }
        UIManager.ShareInstance?.HideForGame();
        switch (replay.Mode)
        {
            case ReplayMode.Level:
                gm.StartGameWithLevel(false);
                break;
            case ReplayMode.Daily:
                gm.StartDailyGame(replay.Date);
                break;
            case ReplayMode.Computer:
                // The recorded room was put back with the start state; the count-down's end starts the game.
                UIManager.ShareInstance?.StartGameWithFriends();
                break;
            default:
                gm.StartGameWithEndless();
                break;
        }
    }
}
