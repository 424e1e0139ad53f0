using System.Numerics;
using Raylib_cs;

namespace Tumbrel.Engine.Raylib;

/// <summary>
/// The desktop window: a resizable portrait window with the game surface of the design aspect letterboxed in it,
/// drawn straight into the window's framebuffer (a viewport and a scissor on the surface's place, bars around it).
/// It reports focus and minimise changes as background / foreground.
/// </summary>
public sealed class GameWindow : IDisposable
{
    /// <summary>Share of the monitor's height a first-run window takes.</summary>
    public const float DefaultHeightShare = 0.85f;

    private string _title = "";
    private bool _inBackground;
    private Vector2 _surfaceSize;
    private WindowPlacement _windowed;

    private GameWindow()
    {
    }

    public Letterbox Letterbox { get; private set; }

    public bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Raised with true when the window loses focus or is minimised, with false when it comes back.</summary>
    public event Action<bool>? BackgroundChanged;

    /// <summary>Raised when the game surface changes size (window resized, fullscreen toggled).</summary>
    public event Action<Vector2>? SurfaceResized;

    public bool CloseRequested => RL.WindowShouldClose();

    /// <summary>
    /// The display answered the check but refused the window library (an X server that went away or stopped taking
    /// clients, a socket that is no X server): nothing is open or written yet, and returning would crash.
    /// </summary>
    private static void WindowLibraryFailed(string title, string reason)
    {
        Console.Error.WriteLine($"{title}: the window could not be opened: {reason}");
        Environment.Exit(1);
    }

    /// <summary>
    /// Opens the window. <paramref name="size"/> from the command line wins over <paramref name="saved"/>, which
    /// wins over the default of <see cref="DefaultHeightShare"/> of the monitor's height. Without
    /// <paramref name="vsync"/> buffers swap at once, so a loop without a frame cap runs as fast as it can.
    /// </summary>
    /// <exception cref="InvalidOperationException">No display, or the window could not be opened; the message says which.</exception>
    public static GameWindow Open(string title, (int Width, int Height)? size, WindowPlacement? saved, bool fullscreen, bool vsync = true) =>
        Open(title, size, () => saved, fullscreen, vsync);

    /// <summary>
    /// As <see cref="Open(string, ValueTuple{int, int}?, WindowPlacement?, bool, bool)"/>, with the saved placement
    /// asked for only once the window library is up, so it may still be being read meanwhile.
    /// </summary>
    /// <exception cref="InvalidOperationException">No display, or the window could not be opened; the message says which.</exception>
    public static GameWindow Open(string title, (int Width, int Height)? size, Func<WindowPlacement?> savedOnceOpen, bool fullscreen, bool vsync = true)
    {
        // The check's connection stays open until the window library has its own (see DisplayCheck.Hold).
        using (var display = DisplayCheck.Hold())
        {
            if (display.Problem is { } noDisplay)
            {
                throw new InvalidOperationException(noDisplay);
            }
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow;
            RL.SetConfigFlags(vsync ? flags | ConfigFlags.VSyncHint : flags);
            using (RaylibLog.WatchPlatformStart(reason => WindowLibraryFailed(title, reason)))
            {
                RL.InitWindow(375, 667, title);
            }
        }
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened (no display or no OpenGL 3.3 driver)");
        }
        // Esc is the game's back / pause key, never a silent quit.
        RL.SetExitKey(KeyboardKey.Null);

