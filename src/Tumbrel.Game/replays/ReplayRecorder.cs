using System.Globalization;
using System.Numerics;
using System.Reflection;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>What a daily game hands on when it ends: its date, score and replay (the board takes them from here).</summary>
public sealed record DailyGameResult(string Date, int Score, byte[] Replay);

/// <summary>
/// Records every game of a boot from its start to its result: it hears each frame's length and input at the
/// world's input tap, rounds the frame to <see cref="Replay.TimeUnit"/> (so the length played again is the length
/// played), and keeps the frames with what the game started from. The replay is written to the replays folder
/// every <see cref="WriteEverySeconds"/> of play and when the game ends or is left, each time whole (a temporary
/// file renamed over the last), so a game killed half-way leaves its replay so far. Every write is packed and
/// written off the frame loop, one after another from a copy taken in the frame; whatever reads a replay file of
/// this run (watching, the leaderboard's rows, the folder's listing) first waits for the writes still going.
/// </summary>
public sealed class ReplayRecorder : IInputTap
{
    /// <summary>Ordinary replays kept: the oldest beyond these go when a game is written.</summary>
    public const int KeptGames = 20;

    public const double WriteEverySeconds = 30;

    public const string BestEndlessFile = "best-endless" + ReplayFile.Extension;
    public const string BestDailyFile = "best-daily" + ReplayFile.Extension;

    private readonly World _world;
    private Replay? _replay;
    private List<ReplayInput>? _frameInput;
    private int _frameUnits;
    private bool _frameOpen;
    private double _lastWrite;
    private double _unscaledBeforeFrame;
    private int _lastUnits;
    private Vector2 _lastScreen;

    private sealed class Holder
    {
        public ReplayRecorder? Recorder;
    }

    private ReplayRecorder(World world, string? folder)
    {
        _world = world;
        Folder = folder;
        _lastScreen = world.Screen.Size;
        _bootSeed = world.Random.Seed;
    }

    private readonly int _bootSeed;

    /// <summary>The recorder of the current game's boot; null before a boot.</summary>
    public static ReplayRecorder? Current => BootState.Part<Holder>().Recorder;

    /// <summary>The version replays are recorded with and played back by: the game's informational version.</summary>
    public static string GameVersion { get; } =
        typeof(Replay).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    internal static ReplayRecorder Install(World world, string? folder, Replay? playback)
    {
        var recorder = new ReplayRecorder(world, folder) { Playing = playback is not null, NextSeed = playback?.Seed };
        world.InputTap = recorder;
        BootState.Part<Holder>().Recorder = recorder;
        return recorder;
    }

    /// <summary>Where replays are written; null keeps them in memory only (a replay being played, a test).</summary>
    public string? Folder { get; private set; }

    /// <summary>The game being recorded, or null between games.</summary>
    public Replay? Recording => _replay;

    /// <summary>The file the running (or last) game is written to; null when nothing is written.</summary>
    public string? FilePath { get; private set; }

    /// <summary>
    /// The last replay finished (ended or left), with its frames, once its file is written: the writer packs this very
    /// replay, so it is handed out only when nothing reads it any more.
    /// </summary>
    public Replay? Last
    {
        get
        {
            FlushWrites();
            return _last;
        }
    }

    private Replay? _last;

    /// <summary>Whom the last finished game was taken over from (empty: nobody), without waiting for its file.</summary>
    internal string? LastBranchedFrom => _last?.BranchedFrom;

    /// <summary>The seed the next game takes instead of a fresh draw (a replay played again sets the one it recorded).</summary>
    public int? NextSeed { get; set; }

    /// <summary>Raised when a daily game's result is shown. Not raised while a replay is played.</summary>
    public event Action<DailyGameResult>? DailyGameEnded;

    /// <summary>
    /// The player asked to watch the replay in this file (a result screen, the leaderboard); the window host plays
    /// it as --replay does. Nobody listening (headless): the request is only logged.
    /// </summary>
    public event Action<string>? WatchRequested;

    /// <summary>The file the last finished game was written to, once written; null when nothing was written.</summary>
    public string? LastFile
    {
        get
        {
            FlushWrites();
            return _lastFile;
        }
    }

    private string? _lastFile;

    /// <summary>Asks to watch the replay in <paramref name="path"/>.</summary>
    public void Watch(string path)
    {
        FlushWrites();
        if (WatchRequested is { } watch)
        {
            watch(path);
        }
        else
        {
            Log.Write("replay: nothing here can show " + path);
        }
    }

