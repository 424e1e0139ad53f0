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
    /// <summary>
    /// Whether a display is there (always on Windows and macOS), with the connection to it kept open until the result
    /// is disposed: dispose it once the window is open. An X server with no other client (a virtual one, as in tests) starts afresh
    /// when its last client leaves, so a check that hung up at once would have the window's own connection wait for
    /// that (some 25 ms), or be refused in the middle of it.
    /// </summary>
    public static DisplayHold Hold() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? Hold(Environment.GetEnvironmentVariable)
            : new DisplayHold(null, null);

    /// <summary>As <see cref="Hold()"/>, reading DISPLAY and WAYLAND_DISPLAY from <paramref name="environment"/>.</summary>
    public static DisplayHold Hold(Func<string, string?> environment)
    {
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return new DisplayHold(string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "no display found: DISPLAY and WAYLAND_DISPLAY are unset; the game needs a desktop session"
                : "no display found: DISPLAY is unset; under Wayland the game's window needs XWayland", null);
        }
        var (problem, connection) = OpenX11Display(display);
        return new DisplayHold(problem is null ? null : $"no display found: {problem}", connection);
    }

    /// <summary>
    /// Connects to the X server's socket named by <paramref name="display"/>; the open connection when one
    /// answered, else why not. Only the socket is tried: opening an Xlib connection here, before the window library
    /// opens its own, makes the window library crash now and then.
    /// </summary>
    private static (string? Problem, IDisposable? Connection) OpenX11Display(string display)
    {
        var colon = display.LastIndexOf(':');
        var number = colon < 0 ? "" : display[(colon + 1)..].Split('.')[0];
        if (colon < 0 || !int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
        {
            return ($"DISPLAY '{display}' is not an X display name", null);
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
                var connection = OperatingSystem.IsLinux()
                    ? ConnectUnix(path, abstractName: false) ?? ConnectUnix(path, abstractName: true)
                    : Connect(new UnixDomainSocketEndPoint(path));
                return connection is null ? ($"the X display '{display}' cannot be opened (no X server at {path})", null) : (null, connection);
            }
            var tcp = new System.Net.Sockets.TcpClient();
            if (tcp.ConnectAsync(host, 6000 + n).Wait(TimeSpan.FromSeconds(3)) && tcp.Connected)
            {
                return (null, tcp);
            }
            tcp.Dispose();
            return ($"the X display '{display}' cannot be opened (no answer from {host})", null);
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return ($"the X display '{display}' cannot be opened ({e.GetBaseException().Message})", null);
        }
    }

    private const int AddressFamilyUnix = 1;
    private const int StreamSocketClosedOnExec = 1 | 0x80000;

    /// <summary>Linux's local socket address: the family, then the path (for an abstract name, after a zero byte).</summary>
    private const int UnixPathCapacity = 108;

    /// <summary>
    /// Connects to a local socket with the C library's own calls: the socket classes of the runtime take tens of
    /// milliseconds to come up the first time, and this check stands before the window in every start. Null when
    /// nothing answered.
    /// </summary>
    private static unsafe IDisposable? ConnectUnix(string path, bool abstractName)
    {
        var name = Encoding.UTF8.GetBytes(path);
        var offset = abstractName ? 1 : 0;
        if (name.Length + offset >= UnixPathCapacity)
        {
            return null;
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
            return null;
        }
        if (connect(fd, address, length) == 0)
        {
            return new Descriptor(fd);
        }
        _ = close(fd);
        return null;
    }

    [LibraryImport("libc")]
    private static partial int socket(int domain, int type, int protocol);

    [LibraryImport("libc")]
    private static unsafe partial int connect(int fd, byte* address, uint length);

    [LibraryImport("libc")]
    private static partial int close(int fd);

    private static Socket? Connect(UnixDomainSocketEndPoint endpoint)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(endpoint);
            return socket;
        }
        catch (SocketException)
        {
            socket.Dispose();
            return null;
        }
    }

    /// <summary>A connected socket of the C library's, closed once.</summary>
    private sealed class Descriptor(int fd) : IDisposable
    {
        private int _fd = fd;

        public void Dispose()
        {
            var fd = Interlocked.Exchange(ref _fd, -1);
            if (fd >= 0)
            {
                _ = close(fd);
            }
        }
    }
}

/// <summary>What <see cref="DisplayCheck.Hold"/> found, holding the display's connection until disposed.</summary>
public sealed class DisplayHold(string? problem, IDisposable? connection) : IDisposable
{
    private IDisposable? _connection = connection;

    /// <summary>Null when a display is there, else one line saying what is missing.</summary>
    public string? Problem { get; } = problem;

    public void Dispose() => Interlocked.Exchange(ref _connection, null)?.Dispose();
}
