/*
 * Starts the game as a child process through GameRun and judges it from outside, by its exit code,
 * its output, its screenshots and the files it leaves behind. The test framework makes a new
 * instance for each case, so each gets a data folder of its own, which Args passes on the command
 * line and Dispose removes. Tests of damaged content first spoil a ProgramCopy through Damage and
 * then run that copy. The exit codes expected are 0 for a normal end, 1 when the game cannot start
 * and 2 for a bad option.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Tumbrel.Engine;

namespace Tumbrel.Desktop.Tests;

/// <summary>The program at its edges: no display, odd options, damaged content and saved data, signals.</summary>
public sealed class ProgramEdgeTests : IDisposable
{
    /// <summary>
    /// The folder of the resources inside the "passet" zip. Entry names use forward slashes on
    /// every system, so it is joined as text and not with Path.Combine.
    /// </summary>
    private const string Resources = "assets/qbpackage/assets/resources/";

    /// <summary>
    /// The GUID keeps tests and runs that overlap from sharing saved settings.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tumbrel-edge-" + Guid.NewGuid().ToString("N"));

    public ProgramEdgeTests() => Directory.CreateDirectory(_dataDir);

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    /// <summary>
    /// The data folder goes last, so the given arguments must not end with an option that still
    /// waits for its value.
    /// </summary>
    private string[] Args(params string[] args) => [.. args, "--data-dir", _dataDir];

    [Theory]
    [InlineData(null, null, "Tumbrel: no display found: DISPLAY and WAYLAND_DISPLAY are unset; the game needs a desktop session")]
    [InlineData(null, "wayland-0", "Tumbrel: no display found: DISPLAY is unset; under Wayland the game's window needs XWayland")]
    [InlineData(":987", null, "Tumbrel: no display found: the X display ':987' cannot be opened (no X server at /tmp/.X11-unix/X987)")]
    public void WithoutADisplayTheProgramSaysSoInOneLineAndExitsWithOne(string? display, string? wayland, string message)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var (code, output) = GameRun.Complete(Args("--frames", "3"), display: false, environment: start =>
        {
            // The child inherits the test runner's environment, so both variables are removed
            // first and only those of the row are put back. Otherwise a developer's own desktop
            // session would give the game a display.
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            if (display is not null)
            {
                start.Environment["DISPLAY"] = display;
            }
            if (wayland is not null)
            {
                start.Environment["WAYLAND_DISPLAY"] = wayland;
            }
        });

        Assert.True(code == 1, output);
        // Other lines may appear, but exactly one may come from the game itself. The next check
        // looks for the indent and "at" that begin each frame of a .NET stack trace.
        Assert.Equal(message, Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("Tumbrel:", StringComparison.Ordinal)));
        Assert.DoesNotContain("   at ", output);
    }

    [Fact]
    public async Task ADisplayThatAnswersButRefusesTheWindowLibraryIsALineAndExitCodeOneNotACrash()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // A socket where an X server should be that hangs up on every client: the socket check passes, the window
        // library's own connection fails, as with a display that stopped taking clients under load.
        Directory.CreateDirectory("/tmp/.X11-unix");
        // Tries up to 100 random display numbers from 52000 to 59999 and takes the first without a
        // socket file, so neither a real display nor a parallel run is disturbed. First throws if
        // none is free.
        var number = Enumerable.Range(0, 100).Select(_ => Random.Shared.Next(52000, 60000)).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        var path = $"/tmp/.X11-unix/X{number}";
        using var server = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        server.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
        // Listening starts before the game does, so its connection is accepted by the system even
        // if the loop below has not run yet.
        server.Listen();
        using var stop = new CancellationTokenSource();
        var hangUp = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                // The client is disposed at the end of each pass, and that is the hanging up. The
                // token ends the wait when no further client comes.
                using var client = await server.AcceptAsync(stop.Token);
            }
        });
        try
        {
            var (code, output) = GameRun.Complete(Args("--frames", "3"), display: false, environment: start =>
            {
                start.Environment.Remove("WAYLAND_DISPLAY");
                start.Environment["DISPLAY"] = $":{number}";
            });

            Assert.True(code == 1, output);
            var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("Tumbrel:", StringComparison.Ordinal));
            Assert.StartsWith("Tumbrel: the window could not be opened: GLFW: Error", line);
            Assert.Contains($"display :{number}", line);
            Assert.DoesNotContain("   at ", output);
        }
        finally
        {
            stop.Cancel();
            // A socket file left behind would make this number look taken to later runs.
            File.Delete(path);
        }
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => hangUp);
    }

    [Fact]
    public void ADataDirThatIsAFileIsAnOptionErrorWithExitCodeTwo()
    {
        var file = Path.Combine(_dataDir, "a-file");
        File.WriteAllText(file, "");

        var (code, output) = GameRun.Complete(["--data-dir", file], display: false);

        Assert.Equal(2, code);
        // Compares the whole output, so an additional line of any kind fails the test.
        Assert.Equal($"Tumbrel: --data-dir '{file}' is a file, not a folder", output.Trim());
    }

    [Fact]
    public void HelpEndsWithANewline()
    {
        var (code, output) = GameRun.Complete(["--help"], display: false);

        Assert.Equal(0, code);
        Assert.EndsWith("show this text" + Environment.NewLine, output);
        Assert.Contains("--verbose", output);
    }

    [GameRunFact]
    public void TheWindowLibrarysInformationLinesAndTheGamesDetailLinesShowOnlyWithVerbose()
    {
        // The two runs differ only in "--verbose", so a difference in their lines comes from that
        // option. The ALSA lines are checked in the quiet run alone; the verbose one may have them
        // or not.
        var quiet = GameRun.Complete(Args("--frames", "3", "--window", "360x640", "--mute"));
        var verbose = GameRun.Complete(Args("--frames", "3", "--window", "360x640", "--mute", "--verbose"));

        Assert.True(quiet.ExitCode == 0, quiet.Output);
        Assert.DoesNotContain("raylib INFO", quiet.Output);
        Assert.DoesNotContain("Load passet success", quiet.Output);
        Assert.DoesNotContain("ALSA lib", quiet.Output);
        Assert.Contains("raylib INFO", verbose.Output);
        Assert.Contains("Load passet success", verbose.Output);
    }

    [GameRunFact]
    public void AWindowLargerThanTheScreenSaysWhatSizeItUsed()
    {
        // The size is within the parser's limit of 16384, so it is accepted as an option and only
        // reduced once the screen is known. The pattern leaves the numbers open because they
        // depend on the machine's screen.
        var (code, output) = GameRun.Complete(Args("--frames", "3", "--window", "3000x6000", "--mute"));

        Assert.True(code == 0, output);
        Assert.Matches(@"the window size 3000x6000 does not fit the screen \(\d+x\d+\); using \d+x\d+", output);
    }

    [GameRunFact]
    public void AWindowTooSmallToReadSaysWhatSizeItUsed()
    {
        var shot = Path.Combine(_dataDir, "small.png");

        var (code, output) = GameRun.Complete(Args("--frames", "3", "--window", "300x400", "--mute", "--screenshot", shot));

        Assert.True(code == 0, output);
        // The shape is kept while both minimums are met: the width needs a factor of 360/300 = 1.2
        // and the height 640/400 = 1.6. The larger gives 300 × 1.6 = 480 by 400 × 1.6 = 640, and
        // the screenshot proves the window really has that size.
        Assert.Contains("the window size 300x400 is too small to read (at least 360x640); using 480x640", output);
        var picture = ImageDecoder.Decode(File.ReadAllBytes(shot), "small");
        Assert.Equal((480, 640), (picture.Width, picture.Height));
    }

    [GameRunFact]
    public void AChineseGameDrawsItsScoreAndCounterDigits()
    {
        var shot = Path.Combine(_dataDir, "zh.png");

        // The rectangles checked below are pixel positions in a 360x640 picture, so they have to
        // be measured again if this window size or the layout changes.
        var (code, output) = GameRun.Complete(Args("--lang", "zh-CN", "--practice", "--frames", "30", "--window", "360x640", "--mute", "--screenshot", shot));

        Assert.True(code == 0, output);
        var picture = ImageDecoder.Decode(File.ReadAllBytes(shot), "zh");
        // The score's "0" in the top middle and the 20 counter's "0" beside its badge, white on the dark background.
        Assert.True(WhitePixels(picture, 156, 46, 204, 91) > 20, "the score is not drawn");
        Assert.True(WhitePixels(picture, 65, 36, 89, 62) > 10, "the 20 counter is not drawn");
    }

    /// <summary>
    /// Counts the pixels whose red, green and blue are all above 200, ignoring alpha. Right and
    /// bottom are exclusive, so the score's area is 48 × 45 = 2160 pixels, of which more than 20
    /// must be white. The rectangle must lie within the picture, as an x past the width would read
    /// from the next row.
    /// </summary>
    private static int WhitePixels(Texture picture, int left, int top, int right, int bottom)
    {
        var count = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                // Four bytes per pixel, row by row: in a picture 360 wide, (156, 46) starts at (46
                // × 360 + 156) × 4 = 66864.
                var i = (y * picture.Width + x) * 4;
                if (picture.Rgba[i] > 200 && picture.Rgba[i + 1] > 200 && picture.Rgba[i + 2] > 200)
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>
    /// Each row holds the damage to do, a text that exactly one output line must contain, and the
    /// exit code. The first text must match a case in Damage. Losing content the game needs ends it
    /// with 1, while a broken sound is only left out and the run still ends with 0.
    /// </summary>
    public static TheoryData<string, string, int> DamagedPrograms => new()
    {
        { "passet missing", "Tumbrel: the game content \"passet\" cannot be loaded (the file is missing); the game cannot be played", 1 },
        { "passet not a zip", "Tumbrel: the game content \"passet\" cannot be loaded (the file is cut short or not a zip archive", 1 },
        { "pscene empty", "Tumbrel: the game content \"pscene\" cannot be loaded (the file is empty); the game cannot be played", 1 },
        { "tile template not JSON", "Tumbrel: the tile template \"prefabs/grid.prefab\" cannot be loaded", 1 },
        { "a sound damaged", Resources + "sound/megre.wav: sound 'megre' is not a WAV file (no RIFF/WAVE header); the sound is left out", 0 },
    };

    [GameRunFact]
    public void DamagedContentEndsTheProgramWithOneLineOrLeavesItRunning()
    {
        // One copy of the program per case is a few megabytes; the cases run in one test so the copies come one at a time.
        foreach (var row in DamagedPrograms)
        {
            var (name, line, exitCode) = ((string)row[0], (string)row[1], (int)row[2]);
            // Disposed at the end of each pass, before the next copy is made, so damage from one
            // case cannot reach another.
            using var program = new ProgramCopy();
            Damage(program, name);

            var (code, output) = GameRun.Complete(Args("--frames", "5", "--window", "360x640", "--mute"), exe: program.Executable);

            Assert.True(code == exitCode, $"{name}: exit {code}\n{output}");
            // Counting the lines catches a message that is missing and one that is repeated; the
            // case name in the failure text tells which row it was.
            Assert.True(output.Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal)) == 1, $"{name}:\n{output}");
            Assert.DoesNotContain("   at ", output);
            Assert.DoesNotContain("success", output.Split('\n').Where(l => l.Contains("passet", StringComparison.Ordinal) && name.StartsWith("passet", StringComparison.Ordinal)));
        }
    }

    [GameRunFact]
    public void SettingsThatCannotBeSavedAreSaidOnceAtStart()
    {
        // A folder in the place of the settings file makes writing fail whatever rights the user
        // has, which removing write permission would not do for root.
        Directory.CreateDirectory(Path.Combine(_dataDir, "settings.json"));

        var (code, output) = GameRun.Complete(Args("--frames", "30", "--window", "360x640", "--mute"));

        Assert.True(code == 0, output);
        Assert.Single(output.Split('\n'), l => l.Contains("settings are not saved this run: ", StringComparison.Ordinal));
        // This would be the sign of a later save failing aloud again after the notice at the
        // start.
        Assert.DoesNotContain("could not be saved", output);
    }

    [GameRunFact]
    public void AUserDataFolderThatCannotBeMadeIsSaidAtStartAndTheGamePlaysOn()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // A plain file named "home" is put where XDG_DATA_HOME needs a folder, so "home/data"
        // cannot be created. Args is not used below, since "--data-dir" would bypass the user data
        // folder being tested.
        File.WriteAllText(Path.Combine(_dataDir, "home"), "");

        var (code, output) = GameRun.Complete(["--frames", "30", "--window", "360x640", "--mute"],
            environment: start => start.Environment["XDG_DATA_HOME"] = Path.Combine(_dataDir, "home", "data"));

        Assert.True(code == 0, output);
        Assert.Single(output.Split('\n'), l => l.Contains("settings are not saved this run: ", StringComparison.Ordinal));
        Assert.DoesNotContain("   at ", output);
    }

    [GameRunTheory]
    [InlineData("SIGINT", 2)]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGHUP", 1)]
    public void ASignalClosesTheGameCleanlyAndKeepsTheWindowPlacement(string name, int signal)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var run = GameRun.Start(Args("--window", "360x640", "--mute", "--verbose"), defaultSignals: true);
        // The signal must not come before the game is up, so the test waits for a line it prints
        // while starting, then half a second more.
        Assert.True(run.WaitForOutput("LineMaxValue:", TimeSpan.FromMinutes(1)), run.Output);
        Thread.Sleep(500);

        run.Signal(signal);
        var code = run.WaitForExit();

        // A process killed by the signal would not report 0, so this shows that the game caught it
        // and ended by itself.
        Assert.True(code == 0, $"exit {code}\n{run.Output}");
        Assert.Contains($"closing on {name}", run.Output);
        // Read from disk only after the exit, so the values are those the closing game saved.
        var settings = SettingsStore.Open(Path.Combine(_dataDir, "settings.json"));
        Assert.Equal(360, settings.GetInt(WindowSettings.Width));
        Assert.Equal(640, settings.GetInt(WindowSettings.Height));
    }

    /// <summary>
    /// Spoils one piece of the copy's content before it is started. An unknown name throws, so a
    /// row added to DamagedPrograms without a case here fails instead of running an intact game.
    /// </summary>
    private static void Damage(ProgramCopy program, string name)
    {
        switch (name)
        {
            case "passet missing":
                File.Delete(program.DataFile("passet"));
                break;
            case "passet not a zip":
                File.WriteAllText(program.DataFile("passet"), "not an archive");
                break;
            case "pscene empty":
                File.WriteAllBytes(program.DataFile("pscene"), []);
                break;
            case "tile template not JSON":
                ReplaceEntry(program.DataFile("passet"), Resources + "prefabs/grid.prefab", Encoding.ASCII.GetBytes("<grid/>" + new string('x', 50_000)));
                break;
            case "a sound damaged":
                // A hundred zero bytes lack the RIFF and WAVE marks that the expected message
                // names.
                ReplaceEntry(program.DataFile("passet"), Resources + "sound/megre.wav", new byte[100]);
                break;
            default:
                throw new UnreachableException(name);
        }
    }

    /// <summary>
    /// Swaps the content of one zip entry. The old one is deleted first because a zip may hold two
    /// entries of the same name, and a missing entry throws, which exposes a wrong path. The stream
    /// is declared last and so closes first; the archive is written back when it is disposed after
    /// that.
    /// </summary>
    private static void ReplaceEntry(string package, string entry, byte[] bytes)
    {
        using var zip = ZipFile.Open(package, ZipArchiveMode.Update);
        zip.GetEntry(entry)!.Delete();
        using var s = zip.CreateEntry(entry).Open();
        s.Write(bytes);
    }
}
