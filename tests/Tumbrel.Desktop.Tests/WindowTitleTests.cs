using System.Text.RegularExpressions;

namespace Tumbrel.Desktop.Tests;

/// <summary>The window as the desktop sees it: the game's title, saying when the game is paused, and the game's icon.</summary>
public sealed class WindowTitleTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tumbrel-title-" + Guid.NewGuid().ToString("N"));

    public WindowTitleTests() => Directory.CreateDirectory(_dataDir);

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    [WindowToolsTheory]
    [InlineData("en", "Tumbrel — Paused")]
    [InlineData("zh-CN", "Tumbrel — 暂停")]
    public void TheTitleSaysWhileTheGameIsPausedInTheGamesLanguage(string language, string paused)
    {
        // A display of its own: another test's window taking the focus would pause the game by itself.
        using var screen = VirtualScreen.Start() ?? throw new InvalidOperationException("Xvfb did not start");
        var display = screen.Name;
        using var run = GameRun.Start(["--practice", "--lang", language, "--frames", "3600", "--window", "360x640", "--mute", "--data-dir", _dataDir],
            environment: start => start.Environment["DISPLAY"] = display);
        var window = Display.RunXdotool(display, "search", "--sync", "--pid", run.ProcessId.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();

        var titles = new List<string> { AwaitTitle(display, window, t => t == "Tumbrel") };
        Display.RunXdotool(display, "key", "--window", window, "Escape");
        titles.Add(AwaitTitle(display, window, t => t != "Tumbrel"));
        Display.RunXdotool(display, "key", "--window", window, "Escape");
        titles.Add(AwaitTitle(display, window, t => t == "Tumbrel"));

        Assert.Equal(["Tumbrel", paused, "Tumbrel"], titles);
        Assert.Equal([(16, 16), (24, 24), (32, 32), (48, 48), (64, 64), (128, 128), (256, 256), (512, 512)], AwaitIcons(display, window));
        run.Signal(15);
        Assert.Equal(0, run.WaitForExit());
    }

    /// <summary>The window's title once <paramref name="wanted"/> holds, or the last one seen when it never did.</summary>
    private static string AwaitTitle(string display, string window, Func<string, bool> wanted)
    {
        var until = DateTime.UtcNow + Patience;
        string title;
        do
        {
            var line = Display.Run(display, Xprop!, "-id", window, "_NET_WM_NAME");
            title = Regex.Match(line, "= \"(.*)\"").Groups[1].Value;
            if (wanted(title))
            {
                return title;
            }
            Thread.Sleep(100);
        }
        while (DateTime.UtcNow < until);
        return title;
    }

    /// <summary>
    /// The sizes of the window's icon once it has one (the game decodes it beside its first frames and hands it to the
    /// window when ready, so on a loaded machine it may come a while after the window), or none when it never did.
    /// </summary>
    private static List<(int, int)> AwaitIcons(string display, string window)
    {
        var until = DateTime.UtcNow + Patience;
        List<(int, int)> icons;
        do
        {
            icons = Regex.Matches(Display.Run(display, Xprop!, "-len", "100000000", "-id", window, "_NET_WM_ICON"), @"Icon \((\d+) x (\d+)\)")
                .Select(m => (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value)))
                .ToList();
            if (icons.Count > 0)
            {
                return icons;
            }
            Thread.Sleep(100);
        }
        while (DateTime.UtcNow < until);
        return icons;
    }

    internal static string? Xprop { get; } = File.Exists("/usr/bin/xprop") ? "/usr/bin/xprop" : null;
}

/// <summary>A table of game runs whose window is read with xdotool and xprop (test.sh installs both).</summary>
public sealed class WindowToolsTheoryAttribute : TheoryAttribute
{
    public WindowToolsTheoryAttribute()
    {
        if (Display.Xvfb is null || Display.Xdotool is null || WindowTitleTests.Xprop is null)
        {
            Skip = "needs Xvfb, xdotool and xprop (x11-utils) to read the game's window";
        }
    }
}
