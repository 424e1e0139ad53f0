using System.Runtime.InteropServices;

namespace Tumbrel.Engine.Raylib;

/// <summary>
/// Asks, before the window library starts, whether a window can be shown at all. On Linux the window library
/// speaks X11 only (under Wayland through XWayland), and without an X server it does not fail cleanly: it goes
/// on into OpenGL and the process dies. So the X server is asked first, with the library the window needs anyway.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a display is there (always on Windows and macOS), else one line saying what is missing.</summary>
    public static string? Problem() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? Problem(Environment.GetEnvironmentVariable, CanOpenX11Display)
            : null;

    /// <summary>The check with its environment and X connection given (tests).</summary>
    internal static string? Problem(Func<string, string?> environment, Func<string, string?> openDisplay)
    {
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "no display found: DISPLAY and WAYLAND_DISPLAY are unset; the game needs a desktop session"
                : "no display found: DISPLAY is unset; under Wayland the game's window needs XWayland";
        }
        return openDisplay(display) is { } problem ? $"no display found: {problem}" : null;
    }

    /// <summary>Opens and closes a connection to the X server; null when it worked, else why not.</summary>
    private static string? CanOpenX11Display(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
        {
            return "the X11 library libX11.so.6 is not installed";
        }
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            {
                return "libX11.so.6 has no XOpenDisplay";
            }
            unsafe
            {
                var connection = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
                if (connection == 0)
                {
                    return $"the X display '{display}' cannot be opened";
                }
                ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
            }
            return null;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