    /// <summary>Asks to watch the game that just ended.</summary>
    public void WatchLast()
    {
        if (_lastFile is { } file)
        {
            Watch(file);
        }
    }

    /// <summary>True while a recorded replay is being played into this game: nothing is raised for it.</summary>
    public bool Playing { get; internal set; }

    double IInputTap.Frame(double realDeltaSeconds)
    {
        var units = (int)Math.Clamp(Math.Round(realDeltaSeconds / Replay.TimeUnit), 0, int.MaxValue / 2);
        // A replay being played runs its frames as recorded (already whole units), and the time before its start as it was.
        var length = Playing ? realDeltaSeconds : units * Replay.TimeUnit;
        _unscaledBeforeFrame = _world.Clock.UnscaledTime;
        _lastUnits = units;
        if (_replay is not null)
        {
            CloseFrame();
            _frameOpen = true;
            _frameUnits = units;
            var size = _world.Screen.Size;
            if (size != _lastScreen)
            {
                Add(new ReplayInput(ReplayInputKind.Screen, size));
            }
            if (_world.Clock.UnscaledTime - _lastWrite >= WriteEverySeconds)
            {
                // The game so far, from a copy of its frames: packing a long game takes longer than a frame.
                _lastWrite = _world.Clock.UnscaledTime;
                Write(Copy(_replay, _replay.BranchedFrom, _replay.BranchFrame));
            }
        }
        _lastScreen = _world.Screen.Size;
        return length;
    }

    void IInputTap.Pointer(PointerEventKind kind, Vector2 screenPx, float wheel)
    {
        if (_replay is not null)
        {
            Add(new ReplayInput((ReplayInputKind)kind, screenPx, wheel));
        }
    }

    void IInputTap.Key(Key key)
    {
        if (_replay is not null)
        {
            Add(new ReplayInput(ReplayInputKind.Key, Key: (int)key));
        }
    }

    void IInputTap.Text(string text)
    {
        if (_replay is not null)
        {
            Add(new ReplayInput(ReplayInputKind.Text, Text: text));
        }
    }

    /// <summary>
    /// A game starts in this frame: the one being recorded is left, the random source takes the game's own seed,
    /// and a new replay begins with what the game starts from.
    /// </summary>
    public void GameStarted(ReplayMode mode, string date = "")
    {
        Stop();
        var clock = _world.Clock;
        var seed = NextSeed ?? (mode == ReplayMode.Daily ? DailyChallenge.SeedFor(date) : _world.Random.Range(int.MinValue, int.MaxValue));
        NextSeed = null;
        _world.Random.Reseed(seed);
        _world.LooksRandom.Reseed(World.LooksSeed(seed));
        if (mode == ReplayMode.Computer)
        {
            // The opponents' score steps and deaths draw from the online stream, whatever the lobby drew from it before.
            OnlineRandom.Reseed(seed);
        }
        var atBoot = clock.FrameCount == 0;
        _replay = new Replay
        {
            Version = GameVersion,
            Mode = mode,
            Seed = seed,
            BootSeed = _bootSeed,
            Date = date,
            DeviceStartMs = clock.DeviceStart.ToUnixTimeMilliseconds(),
            TimeZone = clock.TimeZone.Id,
            UnscaledBefore = atBoot ? 0 : _world.InFrame ? _unscaledBeforeFrame : clock.UnscaledTime,
            StartUnits = atBoot ? 0 : _world.InFrame ? _lastUnits : Replay.BetweenFrames,
            AtBoot = atBoot,
            ScreenSize = _world.Screen.Size,
            SafeArea = _world.Screen.SafeArea,
            Dpi = _world.Screen.Dpi,
            Language = DeviceLanguage.Current,
            PlayerRecord = DataManager.data is { } record ? PlainJson.ToJson(record) : "",
            StartState = ReplayStartState.Capture(mode),
        };
        _frameOpen = false;
        _frameInput = null;
        _lastWrite = clock.UnscaledTime;
        _lastScreen = _world.Screen.Size;
        FilePath = Folder is null ? null : NewFile(mode, clock.Now);
        Write(Copy(_replay, _replay.BranchedFrom, _replay.BranchFrame));
    }

