using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace Tumbrel.Engine.Raylib;

/// <summary>
/// Asks, before the window library starts, whether a window can be shown at all. On Linux the window library
/// speaks X11 only (under Wayland through XWayland), and without an X server it does not fail cleanly: it goes
/// on into OpenGL and the process dies. So the X server's socket is tried first.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a display is there (always on Windows and macOS), else one line saying what is missing.</summary>
    public static string? Problem() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? Problem(Environment.GetEnvironmentVariable, CanOpenX11Display)
            : null;

    private static string? Problem(Func<string, string?> environment, Func<string, string?> openDisplay)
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

    /// <summary>
    /// Connects to the X server's socket named by <paramref name="display"/> and hangs up; null when one answered,
    /// else why not. Only the socket is tried: opening an Xlib connection here, before the window library opens its
    /// own, makes the window library crash now and then.
    /// </summary>
    private static string? CanOpenX11Display(string display)
    {
        var colon = display.LastIndexOf(':');
        var number = colon < 0 ? "" : display[(colon + 1)..].Split('.')[0];
        if (colon < 0 || !int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
        {
            return $"DISPLAY '{display}' is not an X display name";
        }
        var host = display[..colon];
        var slash = host.IndexOf('/');
        if (slash >= 0)
        {
            host = host[(slash + 1)..];
        }
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                // The server listens on a socket file and, on Linux, on the same name in the abstract namespace.
                var path = $"/tmp/.X11-unix/X{n}";
                var answered = OperatingSystem.IsLinux()
                    ? TryConnectUnix(path, abstractName: false) || TryConnectUnix(path, abstractName: true)
                    : TryConnect(new UnixDomainSocketEndPoint(path));
                if (!answered)
                {
                    return $"the X display '{display}' cannot be opened (no X server at {path})";
                }
                return null;
            }
            using var tcp = new System.Net.Sockets.TcpClient();
            return tcp.ConnectAsync(host, 6000 + n).Wait(TimeSpan.FromSeconds(3)) && tcp.Connected
                ? null
                : $"the X display '{display}' cannot be opened (no answer from {host})";
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return $"the X display '{display}' cannot be opened ({e.GetBaseException().Message})";
        }
    }

    private const int AddressFamilyUnix = 1;
    private const int StreamSocketClosedOnExec = 1 | 0x80000;

    /// <summary>Linux's local socket address: the family, then the path (for an abstract name, after a zero byte).</summary>
    private const int UnixPathCapacity = 108;

    /// <summary>
    /// Connects to a local socket with the C library's own calls: the socket classes of the runtime take tens of
    /// milliseconds to come up the first time, and this check stands before the window in every start.
    /// </summary>
    private static unsafe bool TryConnectUnix(string path, bool abstractName)
    {
        var name = Encoding.UTF8.GetBytes(path);
        var offset = abstractName ? 1 : 0;
        if (name.Length + offset >= UnixPathCapacity)
        {
            return false;
        }
        var address = stackalloc byte[2 + UnixPathCapacity];
        new Span<byte>(address, 2 + UnixPathCapacity).Clear();
        *(ushort*)address = AddressFamilyUnix;
        name.CopyTo(new Span<byte>(address + 2 + offset, name.Length));
        // A path is ended by its zero byte; an abstract name is exactly as long as it is.
        var length = (uint)(2 + offset + name.Length + (abstractName ? 0 : 1));
        var fd = socket(AddressFamilyUnix, StreamSocketClosedOnExec, 0);
        if (fd < 0)
        {
            return false;
        }
        try
        {
            return connect(fd, address, length) == 0;
        }
        finally
        {
            _ = close(fd);
        }
    }

    [LibraryImport("libc")]
    private static partial int socket(int domain, int type, int protocol);

    [LibraryImport("libc")]
    private static unsafe partial int connect(int fd, byte* address, uint length);

    [LibraryImport("libc")]
    private static partial int close(int fd);

    private static bool TryConnect(UnixDomainSocketEndPoint endpoint)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(endpoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
