namespace Tumbrel.Desktop.Tests;

/// <summary>What the machine offers for windowed tests: a display, or a virtual one through xvfb-run.</summary>
internal static class Display
{
    public static bool Available =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
        || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    /// <summary>The xvfb-run script on the PATH, or null.</summary>
    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    /// <summary>The xdotool program on the PATH (sends keys to a window), or null.</summary>
    public static string? Xdotool { get; } = FindOnPath("xdotool");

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

/// <summary>A test that opens a window in the test process: skipped, saying why, without a display.</summary>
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

/// <summary>A test that runs the game executable: on the display, else under xvfb-run; skipped, saying why, without either.</summary>
public sealed class GameRunFactAttribute : FactAttribute
{
    public GameRunFactAttribute()
    {
        if (!Display.Available && Display.XvfbRun is null)
        {
            Skip = "no display (DISPLAY is unset) and no xvfb-run to make one; install xvfb to run the game smoke tests";
        }
    }
}

/// <summary>A test that types into the game's window: needs a display in this process and xdotool (test.sh installs it).</summary>
public sealed class KeyboardRunFactAttribute : FactAttribute
{
    public KeyboardRunFactAttribute()
    {
        if (!Display.Available || Display.Xdotool is null)
        {
            Skip = "needs a display (run the tests under xvfb-run -a) and xdotool to send keys to the game's window";
        }
    }
}

/// <summary>A table of game runs: on the display, else under xvfb-run; skipped, saying why, without either.</summary>
public sealed class GameRunTheoryAttribute : TheoryAttribute
{
    public GameRunTheoryAttribute()
    {
        if (!Display.Available && Display.XvfbRun is null)
        {
            Skip = "no display (DISPLAY is unset) and no xvfb-run to make one; install xvfb to run the game smoke tests";
        }
    }
}

/// <summary>
/// Tests that open a window in the test process: the window library has one window per process, so they take
/// turns, while the rest of the suite (the game runs in processes of their own included) runs beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessWindow
{
    public const string Name = "window in the test process";
}