    /// <summary>The game's result is shown: the replay ends with this frame, is written and kept as a best when it is one.</summary>
    public void GameEnded(int score)
    {
        if (_replay is not { } replay)
        {
            return;
        }
        CloseFrame();
        replay.Score = score;
        replay.Ended = true;
        // A daily game's replay goes to its board in this frame; any other is packed on the writer.
        var daily = replay.Mode == ReplayMode.Daily && !Playing ? ReplayFile.Write(replay) : null;
        var best = Folder is null ? null : replay.Mode switch
        {
            ReplayMode.Endless => BestEndlessFile,
            ReplayMode.Daily => BestDailyFile,
            _ => null,
        };
        var written = Finish(replay, daily, best);
        if (written && Folder is not null && FilePath is { } file && !Playing)
        {
            var board = replay.Mode switch
            {
                ReplayMode.Endless => IGameCenter.EndlessBoardID,
                ReplayMode.Daily => DailyChallenge.BoardOf(replay.Date),
                _ => null,
            };
            if (board is not null)
            {
                ReplayIndex.Add(board, score, VXHelper.GetDateTime(), Path.GetFileName(file));
            }
        }
        if (daily is not null)
        {
            DailyGameEnded?.Invoke(new DailyGameResult(replay.Date, score, daily));
        }
    }

    /// <summary>The game is left before its result (or another starts): the replay ends before this frame and is written.</summary>
    public void Stop()
    {
        if (_replay is not { } replay)
        {
            return;
        }
        _frameOpen = false;
        _frameInput = null;
        replay.Score = IGameManager.ShareInstance?.score ?? replay.Score;
        Finish(replay);
    }

    /// <summary>
    /// The player takes over the game being played back: from this frame the replay is theirs, written to
    /// <paramref name="folder"/>, and names the one it was taken from and the frame it branched at. Its file is
    /// named by <paramref name="now"/> (the host's clock: the game's own runs at the recorded game's time, and a
    /// name from it would sort the new game among old ones, first to go).
    /// </summary>
    public void TakeOver(string? folder, string branchedFrom, DateTimeOffset? now = null)
    {
        Playing = false;
        Folder = folder;
        if (_replay is not { } replay)
        {
            return;
        }
        var frames = replay.Frames.Count + (_frameOpen ? 1 : 0);
        _replay = Copy(replay, branchedFrom, frames);
        _replay.Score = 0;
        _replay.Ended = false;
        FilePath = Folder is null ? null : NewFile(replay.Mode, now ?? _world.Clock.Now);
        _lastWrite = _world.Clock.UnscaledTime;
        Write(Copy(_replay, _replay.BranchedFrom, _replay.BranchFrame));
    }

    /// <summary>
    /// Ends the replay and writes it (with <paramref name="packed"/>, its bytes when the frame needed them already),
    /// kept as the best in <paramref name="best"/> when it is one, then the folder's old games go; false when nothing
    /// is written.
    /// </summary>
    private bool Finish(Replay replay, byte[]? packed = null, string? best = null)
    {
        _replay = null;
        _last = replay;
        _lastFile = FilePath;
        var folder = Folder;
        // The leaderboard's index is read here (the settings belong to the frame loop) and made sense of on the writer.
        var kept = folder is null ? "" : ReplayIndex.Stored();
        var current = FilePath;
        // Nothing changes a finished replay: the writer packs it as it stands.
        return Write(replay, packed, bytes =>
        {
            if (folder is not null && best is not null)
            {
                KeepIfBest(Path.Combine(folder, best), replay, bytes);
            }
        }, folder is null ? null : () => Rotate(folder, current, ReplayIndex.FilesIn(kept)));
    }

    private void CloseFrame()
    {
        if (!_frameOpen || _replay is null)
        {
            return;
        }
        _replay.Frames.Add(_frameInput is null ? QuietFrame(_frameUnits) : new ReplayFrame(_frameUnits, _frameInput));
        _frameInput = null;
        _frameOpen = false;
    }

    // A frame without input is its length alone, and nothing changes a frame once made: one object stands for
    // every quiet frame of a length, so a game of steady frames keeps one, not an object per frame for its whole
    // length (what outlives the young collections costs the most to collect).
    private ReplayFrame QuietFrame(int units)
    {
        if (_quietFrame is not { } frame || frame.Units != units)
        {
            frame = new ReplayFrame(units);
            _quietFrame = frame;
        }
        return frame;
    }

    private ReplayFrame? _quietFrame;

    private void Add(ReplayInput input)
    {
        if (!_frameOpen)
        {
            // Input of the frame the game started in came before the start.
            return;
        }
        (_frameInput ??= new List<ReplayInput>()).Add(input);
    }

    /// <summary>Waits for the writes still going (before a replay file of this run is read, and before a kill is safe).</summary>
    public void FlushWrites() => _writing.Wait();

    private Task _writing = Task.CompletedTask;

    // The files with a write still to come: a game started in the second the last one ended must not take its name.
    private readonly HashSet<string> _queued = new(StringComparer.Ordinal);