        var window = new GameWindow { _title = title };
        var saved = savedOnceOpen();
        window.Place(size, saved);
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        // The window system answers the new size with an event: heard now, the first frame is laid out and drawn at
        // the window's own size instead of the size it was opened with.
        RL.PollInputEvents();
        if (fullscreen || (size is null && saved is { Fullscreen: true }))
        {
            window.ToggleFullscreen();
        }
        window.RefreshLayout();
        return window;
    }

    /// <summary>The window's title, as its title bar and the task bar show it.</summary>
    public string Title
    {
        get => _title;
        set
        {
            if (value != _title)
            {
                _title = value;
                RL.SetWindowTitle(value);
            }
        }
    }

    /// <summary>
    /// Gives the window its icon, as pictures of several sizes (RGBA, top row first): the desktop takes the one
    /// that fits each place it shows the window, the title bar's small one as the task switcher's large one.
    /// </summary>
    public unsafe void SetIcon(IReadOnlyList<Texture> sizes)
    {
        var images = new RImage[sizes.Count];
        var pins = new System.Runtime.InteropServices.GCHandle[sizes.Count];
        try
        {
            for (var i = 0; i < sizes.Count; i++)
            {
                pins[i] = System.Runtime.InteropServices.GCHandle.Alloc(sizes[i].Rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new RImage
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(), Width = sizes[i].Width, Height = sizes[i].Height, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window library copies the pixels before it returns.
            fixed (RImage* first = images)
            {
                RL.SetWindowIcons(first, images.Length);
            }
        }
        finally
        {
            foreach (var pin in pins.Where(p => p.IsAllocated))
            {
                pin.Free();
            }
        }
    }

    /// <summary>Windowed position and size, for the settings store (the windowed state is kept while fullscreen).</summary>
    public WindowPlacement Placement
    {
        get
        {
            if (IsFullscreen)
            {
                return _windowed with { Fullscreen = true };
            }
            var pos = RL.GetWindowPosition();
            return new WindowPlacement((int)pos.X, (int)pos.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), false);
        }
    }

    /// <summary>
    /// Switches between a window and borderless fullscreen on the current monitor. Exclusive fullscreen would
    /// change the monitor's video mode, which flickers and rearranges the player's other windows.
    /// </summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            _windowed = Placement;
        }
        RL.ToggleBorderlessWindowed();
        RefreshLayout();
    }

    /// <summary>Per-frame bookkeeping: resizes the surface after a window change and reports focus changes.</summary>
    public void Poll()
    {
        var background = !RL.IsWindowFocused() || RL.IsWindowMinimized();
        if (background != _inBackground)
        {
            _inBackground = background;
            BackgroundChanged?.Invoke(background);
        }
        if (RL.IsWindowResized() || Letterbox.Width == 0)
        {
            RefreshLayout();
        }
    }

    /// <summary>Waits at the end of each frame so that at most this many frames a second run; 0 or less: no wait.</summary>
    public void CapFrameRate(int framesPerSecond) => RL.SetTargetFPS(Math.Max(0, framesPerSecond));

    /// <summary>The game surface's place in the window's framebuffer, for a frame drawn between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.</summary>
    public SurfaceArea SurfaceArea
    {
        get
        {
            var (w, h) = FramebufferSize();
            return Letterbox.AreaIn(w, h);
        }
    }

    /// <summary>Starts drawing a frame into the window.</summary>
    public void BeginFrame() => RL.BeginDrawing();

    /// <summary>Ends the frame: the drawing goes to the screen (the buffers swap, after the frame cap's wait).</summary>
    public void EndFrame() => RL.EndDrawing();

    /// <summary>
    /// The window as the player sees it, surface and bars, drawn by <paramref name="draw"/> into an off-screen picture
    /// of the window's device pixels (given the surface's place in it) and returned as an image, top row first. The
    /// caller unloads it. A screenshot is the one place that needs a picture of its own: what a window shows can be
    /// covered by other windows, and its back buffer is gone after the swap.
    /// </summary>
    /// <exception cref="IOException">The driver could not make a picture of the window's size.</exception>
    public RImage Capture(Action<SurfaceArea> draw)
    {
        var (w, h) = FramebufferSize();
        var target = RL.LoadRenderTexture(w, h);
        if (!RL.IsRenderTextureValid(target))
        {
            throw new IOException($"no {w}x{h} picture could be made to draw the screenshot in");
        }
        try
        {
            RL.BeginTextureMode(target);
            draw(Letterbox.AreaIn(w, h));
            RL.EndTextureMode();
            var image = RL.LoadImageFromTexture(target.Texture);
            // Render textures are stored bottom row first.
            RL.ImageFlipVertical(ref image);
            MakeOpaque(image);
            return image;
        }
        finally
        {
            RL.UnloadRenderTexture(target);
        }
    }

    public void Dispose() => RL.CloseWindow();

    /// <summary>
    /// The window shows every pixel opaque, whatever alpha blending left in the framebuffer; the picture of it is made
    /// opaque the same way, or translucent drawing would leave holes in the PNG.
    /// </summary>
    private static unsafe void MakeOpaque(RImage image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            return;
        }
        var pixels = new Span<byte>(image.Data, image.Width * image.Height * 4);
        for (var i = 3; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
        }
    }

    /// <summary>The window's size in device pixels.</summary>
    private (int Width, int Height) FramebufferSize()
    {
        var scale = Letterbox.PixelScale;
        return (Math.Max(1, (int)MathF.Round(RL.GetScreenWidth() * scale)), Math.Max(1, (int)MathF.Round(RL.GetScreenHeight() * scale)));
    }

    private void Place((int Width, int Height)? size, WindowPlacement? saved)
    {
        var monitor = RL.GetCurrentMonitor();
        var monitorPos = RL.GetMonitorPosition(monitor);
        var monitorW = RL.GetMonitorWidth(monitor);
        var monitorH = RL.GetMonitorHeight(monitor);
        // Dragging the window's edge stops at the legible size too.
        RL.SetWindowMinSize(monitorW > 0 ? Math.Min(monitorW, WindowSizing.MinimumWidth) : WindowSizing.MinimumWidth,
            monitorH > 0 ? Math.Min(monitorH, WindowSizing.MinimumHeight) : WindowSizing.MinimumHeight);
        int w, h;
        if (size is { } s)
        {
            (w, h) = WindowSizing.FitToMonitor(s.Width, s.Height, monitorW, monitorH);
            if (WindowSizing.TooSmall(s.Width, s.Height))
            {
                Log.Write($"the window size {s.Width}x{s.Height} is too small to read (at least {WindowSizing.MinimumWidth}x{WindowSizing.MinimumHeight}); using {w}x{h}");
            }
            else if (w != s.Width || h != s.Height)
            {
                Log.Write($"the window size {s.Width}x{s.Height} does not fit the screen ({monitorW}x{monitorH}); using {w}x{h}");
            }
        }
        else if (saved is { } p && !WindowSizing.TooSmall(p.Width, p.Height) && OnSomeMonitor(p))
        {
            (w, h) = WindowSizing.FitToMonitor(p.Width, p.Height, monitorW, monitorH);
            RL.SetWindowSize(w, h);
            if (w == p.Width && h == p.Height)
            {
                RL.SetWindowPosition(p.X, p.Y);
                return;
            }
            Log.Write($"saved window size {p.Width}x{p.Height} does not fit the monitor; using {w}x{h}");
        }
        else
        {
            h = Math.Max(200, (int)(monitorH * DefaultHeightShare));
            w = (int)MathF.Round(h * Letterbox.DesignSize.X / Letterbox.DesignSize.Y);
        }
        RL.SetWindowSize(w, h);
        RL.SetWindowPosition((int)monitorPos.X + Math.Max(0, (monitorW - w) / 2), (int)monitorPos.Y + Math.Max(0, (monitorH - h) / 2));
    }

    /// <summary>A saved position from a monitor that has since been unplugged would put the window out of sight.</summary>
    private static bool OnSomeMonitor(WindowPlacement p)
    {
        var count = RL.GetMonitorCount();
        for (var i = 0; i < count; i++)
        {
            var pos = RL.GetMonitorPosition(i);
            var right = pos.X + RL.GetMonitorWidth(i);
            var bottom = pos.Y + RL.GetMonitorHeight(i);
            var cx = p.X + p.Width / 2f;
            var cy = p.Y + Math.Min(p.Height / 2f, 40);
            if (cx >= pos.X && cx < right && cy >= pos.Y && cy < bottom)
            {
                return true;
            }
        }
        return false;
    }

    private void RefreshLayout()
    {
        var screenW = RL.GetScreenWidth();
        var screenH = RL.GetScreenHeight();
        var pixelScale = screenW > 0 ? (float)RL.GetRenderWidth() / screenW : 1f;
        var lb = Letterbox.Fit(new Vector2(screenW, screenH), Letterbox.DesignSize, pixelScale);
        Letterbox = lb;
        var size = lb.SurfaceSize;
        // A minimised window has no surface; the game keeps the size it had.
        if (size.X < 1 || size.Y < 1 || size == _surfaceSize)
        {
            return;
        }
        _surfaceSize = size;
        SurfaceResized?.Invoke(size);
    }
}
