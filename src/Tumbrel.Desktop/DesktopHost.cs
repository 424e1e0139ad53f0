using System.Diagnostics;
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
/// world by the clamped frame time, draws the scene into the game surface and shows it letterboxed.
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
    private readonly MouseInput _mouse = new();
    private readonly DrawList _drawList = new();
    private readonly DrawListReplay _replay;
    private readonly List<KeyboardKey> _pressedKeys = new();
    private readonly GamepadInput _gamepad = new();
    private readonly List<Key> _padKeys = new();
    private readonly IAudioBackend _audio;
    private readonly PlacementWriter _placement;
    private readonly Stopwatch _realTime = Stopwatch.StartNew();
    private readonly PosixSignalRegistration[] _signals;

    /// <summary>Set from the signal thread when SIGINT, SIGTERM or SIGHUP asked the game to close; read by the frame loop.</summary>
    private volatile string? _closeSignal;
    private IRealtimeDatabase? _database;
    private string _replayFolder = "";

    /// <summary>The replay being watched (--replay, or "watch" in the game), until the player takes over; null for a game of the player's own.</summary>
    private ReplayWatch? _watch;

    /// <summary>A replay watched from the player's game, in a game of its own beside it; null when none is.</summary>
    private WatchSession? _session;

    /// <summary>A replay the game asked to watch in the frame just run; started after the frame.</summary>
    private string? _watchRequested;

    /// <summary>The frame cap last given to the window; the game's clock says which it wants.</summary>
    private int? _frameCap;

    private DesktopHost(DesktopOptions options, SettingsStore settings, WindowPlacement? savedPlacement, GameWindow window,
        IAudioBackend audio, World world, FontSet? fonts)
    {
        _options = options;
        _audio = audio;
        _window = window;
        _world = world;
        _fonts = fonts;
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
        // Ctrl+C, a kill or a closed terminal end the game through the same clean close as the window's button.
        _signals = [.. new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP }.Select(signal =>
            PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                _closeSignal = context.Signal.ToString();
            }))];
    }

    public static DesktopHost Start(DesktopOptions options, Replay? replay = null)
    {
        RaylibLog.Install(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        if (options.Language is { } lang)
        {
            DeviceLanguage.Current = lang;
        }
        var dataFolder = Path.Combine(AppContext.BaseDirectory, "Data");
        var userFolder = UserFolder(options);
        var settings = SettingsStore.Open(Path.Combine(userFolder, "settings.json"));
        var online = OnlineEndpoint(options, settings);
        var savedPlacement = WindowSettings.Load(settings);
        GameWindow window;
        try
        {
            var size = options.WindowWidth is { } w && options.WindowHeight is { } h ? (w, h) : ((int, int)?)null;
            window = GameWindow.Open(Title, size, savedPlacement, options.Fullscreen, vsync: !options.Uncapped);
        }
        catch (InvalidOperationException e)
        {
            throw new HostStartException(e.Message, e);
        }
        window.SetIcon(LoadIcon(dataFolder));
        // Without a sound card the game's own line says so; the sound library's and the window library's go unsaid.
        AlsaErrors.Silence();
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        IAudioBackend audio = RaylibAudio.TryOpen() is { } device ? device : new NullAudioBackend();
        RL.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var world = replay is null ? new World(options.Seed ?? Environment.TickCount) : ReplayPlayer.NewWorld(replay);
        world.OnError = e => Log.Write($"error: {e}");
        var host = new DesktopHost(options, settings, savedPlacement, window, audio, world, LoadFont(dataFolder));
        var ads = new AdSettings
        {
            Key = OptionParser.AdsKey(options, Environment.GetEnvironmentVariable),
            Off = options.NoAds,
            Preview = options.ShowAd,
        };
        IDailyBoard dailyBoard;
        if (online is null)
        {
            host._database = new EmbeddedDatabase(world.MainThread);
            dailyBoard = new EmbeddedDailyBoard(world.MainThread, () => world.Clock.Now);
        }
        else
        {
            var redis = Tumbrel.Online.Redis.RedisRealtimeDatabase.Connect(online, world.MainThread);
            host._database = redis;
            dailyBoard = redis.DailyBoard();
        }
        try
        {
            GameBoot.Start(new GameServices
            {
                // A watched game plays on the record it was recorded with; the player's own is not touched.
                Prefs = replay is null ? settings : ReplayPlayer.NewPrefs(replay), Audio = audio, Playback = replay, Database = host._database, DailyBoard = dailyBoard, DataFolder = dataFolder,
                // Entries of the day's board are played headless before they are ranked; their pictures are decoded once for all of them.
                DailyCheck = new ReplayDailyCheck(new ReplayVerifier(dataFolder, new DecodedPictures())),
                Practice = options.Practice || replay?.Mode == ReplayMode.Practice, Mute = options.Mute, Verbose = options.Verbose,
                ShowScreen = options.ShowScreen,
                ReplayFolder = Path.Combine(userFolder, "replays"),
                Analytics = options.NoAnalytics ? null : AnalyticsOutboxes.Open(Path.Combine(userFolder, "analytics")),
                Ads = ads,
            });
        }
        catch (GameContentException)
        {
            host.Dispose();
            throw;
        }
        if (replay is not null)
        {
            host._watch = new ReplayWatch(new ReplayPlayer(world, replay), ReplayBar.Build(), Path.Combine(userFolder, "replays"), Path.GetFileName(options.ReplayFile ?? ""));
            host._watch.Player.Begin(world.Tick);
        }
        else if (ReplayRecorder.Current is { } recorder)
        {
            host._replayFolder = Path.Combine(userFolder, "replays");
            recorder.WatchRequested += path => host._watchRequested = path;
        }
        host.PreloadSceneTexts();
        return host;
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
    /// language's texts are made now, so the first frames need no rebuild.
    /// </summary>
    private static FontSet? LoadFont(string dataFolder)
    {
        string[] faces = DeviceLanguage.IsChinese(DeviceLanguage.Current) ? [CjkFont, LatinFont] : [LatinFont, CjkFont];
        return FontSet.Load(Path.Combine(dataFolder, "fonts"), LanguageTexts.All(), faces);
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
        for (var frame = 1; !_window.CloseRequested && _closeSignal is null; frame++)
        {
            ApplyFrameCap();
            _window.Poll();
            clock.Restart();
            var dt = FrameTiming.Clamp(RL.GetFrameTime());
            if (_watch is { TakenOver: false } watch)
            {
                KeyboardText.Read(_pressedKeys);
                var shift = KeyboardText.ShiftDown();
                watch.Keys(_pressedKeys.Select(key => KeyboardText.Map(key, shift)));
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
            _window.BeginSurface();
            _replay.Replay(_drawList);
            _window.EndSurface();
            clock.Stop();
            _fonts?.ApplyMissing();

            var last = frames is { } n && frame >= n;
            if (last && _options.ScreenshotFile is { } file && !SaveScreenshot(file))
            {
                return 1;
            }
            _window.Present();
            _placement.Observe(_window.Placement, _realTime.Elapsed.TotalSeconds);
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
        if (_closeSignal is { } signal)
        {
            Log.Write($"closing on {signal}");
        }
        if (_options.Stats)
        {
            Console.Out.WriteLine(_stats.Summary(StatsWarmupFrames));
        }
        return 0;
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
            ScreenCapture.SavePng(_window, file);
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
        foreach (var registration in _signals)
        {
            registration.Dispose();
        }
        _placement.Observe(_window.Placement, _realTime.Elapsed.TotalSeconds);
        _placement.Flush();
        using (_world.Context.Enter())
        {
            // A game still running when the window closes keeps its replay up to its last frame.
            ReplayRecorder.Current?.Stop();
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
