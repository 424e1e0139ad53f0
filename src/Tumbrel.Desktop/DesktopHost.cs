using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Color = Tumbrel.Engine.Color;
using RL = Raylib_cs.Raylib;
using Tumbrel.Engine;
using Tumbrel.Engine.Raylib;
using Tumbrel.Rooms;

namespace Tumbrel.Desktop;

/// <summary>
/// The desktop game: window, world and the frame loop. A frame polls the window and input, steps the
/// world by the clamped frame time and draws the scene letterboxed into the window.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>Frames left out of <c>--stats</c>: texture uploads and the JIT make the first ones slow.</summary>
    private const int StatsWarmupFrames = 30;

    private const string LatinFont = "Comfortaa-Bold.ttf";

    /// <summary>The game's name, as the window's title says it.</summary>
    public const string Title = "Tumbrel";
    private const string CjkFont = "DroidSansFallback.ttf";

    private readonly DesktopOptions _options;
    private readonly GameWindow _window;
    /// <summary>The world on screen: the player's game, or the replay being watched from it.</summary>
    private World _world;
    private readonly TextureCache _textures;
    private readonly SurfaceRenderer _renderer;
    private readonly FontSet? _fonts;
    private readonly FrameStats _stats = new();
    private readonly StartupLog _startup;
    private readonly MouseInput _mouse = new();
    private readonly DrawList _drawList = new();
    private readonly DrawListReplay _replay;
    private readonly List<KeyboardKey> _pressedKeys = new();
    private readonly GamepadInput _gamepad = new();
    private readonly List<Key> _padKeys = new();
    private readonly List<Texture> _undecoded = new();
    private readonly IAudioBackend _audio;
    private readonly PlacementWriter _placement;
    private readonly Stopwatch _realTime = Stopwatch.StartNew();
    private readonly CloseSignals _signals;

    private IRealtimeDatabase? _database;
    private string _replayFolder = "";

    /// <summary>The replay being watched (--replay, or "watch" in the game), until the player takes over; null for a game of the player's own.</summary>
    private ReplayWatch? _watch;

    /// <summary>A replay watched from the player's game, in a game of its own beside it; null when none is.</summary>
    private WatchSession? _session;

    /// <summary>A replay the game asked to watch in the frame just run; started after the frame.</summary>
    private string? _watchRequested;

    /// <summary>Seconds between two looks at where the window is.</summary>
    private const double PlacementCheckSeconds = 0.25;

    private double _nextPlacementCheck;

    /// <summary>The frame cap last given to the window; the game's clock says which it wants.</summary>
    private int? _frameCap;

    /// <summary>
    /// The window's icon, decoded on a thread of its own once the first frame is shown and given to the window when
    /// ready: decoding it beside the start made the start's peak memory some 5 MB higher, and on the window's thread
    /// before the first frame it cost some 15 ms. Null before and after.
    /// </summary>
    private Task<List<Texture>>? _icon;

    private DesktopHost(DesktopOptions options, StartupLog startup, CloseSignals signals, SettingsStore settings, WindowPlacement? savedPlacement,
        GameWindow window, IAudioBackend audio, World world, FontSet? fonts, IRealtimeDatabase database)
    {
        _signals = signals;
        _options = options;
        _startup = startup;
        _audio = audio;
        _window = window;
        _world = world;
        _fonts = fonts;
        _database = database;
        _textures = new TextureCache();
        _renderer = new SurfaceRenderer(_textures);
        _replay = new DrawListReplay(_renderer) { Fonts = fonts };
        if (fonts is not null)
        {
            DrawListReplay.InstallMeasurer(fonts);
        }
        _window.SurfaceResized += _ => UpdateScreenInfo();
        _window.BackgroundChanged += OnBackgroundChanged;
        UpdateScreenInfo();
        _placement = new PlacementWriter(settings, savedPlacement);
    }

    /// <summary>
    /// Ctrl+C, a kill or a closed terminal end the game through the same clean close as the window's button, also
    /// while it is still starting: the frame loop then closes before its first frame.
    /// </summary>
    private sealed class CloseSignals : IDisposable
    {
        private PosixSignalRegistration[] _registrations = [];

        /// <summary>Starts listening (on the boot's thread: the runtime's signal handling takes a while to come up).</summary>
        public void Listen() =>
            _registrations = [.. new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP }.Select(signal =>
                PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    Received = context.Signal.ToString();
                }))];

        /// <summary>Set from the signal thread when a signal asked the game to close; read by the frame loop.</summary>
        public string? Received
        {
            get => Volatile.Read(ref _received);
            private set => Volatile.Write(ref _received, value);
        }

        private string? _received;

        public void Dispose()
        {
            foreach (var registration in _registrations)
            {
                registration.Dispose();
            }
        }
    }

    /// <summary>
    /// Opens the window and boots the game; <paramref name="startup"/> gets the time of each step. The window takes
    /// the longest, inside the window library, so the settings, the sound device, the content packages, the tables,
    /// the player's record and the font's glyphs are made on other threads meanwhile (none of them needs the window),
    /// beside a rehearsal of what follows (<see cref="StartupRehearsal"/>). The scene is built once the window is
    /// open: its layout reads the window's size.
    /// </summary>
    public static DesktopHost Start(DesktopOptions options, StartupLog startup, Replay? replay = null)
    {
        var begun = Stopwatch.GetTimestamp();
        RaylibLog.Install(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        if (options.Language is { } lang)
        {
            DeviceLanguage.Current = lang;
        }
        var dataFolder = Path.Combine(AppContext.BaseDirectory, "Data");
        var userFolder = UserFolder(options);
        // The settings are read while the window opens: the window wants its saved place only once the window
        // library is up, and the boot waits for them on its own thread. A server named with --online is checked
        // against them before any window, as a wrong one ends the start.
        var reading = OnThreadOfItsOwn("settings", () => startup.Time("settings", () => ReadSettings(options, userFolder)));
        if (options.Online is not null)
        {
            reading.GetAwaiter().GetResult();
        }
        var seed = options.Seed ?? Environment.TickCount;
        // One picture cache for the game and its rehearsal: the pictures the rehearsal's first frame shows are the
        // game's own, decoded before its first frame asks for them.
        ContentPackage.SharedPictures = new DecodedPictures();
        startup.Add("options", begun, Stopwatch.GetTimestamp());

        // Without a display nothing else is worth starting, and nothing else is said.
        // Its connection is held until the window is open (see DisplayCheck.Hold).
        using var display = startup.Time("display check", DisplayCheck.Hold);
        if (display.Problem is { } noDisplay)
        {
            reading.Wait();
            throw new HostStartException(noDisplay);
        }
        var signals = new CloseSignals();
        // Not disposed: the rehearsal may still ask it after the start is done (it holds no handle unless waited on).
        var windowOpen = new ManualResetEventSlim();
        var threadsBegun = Stopwatch.GetTimestamp();
        var fontsLoading = OnThreadOfItsOwn("fonts", () => startup.Time("fonts", () => PrepareFont(dataFolder, windowOpen.Wait)));
        var booting = OnThreadOfItsOwn("boot", () =>
        {
            startup.Time("signal handlers", signals.Listen);
            var read = reading.GetAwaiter().GetResult();
            return Boot(options, startup, read.Settings, seed, replay, read.Online, dataFolder, userFolder);
        });
        if (StartupRehearsal.Worthwhile)
        {
            _ = OnThreadOfItsOwn("rehearsal", () => startup.Time("rehearsal of the boot, scene and first frame", () =>
            {
                StartupRehearsal.Run(options, seed, dataFolder, ContentPackage.SharedPictures);
                // The throw-away scene is collected, and its memory given back, while the window still opens (the
                // window's thread is in native code and not stopped); once the game runs, a collection would stop it.
                if (!windowOpen.IsSet)
                {
                    GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                }
            }));
        }
        startup.Add("other threads started", threadsBegun, Stopwatch.GetTimestamp());
        GameWindow window;
        try
        {
            var size = options.WindowWidth is { } w && options.WindowHeight is { } h ? (w, h) : ((int, int)?)null;
            window = startup.Time("window and GL", () =>
                GameWindow.Open(Title, size, () => reading.GetAwaiter().GetResult().Placement, options.Fullscreen, vsync: !options.Uncapped));
        }
        catch (InvalidOperationException e)
        {
            windowOpen.Set();
            LetGo(fontsLoading, booting);
            signals.Dispose();
            throw new HostStartException(e.Message, e);
        }
        windowOpen.Set();
        display.Dispose();
        var fonts = fontsLoading.GetAwaiter().GetResult();
        BootedGame booted;
        try
        {
            booted = booting.GetAwaiter().GetResult();
        }
        catch (GameContentException)
        {
            fonts?.Dispose();
            window.Dispose();
            signals.Dispose();
            throw;
        }
        var (settings, _, savedPlacement) = reading.GetAwaiter().GetResult();
        var host = startup.Time("renderer", () => new DesktopHost(options, startup, signals, settings, savedPlacement, window, booted.Audio, booted.World, fonts, booted.Database));
        try
        {
            startup.Time("scene build", GameBoot.BuildScene);
        }
        catch (GameContentException)
        {
            host.Dispose();
            throw;
        }
        if (replay is not null)
        {
            host._watch = new ReplayWatch(new ReplayPlayer(booted.World, replay), ReplayBar.Build(), Path.Combine(userFolder, "replays"), Path.GetFileName(options.ReplayFile ?? ""));
            host._watch.Player.Begin(booted.World.Tick);
        }
        else if (ReplayRecorder.Current is { } recorder)
        {
            host._replayFolder = Path.Combine(userFolder, "replays");
            recorder.WatchRequested += path => host._watchRequested = path;
        }
        startup.Time("glyphs of the scene's texts", host.PreloadSceneTexts);
        return host;
    }

    /// <summary>
    /// The boot's first half, off the window's thread: the world, the sound device, the room database and the game's
    /// content, tables and player record. They are handed back; a failed boot lets them go itself.
    /// </summary>
    private static BootedGame Boot(DesktopOptions options, StartupLog startup, SettingsStore settings, int seed,
        Replay? replay, Tumbrel.Online.Redis.RedisEndpoint? online, string dataFolder, string userFolder)
    {
        var world = replay is null ? new World(seed) : ReplayPlayer.NewWorld(replay);
        world.OnError = e => Log.Write($"error: {e}");
        // Without a sound card the game's own line says so; the sound library's and the window library's go unsaid.
        var audio = startup.Time("sound device", () =>
        {
            AlsaErrors.Silence();
            return RaylibLog.Quietly<IAudioBackend>(() => RaylibAudio.TryOpen() is { } device ? device : new NullAudioBackend());
        });
        IRealtimeDatabase database;
        IDailyBoard dailyBoard;
        if (online is null)
        {
            database = new EmbeddedDatabase(world.MainThread);
            dailyBoard = new EmbeddedDailyBoard(world.MainThread, () => world.Clock.Now);
        }
        else
        {
            var redis = Tumbrel.Online.Redis.RedisRealtimeDatabase.Connect(online, world.MainThread);
            database = redis;
            dailyBoard = redis.DailyBoard();
        }
        var ads = new AdSettings
        {
            Key = OptionParser.AdsKey(options, Environment.GetEnvironmentVariable),
            Off = options.NoAds,
            Preview = options.ShowAd,
        };
        var services = new GameServices
        {
            // A watched game plays on the record it was recorded with; the player's own is not touched.
            Prefs = replay is null ? settings : ReplayPlayer.NewPrefs(replay), Audio = audio, Playback = replay, Database = database, DailyBoard = dailyBoard, DataFolder = dataFolder,
            // Entries of the day's board are played headless before they are ranked; their pictures are decoded once for all of them.
            DailyCheck = new ReplayDailyCheck(new ReplayVerifier(dataFolder, new DecodedPictures())),
            Practice = options.Practice || replay?.Mode == ReplayMode.Practice, Mute = options.Mute, Verbose = options.Verbose,
            ShowScreen = options.ShowScreen,
            ReplayFolder = Path.Combine(userFolder, "replays"),
            Analytics = options.NoAnalytics ? null : AnalyticsOutboxes.Open(Path.Combine(userFolder, "analytics")),
            Ads = ads,
        };
        try
        {
            startup.Time("content and tables", () => GameBoot.Load(services));
        }
        catch (GameContentException)
        {
            GameBoot.Quit();
            database.Dispose();
            (audio as IDisposable)?.Dispose();
            world.Dispose();
            throw;
        }
        return new BootedGame(world, audio, database);
    }

    // The start hands these from thread to thread as classes, not tuples: the runtime's generic code for a class comes
    // compiled ahead of time, for a tuple of them it would be compiled while the start waits.

    /// <summary>What the boot made off the window's thread.</summary>
    private sealed record BootedGame(World World, IAudioBackend Audio, IRealtimeDatabase Database);

    /// <summary>The player's settings, the room server they name (or none) and the window's saved place.</summary>
    private sealed record PlayerSettings(SettingsStore Settings, Tumbrel.Online.Redis.RedisEndpoint? Online, WindowPlacement? Placement);

    /// <summary>
    /// <paramref name="work"/> on a thread of its own, which starts at once: the thread pool takes some 10 ms to come
    /// up the first time it is used, and the window would wait for that. The game's context goes with it.
    /// </summary>
    private static Task OnThreadOfItsOwn(string name, Action work) => OnThreadOfItsOwn(name, () =>
    {
        work();
        return name;
    });

    /// <inheritdoc cref="OnThreadOfItsOwn(string, Action)"/>
    private static Task<T> OnThreadOfItsOwn<T>(string name, Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        { IsBackground = true, Name = "start-up: " + name }.Start();
        return done.Task;
    }

    /// <summary>The window did not open: what the other threads made is let go once they are done.</summary>
    private static void LetGo(Task<FontSet?> fontsLoading, Task<BootedGame> booting)
    {
        try
        {
            fontsLoading.GetAwaiter().GetResult()?.Dispose();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Write($"fonts: {e.Message}");
        }
        try
        {
            var (world, audio, database) = booting.GetAwaiter().GetResult();
            GameBoot.Quit();
            database.Dispose();
            (audio as IDisposable)?.Dispose();
            world.Dispose();
        }
        catch (GameContentException)
        {
            // The window's own failure is the one the player is told of; the boot let go of what it took.
        }
    }

    /// <summary>Reads the player's settings file of <paramref name="userFolder"/>, and what the window and the rooms take from it.</summary>
    private static PlayerSettings ReadSettings(DesktopOptions options, string userFolder)
    {
        var settings = SettingsStore.Open(Path.Combine(userFolder, "settings.json"));
        return new PlayerSettings(settings, OnlineEndpoint(options, settings), WindowSettings.Load(settings));
    }

    /// <summary>Rooms live in this process (null) unless the player asked to play online on a Redis server.</summary>
    private static Tumbrel.Online.Redis.RedisEndpoint? OnlineEndpoint(DesktopOptions options, SettingsStore settings)
    {
        if (options.Online is not { } url)
        {
            return null;
        }
        var setting = settings.GetString(Tumbrel.Online.Redis.RedisEndpoint.SettingKey);
        return Tumbrel.Online.Redis.RedisEndpoint.Resolve(url, Environment.GetEnvironmentVariable, setting, out var error,
                options.OnlineCa, options.OnlineCert, options.OnlineKey)
            ?? throw new HostStartException("--online: " + error);
    }

    /// <summary>
    /// Both shipped faces in one font: Chinese prefers the CJK face, other languages the game's own Latin face, and
    /// each takes from the other what it lacks (the CJK face has no digits nor Latin letters). The glyphs of the
    /// language's texts are made now, so the first frames need no rebuild; the texture once the window is open.
    /// </summary>
    private static FontSet? PrepareFont(string dataFolder, Action windowOpen)
    {
        var language = DeviceLanguage.Current;
        string[] faces = DeviceLanguage.IsChinese(language) ? [CjkFont, LatinFont] : [LatinFont, CjkFont];
        return FontSet.Prepare(Path.Combine(dataFolder, "fonts"), LanguageTexts.All(language), windowOpen, faces);
    }

    /// <summary>The icon at every size the forge drew it; none (the desktop's own) when the folder is missing or damaged.</summary>
    private static List<Texture> LoadIcon(string dataFolder)
    {
        var folder = Path.Combine(dataFolder, "icon");
        var sizes = new List<Texture>();
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "tumbrel-*.png").Order(StringComparer.Ordinal))
            {
                sizes.Add(ImageDecoder.Decode(File.ReadAllBytes(file), Path.GetFileName(file)));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Write($"the window's icon cannot be loaded from {folder}: {e.Message}");
            return [];
        }
        return [.. sizes.OrderBy(t => t.Width)];
    }

    /// <summary>"Tumbrel", and the game's own word for paused while its pause screen is up, in the game's language.</summary>
    private void UpdateTitle()
    {
        var paused = UIManager.ShareInstance?.UPausePanel is { IsShown: true } || PracticeMode.ShareInstance?.Pause is { IsShown: true };
        _window.Title = paused ? $"{Title} — {ScreenKit.T("ui_paused")}" : Title;
    }

    /// <summary>The texts the scene was built with get their glyphs before the first frame.</summary>
    private void PreloadSceneTexts()
    {
        if (_fonts is null)
        {
            return;
        }
        foreach (var text in _world.FindAll<Text>())
        {
            _fonts.Request(text.Content);
        }
        _fonts.ApplyMissing();
    }

    private static string UserFolder(DesktopOptions options)
    {
        if (options.DataDir is not { } dir)
        {
            return DataFolders.UserDataDir();
        }
        try
        {
            return Directory.CreateDirectory(dir).FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new HostStartException($"--data-dir '{dir}' cannot be used: {e.Message}", e);
        }
    }

    /// <summary>Runs until the window closes (or <c>--frames</c> frames have run); returns the exit code.</summary>
    public int Run()
    {
        var frames = _options.Frames;
        var clock = new Stopwatch();
        var wall = Stopwatch.StartNew();
        for (var frame = 1; !_window.CloseRequested && _signals.Received is null; frame++)
        {
            ApplyFrameCap();
            _window.Poll();
            var frameBegun = Stopwatch.GetTimestamp();
            clock.Restart();
            var dt = FrameTiming.Clamp(RL.GetFrameTime());
            if (_watch is { TakenOver: false } watch)
            {
                KeyboardText.Read(_pressedKeys);
                var shift = KeyboardText.ShiftDown();
                _gamepad.Read(dt, _padKeys);
                watch.Keys(_pressedKeys.Select(key => KeyboardText.Map(key, shift)).Concat(_padKeys));
                _mouse.Read(_window.Letterbox);
                watch.Frame(_world);
            }
            else
            {
                ForwardInput();
                ForwardKeys(dt);
                _world.Tick(dt);
            }
            if (_session is { } session && (_watch is { LeaveRequested: true } || session.TakenOverGameLeft()))
            {
                EndWatching();
            }
            if (_watchRequested is { } requested)
            {
                _watchRequested = null;
                StartWatching(requested);
            }
            UpdateTitle();
            _audio.Update((float)dt);
            DrawListBuilder.Build(_world, _drawList);
            DecodeNewPictures();
            _window.BeginFrame();
            _replay.Replay(_drawList, _window.SurfaceArea);
            clock.Stop();
            if (frame == 1)
            {
                _startup.Add("first frame: update and draw", frameBegun, Stopwatch.GetTimestamp());
            }

            var last = frames is { } n && frame >= n;
            if (last && _options.ScreenshotFile is { } file && !SaveScreenshot(file))
            {
                return 1;
            }
            var presentBegun = Stopwatch.GetTimestamp();
            _window.EndFrame();
            if (frame == 1)
            {
                _startup.Add("first frame: shown", presentBegun, Stopwatch.GetTimestamp());
                _startup.FirstFrameShown();
                if (_options.Stats)
                {
                    Console.Out.WriteLine(_startup.Summary());
                }
                // The desktop shows its own icon for the first frames' moment; the game's waits for nothing shown.
                _icon = OnThreadOfItsOwn("icon", () => LoadIcon(Path.Combine(AppContext.BaseDirectory, "Data")));
            }
            if (_icon is { IsCompleted: true } icon)
            {
                _window.SetIcon(icon.GetAwaiter().GetResult());
                _icon = null;
            }
            _fonts?.ApplyMissing();
            ObservePlacement();
            if (_options.Stats)
            {
                // Wall time runs from one frame's end to the next: everything, the cap's wait and the swap included.
                _stats.Add(clock.Elapsed.TotalMilliseconds, wall.Elapsed.TotalMilliseconds, _renderer.DrawCalls, _renderer.Quads);
                wall.Restart();
            }
            if (last)
            {
                break;
            }
        }
        if (_signals.Received is { } signal)
        {
            Log.Write($"closing on {signal}");
        }
        if (_options.Stats)
        {
            Console.Out.WriteLine(_stats.Summary(StatsWarmupFrames));
            if (StartupLog.PeakResidentBytes() is { } peak)
            {
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak memory: {peak / (1024.0 * 1024.0):F1} MB resident"));
            }
        }
        return 0;
    }

    /// <summary>
    /// Pictures are decoded when first shown; those a frame shows for the first time (every picture of the first
    /// frame, a panel's when it opens) are decoded side by side here, before the replay uploads them one by one.
    /// </summary>
    private void DecodeNewPictures()
    {
        _undecoded.Clear();
        foreach (ref readonly var c in _drawList.Commands)
        {
            if (c.Texture is { IsDecoded: false } picture && !_undecoded.Contains(picture))
            {
                _undecoded.Add(picture);
            }
        }
        if (_undecoded.Count > 1)
        {
            Parallel.ForEach(_undecoded, picture => picture.Decode());
        }
    }

    /// <summary>
    /// Notes where the window is a few times a second: asking the window system waits for its answer, a wait as long
    /// as a frame's drawing on a busy display, and the place is only written a second after it changes anyway.
    /// </summary>
    private void ObservePlacement()
    {
        var now = _realTime.Elapsed.TotalSeconds;
        if (now >= _nextPlacementCheck)
        {
            _placement.Observe(_window.Placement, now);
            _nextPlacementCheck = now + PlacementCheckSeconds;
        }
    }

    private void ApplyFrameCap()
    {
        var cap = _options.Uncapped ? 0 : _world.Clock.TargetFrameRate;
        if (cap != _frameCap)
        {
            _window.CapFrameRate(cap);
            _frameCap = cap;
        }
    }

    private bool SaveScreenshot(string file)
    {
        try
        {
            ScreenCapture.SavePng(_window, area => _replay.Replay(_drawList, area), file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Tumbrel: cannot save screenshot {file}: {e.Message}");
            return false;
        }
        Log.Write($"screenshot saved to {Path.GetFullPath(file)}");
        return true;
    }

    /// <summary>
    /// Watches <paramref name="path"/> from the player's game: a game of its own is booted beside the player's (which
    /// stands still meanwhile) and shown instead, until Esc, or until a game taken over from it is left.
    /// </summary>
    private void StartWatching(string path)
    {
        Replay replay;
        try
        {
            replay = ReplayFile.ReadFile(path);
            ReplayPlayer.CheckVersion(replay);
        }
        catch (ReplayFormatException e)
        {
            Log.Write($"replay {path} refused: {e.Message}");
            return;
        }
        var pictures = ContentPackage.SharedPictures;
        var session = WatchSession.Start(replay, Path.Combine(AppContext.BaseDirectory, "Data"), pictures, _fonts, _world.OnError, _options.Verbose);
        _session = session;
        _session.Home = _world;
        _world = session.World;
        UpdateScreenInfo();
        _watch = new ReplayWatch(session.Player, session.Bar, _replayFolder, Path.GetFileName(path)) { CanLeave = true };
        using (session.Context.Enter())
        {
            session.Player.Begin(_world.Tick);
        }
        PreloadSceneTexts();
        Log.Write($"replay: watching {Path.GetFileName(path)} (Esc goes back)");
    }

    private void EndWatching()
    {
        if (_session is not { } session)
        {
            return;
        }
        _world = session.Home!;
        _session = null;
        _watch = null;
        session.Dispose();
        _world.Context.MakeCurrent();
        UpdateScreenInfo();
        Log.Write("replay: back to the game");
    }

    public void Dispose()
    {
        EndWatching();
        _signals.Dispose();
        _placement.Observe(_window.Placement, _realTime.Elapsed.TotalSeconds);
        _placement.Flush();
        using (_world.Context.Enter())
        {
            // A game still running when the window closes keeps its replay up to its last frame.
            ReplayRecorder.Current?.Stop();
            ReplayRecorder.Current?.FlushWrites();
        }
        _world.Dispose();
        GameBoot.Quit();
        _database?.Dispose();
        (_audio as IDisposable)?.Dispose();
        _fonts?.Dispose();
        _textures.Dispose();
        _window.Dispose();
    }

    /// <summary>
    /// F11 is the window's own; every other key, the typed text and the gamepad's buttons go to the world, which
    /// hands them to the game.
    /// </summary>
    private void ForwardKeys(double dt)
    {
        var typed = KeyboardText.Read(_pressedKeys);
        var shift = KeyboardText.ShiftDown();
        foreach (var key in _pressedKeys)
        {
            if (key == KeyboardKey.F11)
            {
                _window.ToggleFullscreen();
            }
            else
            {
                _world.Keys.Press(KeyboardText.Map(key, shift));
            }
        }
        _world.Keys.Type(typed);
        _gamepad.Read(dt, _padKeys);
        foreach (var key in _padKeys)
        {
            _world.Keys.Press(key);
        }
    }

    private void ForwardInput()
    {
        var pointer = _world.Pointer;
        var p = _mouse.Read(_window.Letterbox);
        if (p.Pressed)
        {
            pointer.Press(p.Position);
        }
        else if (p.Moved)
        {
            pointer.Move(p.Position);
        }
        if (p.Released)
        {
            pointer.Release(p.Position);
        }
        if (p.Wheel != 0)
        {
            pointer.Wheel(p.Wheel, p.Position);
        }
    }

    private void OnBackgroundChanged(bool background)
    {
        Log.Write(background ? "window went to the background" : "window came back to the foreground");
        if (background && _mouse.Cancel())
        {
            // The button-up of a drag cut short by losing focus never arrives; end the drag where it was.
            _world.Pointer.Release(_mouse.LastPosition);
        }
        GameBoot.ApplicationPause(background);
    }

    private void UpdateScreenInfo()
    {
        var lb = _window.Letterbox;
        var size = lb.SurfaceSize;
        _world.Screen.Size = size;
        _world.Screen.SafeArea = new SafeArea(0, 0, size.X, size.Y);
        // The monitor's own density would keep the banner a fixed number of pixels while the game grows with the
        // window (tiny in fullscreen); the window is the phone screen, so its density follows its size.
        _world.Screen.Dpi = ScreenInfo.DesignDensity(size.Y);
    }
}
