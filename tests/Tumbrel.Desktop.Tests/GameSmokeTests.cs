/*
 * Starts the built game as a separate process and judges it from outside, by its exit code, the
 * text it writes and the screenshot it saves. Most tests go through RunGame, which passes the data
 * folder, sets up a display for runs with --frames and waits two minutes at most. The keyboard
 * test starts the process itself, because it must type into the window while the game is still
 * running. Each test has a ScratchFolder of its own, so saved data does not carry over from one
 * test to another. Exit code 0 is a finished run, 1 a screenshot that could not be saved, 2 a bad
 * option, and -1 is RunGame's own mark for a timeout.
 */
using System.Diagnostics;
using Tumbrel.Engine;

namespace Tumbrel.Desktop.Tests;

/// <summary>Runs the built game executable for a few frames, as a player's machine would.</summary>
public class GameSmokeTests
{
    // The first frame too: the window opens at a size of its own and is then given the one asked for.
    [GameRunTheory]
    [InlineData(1)]
    [InlineData(30)]
    public void AFramesPictureIsOfTheWholeWindow(int frames)
    {
        using var folder = new ScratchFolder();
        var shot = Path.Combine(folder.Path, "shot.png");

        var run = RunGame(folder.Path, "--screenshot", shot, "--frames", frames.ToString(), "--window", "360x640", "--mute");

        // The output is passed as the message, so a failed run shows what the game wrote and not
        // just a wrong number.
        Assert.True(run.ExitCode == 0, run.Output);
        var picture = ImageDecoder.Decode(File.ReadAllBytes(shot), "shot");
        Assert.Equal((360, 640), (picture.Width, picture.Height));
        Assert.True(HasSeveralColours(picture.Rgba), "the screenshot is a single colour: nothing was drawn");
    }

    [GameRunFact]
    public void WithoutOptionsTheStartScreenIsLaidOutAndPracticeSkipsIt()
    {
        using var folder = new ScratchFolder();
        // The second run gets its own folder, so nothing the first one saved can influence what it
        // shows.
        using var practiceFolder = new ScratchFolder();

        var menu = RunGame(folder.Path, "--frames", "20", "--window", "360x640", "--mute", "--verbose");
        var practice = RunGame(practiceFolder.Path, "--frames", "20", "--window", "360x640", "--mute", "--practice", "--verbose");

        Assert.True(menu.ExitCode == 0, menu.Output);
        Assert.Contains("safeBottomHeight:", menu.Output);
        Assert.True(practice.ExitCode == 0, practice.Output);
        // The line's absence means something only because the run before proved that --verbose
        // prints it when the start screen is laid out.
        Assert.DoesNotContain("safeBottomHeight:", practice.Output);
    }

    [GameRunFact]
    public void ChineseOpensTheChineseContentPackage()
    {
        using var folder = new ScratchFolder();
        var shot = Path.Combine(folder.Path, "shot.png");

        var run = RunGame(folder.Path, "--screenshot", shot, "--frames", "30", "--lang", "zh-CN", "--verbose");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Load lan_cn success", run.Output);
        Assert.True(HasSeveralColours(ImageDecoder.Decode(File.ReadAllBytes(shot), "shot").Rgba));
    }

    [GameRunFact]
    public void TheBannerPreviewShowsTheBannerAndTheAdKeyIsNeverPrinted()
    {
        using var folder = new ScratchFolder();
        const string key = "desktop-ad-key-7c1e";

        var run = RunGame(folder.Path, "--show-ad", "banner", "--ads-key", key, "--frames", "5", "--window", "360x640", "--mute", "--verbose");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("MIronSource ShowBanner", run.Output);
        // This line shows that the key did reach the game; without it, the check below would also
        // pass if the option were ignored. The key is an unusual string, so it cannot turn up in
        // the output by chance.
        Assert.Contains("application key set", run.Output);
        Assert.DoesNotContain(key, run.Output);
    }

    [GameRunFact]
    public void AScreenshotThatCannotBeSavedEndsWithOneLineAndExitCodeOne()
    {
        using var folder = new ScratchFolder();
        // A file where the screenshot's folder should be: the folder can be neither found nor made.
        var blocker = Path.Combine(folder.Path, "taken");
        File.WriteAllText(blocker, "");
        var shot = Path.Combine(blocker, "shot.png");

        var run = RunGame(folder.Path, "--screenshot", shot, "--frames", "3", "--window", "360x640", "--mute");

        Assert.True(run.ExitCode == 1, run.Output);
        Assert.Contains($"Tumbrel: cannot save screenshot {shot}: ", run.Output);
        // .NET starts the lines of a stack trace this way, so finding none means the failure was
        // reported as a message and not as an unhandled exception.
        Assert.DoesNotContain("   at ", run.Output);
    }

