using System.Diagnostics;

namespace Tumbrel.Desktop.Tests;

/// <summary>What the machine offers for windowed tests: a display, or a virtual one of the test process's own.</summary>
internal static class Display
{
    public static bool Available =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
        || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    /// <summary>The virtual X server on the PATH, or null.</summary>
    public static string? Xvfb { get; } = FindOnPath("Xvfb");

    private static readonly Lazy<string?> Virtual = new(StartVirtual);

    /// <summary>
    /// The display a game run should use when the test process has none: a virtual one started once for the
    /// whole test process and stopped when it exits; null when it cannot be started.
    /// </summary>
    public static string? VirtualDisplay => Virtual.Value;

    /// <summary>Points a game run at a display: the test process's own, or else the virtual one.</summary>
    public static void Use(ProcessStartInfo start)
    {
        if (!Available && VirtualDisplay is { } display)
        {
            start.Environment["DISPLAY"] = display;
        }
    }

    private static string? StartVirtual()
    {
        var screen = VirtualScreen.Start();
        if (screen is null)
        {
            return null;
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => screen.Dispose();
        return screen.Name;
    }

    /// <summary>The xdotool program on the PATH (sends keys to a window), or null.</summary>
    public static string? Xdotool { get; } = FindOnPath("xdotool");

    /// <summary>
    /// Clicks the left button at (<paramref name="x"/>, <paramref name="y"/>) of <paramref name="window"/>, the press
    /// held across frames: the window reads its button once a frame, and on a loaded machine a frame can take longer
    /// than a quick click, whose press and release would then both fall between two reads.
    /// </summary>
    public static void Click(string display, string window, int x, int y)
    {
        RunXdotool(display, "mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        RunXdotool(display, "mousedown", "1");
        Thread.Sleep(600);
        RunXdotool(display, "mouseup", "1");
    }

    /// <summary>Runs xdotool on <paramref name="display"/> with <paramref name="args"/> and gives back what it printed.</summary>
    public static string RunXdotool(string display, params string[] args) => Run(display, Xdotool!, args);

    /// <summary>Runs a tool of the display (xdotool, xprop) on <paramref name="display"/> and gives back what it printed.</summary>
    public static string Run(string display, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(TimeSpan.FromSeconds(30));
        return output;
    }

    private static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}

/// <summary>A virtual X server of its own (Xvfb), stopped on dispose.</summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    private VirtualScreen(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The display's name, e.g. ":4711", for DISPLAY.</summary>
    public string Name { get; }

    /// <summary>Starts one; null without Xvfb or when none would start.</summary>
    public static VirtualScreen? Start()
    {
        if (Display.Xvfb is null)
        {
            return null;
        }
        // A number far above the ones other servers take: one started with "-displayfd" alone tries the numbers
        // from 0 up and "xvfb-run -a" from 99 up, and a window opening on a display such a server is trying at
        // that moment can fail. "-displayfd" with a number given says when the server is ready; a number another
        // server holds makes it exit, and another is tried. "-noreset": by default the server starts afresh each
        // time its last client leaves, and a window opening during that moment is refused (the game's display
        // check, which connects and hangs up, is such a last client).
        for (var attempt = 0; attempt < 10; attempt++)
        {
            var number = Random.Shared.Next(1000, 51000);
            var start = new ProcessStartInfo(Display.Xvfb) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { $":{number}", "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" })
            {
                start.ArgumentList.Add(a);
            }
            var server = Process.Start(start);
            if (server is null)
            {
                return null;
            }
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var ready = server.StandardOutput.ReadLineAsync();
            if (ready.Wait(TimeSpan.FromSeconds(30)) && !string.IsNullOrWhiteSpace(ready.Result))
            {
                return new VirtualScreen(server, $":{number}");
            }
            if (!server.HasExited)
            {
                server.Kill();
            }
            server.Dispose();
        }
        return null;
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }
        _server.Dispose();
    }
}

/// <summary>A test that opens a window (in a child process, <see cref="WindowProcess"/>): skipped, saying why, without a display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.Available)
        {
            Skip = "no display (DISPLAY is unset); run the tests under xvfb-run -a to include the window tests";
        }
    }
}

/// <summary>A table of cases that each open a window (in a child process, <see cref="WindowProcess"/>): skipped, saying why, without a display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Display.Available)
        {
            Skip = "no display (DISPLAY is unset); run the tests under xvfb-run -a to include the window tests";
        }
    }
}

/// <summary>A test that runs the game executable: on the display, else on a virtual one; skipped, saying why, without either.</summary>
public sealed class GameRunFactAttribute : FactAttribute
{
    public GameRunFactAttribute()
    {
        if (!Display.Available && Display.Xvfb is null)
        {
            Skip = "no display (DISPLAY is unset) and no Xvfb to make one; install xvfb to run the game smoke tests";
        }
    }
}

/// <summary>A test that types into the game's window on a virtual display of its own: needs Xvfb and xdotool (test.sh installs them).</summary>
public sealed class KeyboardRunFactAttribute : FactAttribute
{
    public KeyboardRunFactAttribute()
    {
        if (Display.Xvfb is null || Display.Xdotool is null)
        {
            Skip = "needs Xvfb for a display of its own and xdotool to send keys to the game's window (test.sh installs them)";
        }
    }
}

/// <summary>A table of game runs: on the display, else on a virtual one; skipped, saying why, without either.</summary>
public sealed class GameRunTheoryAttribute : TheoryAttribute
{
    public GameRunTheoryAttribute()
    {
        if (!Display.Available && Display.Xvfb is null)
        {
            Skip = "no display (DISPLAY is unset) and no Xvfb to make one; install xvfb to run the game smoke tests";
        }
    }
}
