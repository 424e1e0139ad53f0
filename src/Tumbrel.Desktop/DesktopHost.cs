using System.Diagnostics;
using Raylib_cs;
using Color = Tumbrel.Engine.Color;
using RL = Raylib_cs.Raylib;
using Tumbrel.Engine;
using Tumbrel.Engine.Raylib;

namespace Tumbrel.Desktop;

/// <summary>
/// The desktop game: window, world and the frame loop. A frame polls the window and input, steps the
/// world by the clamped frame time, draws the scene into the game surface and shows it letterboxed.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>Frames left out of <c>--stats</c>: texture uploads and the JIT make the first ones slow.</summary>
    private const int StatsWarmupFrames = 30;

    private readonly DesktopOptions _options;
    private readonly GameWindow _window;
    private readonly World _world;
    private readonly TextureCache _textures;
    private readonly SurfaceRenderer _renderer;
    private readonly FontSet? _fonts;
    private readonly FrameStats _stats = new();
    private readonly GameBoot _game;
    private readonly SettingsStore _settings;
    private readonly IAudioBackend _audio;

    private DesktopHost(DesktopOptions options, SettingsStore settings, GameWindow window, IAudioBackend audio, World world,
        FontSet? fonts, GameBoot game)
    {
        _options = options;
        _settings = settings;
        _audio = audio;
        _window = window;
        _world = world;
        _fonts = fonts;
        _game = game;
        _textures = new TextureCache();
        _renderer = new SurfaceRenderer(_textures);
        _window.SurfaceResized += _ => UpdateScreenInfo();
        _window.BackgroundChanged += OnBackgroundChanged;
        UpdateScreenInfo();
    }

    public static DesktopHost Start(DesktopOptions options)
    {
        RaylibLog.Install();
        if (options.Language is { } lang)
        {
            DeviceLanguage.Current = lang;
        }
        var dataFolder = Path.Combine(AppContext.BaseDirectory, "Data");
        var userFolder = UserFolder(options);
        var settings = SettingsStore.Open(Path.Combine(userFolder, "settings.json"));
        GameWindow window;
        try
        {
            var size = options.WindowWidth is { } w && options.WindowHeight is { } h ? (w, h) : ((int, int)?)null;
            window = GameWindow.Open("Tumbrel", size, WindowSettings.Load(settings), options.Fullscreen);
        }
        catch (InvalidOperationException e)
        {
            throw new HostStartException(e.Message, e);
        }
        IAudioBackend audio = RaylibAudio.TryOpen() is { } device ? device : new NullAudioBackend();
        var world = new World(options.Seed ?? Environment.TickCount);
        world.OnError = e => Log.Write($"error: {e}");
        var game = GameBoot.Start(dataFolder, DeviceLanguage.Current);
        var fonts = FontSet.Load(Path.Combine(dataFolder, "fonts"), game.Texts);
        return new DesktopHost(options, settings, window, audio, world, fonts, game);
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
        for (var frame = 1; !_window.CloseRequested; frame++)
        {
            _window.Poll();
            HandleKeys();
            clock.Restart();
            var dt = FrameTiming.Clamp(RL.GetFrameTime());
            _world.Tick(dt);
            _audio.Update((float)dt);
            _window.BeginSurface();
            _renderer.Begin(_window.Letterbox.SurfaceSize, Color.Black);
            _renderer.End();
            _window.EndSurface();
            clock.Stop();
            _stats.Add(clock.Elapsed.TotalMilliseconds, _renderer.DrawCalls, _renderer.Quads);
            _fonts?.ApplyMissing();

            var last = frames is { } n && frame >= n;
            if (last && _options.ScreenshotFile is { } file)
            {
                ScreenCapture.SavePng(_window, file);
                Log.Write($"screenshot saved to {Path.GetFullPath(file)}");
            }
            _window.Present();
            if (last)
            {
                break;
            }
        }
        if (_options.Stats)
        {
            Console.Out.WriteLine(_stats.Summary(StatsWarmupFrames));
        }
        return 0;
    }

    public void Dispose()
    {
        WindowSettings.Save(_settings, _window.Placement);
        _world.Dispose();
        (_audio as IDisposable)?.Dispose();
        _game.Dispose();
        _fonts?.Dispose();
        _textures.Dispose();
        _window.Dispose();
    }

    private void HandleKeys()
    {
        if (RL.IsKeyPressed(KeyboardKey.F11))
        {
            _window.ToggleFullscreen();
        }
    }

    private void OnBackgroundChanged(bool background) =>
        Log.Write(background ? "window went to the background" : "window came back to the foreground");

    private void UpdateScreenInfo()
    {
        var lb = _window.Letterbox;
        var size = lb.SurfaceSize;
        _world.Screen.Size = size;
        _world.Screen.SafeArea = new SafeArea(0, 0, size.X, size.Y);
        _world.Screen.Dpi = 96f * lb.PixelScale;
    }
}