    private bool Taken(string path)
    {
        lock (_queued)
        {
            return _queued.Contains(path) || File.Exists(path);
        }
    }

    /// <summary>
    /// Writes <paramref name="snapshot"/> (a copy, or a finished replay: nothing changes it) to the game's file on
    /// the writer, after the writes before it; <paramref name="written"/> hears the bytes once the file is there and
    /// <paramref name="after"/> runs last, written or not. False when the game has no file.
    /// </summary>
    private bool Write(Replay snapshot, byte[]? packed = null, Action<byte[]>? written = null, Action? after = null)
    {
        var path = FilePath;
        if (path is null && after is null)
        {
            return false;
        }
        if (path is not null)
        {
            lock (_queued)
            {
                _queued.Add(path);
            }
        }
        _writing = _writing.ContinueWith(_ =>
        {
            if (path is not null)
            {
                // The frame being run is not whole yet: the file holds the frames up to the last one.
                var bytes = packed ?? ReplayFile.Write(snapshot);
                try
                {
                    ReplayFile.WriteBytes(path, bytes);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Write($"replay: cannot write {path}: {e.Message}");
                }
                lock (_queued)
                {
                    _queued.Remove(path);
                }
                written?.Invoke(bytes);
            }
            after?.Invoke();
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return path is not null;
    }

    private static void KeepIfBest(string path, Replay replay, byte[] bytes)
    {
        try
        {
            if (File.Exists(path))
            {
                var best = ReplayFile.ReadFile(path);
                if (best.Score >= replay.Score && best.Ended && best.Version == replay.Version)
                {
                    return;
                }
            }
        }
        catch (ReplayFormatException)
        {
            // A best that cannot be read is replaced by a game that can.
        }
        try
        {
            ReplayFile.WriteBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"replay: cannot write {path}: {e.Message}");
        }
    }

    private string NewFile(ReplayMode mode, DateTimeOffset now)
    {
        var stem = now.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + mode.ToString().ToLowerInvariant();
        var path = Path.Combine(Folder!, stem + ReplayFile.Extension);
        for (var n = 2; Taken(path); n++)
        {
            path = Path.Combine(Folder!, $"{stem}-{n}{ReplayFile.Extension}");
        }
        return path;
    }

    /// <summary>The ordinary replays of <paramref name="folder"/>, newest first (their names begin with the UTC time of their start).</summary>
    public static List<string> GamesIn(string folder)
    {
        Current?.FlushWrites();
        return GamesOf(folder);
    }

    private static List<string> GamesOf(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return new List<string>();
        }
        return Directory.EnumerateFiles(folder, "*" + ReplayFile.Extension)
            .Where(p => Path.GetFileName(p) is var n && n.Length > 16 && char.IsAsciiDigit(n[0]) && n[8] == '-')
            .OrderByDescending(p => Path.GetFileName(p), StringComparer.Ordinal)
            .ToList();
    }

    private static void Rotate(string folder, string? current, HashSet<string> kept)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }
        // A write cut short by a kill leaves its temporary file; no write is going on here.
        foreach (var left in Directory.EnumerateFiles(folder, "*" + ReplayFile.Extension + ".tmp"))
        {
            try
            {
                File.Delete(left);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Write($"replay: cannot remove {left}: {e.Message}");
            }
        }
        // A game on the leaderboard keeps its replay while it stays there: its row offers to watch it.
        foreach (var old in GamesOf(folder).Skip(KeptGames))
        {
            if (old == current || kept.Contains(Path.GetFileName(old)))
            {
                continue;
            }
            try
            {
                File.Delete(old);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Write($"replay: cannot remove {old}: {e.Message}");
            }
        }
    }

    private static Replay Copy(Replay r, string branchedFrom, int frame) => new()
    {
        Version = r.Version, Mode = r.Mode, Seed = r.Seed, BootSeed = r.BootSeed, Date = r.Date, DeviceStartMs = r.DeviceStartMs, TimeZone = r.TimeZone,
        UnscaledBefore = r.UnscaledBefore, StartUnits = r.StartUnits, AtBoot = r.AtBoot, ScreenSize = r.ScreenSize, SafeArea = r.SafeArea,
        Dpi = r.Dpi, Language = r.Language, PlayerRecord = r.PlayerRecord, StartState = r.StartState, BranchedFrom = branchedFrom,
        BranchFrame = frame, Score = r.Score, Ended = r.Ended, Frames = new List<ReplayFrame>(r.Frames),
    };
}