    [KeyboardRunFact]
    public void MAndRPressedInTheWindowReachTheGame()
    {
        using var folder = new ScratchFolder();
        // A display of its own: another test's window opening on a shared one takes the input focus, and a key
        // sent to a window in the background is not the game's to hear.
        using var screen = VirtualScreen.Start() ?? throw new InvalidOperationException("Xvfb did not start");
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Tumbrel.exe" : "Tumbrel");
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = screen.Name;
        // The frames must outlast the pauses below, 1.5 seconds and three times 0.3, plus the
        // window search and the xdotool runs; at 60 frames a second 480 last 8 seconds. There is
        // no --mute, because the first M is expected to turn the sound off.
        foreach (var a in new[] { "--practice", "--frames", "480", "--window", "360x640", "--data-dir", folder.Path })
        {
            start.ArgumentList.Add(a);
        }
        using var game = Process.Start(start)!;
        // Both streams are read from the start: a game that filled an unread pipe would stop and
        // wait, and never reach its last frame.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        // With --sync the search waits for a window to appear. It prints one id per line, and the
        // last is used.
        var window = Display.RunXdotool(screen.Name, "search", "--sync", "--pid", game.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        Assert.False(string.IsNullOrEmpty(window), "the game's window was not found");
        // A window that can be found need not be reading keys yet, so the game gets time to finish
        // starting.
        Thread.Sleep(1500);
        foreach (var key in new[] { "m", "r", "m" })
        {
            Display.RunXdotool(screen.Name, "key", "--window", window!, key);
            Thread.Sleep(300);
        }
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not exit");
        var output = stdout.Result + stderr.Result;

        var lines = output.Split('\n').Select(l => l.Trim()).ToList();
        // IndexOf gives -1 for a line that is not there. The first check rules that out for the
        // sound line, and the two after it then fail both for a missing line and for one in the
        // wrong order.
        Assert.True(lines.IndexOf("sound off (M)") >= 0, output);
        Assert.True(lines.IndexOf("practice: new game (R)") > lines.IndexOf("sound off (M)"), output);
        Assert.True(lines.IndexOf("sound on (M)") > lines.IndexOf("practice: new game (R)"), output);
    }

    [GameRunFact]
    public void AnUncappedRunWithStatsReportsWallTimeAndFramesPerSecond()
    {
        using var folder = new ScratchFolder();

        var run = RunGame(folder.Path, "--practice", "--frames", "90", "--window", "360x640", "--mute", "--stats", "--uncapped");

        Assert.True(run.ExitCode == 0, run.Output);
        var line = run.Output.Split('\n').Single(l => l.StartsWith("frame stats: ", StringComparison.Ordinal));
        // The 90 frames asked for are the 30 of warm-up and the 60 measured; changing --frames
        // changes this text.
        Assert.Contains("60 frames (after 30 warm-up)", line);
        // The times depend on the machine, so just the shape of the line is checked.
        Assert.Matches(@"wall ms per frame mean [0-9.]+, median [0-9.]+, p95 [0-9.]+, max [0-9.]+, [0-9.]+ frames per second", line);
    }

    [GameRunFact]
    public void StatsListTheStartUpsPhasesAtTheFirstFrameAndThePeakMemoryOnExit()
    {
        using var folder = new ScratchFolder();

        var run = RunGame(folder.Path, "--practice", "--frames", "2", "--window", "360x640", "--mute", "--stats");

        Assert.True(run.ExitCode == 0, run.Output);
        // A carriage return left at the end would defeat the EndsWith checks below on Windows.
        var lines = run.Output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        var phases = lines.Where(l => l.StartsWith("start-up: at ", StringComparison.Ordinal)).ToList();
        // The phases are looked for without regard to order, since main and worker run side by
        // side.
        foreach (var phase in new[] { "window and GL (main)", "content and tables (worker)", "fonts (worker)", "scene build (main)", "first frame: shown (main)" })
        {
            Assert.Contains(phases, l => l.EndsWith(phase, StringComparison.Ordinal));
        }
        var shown = lines.FindIndex(l => l.StartsWith("start-up: first frame shown ", StringComparison.Ordinal));
        // RunGame puts all of stdout before all of stderr, so comparing positions tells the order
        // in time only for lines of the same stream. A missing stats line gives -1 and fails too.
        Assert.True(shown >= 0 && shown < lines.FindIndex(l => l.StartsWith("frame stats: ", StringComparison.Ordinal)), run.Output);
        Assert.Matches(@"peak memory: [0-9]+\.[0-9] MB resident", run.Output);
    }

    [GameRunTheory]
    [InlineData("en")]
    [InlineData("zh-CN")]
    public void APracticeFrameWithItsDisplayAndTextsIsOneDrawCall(string language)
    {
        using var folder = new ScratchFolder();

        var run = RunGame(folder.Path, "--practice", "--lang", language, "--frames", "90", "--window", "360x640", "--mute", "--stats");

        Assert.True(run.ExitCode == 0, run.Output);
        var line = run.Output.Split('\n').Single(l => l.StartsWith("frame stats: ", StringComparison.Ordinal));
        // The comma closes the number: 1.02 would not match.
        Assert.Contains("draw calls per frame 1.0,", line);
    }

    [GameRunFact]
    public void AScreenshotOfAWideWindowHoldsTheGameBetweenBlackBars()
    {
        using var folder = new ScratchFolder();
        var shot = Path.Combine(folder.Path, "shot.png");

        var run = RunGame(folder.Path, "--practice", "--screenshot", shot, "--frames", "30", "--window", "800x640", "--mute");

        Assert.True(run.ExitCode == 0, run.Output);
        var picture = ImageDecoder.Decode(File.ReadAllBytes(shot), "shot");
        Assert.Equal((800, 640), (picture.Width, picture.Height));
        // The game's surface keeps its portrait shape: 640 high makes it 360 wide, centred.
        (int R, int G, int B, int A) At(int x, int y)
        {
            // Four bytes a pixel, row after row from the top: in this picture (220, 320) starts at
            // (320 * 800 + 220) * 4 = 1024880.
            var i = (y * picture.Width + x) * 4;
            return (picture.Rgba[i], picture.Rgba[i + 1], picture.Rgba[i + 2], picture.Rgba[i + 3]);
        }
        // The bars share 800 - 360 = 440 pixels, 220 on each side: columns 0 to 219 and 580 to
        // 799. The samples include both inner edges, so a surface one pixel too wide or off centre
        // is noticed.
        foreach (var x in new[] { 0, 100, 219, 580, 700, 799 })
        {
            Assert.All(new[] { 0, 320, 639 }, y => Assert.Equal((0, 0, 0, 255), At(x, y)));
        }
        // The field's background, not a bar, at the middle and along the surface's edges.
        Assert.All(new[] { (400, 320), (220, 320), (579, 320), (400, 0), (400, 639) }, p => Assert.NotEqual((0, 0, 0, 255), At(p.Item1, p.Item2)));
    }

    /// <summary>
    /// A plain Theory, unlike the tests around it: the option is refused before a window opens, so
    /// passing does not depend on a display.
    /// </summary>
    [Theory]
    [InlineData("--window", "12x12", "between 100 and 16384")]
    [InlineData("--frames", "none", "is not a whole number")]
    public void ABadOptionStopsBeforeAnyWindowWithAClearMessage(string option, string value, string message)
    {
        using var folder = new ScratchFolder();

        var run = RunGame(folder.Path, option, value);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Output);
    }

    private static bool HasSeveralColours(byte[] rgba)
    {
        // Compares the pixels from the second on with the first, leaving alpha out. An empty or
        // one-pixel picture skips the loop and counts as a single colour.
        for (var i = 4; i < rgba.Length; i += 4)
        {
            if (rgba[i] != rgba[0] || rgba[i + 1] != rgba[1] || rgba[i + 2] != rgba[2])
            {
                return true;
            }
        }
        return false;
    }

    private static (int ExitCode, string Output) RunGame(string dataDir, params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Tumbrel.exe" : "Tumbrel");
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true };
        start.FileName = exe;
        // Runs limited by --frames are the ones expected to open a window; the rest start with the
        // environment as it is.
        if (args.Contains("--frames") && !args.Contains("--help"))
        {
            Display.Use(start);
        }
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        using var process = Process.Start(start)!;
        // Reading begins before the wait, because a full pipe would keep the game from exiting and
        // turn a long log into a timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            // No test expects -1, so a hung game fails the exit code check, and this text takes
            // the place of the output.
            return (-1, "the game did not exit within two minutes");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private sealed class ScratchFolder : IDisposable
    {
        public ScratchFolder()
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tumbrel-smoke-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        /// <summary>
        /// Runs after the game has ended, as RunGame returns only then, so the game no longer
        /// writes into the folder being deleted.
        /// </summary>
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
